/*
 * Checks how the window's size, position and mode are chosen from the monitor, the saved settings
 * and the command line. Most cases write a placement into GameSettings with WriteTo and read it
 * back with FromSettings, so both sides must agree on the keys and on the limits. The last test
 * takes the same path through a file on disk. No window is opened: monitor sizes are plain
 * arguments.
 */
using Fathom.Desktop.Window;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Window;

public class WindowPlacementTests
{
    [Fact]
    public void The_first_window_is_portrait_at_85_percent_of_the_monitor_height_and_centred()
    {
        WindowPlacement p = WindowPlacement.FromSettings(new GameSettings(), 1920, 1080, false, false);
        // 85 % of 1080 is 918, and 918 x 9 / 16 is 516 after rounding. Centring gives x = (1920 -
        // 516) / 2 = 702 and y = (1080 - 918) / 2 = 81.
        Assert.Equal(new WindowPlacement(702, 81, 516, 918, false), p);
        // A monitor too small for that keeps the smallest usable window.
        Assert.Equal((270, 480), (WindowPlacement.Default(640, 400).Width, WindowPlacement.Default(640, 400).Height));
    }

    [Theory]
    [InlineData(800, 600, 324, 576)]      // a small screen is filled more, so the smallest text stays 12 px high
    [InlineData(1024, 768, 367, 653)]     // 85 % already reads well
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(2560, 1440, 688, 1224)]
    public void The_default_window_keeps_the_smallest_text_readable(int mw, int mh, int w, int h)
    {
        WindowPlacement p = WindowPlacement.Default(mw, mh);
        Assert.Equal((w, h), (p.Width, p.Height));
        // The picture's scale is the smaller of the two ratios. At 800 x 600 it is 576 / 1920 =
        // 0.3, so 12 px needs a MinFontSize of at least 40; plain 85 % would give 510 / 1920,
        // about 0.27.
        float smallest = Fathom.Host.UI.TextLabel.MinFontSize * Math.Min(p.Width / 1080f, p.Height / 1920f);
        Assert.True(smallest >= 12f, $"the smallest text is {smallest:F1} px high at {mw}x{mh}");
        if (mh >= 1024) Assert.True(smallest >= 16f, $"the smallest text is {smallest:F1} px high at {mw}x{mh}");
    }

    [Theory]
    [InlineData(600, 1000, 100, 50, 600, 1000, 100, 50)]      // fits: as remembered
    [InlineData(3000, 4000, 100, 50, 1920, 1080, 0, 0)]       // saved on a bigger screen: clamped to this one
    [InlineData(100, 100, 100, 50, 270, 480, 100, 50)]        // below the minimum
    [InlineData(600, 1000, 5000, -300, 600, 1000, 1320, 0)]   // off screen (an unplugged monitor): pulled back
    public void A_remembered_window_opens_whole_on_this_monitor(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        var s = new GameSettings();
        new WindowPlacement(x, y, w, h, false).WriteTo(s);
        // The position has to fit the size after clamping: a 600 wide window at x = 5000 moves to
        // 1920 - 600 = 1320, and one clamped to the full 1920 x 1080 can only sit at (0, 0).
        WindowPlacement p = WindowPlacement.FromSettings(s, 1920, 1080, false, false);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), p);
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]     // remembered fullscreen
    [InlineData(true, true, false, false)]     // --windowed beats it
    [InlineData(false, false, true, true)]     // --fullscreen
    public void The_command_line_beats_the_remembered_mode(bool remembered, bool windowed, bool fullscreen, bool expected)
    {
        var s = new GameSettings();
        new WindowPlacement(10, 10, 540, 960, remembered).WriteTo(s);
        // The last two arguments are the --windowed and --fullscreen switches, in that order; with
        // neither set, the remembered mode decides.
        Assert.Equal(expected, WindowPlacement.FromSettings(s, 1920, 1080, windowed, fullscreen).Fullscreen);
    }

    [Fact]
    public void The_placement_survives_the_settings_file_and_unknown_keys_stay()
    {
        string dir = DataFolder.Temporary().Path;
        string path = Path.Combine(dir, GameSettings.FileName);
        // The file starts with a key that has nothing to do with the window, to show that saving a
        // placement keeps it.
        File.WriteAllText(path, "{ \"music.volume\": 0.5 }");
        var log = new MemoryLog();
        GameSettings s = GameSettings.Load(path, log);
        new WindowPlacement(30, 40, 600, 1000, true).WriteTo(s);
        Assert.True(s.Save(log));

        // A second load makes the values come from the file and not from the object that was just
        // saved.
        GameSettings again = GameSettings.Load(path, log);
        Assert.Equal(new WindowPlacement(30, 40, 600, 1000, true), WindowPlacement.FromSettings(again, 1920, 1080, false, false));
        // The fallback is 0, so a lost key cannot pass as 0.5.
        Assert.Equal(0.5, again.GetDouble("music.volume", 0));
        Directory.Delete(dir, true);
    }
}
