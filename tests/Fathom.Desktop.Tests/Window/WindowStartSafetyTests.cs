/*
 * Starts the game on data folders that are unusable, already locked or read-only and checks what
 * the player is told. The first test expects a refusal with exit code 2, so it needs no virtual
 * display. The second expects the game to run on regardless, with one warning on stderr and a red
 * banner that is looked for in the screenshot. Both start the game through DesktopProcess.
 */
using Fathom.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Tests.Window;

/// <summary>The window's start on a data folder it cannot use, shares, or cannot write.</summary>
public sealed class WindowStartSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-winsafe-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    public WindowStartSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_unusable_or_taken_data_folder_stops_the_window_with_code_2_and_one_line()
    {
        // /dev/null exists but is a device, so no folder can be opened or made there.
        DesktopProcess.Result r = DesktopProcess.Run(["--data-dir", "/dev/null"], underXvfb: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("/dev/null cannot be used", r.Stderr);

        r = DesktopProcess.Run(["--data-dir", " "], underXvfb: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir", r.Stderr);

        using DataFolderLock? held = DataFolderLock.TryAcquire(new DataFolder(_dir));
        // This process holds the lock until the method ends, so the game started next meets a
        // folder in use. Without this check a failed acquire would make the following assertions
        // misleading.
        Assert.NotNull(held);
        r = DesktopProcess.Run(["--data-dir", _dir], underXvfb: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(DataFolderLock.HeldMessage, r.Stderr);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_on_stderr_and_shown_on_screen()
    {
        Assert.True(DesktopProcess.HasXvfb, "xvfb-run is needed for the window tests (.ci/run installs it)");
        string shot = Path.Combine(_dir, "ro.png");

        // /proc is a folder that exists but takes no new files, even from root, so the case also
        // holds in a container. The screenshot goes to the writable temporary folder.
        DesktopProcess.Result r = DesktopProcess.Run(["--data-dir", "/proc", "--frames", "60", "--screenshot", shot], underXvfb: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Image img = LoadImage(shot);
        try
        {
            // The banner's deep red in the middle of the top edge, where the water is blue.
            int red = 0;
            // Takes 34 samples from x = 200 to 860 in row 40; at least 21 must be red, which
            // leaves room for the banner's lettering.
            for (int x = 200; x < 880; x += 20)
            {
                Color c = GetImageColor(img, x, 40);
                // Red has to lead both other channels by more than 30: (150, 30, 30) counts, (90,
                // 70, 60) does not.
                if (c.R > c.B + 30 && c.R > c.G + 30) red++;
            }
            Assert.True(red > 20, $"no banner: {red} red samples");
        }
        finally
        {
            UnloadImage(img);
        }
    }
}
