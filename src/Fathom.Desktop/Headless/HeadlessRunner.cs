using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Platform;
using Fathom.Game;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Replay;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;
using Fathom.Game.Menus;
using Fathom.Game.Replays;

namespace Fathom.Desktop.Headless;

/// <summary>
/// Runs the real game (the scene "Map", every component, the real save files) on the headless host at 60 frames
/// a second of game time, as fast as the machine allows, then writes the report.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Sets a setting through its control on the settings screen, as a player would; the reason when that cannot be done.</summary>
    internal static string? SetControl(GameHost host, string name, double value)
    {
        if (Preferences.ByScriptName(name) is not { } info) return "no setting has that name";
        SettingsScreen? screen = host.Objects.FindIncludingInactive("SettingsUI")?.GetComponent<SettingsScreen>();
        if (screen is null || !screen.IsShown) return "the settings screen is not shown";
        if (screen.ShownControl(info.Id) is not { } control) return "its control is not on the page shown";
        return control.Set(value);
    }

    public const float FrameTime = 1f / 60f;

    /// <summary>A week of game time: far past any soak, and a frame count the run can hold.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;

    public static int Run(GameOptions options) => Run(options, Console.Out, Console.Error);

    /// <param name="onRecording">Handed the recording (with --audio-out) before the run starts: the bench reads its marks.</param>
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr, Action<RecordingAudio>? onRecording = null)
    {
        if (Validate(options, stderr, out IReadOnlyList<ScriptEvent> script, out double seconds) is { } invalid) return invalid;
        using GameFolder? folder = GameFolder.Open(RunFolder.Option(options, stdout), stderr, out int refused);
        if (folder is null) return refused;
        using var log = new FileLog(Path.Combine(folder.Data.Path, "logs"), extraHeader: "headless");
        Session? session = Boot(options, folder, log, stderr, out int failed);
        if (session is null) return failed;
        if (Environment.GetEnvironmentVariable(SaveProgressVariable) == "1") ReportSaves(session.Host, stdout);
        if (session.Recording is { } recording) onRecording?.Invoke(recording);
        var observer = new RunObserver();
        var dives = new DiveWatch(observer, session.Recorder);
        var report = new HeadlessReport { Seed = session.Seed };
        try
        {
            RunFrames(session, script, seconds, observer, dives, report);
        }
        finally
        {
            observer.Detach();
            session.Recording?.Dispose();
        }
        return WriteReport(options, report, stdout, stderr);
    }

    /// <summary>
    /// Set to 1, a run prints a line as each save begins ("saving playerInfo.dat") and as it completes ("saved
    /// playerInfo.dat"): the kill-safe save test kills the game after a random number of them.
    /// </summary>
    public const string SaveProgressVariable = "FATHOM_SAVE_PROGRESS";

    /// <summary>
    /// Set to a file name, a run turns the host's frame profile on and writes there where the frame thread allocated
    /// (by stage, behaviour type and handler), so a build without the bench (the native release) can be traced.
    /// Unset, the run takes no timestamps and reads no counters beyond its own.
    /// </summary>
    public const string AllocationLogVariable = "FATHOM_ALLOC_LOG";

    /// <summary>Where the profiled frames allocated: a summary by place, then every allocation logged in order.</summary>
    private static void WriteAllocationLog(string path, FrameProfile profile)
    {
        var places = new Dictionary<string, (long Bytes, long Times)>(StringComparer.Ordinal);
        foreach (AllocationEvent e in profile.Events)
        {
            string key = $"{e.Kind}\t{e.Stage}\t{e.Type?.FullName ?? "-"}\t{e.Handler ?? "-"}";
            (long b, long t) = places.GetValueOrDefault(key);
            places[key] = (b + e.Bytes, t + 1);
        }
        var text = new System.Text.StringBuilder();
        text.Append($"# {profile.Frames} frames; frames that allocated: plain {profile.AllocatingFrames(FrameKind.Plain)} ({profile.FrameBytes(FrameKind.Plain)} B), ")
            .Append($"spawn {profile.AllocatingFrames(FrameKind.Spawn)} ({profile.FrameBytes(FrameKind.Spawn)} B), scene load {profile.AllocatingFrames(FrameKind.SceneLoad)} ({profile.FrameBytes(FrameKind.SceneLoad)} B); ")
            .Append($"{profile.EventsDropped} allocations past the log counted only\n");
        text.Append("# kind\tstage\ttype\thandler\tbytes\ttimes (a stage's line holds its handlers' bytes too)\n");
        var sorted = new List<KeyValuePair<string, (long Bytes, long Times)>>(places);
        sorted.Sort((a, b) => b.Value.Bytes.CompareTo(a.Value.Bytes));
        foreach (var place in sorted) text.Append($"{place.Key}\t{place.Value.Bytes}\t{place.Value.Times}\n");
        text.Append("# frame\tkind\tstage\ttype\thandler\tbytes\n");
        foreach (AllocationEvent e in profile.Events)
            text.Append($"{e.Frame}\t{e.Kind}\t{e.Stage}\t{e.Type?.FullName ?? "-"}\t{e.Handler ?? "-"}\t{e.Bytes}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static void ReportSaves(GameHost host, TextWriter stdout)
    {
        SaveSlots slots = SaveSlots.Of(host);
        foreach (SaveFile file in new[] { slots.Player, slots.Upgrades })
        {
            string name = Path.GetFileName(file.Path);
            string saving = "saving " + name, saved = "saved " + name;
            file.Writing = _ => stdout.WriteLine(saving);
            file.Written = _ => stdout.WriteLine(saved);
        }
    }

    /// <summary>The options and the script, before anything is made: the exit code when they will not do.</summary>
    private static int? Validate(GameOptions options, TextWriter stderr, out IReadOnlyList<ScriptEvent> script, out double seconds)
    {
        script = [];
        seconds = options.Seconds ?? 10;
        if (options.Script is { } scriptPath)
        {
            try { script = HeadlessScript.Load(scriptPath); }
            catch (ScriptFormatException e)
            {
                stderr.WriteLine(e.Message);
                return 2;
            }
        }
        if (Window.WindowApp.AudioOutProblem(options) is { } badOut)
        {
            stderr.WriteLine(badOut);
            return 2;
        }
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds)
        {
            stderr.WriteLine($"--seconds (seconds of game time to run) must be from 0 to {MaxSeconds:0} (a week), not {seconds}.");
            return 2;
        }
        return null;
    }

    /// <summary>What one headless run is made of, from the boot to the report.</summary>
    private sealed class Session(HeadlessHost headless, FrameCounter frame, FileLog log, CountingAnalytics analytics, ScriptedAds ads, RecordingUrlOpener links, int seed,
        DiveRecorder recorder)
    {
        public DiveRecorder Recorder { get; } = recorder;
        public HeadlessHost Headless { get; } = headless;
        public GameHost Host => Headless.Host;
        public FrameCounter Frame { get; } = frame;
        public FileLog Log { get; } = log;
        public CountingAnalytics Analytics { get; } = analytics;
        public ScriptedAds Ads { get; } = ads;
        public RecordingUrlOpener Links { get; } = links;
        public int Seed { get; } = seed;
        public RecordingAudio? Recording { get; set; }
    }

    /// <summary>The host whose frames' time the clock runs on.</summary>
    private sealed class FrameCounter
    {
        public GameHost? Host;
    }

    /// <summary>The platform, the host and the game on it (and the sound recording); null, with the exit code, when the game cannot start.</summary>
    private static Session? Boot(GameOptions options, GameFolder folder, FileLog log, TextWriter stderr, out int failed)
    {
        failed = 1;
        var analytics = new CountingAnalytics();
        var ads = (ScriptedAds)DesktopPlatform.HeadlessAds(options.Ads);
        // The clock starts at --now (or now) and runs on the frames' time, so a headless day is the same every run
        // and a replay's clock runs exactly as the recording's did.
        var frame = new FrameCounter();
        DateTime clockStart = options.Now ?? DateTime.Now;
        IClock clock = new StartedClock(clockStart, () => TimeSpan.FromSeconds(frame.Host?.RealSeconds ?? 0));
        // Nothing leaves a headless run: a link button's address is only recorded for the report.
        var links = new RecordingUrlOpener();
        PlatformServices services = DesktopPlatform.Create(folder.Data, log, ads, analytics, storage: folder.Storage, urls: links, clock: clock);
        int seed = options.Seed ?? 0;
        var headless = new HeadlessHost(services, seed) { FrameTime = FrameTime };
        frame.Host = headless.Host;
        // Every dive is recorded from boot, before the game reads its files.
        DiveRecorder recorder = DiveRecorder.Attach(headless.Host,
            new SessionStart(options.Ads.ToString().ToLowerInvariant(), false, options.Bot, seed, clockStart));

        // Nothing plays without --audio-out: the clips' lengths are all the game reads of them, and they are looked
        // up beside the level templates' parse.
        Task<SoundLibrary>? lengths = options.AudioOut is null
            ? Task.Run(() => SoundLibrary.ForSilentRun(folder.Data.File(SoundCache.FileName), log))
            : null;
        try
        {
            FathomGame.Install(headless.Host, new GameBootOptions { Windowed = false, Bot = options.Bot, BotSeed = seed });
        }
        catch (Exception e) when (e is LevelFormatException or Game.Progress.Goals.GoalFormatException)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
        if (lengths is not null) headless.Host.SetService(lengths.GetAwaiter().GetResult());
        var session = new Session(headless, frame, log, analytics, ads, links, seed, recorder);
        if (options.AudioOut is { } audioPath)
        {
            WavRecorder? rec = WavRecorder.Open(audioPath, SoftwareMixer.OutputRate, out string? problem);
            if (rec is null)
            {
                stderr.WriteLine(problem);
                return null;
            }
            session.Recording = new RecordingAudio(rec);
            session.Host.AudioOut = session.Recording;
        }
        failed = 0;
        return session;
    }

    /// <summary>Starts the game and runs its frames with the script's events, then ends it as closing the window does.</summary>
    private static void RunFrames(Session session, IReadOnlyList<ScriptEvent> script, double seconds, RunObserver observer, DiveWatch dives, HeadlessReport report)
    {
        GameHost host = session.Host;
        host.Scenes.ForPlay = true;
        string? allocationLog = Environment.GetEnvironmentVariable(AllocationLogVariable) is { Length: > 0 } named ? named : null;
        if (allocationLog is not null) host.Profile = new FrameProfile();
        FathomGame.Start(host);
        long frames = (long)Math.Ceiling(seconds / FrameTime - 1e-6);
        var allocs = new List<long>((int)Math.Min(frames, 1 << 24));
        int next = 0;
        var alloc = new FrameAllocations();
        int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var sw = Stopwatch.StartNew();
        using var signals = new QuitSignals();
        for (long f = 0; f < frames; f++)
        {
            if (signals.Requested)
            {
                session.Log.Info($"{signals.Name} received after {f} frames: quitting as the end of the run does.");
                frames = f;
                break;
            }
            double now = f * (double)FrameTime;
            while (next < script.Count && script[next].At <= now + 1e-9)
                Apply(session.Headless, script[next++], now, report, session.Recorder.Frames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { host.Frame(FrameTime); }
            catch
            {
                session.Recorder.Crashed();
                throw;
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that loaded a scene (menu to map and back) builds and starts it, the first frame starts the
            // scene loaded before it: counted apart.
            alloc.Add(used, sceneLoad: host.LoadedScene);
            observer.AfterFrame(host);
            session.Recorder.AfterFrame();
            dives.AfterFrame();
            if (observer.InRun && allocs.Count < allocs.Capacity) allocs.Add(used);
        }
        sw.Stop();
        report.GcCollections = new GcCounts(GC.CollectionCount(0) - gcBefore[0], GC.CollectionCount(1) - gcBefore[1], GC.CollectionCount(2) - gcBefore[2]);
        report.MaxAllocatedBytesPerFrame = alloc.Max;
        report.AllocatingFrames = alloc.Allocating;
        report.SceneLoadFrames = alloc.SceneLoads;
        report.SceneLoadBytes = alloc.SceneLoadBytes;
        if (allocationLog is not null && host.Profile is { } profile)
        {
            WriteAllocationLog(allocationLog, profile);
            host.Profile = null;
        }
        // Time is up: the game ends as closing the window ends it (paused moment, run ended, progress saved),
        // so the report tells what the save file holds.
        FathomGame.Quit(host);
        observer.AfterFrame(host);
        session.Recorder.Quitting();
        dives.AfterFrame();
        while (next < script.Count)
        {
            ScriptEvent e = script[next++];
            report.ScriptErrors.Add(new ScriptError(e.At, e.Index, "the run ended before this event's time"));
        }
        report.Fill(host, observer, frames, frames * (double)FrameTime, sw.Elapsed.TotalSeconds, allocs, session.Analytics, session.Ads);
        report.BotRuns = host.GetService<Game.Bot.BotPlayer>()?.RunsStarted ?? 0;
        report.LinksOpened = session.Links.Opened;
        report.Dives = dives.Dives;
    }

    /// <summary>The frame thread's allocations (the runtime's own counter), scene loads counted apart.</summary>
    private sealed class FrameAllocations
    {
        public long Max;
        public long Allocating;
        public long SceneLoads;
        public long SceneLoadBytes;

        public void Add(long bytes, bool sceneLoad)
        {
            if (sceneLoad)
            {
                SceneLoads++;
                SceneLoadBytes += bytes;
                return;
            }
            if (bytes > 0) Allocating++;
            if (bytes > Max) Max = bytes;
        }
    }

    /// <summary>Writes the report file (when asked for) and prints the summary line.</summary>
    private static int WriteReport(GameOptions options, HeadlessReport report, TextWriter stdout, TextWriter stderr)
    {
        if (options.Report is { } reportPath)
        {
            try { File.WriteAllText(reportPath, report.ToJson()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Could not write the report {reportPath}: {e.Message}");
                return 1;
            }
        }
        stdout.WriteLine(report.Summary());
        return 0;
    }

    private static void Apply(HeadlessHost headless, ScriptEvent e, double now, HeadlessReport report, FrameRecorder frames)
    {
        GameHost host = headless.Host;
        string? command = e.Set is { } setting ? $"set {setting} {e.Value.ToString("R", CultureInfo.InvariantCulture)}"
            : e.Press is { } name ? "press " + name
            : null;
        if (command is not null)
        {
            // Kept in the recording, so a replay presses and sets the same at the same moment.
            frames.Command(command);
            if (Execute(host, command) is { } why) report.ScriptErrors.Add(new ScriptError(now, e.Index, $"{command[..command.IndexOf(' ')]} {e.Set ?? e.Press}: {why}"));
            return;
        }
        switch (e.Pointer)
        {
            case "down":
            case "move":
                headless.Input.Pointer(true, e.Position.X, e.Position.Y);
                break;
            case "up":
                headless.Input.Pointer(false, e.Position.X, e.Position.Y);
                break;
        }
    }

    /// <summary>
    /// Carries out a script's command between frames ("press NAME", "set NAME VALUE"), as it ran and as a replay
    /// runs it again; the reason when it could not be done.
    /// </summary>
    public static string? Execute(GameHost host, string command)
    {
        int space = command.IndexOf(' ');
        string verb = space < 0 ? command : command[..space], rest = space < 0 ? "" : command[(space + 1)..];
        if (verb == "set")
        {
            int last = rest.LastIndexOf(' ');
            if (last <= 0 || !double.TryParse(rest[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                return "not a setting and a value";
            return SetControl(host, rest[..last], value);
        }
        if (verb != "press" || rest.Length == 0) return "not a command this game knows";
        // With the built-in player at the controls, a press is its to make when the button next shows.
        if (host.GetService<Game.Bot.BotPlayer>() is { } bot && host.Ui.FindAny(rest) is not null)
        {
            bot.Ask(rest);
            return null;
        }
        Button? b = host.Ui.FindPressable(rest);
        if (b is null)
        {
            Button? any = host.Ui.FindAny(rest);
            return any is null ? "no button has that name or operation"
                : !any.Object.ActiveInHierarchy ? "the button is not shown"
                : !any.Interactable ? "the button is not interactable"
                : "the button is hidden or covered";
        }
        b.Click();
        return null;
    }
}
