using Fathom.Host.Platform;
using Fathom.Game.Core;
using Fathom.Game.Progress.Goals;
using Fathom.Game.Services;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Progress;

/// <summary>What the journal made of a finished dive, for the result panel.</summary>
/// <remarks>A value: the result panel reads it at every dive's end, and a new object there would be garbage.</remarks>
public readonly record struct DiveResult(int Place, bool NewBest, int GoalPearls, bool TierUp, bool Daily, bool Scored, int Depth);

/// <summary>
/// The player's journal, one per host: the records table, lifetime statistics, goals and daily dives, kept in
/// "journal.json" beside the saves. The run tells it what happens; it counts, and saves at the dive's end and
/// after each lasting change made outside a dive. The two save files of the game are never touched here.
/// </summary>
public sealed class Journal
{
    public const string FileName = "journal.json";

    private readonly GameHost _host;
    private readonly SaveFile _file;

    private Journal(GameHost host)
    {
        _host = host;
        // Sized for a full journal (ten records, every cause of death, a week of daily dives), so that its saves at
        // a dive's end never grow a buffer inside the frame.
        _file = new SaveFile(host.Services.Data.File(FileName), host.Log, capacity: JournalFile.Capacity);
        host.Scenes.Unloading += _ => _file.Flush();
        Data = Read();
        Goals = new GoalBook(host.GetService<GoalCatalogue>() ?? GoalCatalogue.Shipped, Data.Goals, GoalMet, Drawable);
        // The first encoding sets up the JSON writer's tables (some 11 KB, once a process): here, not at the first
        // game over.
        _encoder.Encode(Data);
        // The records' tables (band names, their order) and the sorted search of the causes of death are made at
        // their first use, the first game over: here.
        _ = DiveRecords.BandNames;
        _ = Data.Stats.Deaths.ContainsKey("");
    }

    public JournalData Data { get; }

    public GoalBook Goals { get; }

    /// <summary>The dive going on now (or the last one, once closed).</summary>
    public DiveTally Dive { get; } = new();

    /// <summary>The last finished dive's outcome, or null before the first.</summary>
    public DiveResult? LastResult { get; private set; }

    /// <summary>How many dives have ended (and set <see cref="LastResult"/>) in this game.</summary>
    public int DivesEnded { get; private set; }

    /// <summary>Today's local date by the game's clock.</summary>
    public DateOnly Today => DateOnly.FromDateTime(_host.Services.Clock.LocalNow);

    public static Journal Of(GameHost host)
    {
        Journal? j = host.GetService<Journal>();
        if (j is null)
        {
            j = new Journal(host);
            host.SetService(j);
        }
        return j;
    }

    private JournalData Read()
    {
        if (!_file.TryLoad(JournalFile.Decode, out JournalRead? read) || read is null)
        {
            if (File.Exists(_file.Path + ".unreadable")) _host.Log.Info("Starting with an empty journal.");
            return new JournalData();
        }
        if (read.Dropped > 0) _host.Log.Warn($"Journal {_file.Path}: left out {read.Dropped} entr{(read.Dropped == 1 ? "y" : "ies")} that did not make sense.");
        return read.Data;
    }

    public void Save() => _file.Write(_encoder.Encode(Data));

    private readonly JournalFile.Encoder _encoder = new();

    private DiveRecord? _spareRecord;

    // Entries for the table's first dives, made with the journal: a game over does not make one.
    private readonly Stack<DiveRecord> _newRecords = MakeRecords(JournalData.TableSize + 1);

    private static Stack<DiveRecord> MakeRecords(int n)
    {
        var s = new Stack<DiveRecord>(n);
        for (int i = 0; i < n; i++) s.Push(new DiveRecord());
        return s;
    }

    /// <summary>Waits until the file holds the last saved journal (it is written off the frame).</summary>
    public void Flush() => _file.Flush();

    // ---- The dive ----

