/*
 * Prints averaged wall times from two game sessions: a fresh one for saves and template
 * placements, then one already diving for the frame costs. FrameMs supplies both the baseline and
 * each reading with one root switched off, so a root's cost is the baseline less its line: 0.20 ms
 * against 0.15 ms means about 0.05 ms.
 */
using System.Diagnostics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;

namespace Fathom.Bench.Run;

/// <summary>
/// `-- cost-probe`: what one save and one template placement cost, and how much of a running frame each root
/// object of the scene takes (measured by switching it off for a while).
/// </summary>
internal static class CostProbe
{
    public static void Run()
    {
        using var s = new RunSession();
        s.Headless.RunFrames(5);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) GameManager.GM!.Save();
        Console.WriteLine($"save: {sw.Elapsed.TotalMilliseconds / 20:F2} ms");
        foreach (string band in LevelLibrary.Bands)
        {
            sw.Restart();
            int n = 0;
            foreach (LevelTemplate t in LevelLibrary.Shipped.Band(band))
            {
                // Removing the object at once keeps copies from piling up, and its cost is part of
                // the printed figure.
                var o = s.Host.Spawn(t.Template, System.Numerics.Vector3.Zero);
                s.Host.Objects.RemoveNow(o);
                n++;
            }
            Console.WriteLine($"spawn band {band}: {sw.Elapsed.TotalMilliseconds / n:F2} ms per template");
        }

        using var run = new RunSession();
        run.DiveUntouchable(-300f);
        Console.WriteLine($"running frame at y {run.Diver.Transform.Position.Y:F0}: {FrameMs(run):F4} ms");
        // Iterates over a copy, so the frames played inside the loop may add or remove roots.
        foreach (var root in run.Host.Objects.Roots.ToArray())
        {
            if (root.Name is "Player" or "GameManager" or "Main Camera") continue;
            root.SetActive(false);
            double without = FrameMs(run);
            root.SetActive(true);
            Console.WriteLine($"  without {root.Name}: {without:F4} ms");
        }
    }

    private static double FrameMs(RunSession s)
    {
        // These frames stay untimed, letting the scene settle after a root is switched.
        s.Headless.RunFrames(30);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 300; i++)
        {
            // Refilled before each timed frame so it cannot run down while measuring.
            s.Diver.RespawnTimer = 1e6f;
            s.Host.Frame(1f / 60f);
        }
        return sw.Elapsed.TotalMilliseconds / 300;
    }
}
