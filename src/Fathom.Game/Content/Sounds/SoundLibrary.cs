using System.Buffers;
using System.Diagnostics;
using Fathom.Game.Content.Sounds.Score;
using Fathom.Game.Content.Sounds.Synth;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;

namespace Fathom.Game.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesised from the score at start-up. The tracks of all pieces render in parallel
/// and are joined before <see cref="Build"/> returns, so nothing runs on after the first frame.
/// </summary>
public sealed class SoundLibrary
{
    public const int CoinCount = 7;

    /// <summary>One sting for each band with a name card: 1, 1.5, 2, 2.5, 3 and 3.5.</summary>
    public const int StingCount = 6;

    private SoundLibrary(Dictionary<string, AudioClip> clips, TimeSpan took, bool fromCache, bool lengthsOnly = false)
    {
        AudioClip Get(string name) => clips.TryGetValue(name, out AudioClip? c) ? c : throw new KeyNotFoundException($"no clip named {name}");
        DiveSplash = Get(nameof(DiveSplash));
        Shark = Get(nameof(Shark));
        Coin = new AudioClip[CoinCount];
        for (int i = 0; i < CoinCount; i++) Coin[i] = Get("Coin" + i);
        RecordDistance = Get(nameof(RecordDistance));
        IntroS = Get(nameof(IntroS));
        Level1Intro = Get(nameof(Level1Intro));
        MainS1 = Get(nameof(MainS1));
        Level2Intro = Get(nameof(Level2Intro));
        MainS2 = Get(nameof(MainS2));
        Level3Intro = Get(nameof(Level3Intro));
        MainS3 = Get(nameof(MainS3));
        Level4Intro = Get(nameof(Level4Intro));
        MainS4 = Get(nameof(MainS4));
        GameOver = Get(nameof(GameOver));
        Revelation = Get(nameof(Revelation));
        Treasure = Get(nameof(Treasure));
        MapReveal = Get(nameof(MapReveal));
        Ambient = Get(nameof(Ambient));
        Hit = Get(nameof(Hit));
        Click = Get(nameof(Click));
        Sting = new AudioClip[StingCount];
        for (int i = 0; i < StingCount; i++) Sting[i] = Get("Sting" + i);
        GoalMet = Get(nameof(GoalMet));
        BestLine = Get(nameof(BestLine));
        SynthesisTime = took;
        FromCache = fromCache;
        LengthsOnly = lengthsOnly;
    }

    public AudioClip DiveSplash { get; }
    public AudioClip Shark { get; }
    public AudioClip[] Coin { get; }
    public AudioClip RecordDistance { get; }
    public AudioClip IntroS { get; }
    public AudioClip Level1Intro { get; }
    public AudioClip MainS1 { get; }
    public AudioClip Level2Intro { get; }
    public AudioClip MainS2 { get; }
    public AudioClip Level3Intro { get; }
    public AudioClip MainS3 { get; }
    public AudioClip Level4Intro { get; }
    public AudioClip MainS4 { get; }
    public AudioClip GameOver { get; }
    public AudioClip Revelation { get; }
    public AudioClip Treasure { get; }
    public AudioClip MapReveal { get; }
    public AudioClip Ambient { get; }
    public AudioClip Hit { get; }
    public AudioClip Click { get; }
    public AudioClip[] Sting { get; }
    public AudioClip GoalMet { get; }
    public AudioClip BestLine { get; }

    /// <summary>How long the synthesis (or reading the cache) took, wall clock.</summary>
    public TimeSpan SynthesisTime { get; }

    /// <summary>True when the clips came from the data folder's cache.</summary>
    public bool FromCache { get; }

    /// <summary>True when the clips carry only their lengths (a run that plays nothing): nothing was synthesised.</summary>
    public bool LengthsOnly { get; }

    /// <summary>The log's line for a library made for a launch, <paramref name="totalMs"/> in all.</summary>
    public string Told(double totalMs) =>
        LengthsOnly ? $"Sounds: lengths only, from the shipped table in {totalMs:F0} ms; nothing synthesised, as nothing plays."
        : FromCache ? $"Sounds read from the cache in {totalMs:F0} ms."
        : $"Sounds synthesised in {SynthesisTime.TotalMilliseconds:F0} ms ({totalMs:F0} ms with writing the cache).";

