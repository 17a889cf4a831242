/*
 * Runs two headless sessions one after the other and prints what their frames cost in time and
 * allocated bytes. The first plays through menus and dives for the minutes asked, sorting frames
 * into slow, running and idle; the second sinks to the endless band and samples 3000 frames there.
 * Both read the calling thread's allocation counter and the clock around Host.Frame. Each session
 * is disposed before the next starts, which matters because RunSession finds its diver through the
 * static Player.instance.
 */
using System.Diagnostics;

namespace Fathom.Bench.Run;

/// <summary>
/// `dotnet run -c Release --project bench/Fathom.Bench -- run-check [minutes]` prints the run's figures: how many
/// times real time a session goes (menu, runs, continues, resets), the median bytes allocated per frame during
/// runs, and the frame cost (update plus physics) in the endless band.
/// </summary>
internal static class RunCheck
{
    public static void Run(double minutes = 10)
    {
        using (var s = new RunSession())
        {
            s.Headless.RunFrames(600); // warm up the code paths once
            long frames = (long)(minutes * 60 * 60);
            var allocs = new List<long>();
            double slowMs = 0, runMs = 0, idleMs = 0;
            int runN = 0, idleN = 0;
            int slow = 0;
            var sw = Stopwatch.StartNew();
            for (long i = 0; i < frames; i++)
            {
                // Pressed before the readings start, so the click itself is not charged to the
                // frame.
                s.PressWhatIsOffered();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                s.Host.Frame(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // A frame over 1 ms goes to the slow bucket whether or not a dive is on, so the
                // running and idle means leave it out; its bytes still count below if the game is
                // running.
                if (ms > 1) { slow++; slowMs += ms; }
                else if (s.Diver.GameRunning) { runMs += ms; runN++; }
                else { idleMs += ms; idleN++; }
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                // The bytes were read before this Add, so the list's own growth stays out of the
                // samples.
                if (s.Diver.GameRunning) allocs.Add(used);
            }
            sw.Stop();
            allocs.Sort();
            double game = frames / 60.0;
            Console.WriteLine($"session: {game:F0} s of game time in {sw.Elapsed.TotalSeconds:F2} s = {game / sw.Elapsed.TotalSeconds:F0}x real time; " +
                              $"{allocs.Count} running frames, median {Median(allocs)} B, mean {Mean(allocs):F1} B allocated; {s.Host.Errors.All.Count} exceptions; " +
                              $"{slow} frames over 1 ms took {slowMs:F0} ms in all (template placements, saves); " +
                              $"other frames: running {runMs / Math.Max(1, runN):F3} ms x {runN}, not running {idleMs / Math.Max(1, idleN):F3} ms x {idleN}");
        }
        using (var s = new RunSession())
        {
            s.DiveUntouchable(-1500f);
            s.Headless.RunFrames(600);
            const int frames = 3000;
            var times = new double[frames];
            var allocated = new long[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                // Renewed every frame to keep up the grace DiveUntouchable gave, and done ahead of
                // the readings.
                s.Diver.RespawnTimer = 1e6f;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                s.Host.Frame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Array.Sort(allocated);
            // Both arrays must be sorted by now: the median is index 1500 and the 99th percentile
            // index 2970, with 29 frames after it.
            Console.WriteLine($"endless band at y {s.Diver.Transform.Position.Y:F0}: frame median {times[frames / 2]:F3} ms, 99th {times[frames * 99 / 100]:F3} ms, " +
                              $"median {allocated[frames / 2]} B, mean {bytes / (double)frames:F1} B/frame (template placements), {s.Host.Objects.LiveCount} live objects, {s.Host.Physics.ShapeCount} shapes");
        }
    }

    /// <summary>
    /// Needs a sorted list, and takes the upper middle of an even count: 0, 0, 40, 80 gives 40.
    /// </summary>
    private static long Median(List<long> l) => l.Count == 0 ? 0 : l[l.Count / 2];

    private static double Mean(List<long> l)
    {
        double sum = 0;
        foreach (long v in l) sum += v;
        return l.Count == 0 ? 0 : sum / l.Count;
    }
}