    /// <summary>A dive starts (the play button or the daily dive button).</summary>
    public void DiveStarted(bool daily)
    {
        bool scored = false;
        int seed = _host.Random.Seed;
        if (daily)
        {
            DateOnly today = Today;
            seed = DailyDive.SeedOf(today);
            DailyDay? day = Data.Daily.Find(today);
            scored = day is null;
            if (day is null)
            {
                // The day counts from its first try: leaving that try early does not buy a second scored one.
                Data.Daily.Days.Add(new DailyDay { Date = today, Tries = 1 });
                Data.Daily.DaysPlayed++;
                while (Data.Daily.Days.Count > DailyState.KeptDays) Data.Daily.Days.RemoveAt(0);
                Goals.Count(GoalKind.Daily, 1);
            }
            else day.Tries = day.Tries == int.MaxValue ? day.Tries : day.Tries + 1;
            AnalyticsCalls.CustomEvent(_host, "dailyDiveStarted", "scored", scored ? 1f : 0f);
        }
        Dive.Begin(daily, scored, seed);
        if (daily) Dive.DailyDate = Today;
        if (daily) Save();
    }

    /// <summary>Every physics step of a running dive: the distance so far.</summary>
    public void Distance(int metres, float dt)
    {
        if (!Dive.Open) return;
        if (Dive.StartMetres < 0) Dive.StartMetres = metres;
        Dive.Seconds += dt;
        if (metres == Dive.Metres) return;
        Dive.Metres = metres;
        Goals.Reach(GoalKind.Depth, metres);
        if (Dive.Continues == 0) Goals.Reach(GoalKind.DepthNoContinue, metres);
        if (Dive.Daily) Goals.Reach(GoalKind.DailyDepth, metres);
    }

    public void PearlPicked(int worth)
    {
        if (!Dive.Open || worth <= 0) return;
        Dive.Pearls += worth;
        Dive.PearlsInBand += worth;
        Goals.Reach(GoalKind.Pearls, Dive.Pearls);
    }

    public void ChestOpened(int pearls)
    {
        if (!Dive.Open) return;
        Dive.Chests++;
        Dive.Pearls += pearls;
        Goals.Count(GoalKind.Chests, 1);
        Goals.Reach(GoalKind.Pearls, Dive.Pearls);
    }

    /// <summary>The first entry into a band in this dive (0 = band 1 ... 6 = endless): the band above was passed.</summary>
    public void BandEntered(int band)
    {
        if (!Dive.Open || band <= Dive.DeepestBand) return;
        if (Dive.DeepestBand >= 0)
        {
            if (Dive.PearlsInBand == 0)
            {
                Dive.CleanBands++;
                Goals.Count(GoalKind.CleanBand, 1);
            }
            if (Dive.Continues > 0)
            {
                Dive.BandsAfterContinue++;
                Goals.Count(GoalKind.BandAfterContinue, 1);
            }
        }
        Dive.DeepestBand = band;
        Dive.PearlsInBand = 0;
    }

    public void Continued()
    {
        if (Dive.Open) Dive.Continues++;
    }

    /// <summary>The diver swam past a creature alive.</summary>
    public void CreaturePassed(string species)
    {
        if (!Dive.Open) return;
        Dive.CreaturesPassed++;
        Goals.Count(GoalKind.Meet, 1, species);
    }

    /// <summary>What ended the dive: a creature ("shark") or a hazard kind ("rock").</summary>
    public string? Cause { get; set; }

