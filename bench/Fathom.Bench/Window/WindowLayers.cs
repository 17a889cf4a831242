using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Fathom.Desktop;
using Fathom.Desktop.Window;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
using Raylib_cs;

namespace Fathom.Bench.Window;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1920x2000x24" ... -- window-layers CHECKPOINT [frames]` (default 300 a variant): what
/// each group of the dive's drawing costs at 1080 x 1920. The bot plays from the checkpoint until the dive has run a
/// while, then the world stands still and the same frame is drawn again and again at the 60 Hz beat: whole, and with
/// each group left out in turn (in interleaved rounds, so the machine's load wanders over all of them alike). A
/// group's cost is the whole frame's median less the median without it; its fill (screens of 1080 x 1920 shaded)
/// comes from an occlusion query round the frame, likewise by difference, and does not depend on the load. The CPU
/// time of every thread (the software rasteriser's included) over each variant's frames is given too: on a busy
/// machine it wanders far less than the time on the clock.
/// </summary>
internal static class WindowLayers
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", SetLastError = true)] private static extern int clock_gettime(int clock, out TimeSpec ts);

    /// <summary>CPU time of the whole process, every thread (the rasteriser's too), in milliseconds.</summary>
    private static double ProcessCpuMs()
    {
        clock_gettime(2, out TimeSpec ts); // CLOCK_PROCESS_CPUTIME_ID
        return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
    }

    private static readonly string?[] AllGroups =
    [
        null, "clear", "far pass", "far copy", "sea rocks", "shafts", "motes", "Backdrop", "Background", "light", "dark",
        "Default", "OE", "Foreground", "Effects", "figures", "lines", "particles", "lit", "shines", "ui",
    ];

    private const int Rounds = 10;

    // FATHOM_BENCH_GROUPS=a,b,... times only those groups against the whole frame.
    private static readonly string?[] Groups = Environment.GetEnvironmentVariable("FATHOM_BENCH_GROUPS") is { Length: > 0 } only
        ? [null, .. only.Split(',')]
        : AllGroups;

    public static void Run(int checkpoint, int frames, int diveFrames = 240)
    {
        BotWindow.Run(full: true, targetFps: 0, window =>
        {
            if (GameManager.GM is { } gm)
            {
                gm.LastLevel = checkpoint;
                gm.TutorialPassed = true;
                gm.Save();
            }
            // On a fixed clock, so every build measures the same scene.
            var host = window.Host;
            const float Dt = 1f / 60f;
            for (int i = 0; i < 120; i++) host.Frame(Dt);
            host.Ui.FindPressable("CloseDailyRewards")?.Click();
            for (int i = 0; i < 60; i++) host.Frame(Dt);
            host.Ui.FindPressable("PlayButton")?.Click();
            for (int i = 0; i < 600 && !(Player.instance?.GameRunning ?? false); i++) host.Frame(Dt);
            for (int i = 0; i < diveFrames; i++) host.Frame(Dt);
            // FATHOM_BENCH_SHOT=path.png keeps the scene that is measured.
            if (Environment.GetEnvironmentVariable("FATHOM_BENCH_SHOT") is { } shot) window.Renderer.SaveScreenshot(window.Host, shot);

            WindowRenderer renderer = window.Renderer;
            for (int i = 0; i < 60; i++) renderer.Draw(host); // warm: every group's code compiled, the pictures up

            var count = new PixelCount();
            var fill = new double[Groups.Length];
            bool open = false;
            Action<string> mark = name =>
            {
                if (name.Length > 0 && !open)
                {
                    count.Begin();
                    open = true;
                }
                else if (name.Length == 0 && open)
                {
                    count.End();
                    open = false;
                }
            };
            double screen = (double)Letterbox.LogicalWidth * Letterbox.LogicalHeight;
            for (int g = 0; g < Groups.Length; g++)
            {
                renderer.Scene.LeaveOut = Groups[g];
                renderer.Scene.Mark = mark;
                renderer.Draw(host);
                renderer.Scene.Mark = null;
                fill[g] = count.Read() / screen;
            }

            var cpu = new double[Groups.Length];
            var times = new List<double>[Groups.Length];
            for (int g = 0; g < Groups.Length; g++) times[g] = new List<double>(frames);
            int perRound = Math.Max(1, frames / Rounds);
            long deadline = Stopwatch.GetTimestamp();
            for (int r = 0; r < Rounds; r++)
            {
                for (int g = 0; g < Groups.Length; g++)
                {
                    renderer.Scene.LeaveOut = Groups[g];
                    renderer.Draw(host); // the first frame of a variant is not counted
                    WindowDive.KeepBeat(ref deadline);
                    for (int i = 0; i < perRound; i++)
                    {
                        double cpuBefore = ProcessCpuMs();
                        long began = Stopwatch.GetTimestamp();
                        renderer.Draw(host);
                        times[g].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                        cpu[g] += ProcessCpuMs() - cpuBefore;
                        WindowDive.KeepBeat(ref deadline);
                    }
                }
            }
            renderer.Scene.LeaveOut = null;

            double whole = Median(times[0]);
            int counted = perRound * Rounds;
            float y = host.Render.MainCamera?.Transform.Position.Y ?? 0f;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window layers at 1080x1920, checkpoint {checkpoint}, camera at y {y:F0}, {perRound * Rounds} frames a variant at 60 Hz: " +
                $"whole frame p50 {whole:F2} ms, p90 {Percentile(times[0], 0.9):F2} ms, CPU {cpu[0] / counted:F1} ms a frame (all threads), fill {fill[0]:F2} screens; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            Console.WriteLine("  group          ms (p50 less)   CPU ms less   screens   frame p50 without");
            for (int g = 1; g < Groups.Length; g++)
            {
                double without = Median(times[g]);
                double f = fill[0] - fill[g];
                if (f < 0.0005 && Math.Abs(whole - without) < 0.05 && Groups[g] != "clear") continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Groups[g],-14} {whole - without,6:F2}          {(cpu[0] - cpu[g]) / counted,6:F2}        {f,6:F3}    {without:F2}"));
            }
        });
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);

    private static double Percentile(List<double> xs, double p)
    {
        double[] s = xs.ToArray();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)(s.Length * p))];
    }
}
