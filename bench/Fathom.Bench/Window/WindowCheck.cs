using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Fathom.Desktop;
using Fathom.Desktop.Window;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
using static Raylib_cs.Raylib;

namespace Fathom.Bench.Window;

/// <summary>
/// The window's figures, measured for real (a window cannot sit inside the harness's child processes):
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Fathom.Bench -- window-check [--full]`.
/// Start-up to the first frame (the built game started afresh five times), then the draw time per frame while
/// diving (the built-in player steers), uncapped, and the frame pace held at 60 fps. With --full the window is the whole 1080 x 1920 logical
/// screen (give Xvfb a screen that tall).
/// </summary>
internal static partial class WindowCheck
{
    public static void Run(bool full)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine(why);
            return;
        }
        if (Environment.GetEnvironmentVariable("FATHOM_BENCH_SKIP_START") is null) StartUp();
        Drawing(full);
    }

    [GeneratedRegex(@"First frame on screen (\d+) ms after the process started \((\d+) ms of CPU\)")]
    private static partial Regex FirstFrameLine();

    /// <summary>Three fresh data folders, each started twice: the first start makes the sound cache, the second reads it.</summary>
    private static void StartUp()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fathom.Desktop.dll");
        var cold = new List<(double Wall, double Cpu)>();
        var warm = new List<(double Wall, double Cpu)>();
        for (int i = 0; i < 3; i++)
        {
            DataFolder data = DataFolder.Temporary();
            for (int start = 0; start < 2; start++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (string a in new[] { dll, "--frames", "2", "--data-dir", data.Path }) psi.ArgumentList.Add(a);
                using (Process p = Process.Start(psi)!)
                {
                    p.StandardError.ReadToEnd();
                    p.WaitForExit();
                }
                string log = string.Concat(Directory.GetFiles(Path.Combine(data.Path, "logs")).Select(File.ReadAllText));
                MatchCollection found = FirstFrameLine().Matches(log);
                if (found.Count <= start) continue;
                Match m = found[start];
                (start == 0 ? cold : warm).Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                    double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            }
            Directory.Delete(data.Path, true);
        }
        Console.WriteLine($"start-up to first frame, first start (no sound cache yet): {StartSummary(cold)}");
        Console.WriteLine($"start-up to first frame, later starts: {StartSummary(warm)}");
    }

    private static string StartSummary(List<(double Wall, double Cpu)> runs)
    {
        if (runs.Count == 0) return "no first-frame line found";
        double[] wall = runs.Select(r => r.Wall).Order().ToArray(), cpu = runs.Select(r => r.Cpu).Order().ToArray();
        return $"median {wall[wall.Length / 2]:F0} ms (best {wall[0]:F0}, worst {wall[^1]:F0}), CPU median {cpu[cpu.Length / 2]:F0} ms, {runs.Count} starts";
    }

    private static void Drawing(bool full)
    {
        DataFolder data = DataFolder.Temporary();
        using var log = new FileLog(Path.Combine(data.Path, "logs"));
        var settings = new GameSettings();
        if (full) new WindowPlacement(0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, false).WriteTo(settings);
        // FATHOM_BENCH_WINDOW=WxH: a window of that size (a landscape one shows the letterbox's bars).
        if (Environment.GetEnvironmentVariable("FATHOM_BENCH_WINDOW") is { } size && size.Split('x') is [{ } ws, { } hs])
            new WindowPlacement(0, 0, int.Parse(ws, CultureInfo.InvariantCulture), int.Parse(hs, CultureInfo.InvariantCulture), false).WriteTo(settings);
        using var window = new GameWindow(new GameOptions { Seed = 11, Bot = true }, data, settings, log, new DeferredLog(), targetFps: 0);

        // Before the built-in player presses anything. FATHOM_BENCH_CHECKPOINT=5 dives from the abyss's checkpoint: the frames measured are in the dark.
        if (Environment.GetEnvironmentVariable("FATHOM_BENCH_CHECKPOINT") is { } cp && GameManager.GM is { } gm)
        {
            gm.LastLevel = int.Parse(cp, CultureInfo.InvariantCulture);
            gm.TutorialPassed = true;
            gm.Save();
        }
        for (int i = 0; i < 120; i++) window.Step();
        if (window.Host.Ui.FindPressable("CloseDailyRewards") is { } collect) collect.Click();
        for (int i = 0; i < 60; i++) window.Step();
        window.Host.Ui.FindPressable("PlayButton")?.Click();
        for (int i = 0; i < 600 && !(Player.instance?.GameRunning ?? false); i++) window.Step();
        // The first run opens the tutorial over the water; close it so the frames measured are the dive itself.
        for (int i = 0; i < 120; i++)
        {
            if (window.Host.Ui.FindPressable("Skip") is { } skip)
            {
                skip.Click();
                break;
            }
            window.Step();
        }

        window.Renderer.Synchronous = true;
        int frames = Environment.GetEnvironmentVariable("FATHOM_BENCH_FRAMES") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : 900;
        var draw = new double[frames];
        var scene = new double[frames];
        var frame = new double[frames];
        long drawAllocated = 0;
        TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            // The check's own search for the button is not the window's: only the frame itself is counted.
            window.Host.Ui.FindPressable("Skip")?.Click();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            window.Step();
            frame[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            draw[i] = window.Renderer.LastDrawMs;
            scene[i] = window.Renderer.LastSceneMs;
            drawAllocated += window.Renderer.LastDrawAllocated;
        }
        double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        if (Environment.GetEnvironmentVariable("FATHOM_BENCH_SHOT") is { } shotPath)
        {
            // What the player saw in the window (bars included), for a look at the scaled drawing.
            Raylib_cs.Image seen = LoadImageFromScreen();
            ExportImage(seen, shotPath);
            UnloadImage(seen);
        }
        string where = Player.instance is { } p ? $"diver at y {p.Transform.Position.Y:F0}, running {p.GameRunning}" : "no diver";
        Console.WriteLine($"window {GetRenderWidth()}x{GetRenderHeight()}, {where}");
        Console.WriteLine($"draw per frame (uncapped): {Summary(draw)}");
        Console.WriteLine($"  of which the scene: {Summary(scene)}");
        Console.WriteLine($"CPU per frame, all threads (the game, the GL rasteriser): {cpuPerFrame:F2} ms");
        Console.WriteLine($"whole frame (uncapped): {Summary(frame)}; {allocated / (double)frames:F0} bytes allocated per frame, {drawAllocated / (double)frames:F0} of them in drawing");

        window.Renderer.Synchronous = false;
        // Held at 60: the pace of frames, as the player sees it.
        SetTargetFPS(60);
        var pace = new double[600];
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < pace.Length; i++)
        {
            window.Step();
            long now = Stopwatch.GetTimestamp();
            pace[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        int late = 0;
        foreach (double x in pace) if (x > 20.0) late++;
        Console.WriteLine($"at 60 fps: {Summary(pace)}; {1000.0 * pace.Length / pace.Sum():F1} fps; {late} of {pace.Length} frames over 20 ms");
        Directory.Delete(data.Path, true);
    }

    private static string Summary(double[] xs)
    {
        double[] s = (double[])xs.Clone();
        Array.Sort(s);
        return $"mean {s.Average():F2} ms, p95 {s[(int)(s.Length * 0.95)]:F2} ms, max {s[^1]:F2} ms";
    }
}
