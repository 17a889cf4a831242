using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop.Rendering.Gallery;
using Fathom.Desktop.Window;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Bench.Window;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1280x1024x24" ... -- screen-open [moment ...]` (default: tutorial, continue, result,
/// menu): the frames round a screen's opening, one by one, as the gallery plays them (a fixed clock and seed, so the
/// same frames every time), each drawn at 1080 x 1920 with every layer in an occlusion query. "menu" is the way back
/// after a game over: the result panel's button pressed, the glide up, the menu coming back. Each frame prints its
/// fill (screens shaded, load-independent), what it drew most and how long the drawing took with the rasteriser
/// waited for (a guide only: it moves with the machine's load).
/// </summary>
internal static class ScreenOpen
{
    private static readonly string[] Moments = ["tutorial", "continue", "result", "menu"];

    private readonly record struct Frame(int Index, double Ms, double Fill, string Top, int Pictures, double SubmitMs);

    public static int Run(string[] moments)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine(why);
            return DisplayCheck.ExitCode;
        }
        // --cpu: no layer counts (each waits for the rasteriser), so the drawing's own submission is timed apart.
        bool cpu = moments.Contains("--cpu");
        // --window: each frame drawn into a 1080 x 1920 window and presented, as the game's window does, and timed so
        // (the drawing submitted, then the present: under software GL the rasteriser's finishing of the frame).
        bool window = moments.Contains("--window");
        cpu |= window;
        moments = moments.Where(m => m is not ("--cpu" or "--window")).ToArray();
        if (moments.Length == 0) moments = Moments;
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!window) SetConfigFlags(ConfigFlags.HiddenWindow);
        if (window) InitWindow(Letterbox.LogicalWidth, Letterbox.LogicalHeight, "Fathom screen open");
        else InitWindow(640, 480, "Fathom screen open");
        string dir = Path.Combine(Path.GetTempPath(), "fathom-screen-open-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        double px = (double)Letterbox.LogicalWidth * Letterbox.LogicalHeight;
        int code = 0;
        try
        {
            foreach (string moment in moments)
            {
                var frames = new List<Frame>(512);
                int opened = -1;
                string shot = moment == "menu" ? "result" : moment;
                string button = moment switch { "tutorial" => "TutorialNext", "continue" => "ShowRewardedAd", "result" => "ResetLevel", _ => "PlayButton" };
                int result = SceneShot.Take(shot, Path.Combine(dir, moment + ".png"), walk: (host, renderer, draw) =>
                {
                    void Step()
                    {
                        host.Frame(1f / 60f);
                        var count = new PixelCount();
                        if (!cpu) renderer.Mark = count.Mark;
                        long t = Stopwatch.GetTimestamp();
                        if (window)
                        {
                            BeginDrawing();
                            renderer.DrawScene(host, Fathom.Desktop.Rendering.DrawTarget.Screen(0, 0, GetRenderWidth(), GetRenderHeight()));
                        }
                        else draw();
                        double submit = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        if (window) EndDrawing();
                        count.Mark("");
                        if (cpu && !window)
                        {
                            // An empty query read waits for the rasteriser to finish what was submitted.
                            count.Mark("finish");
                            count.Mark("");
                        }
                        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        renderer.Mark = null;
                        KeyValuePair<string, long>[] top = count.Totals.OrderByDescending(kv => kv.Value).Take(3).ToArray();
                        string names = string.Join(", ", top.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value / px:F2}")));
                        frames.Add(new Frame(frames.Count, ms, count.Totals.Values.Sum() / px, names, renderer.LabelPictureCount, submit));
                    }
                    if (moment == "menu")
                    {
                        SceneShot.Press(host, "StartGame");
                        SceneShot.RunUntilShown(host, "ResetLevel");
                        for (int i = 0; i < 5; i++) Step();
                        SceneShot.Press(host, "ResetLevel");
                        // A new player's daily reward waits for the end of the first dive: its panel comes first, and
                        // is closed as the bot closes it.
                        for (int i = 0; i < 60 * 10 && host.Ui.FindPressable("CloseDailyRewards") is null; i++) Step();
                        for (int i = 0; i < 4; i++) Step();
                        SceneShot.Press(host, "CloseDailyRewards");
                        opened = frames.Count;
                    }
                    else SceneShot.Press(host, "StartGame");
                    for (int i = 0; i < 60 * 60; i++)
                    {
                        Step();
                        if (opened < 0 && host.Ui.FindPressable(button) is not null) opened = frames.Count - 1;
                        if (opened >= 0 && frames.Count > opened + (moment == "menu" ? 60 : 20)) break;
                    }
                });
                if (result != 0) code = result;
                if (opened < 0)
                {
                    Console.WriteLine($"{moment}: '{button}' never came up");
                    continue;
                }
                // The frames round the opening: a few before, the opening, and what follows until the fill settles.
                int from = Math.Max(0, opened - 3), to = frames.Count - 1;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{moment}: opens in frame {opened - from} below (fill in screens, drawing submitted / finished ms, label pictures held)"));
                double last = -1;
                for (int i = from; i <= to; i++)
                {
                    Frame f = frames[i];
                    // Plain frames of the glide are alike: printed only when the fill moves or the drawing is slow.
                    if (moment == "menu" && !cpu && i > opened + 2 && Math.Abs(f.Fill - last) < 0.03 && f.Ms < 40 && i != to) continue;
                    last = f.Fill;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i - from,4} {f.Fill,5:F2} {f.SubmitMs,6:F1} {f.Ms,6:F1} ms {f.Pictures,3}  {f.Top}"));
                }
                // The line the record keeps: the opening frame against the one before and the settled frames after.
                Frame at = frames[opened], before = frames[Math.Max(0, opened - 1)], settled = frames[to];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"screen open, {moment}: opening frame {(cpu ? $"{at.Ms:F1} ms" : $"{at.Fill:F2} screens")}, the frame before {(cpu ? $"{before.Ms:F1} ms" : $"{before.Fill:F2}")}, settled {(cpu ? $"{settled.Ms:F1} ms" : $"{settled.Fill:F2}")}"));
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
