using System.Diagnostics;
using Fathom.Game;
using Fathom.Game.Bot;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Bench.Soak;

/// <summary>
/// `dotnet run -c Release --project bench/Fathom.Bench -- soak [minutes]` (default 60): the bot plays the real game
/// headless with ads that finish, for that many minutes of game time. Every game minute it samples the managed heap
/// (after a full collection), the live scene objects and the resident memory, and it counts the objects at the start
/// of every dive (the one moment that is alike in every run); it fails (exit code 1) on an exception, on growth of
/// the heap or of the live objects, or on a median frame that allocates. Resident memory is reported, not judged:
/// the runtime's own share of it is not the game's to hold flat.
/// </summary>
internal static class SoakCheck
{
    // Growth allowed between the early and the late samples: runs differ in depth, so the counts wobble.
    private const double ObjectSlack = 0.15, HeapSlack = 0.15;
    private const long HeapSlackBytes = 2 << 20;
    private const float Band2Top = -280f;

    public static int Run(double minutes = 60)
    {
        DataFolder data = DataFolder.Temporary();
        var headless = new HeadlessHost(new PlatformServices { Data = data, Ads = new ScriptedAds(ShowResult.Finished) }, seed: 11);
        GameHost host = headless.Host;
        // Loaded for play, as the game's own runs are (template copies prepared at the load).
        host.Scenes.ForPlay = true;
        FathomGame.Install(host, new GameBootOptions { Bot = true, BotSeed = 11 });
        FathomGame.Start(host);
        BotPlayer bot = host.GetService<BotPlayer>()!;

        int totalMinutes = Math.Max(4, (int)Math.Round(minutes));
        var heap = new long[totalMinutes];
        var objects = new int[totalMinutes];
        var resident = new long[totalMinutes];
        var allocs = new List<long>(totalMinutes * 3600);
        int runsInBand2 = 0, runsSeen = 0;
        float runDeepest = 0f;
        bool wasRunning = false;
        // The world at the start of each dive: the same moment every time, so a rise is something kept, not a
        // deeper run caught in a sample.
        var atDiveStart = new List<(int Minute, int Objects)>();
        Dictionary<string, int>? earlyCensus = null, lateCensus = null;
        var sw = Stopwatch.StartNew();
        for (int m = 0; m < totalMinutes; m++)
        {
            for (int f = 0; f < 3600; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(1f / 60f);
                bool running = Player.instance is { GameRunning: true };
                if (running && !wasRunning)
                {
                    atDiveStart.Add((m, host.Objects.LiveCount));
                    if (earlyCensus is null && m >= totalMinutes / 4) earlyCensus = Census(host);
                    if (m >= totalMinutes - 1) lateCensus ??= Census(host);
                }
                if (running)
                {
                    allocs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                    runDeepest = MathF.Min(runDeepest, Player.instance!.Transform.Position.Y);
                }
                else if (wasRunning)
                {
                    runsSeen++;
                    if (runDeepest < Band2Top) runsInBand2++;
                    runDeepest = 0f;
                }
                wasRunning = running;
            }
            heap[m] = GC.GetTotalMemory(forceFullCollection: true);
            objects[m] = host.Objects.LiveCount;
            resident[m] = Environment.WorkingSet;
            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"minute {m + 1,3}: heap {heap[m] / 1024.0 / 1024.0,7:F2} MB, {objects[m],5} live objects, " +
                              $"resident {resident[m] / 1048576.0,7:F1} MB (GC committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, " +
                              $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled), {bot.RunsStarted} runs");
        }
        sw.Stop();
        allocs.Sort();
        long median = allocs.Count == 0 ? 0 : allocs[allocs.Count / 2];

        // Early: the second quarter (past start-up and the first deep runs); late: the last quarter.
        int q = totalMinutes / 4;
        double heapEarly = Mean(heap, q, 2 * q), heapLate = Mean(heap, totalMinutes - q, totalMinutes);
        // Objects: the busiest sample of each window, since a sample may fall in the menu or deep in a run.
        double objEarly = Max(objects, q, 2 * q), objLate = Max(objects, totalMinutes - q, totalMinutes);
        double residentEarly = Mean(resident, q, 2 * q), residentLate = Mean(resident, totalMinutes - q, totalMinutes);
        bool heapFlat = heapLate <= heapEarly * (1 + HeapSlack) + HeapSlackBytes;
        bool objectsFlat = objLate <= objEarly * (1 + ObjectSlack) + 20;
        int errors = host.Errors.All.Count;
        double startEarly = MeanAt(atDiveStart, q, 2 * q), startLate = MeanAt(atDiveStart, totalMinutes - q, totalMinutes);
        Console.WriteLine($"objects at the start of a dive: {startEarly:F0} (second quarter) -> {startLate:F0} (last quarter)");
        if (earlyCensus is not null && lateCensus is not null)
            foreach ((string name, int late) in lateCensus)
            {
                int early = earlyCensus.GetValueOrDefault(name);
                if (late > early) Console.WriteLine($"  more at a late dive start: {name} {early} -> {late}");
            }
        Console.WriteLine($"soak: {totalMinutes} min of game time in {sw.Elapsed.TotalSeconds:F1} s ({totalMinutes * 60 / sw.Elapsed.TotalSeconds:F0}x), " +
                          $"{bot.RunsStarted} bot runs, {runsInBand2} of {runsSeen} ended runs reached band 2, {errors} exceptions; heap {heapEarly / 1048576:F2} -> {heapLate / 1048576:F2} MB " +
                          $"({(heapFlat ? "flat" : "GROWS")}), live objects {objEarly:F0} -> {objLate:F0} ({(objectsFlat ? "flat" : "GROW")}), " +
                          $"resident {residentEarly / 1048576:F0} -> {residentLate / 1048576:F0} MB, " +
                          $"{startEarly:F0} -> {startLate:F0} objects at a dive's start, " +
                          $"median {median} B allocated per running frame");
        try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { }
        return errors == 0 && heapFlat && objectsFlat && median == 0 ? 0 : 1;
    }

    private static double MeanAt(List<(int Minute, int Objects)> samples, int from, int to)
    {
        double sum = 0;
        int n = 0;
        foreach ((int minute, int objects) in samples)
        {
            if (minute < from || minute >= to) continue;
            sum += objects;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Live objects under each root, by the root's name.</summary>
    private static Dictionary<string, int> Census(GameHost host)
    {
        var counts = new Dictionary<string, int>();
        foreach (SceneObject root in host.Objects.Roots)
            counts[root.Name] = counts.GetValueOrDefault(root.Name) + CountTree(root);
        return counts;
    }

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        foreach (SceneObject c in o.Children) n += CountTree(c);
        return n;
    }

    private static double Mean(long[] v, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += v[i];
        return s / Math.Max(1, to - from);
    }

    private static double Max(int[] v, int from, int to)
    {
        int m = 0;
        for (int i = from; i < to; i++) m = Math.Max(m, v[i]);
        return m;
    }
}
