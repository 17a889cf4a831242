using Fathom.Host.Runtime;

namespace Fathom.Desktop.Headless;

/// <summary>Runs the real game on the headless host at 60 frames a second of game time, as fast as possible.</summary>
public static class HeadlessRunner
{
    public static int Run(GameOptions options)
    {
        var h = new HeadlessHost(seed: options.Seed ?? 0);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        h.RunSeconds(options.Seconds ?? 10);
        Console.WriteLine($"Headless: {h.Host.Time.FrameCount} frames in {sw.Elapsed.TotalSeconds:F3} s.");
        return 0;
    }
}
