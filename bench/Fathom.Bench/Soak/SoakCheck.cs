using System.Diagnostics;
using Fathom.Game;
using Fathom.Game.Bot;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Bench.Soak;

/// <summary>
/// `dotnet run -c Release --project bench/Fathom.Bench -- soak [minutes]` (default 60): the bot plays the real game
/// headless with ads that finish, for that many minutes of game time. Every game minute it samples the managed heap
/// (after a full collection) and the live scene objects; it fails (exit code 1) on an exception, on growth of
/// either, or on a median frame that allocates.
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
        FathomGame.Install(host, new GameBootOptions { Bot = true, BotSeed = 11 });
        FathomGame.Start(host);
        BotPlayer bot = host.GetService<BotPlayer>()!;

        int totalMinutes = Math.Max(4, (int)Math.Round(minutes));
        var heap = new long[totalMinutes];
        var objects = new int[totalMinutes];
        var allocs = new List<long>(totalMinutes * 3600);
        int runsInBand2 = 0, runsSeen = 0;
        float runDeepest = 0f;
        bool wasRunning = false;
        var sw = Stopwatch.StartNew();
        for (int m = 0; m < totalMinutes; m++)
        {
            for (int f = 0; f < 3600; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(1f / 60f);
                bool running = Player.instance is { GameRunning: true };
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
            Console.WriteLine($"minute {m + 1,3}: heap {heap[m] / 1024.0 / 1024.0,7:F2} MB, {objects[m],5} live objects, {bot.RunsStarted} runs");
        }
        sw.Stop();
        allocs.Sort();
        long median = allocs.Count == 0 ? 0 : allocs[allocs.Count / 2];

        // Early: the second quarter (past start-up and the first deep runs); late: the last quarter.
        int q = totalMinutes / 4;
        double heapEarly = Mean(heap, q, 2 * q), heapLate = Mean(heap, totalMinutes - q, totalMinutes);
        // Objects: the busiest sample of each window, since a sample may fall in the menu or deep in a run.
        double objEarly = Max(objects, q, 2 * q), objLate = Max(objects, totalMinutes - q, totalMinutes);
        bool heapFlat = heapLate <= heapEarly * (1 + HeapSlack) + HeapSlackBytes;
        bool objectsFlat = objLate <= objEarly * (1 + ObjectSlack) + 20;
        int errors = host.Errors.All.Count;
        Console.WriteLine($"soak: {totalMinutes} min of game time in {sw.Elapsed.TotalSeconds:F1} s ({totalMinutes * 60 / sw.Elapsed.TotalSeconds:F0}x), " +
                          $"{bot.RunsStarted} bot runs, {runsInBand2} of {runsSeen} ended runs reached band 2, {errors} exceptions; heap {heapEarly / 1048576:F2} -> {heapLate / 1048576:F2} MB " +
                          $"({(heapFlat ? "flat" : "GROWS")}), live objects {objEarly:F0} -> {objLate:F0} ({(objectsFlat ? "flat" : "GROW")}), " +
                          $"median {median} B allocated per running frame");
        try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { }
        return errors == 0 && heapFlat && objectsFlat && median == 0 ? 0 : 1;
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
