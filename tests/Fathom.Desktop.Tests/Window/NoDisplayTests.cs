/*
 * Starts the game without xvfb-run and with no usable display, and expects exit code 2 with a
 * single line on stderr that names the remedy.
 */
namespace Fathom.Desktop.Tests.Window;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null)]        // nothing set at all
    [InlineData(":4093")]     // set, but no X server answers there
    public void Without_a_display_the_game_says_how_to_get_one_and_exits_2(string? display)
    {
        // WAYLAND_DISPLAY is removed in both cases, so a developer's own Wayland session cannot
        // stand in for the missing X display.
        DesktopProcess.Result r = DesktopProcess.Run(["--frames", "1", "--data-dir", Path.GetTempPath()], underXvfb: false,
            env: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        string[] lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("graphical display", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }
}