    /// <summary>
    /// The dive is over (the game over): statistics, the records table, the daily best, goal rewards paid into
    /// the purse, the journal saved. A second call for the same dive changes nothing.
    /// </summary>
    /// <param name="died">False when the player left the dive (quit, the pause panel's way out): no death is counted.</param>
    public DiveResult? DiveEnded(int distance, int runPearls, int outfit, bool newBest, bool died = true)
    {
        if (!Dive.Open) return null;
        Dive.Open = false;
        Dive.Metres = Math.Max(Dive.Metres, distance);
        LifetimeStats s = Data.Stats;
        s.Dives++;
        s.Metres += Dive.Swum;
        s.PearlsFound += Math.Max(0, runPearls);
        s.Chests += Dive.Chests;
        s.Continues += Dive.Continues;
        s.SecondsUnderWater += Dive.Seconds;
        string cause = Cause ?? "unknown";
        if (died && s.Deaths.ContainsKey(cause)) s.Deaths[cause]++;
        else if (died && s.Deaths.Count < LifetimeStats.MaxCauses) s.Deaths[cause] = 1;
        Cause = null;

        // The entry a dive too shallow for the table did not use, or the one the table let go, serves the next dive.
        DiveRecord record = _spareRecord ?? (_newRecords.TryPop(out DiveRecord? fresh) ? fresh : new DiveRecord());
        _spareRecord = null;
        record.Depth = distance;
        record.Pearls = Math.Max(0, runPearls);
        record.Band = DiveRecords.BandNames[Math.Clamp(Dive.DeepestBand, 0, DiveRecords.BandNames.Length - 1)];
        record.Outfit = Math.Clamp(outfit, 0, 4);
        record.Date = TrimmedNow();
        record.Seed = Dive.Seed;
        record.Daily = Dive.Daily;
        // A dive slowed by the game-speed assist is marked with its lowest speed.
        record.Speed = (int)MathF.Round((Core.GameplayController.GMC?.LowestSpeed ?? 1f) * 100f);
        int place = DiveRecords.Enter(Data, record, out DiveRecord? dropped);
        _spareRecord = place == 0 ? record : dropped;
        Data.LastDiveEnd = distance;
        if (Dive.Daily)
        {
            if (Dive.Scored && Data.Daily.Find(Dive.DailyDate) is { } day) day.Best = Math.Max(day.Best, distance);
            AnalyticsCalls.CustomEvent(_host, "dailyDiveEnded", "Distance", distance);
        }
        Goals.Count(GoalKind.Dives, 1);
        Goals.Count(GoalKind.TotalMetres, Dive.Swum);
        int paid = PayGoals(out bool tierUp);
        LastResult = new DiveResult(place, newBest, paid, tierUp, Dive.Daily, Dive.Scored, distance);
        DivesEnded++;
        Save();
        return LastResult;
    }

    private DateTime TrimmedNow()
    {
        DateTime n = _host.Services.Clock.LocalNow;
        return new DateTime(n.Year, n.Month, n.Day, n.Hour, n.Minute, n.Second);
    }

    /// <summary>Pays the goal rewards owed into the purse (saved with the progress record).</summary>
    private int PayGoals(out bool tierUp)
    {
        int paid = Goals.Settle(out tierUp);
        if (paid > 0 && GameManager.GM is { } gm)
        {
            gm.MoneyInSafehouse += paid;
            gm.Save();
        }
        return paid;
    }

    // ---- Between dives ----

    /// <summary>Pearls spent in a shop.</summary>
    public void Spent(int pearls)
    {
        if (pearls <= 0) return;
        Data.Stats.PearlsSpent += pearls;
        Goals.Count(GoalKind.Spend, pearls);
        Save();
    }

    /// <summary>An upgrade level was bought.</summary>
    public void UpgradeBought()
    {
        Goals.Count(GoalKind.Upgrade, 1);
        Save();
    }

    /// <summary>Swaps an unmet goal for another (after a watched ad).</summary>
    public GoalDef? SwapGoal(int slot)
    {
        string? old = Goals.Slot(slot)?.Id;
        GoalDef? next = Goals.Swap(slot);
        if (next is null) return null;
        AnalyticsServices.For(_host).Analytics.CustomEvent("goalSwapped",
            [new AnalyticsParameter("from", old ?? ""), new AnalyticsParameter("to", next.Id), new AnalyticsParameter("tier", Goals.Tier)]);
        Save();
        return next;
    }

    /// <summary>
    /// A continue needs a card the player can watch; until they have once taken one, a goal that asks for it
    /// could stand unmet for good (and its swap needs a card too), so it is not drawn.
    /// </summary>
    private bool Drawable(GoalDef g) => g.Kind != GoalKind.BandAfterContinue || Data.Stats.Continues > 0;

    private void GoalMet(GoalDef def, int reward)
    {
        Audio.SoundManager.instance?.GoalSound();
        AnalyticsServices.For(_host).Analytics.CustomEvent("goalMet",
            [new AnalyticsParameter("goal", def.Id), new AnalyticsParameter("tier", Goals.Tier), new AnalyticsParameter("reward", reward)]);
        if (!Dive.Open) Save();
    }
}
