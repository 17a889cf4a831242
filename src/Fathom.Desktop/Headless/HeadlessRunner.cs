using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Platform;
using Fathom.Game;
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
        IReadOnlyList<ScriptEvent> script = [];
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
        double seconds = options.Seconds ?? 10;
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds)
        {
            stderr.WriteLine($"--seconds (seconds of game time to run) must be from 0 to {MaxSeconds:0} (a week), not {seconds}.");
            return 2;
        }

        using GameFolder? folder = GameFolder.Open(RunFolder.Option(options, stdout), stderr, out int refused);
        if (folder is null) return refused;
        DataFolder data = folder.Data;
        using var log = new FileLog(Path.Combine(data.Path, "logs"), extraHeader: "headless");
        var analytics = new CountingAnalytics();
        var ads = (ScriptedAds)DesktopPlatform.HeadlessAds(options.Ads);
        // The clock starts at --now (or now) and runs on the frames' time, so a headless day is the same every run
        // and a replay's clock runs exactly as the recording's did.
        GameHost? clockHost = null;
        DateTime clockStart = options.Now ?? DateTime.Now;
        IClock clock = new StartedClock(clockStart, () => TimeSpan.FromSeconds(clockHost?.RealSeconds ?? 0));
        // Nothing leaves a headless run: a link button's address is only recorded for the report.
        var links = new RecordingUrlOpener();
        PlatformServices services = DesktopPlatform.Create(data, log, ads, analytics, storage: folder.Storage, urls: links, clock: clock);
        int seed = options.Seed ?? 0;
        var headless = new HeadlessHost(services, seed);
        GameHost host = headless.Host;
        clockHost = host;
        headless.FrameTime = FrameTime;
        // Every dive is recorded from boot, before the game reads its files.
        DiveRecorder recorder = DiveRecorder.Attach(host, new SessionStart(options.Ads.ToString().ToLowerInvariant(), false, options.Bot, seed, clockStart));

        try
        {
            FathomGame.Install(host, new GameBootOptions { Windowed = false, Bot = options.Bot, BotSeed = seed });
        }
        catch (Exception e) when (e is LevelFormatException or Game.Progress.Goals.GoalFormatException)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        RecordingAudio? recording = null;
        if (options.AudioOut is { } audioPath)
        {
            WavRecorder? rec = WavRecorder.Open(audioPath, SoftwareMixer.OutputRate, out string? problem);
            if (rec is null)
            {
                stderr.WriteLine(problem);
                return 1;
            }
            recording = new RecordingAudio(rec);
            host.AudioOut = recording;
            onRecording?.Invoke(recording);
        }
        var observer = new RunObserver();
        var dives = new DiveWatch(observer, recorder);
        var report = new HeadlessReport { Seed = seed };
        try
        {
            FathomGame.Start(host);
            long frames = (long)Math.Ceiling(seconds / FrameTime - 1e-6);
            var allocs = new List<long>((int)Math.Min(frames, 1 << 24));
            int next = 0;
            var sw = Stopwatch.StartNew();
            using var signals = new QuitSignals();
            for (long f = 0; f < frames; f++)
            {
                if (signals.Requested)
                {
                    log.Info($"{signals.Name} received after {f} frames: quitting as the end of the run does.");
                    frames = f;
                    break;
                }
                double now = f * (double)FrameTime;
                while (next < script.Count && script[next].At <= now + 1e-9)
                    Apply(headless, script[next++], now, report, recorder.Frames);
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { host.Frame(FrameTime); }
                catch
                {
                    recorder.Crashed();
                    throw;
                }
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                observer.AfterFrame(host);
                recorder.AfterFrame();
                dives.AfterFrame();
                if (observer.InRun && allocs.Count < allocs.Capacity) allocs.Add(used);
            }
            sw.Stop();
            // Time is up: the game ends as closing the window ends it (paused moment, run ended, progress saved),
            // so the report tells what the save file holds.
            FathomGame.Quit(host);
            observer.AfterFrame(host);
            recorder.Quitting();
            dives.AfterFrame();
            while (next < script.Count)
            {
                ScriptEvent e = script[next++];
                report.ScriptErrors.Add(new ScriptError(e.At, e.Index, "the run ended before this event's time"));
            }
            report.Fill(host, observer, frames, frames * (double)FrameTime, sw.Elapsed.TotalSeconds, allocs, analytics, ads);
            report.BotRuns = host.GetService<Game.Bot.BotPlayer>()?.RunsStarted ?? 0;
            report.LinksOpened = links.Opened;
            report.Dives = dives.Dives;
        }
        finally
        {
            observer.Detach();
            recording?.Dispose();
        }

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
