namespace Fathom.Game.Progress;

/// <summary>One dive in the records table. <see cref="Id"/> never changes and is never reused, so other files can point at an entry.</summary>
public sealed class DiveRecord
{
    public long Id;

    /// <summary>The dive's distance in metres, as the game shows it.</summary>
    public int Depth;
    public int Pearls;

    /// <summary>The deepest band entered: "1", "1.5" ... "3.5" or "endless".</summary>
    public string Band = "1";
    public int Outfit;
    public DateTime Date;
    public int Seed;
    public bool Daily;

    /// <summary>The lowest game speed of the dive in per cent: below 100 it was an assisted dive, marked so.</summary>
    public int Speed = 100;
}

/// <summary>The player's lifetime totals.</summary>
public sealed class LifetimeStats
{
    /// <summary>Causes of death kept at most; a file with more keeps the first ones.</summary>
    public const int MaxCauses = 32;

    public long Dives;
    public long Metres;
    public long PearlsFound;
    public long PearlsSpent;
    public long Chests;
    public long Continues;
    public double SecondsUnderWater;

    /// <summary>Deaths by what ended them: a creature ("shark") or a hazard kind ("rock").</summary>
    /// <remarks>A sorted list: the save at a dive's end walks it by index, where a sorted dictionary's walk allocates.</remarks>
    public SortedList<string, long> Deaths { get; } = new(MaxCauses, StringComparer.Ordinal);
}

/// <summary>One of the three active goals and how far the player has come.</summary>
public sealed class GoalSlot
{
    public string Id = "";
    public long Progress;
    public bool Met;
}

public sealed class GoalState
{
    public const int Slots = 3;

    public int Tier = 1;

    /// <summary>Goals met over the player's life.</summary>
    public int Met;

    /// <summary>Pearls of goals met and not yet paid (they are paid at the result panel).</summary>
    public int RewardDue;

    public List<GoalSlot> Active { get; } = new(Slots);

    /// <summary>The goals of the set met last; the next set never repeats them.</summary>
    public List<string> LastSet { get; } = new(Slots);
}

/// <summary>One date's daily dive.</summary>
public sealed class DailyDay
{
    public DateOnly Date;

    /// <summary>The scored (first) try's distance in metres.</summary>
    public int Best;

    /// <summary>Tries that day, the scored one included.</summary>
    public int Tries;
}

public sealed class DailyState
{
    /// <summary>Dates kept in the file.</summary>
    public const int KeptDays = 30;

    /// <summary>Days with a daily dive; it never goes down.</summary>
    public int DaysPlayed;

    /// <summary>The last dates played, oldest first.</summary>
    public List<DailyDay> Days { get; } = new(KeptDays + 1);

    public DailyDay? Find(DateOnly date)
    {
        foreach (DailyDay d in Days)
            if (d.Date == date) return d;
        return null;
    }
}

/// <summary>Everything in "journal.json": records, statistics, goals and the daily dives.</summary>
public sealed class JournalData
{
    public const int Version = 1;

    /// <summary>Entries in the records table.</summary>
    public const int TableSize = 10;

    public long NextId = 1;
    public List<DiveRecord> Records { get; } = new(TableSize + 1);
    public LifetimeStats Stats { get; } = new();
    public GoalState Goals { get; } = new();
    public DailyState Daily { get; } = new();

    /// <summary>Where the last dive ended, in metres (0 before the first one).</summary>
    public int LastDiveEnd;
}
