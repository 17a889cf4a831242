using System.Diagnostics;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Bench.Saves;

/// <summary>Time of whole atomic saves (encode, write, flush to disk, rename, flush the folder), one by one.</summary>
public static class SavesLatency
{
    public static void Run(int saves)
    {
        string dir = Environment.GetEnvironmentVariable("FATHOM_BENCH_DIR") ?? Path.Combine(Path.GetTempPath(), "fathom-save-latency");
        Directory.CreateDirectory(dir);
        var log = new MemoryLog();
        var host = new HeadlessHost(new PlatformServices { Data = new DataFolder(dir), Log = log });
        GameManager gm = host.Host.CreateObject("GameManager").AddComponent<GameManager>();
        for (int i = 0; i < 200; i++) gm.Save();

        var times = new double[saves];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < saves; i++)
        {
            gm.TimesMapStarted = i;
            long t = Stopwatch.GetTimestamp();
            gm.Save();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        Console.WriteLine($"{saves} saves to {dir} ({FileSystem(dir)}): p50 {At(times, 0.50):F3} ms, p99 {At(times, 0.99):F3} ms, " +
                          $"max {times[^1]:F3} ms, {allocated / saves} B allocated per save; log lines: {log.Lines.Count}");
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static string FileSystem(string dir)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(dir)).DriveFormat;
        }
        catch (ArgumentException)
        {
            return "unknown file system";
        }
    }
}
