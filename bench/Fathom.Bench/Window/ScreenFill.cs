using System.Globalization;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Rendering.Gallery;
using Fathom.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Bench.Window;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1280x1024x24" ... -- screen-fill [shot ...]` (default: the screens that open over a
/// dive, and a plain dive to set them against): each shot is set up as the gallery sets it up (a fixed clock, so the
/// same moment every time) and one frame of it is drawn at 1080 x 1920 with every layer in an occlusion query. The
/// figures are screens (1080 x 1920 pixels) shaded per layer: a count of the rasteriser's work that does not depend
/// on the machine's load, in seconds rather than the four minutes of a dive.
/// </summary>
internal static class ScreenFill
{
    private static readonly string[] Screens = ["shallow", "tutorial", "continue", "ad", "pause", "result", "settings"];

    public static int Run(string[] shots)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine(why);
            return DisplayCheck.ExitCode;
        }
        if (shots.Length == 0) shots = Screens;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(640, 480, "Fathom screen fill");
        string dir = Path.Combine(Path.GetTempPath(), "fathom-screen-fill-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        int code = 0;
        double px = (double)Letterbox.LogicalWidth * Letterbox.LogicalHeight;
        try
        {
            foreach (string shot in shots)
            {
                var count = new PixelCount();
                Dictionary<string, long> totals = count.Totals;
                // FATHOM_BENCH_SHOTS=folder keeps each picture, whole, to see what was counted.
                string keep = Environment.GetEnvironmentVariable("FATHOM_BENCH_SHOTS") is { Length: > 0 } d ? Path.Combine(d, shot + ".png") : Path.Combine(dir, shot + ".png");
                int result = SceneShot.Take(shot, keep, (renderer, draw) =>
                {
                    renderer.Mark = count.Mark;
                    draw();
                    count.Mark("");
                    renderer.Mark = null;
                });
                if (result != 0) code = result;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shot}: {totals.Values.Sum() / px:F2} screens"));
                foreach ((string name, long n) in totals.OrderByDescending(kv => kv.Value))
                    if (n / px >= 0.005) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n / px,6:F3}  {name}"));
            }
        }
        finally
        {
            CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return code;
    }
}
