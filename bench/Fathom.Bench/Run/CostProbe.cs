using System.Diagnostics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;

namespace Fathom.Bench.Run;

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
                var o = s.Host.Spawn(t.Template, System.Numerics.Vector3.Zero);
                s.Host.Objects.RemoveNow(o);
                n++;
            }
            Console.WriteLine($"spawn band {band}: {sw.Elapsed.TotalMilliseconds / n:F2} ms per template");
        }
    }
}
