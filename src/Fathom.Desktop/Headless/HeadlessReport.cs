using System.Text.Json;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Headless;

public sealed record ScriptError(double At, int Event, string Reason);

/// <summary>Garbage collections during the frames that ran, per generation.</summary>
public sealed record GcCounts(int Gen0, int Gen1, int Gen2);

/// <summary>What a headless run reports (written as JSON with camel-case names).</summary>
public sealed class HeadlessReport
{
    // Named NaN and infinities: a report of a broken run must still be written, and says what it saw.

    public int Seed { get; set; }
    public double GameSeconds { get; set; }
    public double WallSeconds { get; set; }
    public long Frames { get; set; }
    public double SpeedFactor { get; set; }
    public List<string> Exceptions { get; } = new();
    public List<ScriptError> ScriptErrors { get; } = new();
    public int RunsStarted { get; set; }
    public List<List<string>> BandsEntered { get; set; } = new();

    /// <summary>The deepest band of each run, in order ("1" ... "3.5", "endless"; "none" before band 1).</summary>
    public List<string> DeepestBands { get; set; } = new();

    /// <summary>The addresses the link buttons asked to open; a headless run opens none.</summary>
    public List<string> LinksOpened { get; set; } = new();

    /// <summary>Runs the built-in player started by pressing play (0 without --bot).</summary>
    public int BotRuns { get; set; }
    public List<string> TemplatesPlaced { get; set; } = new();
    public float DeepestY { get; set; }
    public int DistanceCount { get; set; }
    public int ContinuesOffered { get; set; }
    public int Respawns { get; set; }
    public int GameOvers { get; set; }
    public List<double> DiveSeconds { get; set; } = new();
    public List<DeathPlace> Deaths { get; set; } = new();
    public List<PearlMark> Purse { get; set; } = new();
    public int BestDistance { get; set; }
    public int LastLevel { get; set; }
    public float MoneyInSafehouse { get; set; }
    public SortedDictionary<string, int> AnalyticsEvents { get; set; } = new();
    public SortedDictionary<string, int> AdsShown { get; set; } = new();
    public long AllocatedBytesPerFrame { get; set; }
    public double AllocatedBytesMean { get; set; }

    /// <summary>The most any one frame allocated on the frame thread, frames that loaded a scene left out.</summary>
    public long MaxAllocatedBytesPerFrame { get; set; }

    /// <summary>Frames that allocated at all on the frame thread, frames that loaded a scene left out.</summary>
    public long AllocatingFrames { get; set; }

    /// <summary>Frames that loaded a scene (menu to map and back), and what they allocated in all: counted apart.</summary>
    public long SceneLoadFrames { get; set; }

    /// <inheritdoc cref="SceneLoadFrames"/>
    public long SceneLoadBytes { get; set; }

    public GcCounts GcCollections { get; set; } = new(0, 0, 0);
    public int LiveObjects { get; set; }
    public GoalsReport? Goals { get; set; }
    public List<RecordReport> Records { get; set; } = new();
    public DailyReport? Daily { get; set; }

    /// <summary>Each dive as the replay recorder marked it (a replay of it reports the same).</summary>
    public List<DiveReport> Dives { get; set; } = new();

    /// <summary>With `replay`: the file played and the dive watched in it.</summary>
    public string? Replay { get; set; }

    /// <summary>The settings in force at the end, by their keys in settings.json (key bindings in full).</summary>
    public SortedDictionary<string, object> Settings { get; set; } = new();

    internal void Fill(GameHost host, RunObserver o, long frames, double gameSeconds, double wallSeconds, List<long> allocs,
        CountingAnalytics analytics, IAdService ads)
    {
        Frames = frames;
        GameSeconds = gameSeconds;
        WallSeconds = wallSeconds;
        SpeedFactor = wallSeconds > 0 ? gameSeconds / wallSeconds : 0;
        foreach (var e in host.Errors.All) Exceptions.Add($"{e.ObjectName}, {e.ComponentType}, {e.Handler}, {e.Message}");
        RunsStarted = o.RunsStarted;
        BandsEntered = o.BandsEntered;
        DeepestBands = o.DeepestBands;
        TemplatesPlaced = o.TemplatesPlaced;
        DeepestY = o.DeepestY;
        DistanceCount = o.DistanceCount;
        ContinuesOffered = o.ContinuesOffered;
        Respawns = o.Respawns;
        GameOvers = o.GameOvers;
        DiveSeconds = o.DiveSeconds;
        Deaths = o.Deaths;
        Purse = o.Purse;
        GameManager? gm = GameManager.GM;
        BestDistance = gm?.BestDistance ?? 0;
        LastLevel = gm?.LastLevel ?? 0;
        MoneyInSafehouse = gm?.MoneyInSafehouse ?? 0;
        AnalyticsEvents = analytics.Counts;
        AdsShown = new SortedDictionary<string, int>(ads switch
        {
            ScriptedAds s => s.Shown,
            Game.Services.SponsorCardAds c => c.Shown,
            _ => new Dictionary<string, int>(),
        }, StringComparer.Ordinal);
        if (allocs.Count > 0)
        {
            long[] sorted = allocs.ToArray();
            Array.Sort(sorted);
            AllocatedBytesPerFrame = sorted[sorted.Length / 2];
            double sum = 0;
            foreach (long a in sorted) sum += a;
            AllocatedBytesMean = sum / sorted.Length;
        }
        LiveObjects = host.Objects.LiveCount;
        JournalReport.Fill(this, host);
        Settings = host.Services.Prefs.Snapshot();
    }

    public string ToJson() => JsonSerializer.Serialize(this, ReportJson.Default.HeadlessReport);

    public string Summary() =>
        $"Headless: {Frames} frames, {GameSeconds:F1} s of game time in {WallSeconds:F2} s ({SpeedFactor:F0}x); " +
        $"{RunsStarted} run(s), deepest y {DeepestY:F1}, {GameOvers} game over(s), {Exceptions.Count} exception(s), {ScriptErrors.Count} script error(s).";
}
