using System.Diagnostics;
using Fathom.Bench.Run;

namespace Fathom.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Fathom.Bench -- deep-check [minutes]`: the frame cost and allocation of
/// the busiest deep frame, then a long untouchable dive (30 minutes of game time by default) sampling the live
/// object count once a minute, to show it stays flat however deep the diver goes.
/// </summary>
internal static class DeepBandCheck
{
    public static void Run(double minutes = 30)
    {
        using (RunSession s = DeepBandScene.Create())
        {
            const int frames = 3000;
            var times = new double[frames];
            var allocated = new long[frames];
            for (int i = 0; i < frames; i++)
            {
                s.Diver.RespawnTimer = 1e6f;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                s.Host.Frame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
                // Keep the scene at its busiest: creatures passed by the view are collected, so wake the new ones.
                if (i % 300 == 299) DeepBandScene.WakeEverything(s);
            }
            long total = 0;
            foreach (long a in allocated) total += a;
            Array.Sort(times);
            Array.Sort(allocated);
            Console.WriteLine($"busiest deep frame at y {s.Diver.Transform.Position.Y:F0}: median {times[frames / 2]:F3} ms, 99th {times[frames * 99 / 100]:F3} ms; " +
                              $"median {allocated[frames / 2]} B, 99th {allocated[frames * 99 / 100]} B, mean {total / (double)frames:F1} B; " +
                              $"{s.Host.Physics.BodyCount} bodies, {s.Host.Physics.ShapeCount} shapes, {s.Host.Objects.LiveCount} live objects");
        }

        using (RunSession s = DeepBandScene.Session())
        {
            s.Headless.RunFrames(2);
            s.Host.Ui.FindPressable("CloseDailyRewards")?.Click();
            s.Host.Ui.FindPressable("PlayButton")!.Click();
            s.Headless.RunUntil(() => s.Diver.GameRunning, 200);
            var samples = new List<(float Y, int Live)>();
            var sw = Stopwatch.StartNew();
            int total = (int)(minutes * 60 * 60);
            for (int i = 0; i < total; i++)
            {
                s.Diver.RespawnBool = true;
                s.Diver.RespawnTimer = 1e6f;
                s.Host.Frame(1f / 60f);
                if (i % 3600 == 3599) samples.Add((s.Diver.Transform.Position.Y, s.Host.Objects.LiveCount));
            }
            sw.Stop();
            Console.WriteLine($"{minutes:F0} min dive in {sw.Elapsed.TotalSeconds:F1} s to y {s.Diver.Transform.Position.Y:F0}, {s.Host.Errors.All.Count} exceptions; live objects per minute:");
            Console.WriteLine("  " + string.Join(" ", samples.Select(p => $"{p.Live}@{p.Y:F0}")));
            var deep = samples.Where(p => p.Y < -2500f).Select(p => p.Live).ToList();
            if (deep.Count > 0) Console.WriteLine($"  below y -2500: min {deep.Min()}, max {deep.Max()} over {deep.Count} samples");
        }
    }
}
