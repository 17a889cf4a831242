/*
 * Plays a recorded dive either in the window, through ReplayWindow, or headless in a loop that
 * steps a ReplayPlayer to its end. In the headless case a RunObserver and a DiveWatch look at the
 * game after each step, and what they gathered fills a HeadlessReport, which can be saved as JSON
 * and is summed up in one line. Exit code 2 covers bad options and replays that cannot be read, 1
 * covers a player that cannot be set up or a report that cannot be written, and 0 a finished
 * playback.
 */
using System.CommandLine;
using System.Diagnostics;
using Fathom.Desktop.Headless;
using Fathom.Desktop.Platform;
using Fathom.Desktop.Replays;
using Fathom.Game.Content.Templates;
using Fathom.Host.Diagnostics;
using Fathom.Host.Replay;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Commands;

/// <summary>
/// `replay FILE`: watches a kept dive in the window, or with --headless plays it back as fast as the machine allows
/// and writes the same report a headless run writes. A replay of another version or platform, or a damaged one,
/// gets one line and exit code 2, before anything is played.
/// </summary>
public static class ReplayCommand
{
    public const int BadFile = 2;

    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A replay (" + ReplayFile.Extension + "), such as one in the data folder's replays/." };
        var headless = new Option<bool>("--headless") { Description = "Play it back without a window, as fast as possible, and report." };
        var report = new Option<string?>("--report") { Description = "With --headless: write the JSON report to FILE.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder for the log and the sound cache (never its saves).", HelpName = "DIR" };
        var frames = new Option<int?>("--frames") { Description = "In the window: stop after N frames shown.", HelpName = "N" };
        var shot = new Option<string?>("--screenshot") { Description = "In the window: save the last picture to FILE.png.", HelpName = "FILE.png" };
        var cmd = new Command("replay", "Watch a recorded dive again (pause, 2x/4x, seek to the death), or check it headless.");
        cmd.Arguments.Add(file);
        cmd.Options.Add(headless);
        cmd.Options.Add(report);
        cmd.Options.Add(dataDir);
        cmd.Options.Add(frames);
        cmd.Options.Add(shot);
        cmd.SetAction(pr =>
        {
            string path = pr.GetValue(file)!;
            DataFolder data = DataFolder.Resolve(pr.GetValue(dataDir));
            // Headless returns first, so the option checks below concern the window only.
            if (pr.GetValue(headless)) return Headless(path, pr.GetValue(report), data, Console.Out, Console.Error);
            if (pr.GetValue(report) is not null)
            {
                Console.Error.WriteLine("--report needs --headless (the window shows the replay instead).");
                return 2;
            }
            // A missing --frames is null, which this pattern does not match, so only a given
            // number of 0 or less is refused.
            if (pr.GetValue(frames) is <= 0)
            {
                Console.Error.WriteLine("--frames must be at least 1.");
                return 2;
            }
            return Window.ReplayWindow.Run(path, data, pr.GetValue(frames), pr.GetValue(shot));
        });
        return cmd;
    }

    /// <summary>The replay, or null with its one line said.</summary>
    public static ReplayFile? Open(string path, TextWriter stderr)
    {
        // Only a ReplayFormatException becomes a message and null; any other exception reaches the
        // caller.
        try { return ReplayFile.Read(path); }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Plays the replay to its end without a window, writes the report if a path is given, then
    /// prints one line. A report that cannot be written ends the run with 1 before that line is
    /// printed.
    /// </summary>
    public static int Headless(string path, string? reportPath, DataFolder data, TextWriter stdout, TextWriter stderr)
    {
        ReplayFile? replay = Open(path, stderr);
        if (replay is null) return BadFile;
        // Started before the player is built, so the elapsed time in the report includes the
        // game's boot.
        var sw = Stopwatch.StartNew();
        ReplayPlayer player;
        // The log stays in memory and the sound is silent; the only path taken from the data
        // folder here is that of the sound cache.
        try { player = new ReplayPlayer(replay, new MemoryLog(), data.File(Game.Content.Sounds.SoundCache.FileName), silent: true); }
        catch (Exception e) when (e is LevelFormatException or Game.Progress.Goals.GoalFormatException)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        using (player)
        {
            // After the boot: the observer hooks into the game's own host.
            var observer = new RunObserver();
            // DiveWatch cuts dives out of the lists this observer fills, so both must follow the
            // same run.
            var dives = new DiveWatch(observer, player.Recorder);
            var report = new HeadlessReport { Seed = replay.Seed, Replay = path };
            try
            {
                while (true)
                {
                    bool more;
                    // Damage can also come to light in the middle of playback. The run then ends
                    // with BadFile, and no report is written.
                    try { more = player.Step(); }
                    catch (ReplayFormatException e)
                    {
                        stderr.WriteLine($"{path}: damaged replay ({e.Message}).");
                        return BadFile;
                    }
                    // The observer goes first, because DiveWatch reads its templates and deaths
                    // for the same frame. Both also run after the step that returns false, so the
                    // last frame is counted before the loop ends.
                    observer.AfterFrame(player.Host);
                    dives.AfterFrame();
                    if (!more) break;
                }
                sw.Stop();
                report.Fill(player.Host, observer, player.Frame, player.Host.RealSeconds, sw.Elapsed.TotalSeconds, [], player.Analytics, player.Ads);
                report.Dives = dives.Dives;
            }
            finally
            {
                // Runs on the damaged-replay return as well, and before the enclosing using
                // disposes the player.
                observer.Detach();
            }
            if (reportPath is not null)
            {
                try { File.WriteAllText(reportPath, report.ToJson()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"Could not write the report {reportPath}: {e.Message}");
                    return 1;
                }
            }
            // The watched dive is recognised by its start frame: if the replay names 1200, the
            // dive that began at frame 1200 in this playback is taken. Without a named dive, or
            // with none starting there, the line is just the report's summary.
            DiveReport? watched = replay.WatchedDive is { } w ? dives.Dives.Find(d => d.StartFrame == w.StartFrame) : null;
            stdout.WriteLine(watched is null ? report.Summary()
                : $"Replay: dive of {watched.Depth} m, {watched.Pearls} pearl(s), {watched.Templates.Count} template(s), " +
                  (watched.Death is { } d ? $"died in {d.Template} at y {d.Y:F1}" : "no death") + $"; {report.Summary()}");
            return 0;
        }
    }
}
