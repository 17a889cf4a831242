/*
 * Starts the game as a headless child process, waits until its first save is on disk, sends it a
 * real signal and then checks what it leaves behind. A clean quit shows in the exit code, the
 * summary on standard output, a save that agrees with the report, and the signal's name in the
 * log. The whole check runs only on Linux and passes at once elsewhere.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Fathom.Desktop.Tests.Window;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests;

/// <summary>SIGTERM and Ctrl+C quit the game as closing it does: the run ends, progress is saved, the report is written.</summary>
public sealed class SignalTests
{
    /// <summary>
    /// Returns 0 once the signal is sent, which says nothing yet about the game quitting.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public async Task A_quit_signal_mid_game_saves_and_ends_cleanly(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        DataFolder data = DataFolder.Temporary();
        string report = Path.Combine(data.Path, "report.json");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { DesktopProcess.GameDll, "--headless", "--bot", "--ads", "finish", "--seconds", "100000",
                         "--data-dir", data.Path, "--report", report })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are read from the start, because a child that fills an unread pipe blocks
            // on its next write and could never quit.
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            // Playing: the first save (the daily reward) is on disk.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(data.File("playerInfo.dat")) && wait.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            await Task.Delay(1500);
            Assert.Equal(0, kill(p.Id, signal));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                // Disposing a Process does not end it, so a game that ignored the signal must be
                // killed before the test fails.
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not quit on the signal");
            }
            string err = await stderr;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
            Assert.Contains("Headless:", await stdout);
            JsonElement r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            var saved = Game.Core.PlayerFile.Decode(File.ReadAllBytes(data.File("playerInfo.dat")));
            Assert.Equal(r.GetProperty("moneyInSafehouse").GetSingle(), saved.MoneyInSafehouse);
            Assert.Equal(r.GetProperty("bestDistance").GetInt32(), saved.BestDistance);
            // 100000 seconds at 60 frames each make 6,000,000, so a lower count shows the run
            // stopped before its time limit.
            Assert.True(r.GetProperty("frames").GetInt64() < 6_000_000);
            string logs = string.Join("\n", Directory.GetFiles(Path.Combine(data.Path, "logs")).Select(File.ReadAllText));
            Assert.Contains(signal == 15 ? "SIGTERM received" : "SIGINT received", logs);
        }
        finally
        {
            try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { }
        }
    }
}
