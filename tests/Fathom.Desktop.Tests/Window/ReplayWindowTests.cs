/*
 * Records a dive with the headless bot, plays it back in a real window and checks the screenshot,
 * then offers the viewer a file that is no replay. The recording runs inside the test process,
 * while the viewer runs as a child through DesktopProcess. Recording and viewing use separate data
 * folders under one temporary folder, which lets the test see whether the viewer wrote a save of
 * its own.
 */
using Fathom.Desktop.Headless;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Tests.Window;

/// <summary>The replay viewer in a real window under a virtual display: a recorded bot dive, shown from its start.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-replaywin-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_kept_dive_shows_in_the_window_and_a_foreign_file_is_refused_before_any_window_opens()
    {
        Assert.True(DesktopProcess.HasXvfb, "xvfb-run is needed for the window tests (.ci/run installs it)");
        string data = Path.Combine(_dir, "data");
        // The fixed seed and the 90 s limit define the bot's run; its replay lands in the replays
        // folder under the data folder.
        Assert.Equal(0, HeadlessRunner.Run(new GameOptions { Headless = true, Bot = true, Seed = 3, Seconds = 90, DataDir = data }, TextWriter.Null, TextWriter.Null));
        string replay = Directory.GetFiles(Path.Combine(data, "replays"), "dive-*")[0];
        string shot = Path.Combine(_dir, "replay.png");

        DesktopProcess.Result r = DesktopProcess.Run(["replay", replay, "--data-dir", Path.Combine(_dir, "watch"), "--frames", "90", "--screenshot", shot], underXvfb: true);
        // The output goes into the message because the child's own error text is otherwise lost
        // when the exit code is wrong.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Image img = LoadImage(shot);
        try
        {
            Assert.Equal((1080, 1920), (img.Width, img.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Samples every 20th pixel from 10: 96 rows of 54 points, 5184 in all. A blank or flat
            // picture would give far fewer than 40 colours.
            for (int y = 10; y < 1920; y += 20)
                for (int x = 10; x < 1080; x += 20)
                {
                    Color c = GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            UnloadImage(img);
        }
        // The player's saves were never the replay's: the watch folder holds the log and nothing of the game's.
        Assert.False(File.Exists(Path.Combine(_dir, "watch", "playerInfo.dat")));

        string bad = Path.Combine(_dir, "bad.fathomreplay");
        File.WriteAllText(bad, "not a replay");
        // No frame count is given, so the refusal itself has to end the process within the default
        // 60 s.
        DesktopProcess.Result refused = DesktopProcess.Run(["replay", bad, "--data-dir", Path.Combine(_dir, "watch")], underXvfb: true);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("not a Fathom replay", refused.Stderr);
    }
}
