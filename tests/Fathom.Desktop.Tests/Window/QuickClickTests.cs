/*
 * Drives the real game with synthetic X11 mouse input and checks from its files that the clicks
 * took effect. The test starts its own Xvfb, connects to it through libX11, then starts the game
 * on the same display and waits until Logged finds the first-frame message. It clicks two buttons,
 * ends the game with a signal and only then reads analytics.jsonl for the started dive. The
 * finally block closes the connection and stops both processes on success and failure alike.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fathom.Desktop.Tests.Window;

/// <summary>
/// The real window on a virtual display of the test's own, clicked through the display's test extension with a press
/// and a release sent back to back, shorter than any frame: each click must still press its button.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so no earlier run's log or
    /// analytics can satisfy the checks.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-click-" + Guid.NewGuid().ToString("N")[..10]);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool CanRun => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb")
        && NativeLibrary.TryLoad("libXtst.so.6", out IntPtr h) && h != IntPtr.Zero;

    [Fact]
    public async Task A_click_shorter_than_a_frame_presses_the_button_it_lands_on()
    {
        // Without Linux, Xvfb or libXtst the test ends here without checking anything.
        if (!CanRun) return;
        Directory.CreateDirectory(_dir);
        // The window at the display's corner, at half the logical size: a logical point (x, y) from the bottom-left
        // is the window pixel (x / 2, 960 - y / 2).
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{"window.x": 0, "window.y": 0, "window.width": 540, "window.height": 960}""");
        // The process id spreads the starting number between parallel test processes, and the loop
        // then steps over displays that have a lock file.
        int display = 300 + Environment.ProcessId % 20000;
        while (File.Exists($"/tmp/.X{display}-lock")) display++;
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x1024x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        Process? game = null;
        IntPtr x = IntPtr.Zero;
        try
        {
            // Xvfb needs a moment before it accepts connections, so opening is tried every 100 ms
            // for up to 20 s. The same stopwatch also limits the wait for the first frame, whose
            // 60 s therefore count from here and not from the game's start.
            var wait = Stopwatch.StartNew();
            while ((x = XOpenDisplay($":{display}")) == IntPtr.Zero && wait.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(100);
            Assert.True(x != IntPtr.Zero, "the virtual display did not start");

            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { DesktopProcess.GameDll, "--data-dir", _dir, "--windowed", "--seed", "7" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{display}";
            game = Process.Start(psi)!;
            // Both streams are drained from the start so that the game cannot block on a full
            // pipe; stderr is kept for the failure message below.
            Task<string> stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            string logs = Path.Combine(_dir, "logs");
            while (!Logged(logs, "First frame on screen") && wait.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) await Task.Delay(100);
            Assert.True(Logged(logs, "Clicks and key taps are taken from the window's events"), "the window's events are not heard");
            await Task.Delay(1500);

            // COLLECT on the day's reward card, then DIVE on the menu.
            foreach ((int px, int py) in new[] { (270, 960 - 150), (270, 960 - 120) })
            {
                // Window pixels count from the top and the logical screen from the bottom, at half
                // size: (270, 810) is logical (540, 300) and (270, 840) is logical (540, 240).
                // Screen -1 means the screen the pointer is on.
                XTestFakeMotionEvent(x, -1, px, py, 0);
                XFlush(x);
                // The pointer rests on the button before the press, so only the click itself is
                // shorter than a frame.
                await Task.Delay(400);
                // Press and release are queued with no delay and sent by one flush. A pause or a
                // flush between them could let a frame see the button held down, and the test
                // would no longer cover the short click.
                XTestFakeButtonEvent(x, 1, true, 0);
                XTestFakeButtonEvent(x, 1, false, 0);
                XFlush(x);
                await Task.Delay(1200);
            }

            // Signal 15 is SIGTERM, which asks the game to quit; kill returns 0 when the signal
            // was sent. The game must then leave with exit code 0 within 30 s, or the wait throws
            // and the finally block kills it.
            Assert.Equal(0, kill(game.Id, 15));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(timeout.Token);
            Assert.True(game.ExitCode == 0, await stderr);
            string analytics = File.ReadAllText(Path.Combine(_dir, "analytics.jsonl"));
            Assert.Contains("\"gameStarted\"", analytics);
        }
        finally
        {
            if (x != IntPtr.Zero) XCloseDisplay(x);
            if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
            game?.Dispose();
            if (!xvfb.HasExited) xvfb.Kill();
        }
    }

    private static bool Logged(string logs, string text)
    {
        // The log folder appears only once the game has made it, so a missing folder means not
        // logged yet.
        if (!Directory.Exists(logs)) return false;
        foreach (string f in Directory.GetFiles(logs))
        {
            try
            {
                // The sharing flags let the log be read while the game still has it open for
                // writing.
                using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var r = new StreamReader(s);
                if (r.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            catch (IOException)
            {
                // Being written: read again on the next look.
            }
        }
        return false;
    }
}
