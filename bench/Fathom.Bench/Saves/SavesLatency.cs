using System.Diagnostics;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Bench.Saves;

/// <summary>
/// Time of saves: the part inside the frame (encode and hand over to the writer), one per frame-sized gap while the
/// writer works, and the whole atomic save (the same, then waiting until it is on the disk), one by one.
/// </summary>
public static class SavesLatency
{
    public static void Run(int saves)
    {
        string dir = Environment.GetEnvironmentVariable("FATHOM_BENCH_DIR") ?? Path.Combine(Path.GetTempPath(), "fathom-save-latency");
        Directory.CreateDirectory(dir);
        var log = new MemoryLog();
        var host = new HeadlessHost(new PlatformServices { Data = new DataFolder(dir), Log = log });
        GameManager gm = host.Host.CreateObject("GameManager").AddComponent<GameManager>();
        SaveSlots slots = SaveSlots.Of(host.Host);
        for (int i = 0; i < 200; i++) gm.Save();
        slots.Flush();

        // In the frame: saves a frame apart (as a burst of template choices makes them), the writer busy meanwhile.
        var inFrame = new double[saves];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < saves; i++)
        {
            gm.TimesMapStarted = i;
            long t = Stopwatch.GetTimestamp();
            gm.Save();
            inFrame[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (i % 8 == 7) slots.Flush();
            else Thread.Sleep(0);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        slots.Flush();
        var whole = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            gm.TimesMapStarted = i;
            long t = Stopwatch.GetTimestamp();
            gm.Save();
            slots.Flush();
            whole[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(inFrame);
        Array.Sort(whole);
        Console.WriteLine($"{saves} saves to {dir} ({FileSystem(dir)}): in the frame p50 {At(inFrame, 0.50):F4} ms, p99 {At(inFrame, 0.99):F4} ms, " +
                          $"max {inFrame[^1]:F3} ms, {allocated / saves} B allocated per save on the frame thread; whole atomic save off the frame " +
                          $"p50 {At(whole, 0.50):F3} ms, p99 {At(whole, 0.99):F3} ms, max {whole[^1]:F3} ms; log lines: {log.Lines.Count}; " +
                          $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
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
