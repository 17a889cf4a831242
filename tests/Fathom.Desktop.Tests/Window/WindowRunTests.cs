using Fathom.Desktop.Window;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Tests.Window;

/// <summary>The real window under a virtual display: one run of 120 frames, checked from every side.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-win-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Runs_120_frames_saves_a_portrait_picture_and_keeps_a_bad_settings_file_aside()
    {
        Assert.True(DesktopProcess.HasXvfb, "xvfb-run is needed for the window tests (.ci/run installs it)");
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{ \"window.width\": 500, oops");
        string shot = Path.Combine(_dir, "shots", "menu.png");

        DesktopProcess.Result r = DesktopProcess.Run(["--data-dir", _dir, "--frames", "120", "--screenshot", shot, "--seed", "7"], underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        // The picture: the portrait logical screen without bars, and not blank.
        Assert.True(File.Exists(shot));
        Image img = LoadImage(shot);
        try
        {
            Assert.Equal((1080, 1920), (img.Width, img.Height));
            // The menu (under the day's reward card on a first start): many colours, not one flat fill.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 10; y < 1920; y += 20)
                for (int x = 10; x < 1080; x += 20)
                {
                    Color c = GetImageColor(img, x, y);
                    Assert.Equal(255, c.A);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours");
        }
        finally
        {
            UnloadImage(img);
        }

        // The malformed settings were kept aside and named; the new file holds the window's placement.
        Assert.Equal("{ \"window.width\": 500, oops", File.ReadAllText(settings + ".unreadable"));
        string saved = File.ReadAllText(settings);
        Assert.Contains("\"window.height\"", saved);
        Assert.Contains("\"window.fullscreen\": false", saved);

        // The day's log: a header naming the GPU renderer, and the settings problem with the file's name.
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "fathom-*.log")));
        string header = log.Split('\n')[0];
        Assert.StartsWith("# Fathom ", header);
        Assert.Contains(".NET ", header);
        Assert.Contains("GPU ", header);
        Assert.Contains(settings, log);
        Assert.Contains("unreadable", log);
        Assert.Contains("First frame on screen", log);
        Assert.Contains("Code warming: ", log);   // what was compiled off the frame thread, or how far it got
        Assert.DoesNotContain("Code warming: stopped", log);
    }

    [Fact]
    public void Fullscreen_is_remembered_with_the_window_size_to_come_back_to_and_sound_goes_to_a_device()
    {
        Assert.True(DesktopProcess.HasXvfb, "xvfb-run is needed for the window tests (.ci/run installs it)");
        // A sound device that takes samples and plays nothing, so the mix and the stream run for real.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        DesktopProcess.Result r = DesktopProcess.Run(["--data-dir", _dir, "--frames", "60", "--fullscreen"], underXvfb: true,
            env: new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        string logText = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "fathom-*.log")));
        Assert.Contains("Sound out through the audio device", logText);
        Assert.DoesNotContain("runs silent", logText);

        var log = new MemoryLog();
        GameSettings s = GameSettings.Load(Path.Combine(_dir, GameSettings.FileName), log);
        Assert.Null(s.Problem);
        Assert.True(s.GetBool(WindowPlacement.FullscreenKey, false));
        // The windowed size kept is the portrait default of the 1280 x 1024 virtual screen, not the screen itself.
        WindowPlacement d = WindowPlacement.Default(1280, 1024);
        Assert.Equal((d.Width, d.Height), (s.GetInt(WindowPlacement.WidthKey, 0), s.GetInt(WindowPlacement.HeightKey, 0)));
    }
}
