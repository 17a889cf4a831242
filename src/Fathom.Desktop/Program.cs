using Fathom.Host.Runtime;

namespace Fathom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        var h = new HeadlessHost();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        h.RunSeconds(seconds);
        Console.WriteLine($"Headless demo: {h.Host.Time.FrameCount} frames of game time in {sw.Elapsed.TotalSeconds:F3} s (the window comes later).");
        return 0;
    }
}
