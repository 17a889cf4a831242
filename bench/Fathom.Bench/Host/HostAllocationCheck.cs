using Fathom.Host.Runtime;

namespace Fathom.Bench.Host;

/// <summary>
/// A quick figure without the harness: `dotnet run -c Release --project bench/Fathom.Bench -- host-check`
/// prints the mean frame time and the bytes allocated per frame of the busy scene.
/// </summary>
internal static class HostAllocationCheck
{
    public static void Run(int behaviours = 500, int bodies = 200)
    {
        var h = new HeadlessHost(seed: 7);
        BusyScene.Build(h.Host, behaviours, bodies);
        h.RunFrames(6000); // long enough for the engine's pools and buffers to reach their size
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        h.RunFrames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"host frame: {sw.Elapsed.TotalMilliseconds / frames:F3} ms, {bytes / (double)frames:F1} bytes/frame, {h.Host.Physics.ContactPairCount} contacts live");
    }
}