    /// <summary>
    /// One render of the score for the whole process (the clips are immutable and the same every time), made on
    /// first use: the tools, the tests and a game launch without a cache share it.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Rendered = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundLibrary Shared => Rendered.Value;

    /// <summary>True once the process has rendered the score.</summary>
    public static bool IsSharedBuilt => Rendered.IsValueCreated;

    /// <summary>
    /// The library for a game launch: the process's render when it has one; else the data folder's cache when it
    /// was written by this build and is whole; else a render made now, which is then cached there.
    /// </summary>
    public static SoundLibrary Load(string cachePath, ILog log) =>
        IsSharedBuilt ? Shared : ReadOrBuild(cachePath, log, () => Shared);

    /// <summary>
    /// The library for a launch that plays nothing (headless without a mix to write): clips that carry only their
    /// lengths, which is all the game's timing reads, from the shipped table when it was made from this score. A
    /// table for another score is never trusted: the sounds are then read or synthesised as for a launch that
    /// plays, so the lengths are always the synthesis's own. Logs what it did.
    /// </summary>
    public static SoundLibrary ForSilentRun(string cachePath, ILog log) =>
        ForSilentRun(ShippedLengths.Table, log, () => Load(cachePath, log));

    /// <summary>Clips of the lengths in <paramref name="table"/> when it fits the score; else <paramref name="orElse"/>'s.</summary>
    internal static SoundLibrary ForSilentRun(LengthTable table, ILog log, Func<SoundLibrary> orElse)
    {
        long began = Stopwatch.GetTimestamp();
        string? problem;
        if (table.ClipsFor(LengthTable.ChecksumOf(Score()), out problem) is { } byName)
        {
            try
            {
                var lib = new SoundLibrary(byName, Stopwatch.GetElapsedTime(began), fromCache: false, lengthsOnly: true);
                log.Info(lib.Told(Stopwatch.GetElapsedTime(began).TotalMilliseconds));
                return lib;
            }
            catch (KeyNotFoundException e)
            {
                problem = "has " + e.Message;
            }
        }
        log.Info($"Sounds: the shipped table of clip lengths {problem}; synthesising the sounds for their lengths.");
        began = Stopwatch.GetTimestamp();
        SoundLibrary built = orElse();
        log.Info(built.Told(Stopwatch.GetElapsedTime(began).TotalMilliseconds));
        return built;
    }

    /// <summary>The cache's clips when they are whole and this build's; else a fresh synthesis, written to the cache.</summary>
    public static SoundLibrary ReadOrBuild(string cachePath, ILog log, Func<SoundLibrary>? build = null)
    {
        var clock = Stopwatch.StartNew();
        if (SoundCache.Read(cachePath, log) is { } cached)
        {
            var byName = new Dictionary<string, AudioClip>();
            foreach (AudioClip c in cached) byName[c.Name] = c;
            try
            {
                return new SoundLibrary(byName, clock.Elapsed, fromCache: true);
            }
            catch (Exception e) when (e is KeyNotFoundException or ArgumentException or InvalidOperationException)
            {
                log.Info($"Sound cache {cachePath}: {e.Message}; synthesising the sounds and writing it again.");
            }
        }
        SoundLibrary built = (build ?? Build)();
        var all = new List<AudioClip>();
        foreach ((string _, AudioClip clip) in built.All()) all.Add(clip);
        SoundCache.Write(cachePath, all, log);
        return built;
    }

    /// <summary>Every clip under the name of the sound manager's field (coins as Coin0 ... Coin6), music first.</summary>
    public IEnumerable<(string Name, AudioClip Clip)> All()
    {
        yield return (nameof(IntroS), IntroS);
        yield return (nameof(Level1Intro), Level1Intro);
        yield return (nameof(MainS1), MainS1);
        yield return (nameof(Level2Intro), Level2Intro);
        yield return (nameof(MainS2), MainS2);
        yield return (nameof(Level3Intro), Level3Intro);
        yield return (nameof(MainS3), MainS3);
        yield return (nameof(Level4Intro), Level4Intro);
        yield return (nameof(MainS4), MainS4);
        yield return (nameof(GameOver), GameOver);
        yield return (nameof(MapReveal), MapReveal);
        yield return (nameof(Ambient), Ambient);
        yield return (nameof(DiveSplash), DiveSplash);
        yield return (nameof(Shark), Shark);
        for (int i = 0; i < Coin.Length; i++) yield return ("Coin" + i, Coin[i]);
        yield return (nameof(RecordDistance), RecordDistance);
        yield return (nameof(Revelation), Revelation);
        yield return (nameof(Treasure), Treasure);
        yield return (nameof(Hit), Hit);
        yield return (nameof(Click), Click);
        for (int i = 0; i < Sting.Length; i++) yield return ("Sting" + i, Sting[i]);
        yield return (nameof(GoalMet), GoalMet);
        yield return (nameof(BestLine), BestLine);
    }

