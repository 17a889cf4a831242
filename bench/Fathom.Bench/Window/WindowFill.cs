using System.Globalization;
using Fathom.Desktop;
using Fathom.Desktop.Window;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
using Raylib_cs;

namespace Fathom.Bench.Window;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1920x2000x24" ... -- window-fill [frames]` (default 300): where the window's fill goes,
/// layer by layer, at 1080 x 1920. The bot dives (from the checkpoint FATHOM_BENCH_CHECKPOINT names, else from the
/// surface) and every layer's drawing is wrapped in an occlusion query, so the count is the pixels the rasteriser
/// shaded for it; the figures are screens (1080 x 1920 pixels) per frame, the final copy to the window included.
/// </summary>
internal static class WindowFill
{
    /// <summary>The renderer's mark for the copy of the world drawn under a screen's curtain.</summary>
    private const string BackdropMark = "screen backdrop, copied";

    public static void Run(int frames)
    {
        BotWindow.Run(full: true, targetFps: 0, window =>
        {
            if (Environment.GetEnvironmentVariable("FATHOM_BENCH_CHECKPOINT") is { } cp && GameManager.GM is { } gm)
            {
                gm.LastLevel = int.Parse(cp, CultureInfo.InvariantCulture);
                gm.TutorialPassed = true;
                gm.Save();
            }
            for (int i = 0; i < 120; i++) window.Step();
            window.Host.Ui.FindPressable("CloseDailyRewards")?.Click();
            for (int i = 0; i < 60; i++) window.Step();
            window.Host.Ui.FindPressable("PlayButton")?.Click();
            for (int i = 0; i < 600 && !(Player.instance?.GameRunning ?? false); i++) window.Step();

            var count = new PixelCount();
            Dictionary<string, long> totals = count.Totals;
            Action<string> mark = count.Mark;
            window.Renderer.Scene.Mark = mark;
            float minY = float.MaxValue, maxY = float.MinValue;
            // FATHOM_BENCH_WORST=path.png keeps the frame with the most fill instead.
            string? worstShot = Environment.GetEnvironmentVariable("FATHOM_BENCH_WORST");
            long worst = 0, sofar = 0, uiSofar = 0, screenFill = 0, backdropSofar = 0, screenWorst = 0;
            int screenFrames = 0;
            int skip = Environment.GetEnvironmentVariable("FATHOM_BENCH_SKIP_FRAMES") is { } sk ? int.Parse(sk, CultureInfo.InvariantCulture) : 0;
            // The skipped frames are drawn uncounted.
            window.Renderer.Scene.Mark = null;
            for (int i = 0; i < skip; i++)
            {
                window.Host.Ui.FindPressable("Skip")?.Click();
                window.Step();
            }
            window.Renderer.Scene.Mark = mark;
            for (int i = 0; i < frames; i++)
            {
                window.Host.Ui.FindPressable("Skip")?.Click();
                window.Step();
                long now = totals.Values.Sum();
                if (worstShot is not null && now - sofar > worst * 1.1)
                {
                    worst = now - sofar;
                    window.Renderer.Scene.Mark = null;
                    window.Renderer.SaveScreenshot(window.Host, worstShot);
                    window.Renderer.Scene.Mark = mark;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {i}: {worst / (double)(Letterbox.LogicalWidth * Letterbox.LogicalHeight):F2} screens"));
                }
                long ui = totals.GetValueOrDefault("ui");
                // A frame whose interface covers half the screen or more shows a screen (the continue offer, the result);
                // so does one that drew the world under a screen's curtain.
                bool backdrop = totals.GetValueOrDefault(BackdropMark) != backdropSofar;
                backdropSofar = totals.GetValueOrDefault(BackdropMark);
                if (backdrop || ui - uiSofar >= Letterbox.LogicalWidth * Letterbox.LogicalHeight / 2)
                {
                    screenFrames++;
                    screenFill += now - sofar;
                    screenWorst = Math.Max(screenWorst, now - sofar);
                }
                uiSofar = ui;
                sofar = now;
                if (Player.instance is { } p)
                {
                    minY = MathF.Min(minY, p.Transform.Position.Y);
                    maxY = MathF.Max(maxY, p.Transform.Position.Y);
                }
            }
            window.Renderer.Scene.Mark = null;
            // FATHOM_BENCH_SHOT=path.png keeps the last frame, to see what was counted.
            if (Environment.GetEnvironmentVariable("FATHOM_BENCH_SHOT") is { } shot) window.Renderer.SaveScreenshot(window.Host, shot);
            double screen = (double)Letterbox.LogicalWidth * Letterbox.LogicalHeight * frames;
            double all = totals.Values.Sum() / screen;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window fill at 1080x1920 over {frames} frames, diver from y {maxY:F0} to {minY:F0}: {all:F2} screens per frame"));
            double px = (double)Letterbox.LogicalWidth * Letterbox.LogicalHeight;
            int diveFrames = frames - screenFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  of which {diveFrames} frames of play without a screen open: {(totals.Values.Sum() - screenFill) / px / Math.Max(1, diveFrames):F2} screens per frame; {screenFrames} frames with a screen open: {screenFill / px / Math.Max(1, screenFrames):F2} (the most in one of them {screenWorst / px:F2})"));
            foreach ((string name, long n) in totals.OrderByDescending(kv => kv.Value))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n / screen,6:F3}  {name}"));
        });
    }
}