    /// <summary>The score: every piece the library renders, named after its clip.</summary>
    public static List<Piece> Score()
    {
        var pieces = new List<Piece>
        {
            Menu.IntroS(),
            Stage1.Intro(), Stage1.Main(),
            Stage2.Intro(), Stage2.Main(),
            Stage3.Intro(), Stage3.Main(),
            Stage4.Intro(), Stage4.Main(),
            Endings.GameOver(), Endings.MapReveal(),
            WaterBed.Bed(),
            Effects.DiveSplash(), Effects.Shark(),
            Effects.RecordDistance(), Effects.Revelation(), Effects.Treasure(),
        };
        for (int i = 0; i < CoinCount; i++) pieces.Add(Effects.Coin(i));
        pieces.Add(Cues.Hit());
        pieces.Add(Cues.Click());
        for (int i = 0; i < StingCount; i++) pieces.Add(Cues.Sting(i));
        pieces.Add(Cues.GoalMet());
        pieces.Add(Cues.BestLine());
        return pieces;
    }

    /// <summary>Renders the whole score: all tracks in parallel, then each piece's mix and mastering in parallel.</summary>
    public static SoundLibrary Build()
    {
        var clock = Stopwatch.StartNew();
        List<Piece> pieces = Score();
        // Jobs of a few notes each, so a long held part does not keep one core busy while the others wait, and
        // each job's buffer covers only the stretch of time its notes sound in.
        const int NotesPerJob = 8;
        var lengths = new int[pieces.Count];
        var jobs = new List<(int Piece, Track Track, int From, int To, int Cost)>();
        for (int p = 0; p < pieces.Count; p++)
        {
            lengths[p] = pieces[p].BufferLength();
            foreach (Track t in pieces[p].Tracks)
                for (int from = 0; from < t.Notes.Count; from += NotesPerJob)
                {
                    int to = Math.Min(t.Notes.Count, from + NotesPerJob), cost = 0;
                    for (int i = from; i < to; i++) cost += t.Instrument.Length(t.Notes[i]);
                    jobs.Add((p, t, from, to, cost));
                }
        }
        // Longest first, so the big jobs do not end up last on one core.
        jobs.Sort((a, b) => b.Cost.CompareTo(a.Cost));
        // Each part goes into its piece's mix as soon as it is rendered, and its pooled buffer serves the next job.
        var mixes = new float[pieces.Count][];
        var gates = new object[pieces.Count];
        for (int p = 0; p < pieces.Count; p++)
        {
            mixes[p] = new float[lengths[p]];
            gates[p] = new object();
        }
        ArrayPool<float> pool = ArrayPool<float>.Shared;
        Parallel.For(0, jobs.Count, j =>
        {
            var job = jobs[j];
            RenderedPart part = job.Track.RenderNotes(job.From, job.To, lengths[job.Piece], n => pool.Rent(n));
            lock (gates[job.Piece])
            {
                Piece.Add(mixes[job.Piece], part);
                foreach (int at in job.Track.Echoes) Piece.Add(mixes[job.Piece], part with { Offset = part.Offset + at });
            }
            if (part.Samples.Length > 0) pool.Return(part.Samples);
        });
        var clips = new AudioClip[pieces.Count];
        // The tone, the room and the mastering, longest first for the same reason.
        var order = Enumerable.Range(0, pieces.Count).OrderByDescending(p => lengths[p]).ToArray();
        Parallel.For(0, order.Length, k =>
        {
            int p = order[k];
            clips[p] = Master.ToClip(pieces[p], pieces[p].Finish(mixes[p]));
        });
        var byName = new Dictionary<string, AudioClip>();
        foreach (AudioClip c in clips) byName.Add(c.Name, c);
        return new SoundLibrary(byName, clock.Elapsed, fromCache: false);
    }
}
