using Fathom.Game;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// The contrast check, measured on the pictures the game draws, not on its colour constants. Text: every screen
/// is drawn twice, with and without its labels; for each label the glyphs' ink is compared with what the ink
/// touches (its outline where it has one, else what lies behind), at least 4.5:1. Hazards: a dive into each band is
/// drawn with and without its hazards; each hazard's outline (its outermost few pixels) is compared with the water
/// behind it, at least 3:1, in normal colour vision and as red-blind, green-blind and blue-blind players see it.
/// Prints every screen and band with its weakest figure and every fault; returns the number of faults.
/// </summary>
internal static class ContrastCheck
{
    public const double TextMinimum = 4.5;
    public const double HazardMinimum = 3.0;

    /// <summary>Share of a hazard's outline that may fall short (where it touches another hazard or the screen edge).</summary>
    public const double OutlineSlack = 0.2;

    /// <summary>Enclosed regions smaller than this (pixels of the 1080 x 1920 picture) count as part of the hazard around them.</summary>
    public const int PocketPixels = 40000;

    public static readonly string[] Visions = ["normal", "protanopia", "deuteranopia", "tritanopia"];

    // Colour-vision simulations on linear RGB (full severity), one 3 x 3 matrix each, rows in R, G, B order.
    private static readonly float[][] Simulations =
    [
        [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f],
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    ];

    private const float Dt = 1f / 60f;

    public static int Run()
    {
        int faults = 0;
        faults += CheckText();
        for (int band = 0; band < 6; band++) faults += CheckHazards(band);
        Console.WriteLine(faults == 0
            ? $"gallery: contrast: every label at {TextMinimum}:1 or more, every hazard's outline at {HazardMinimum}:1 or more in every band and vision."
            : $"gallery: contrast: {faults} fault(s).");
        return faults;
    }

    private static (GameHost Host, DataFolder Data) Boot()
    {
        DataFolder data = DataFolder.Temporary();
        var services = new PlatformServices { Data = data, Ads = new ScriptedAds(ShowResult.Finished) };
        var host = new GameHost(services, seed: 7);
        FathomGame.Install(host, new GameBootOptions { Windowed = true });
        // Pictures only: nothing is heard, so the clips need only their lengths.
        host.SetService(SoundLibrary.ForSilentRun(data.File(SoundCache.FileName), services.Log));
        FathomGame.Start(host);
        return (host, data);
    }

    private static void Drop(DataFolder data)
    {
        try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- Text ----

    private static int CheckText()
    {
        (GameHost host, DataFolder data) = Boot();
        int faults = 0;
        var renderer = new SceneRenderer();
        renderer.Load();
        RenderTexture2D target = LoadRenderTexture(host.Input.ScreenWidth, host.Input.ScreenHeight);
        var audit = new List<LabelFit>();
        try
        {
            TextCheck.Walk(host, screen =>
            {
                SceneShot.Run(host, 20);
                audit.Clear();
                renderer.LabelAudit = audit;
                Pixels with = Grab(renderer, host, target);
                renderer.LabelAudit = null;
                renderer.SkipLabels = true;
                Pixels without = Grab(renderer, host, target);
                renderer.SkipLabels = false;
                faults += JudgeText(host, screen, audit, with, without);
            });
        }
        finally
        {
            UnloadRenderTexture(target);
            renderer.Dispose();
            Drop(data);
        }
        return faults;
    }

    private static int JudgeText(GameHost host, string screen, List<LabelFit> labels, Pixels with, Pixels without)
    {
        int faults = 0, measured = 0;
        double least = double.MaxValue;
        string leastText = "";
        var ink = new List<int>();
        var around = new List<float>();
        var inkLum = new List<float>();
        foreach (LabelFit f in labels)
        {
            TextLabel t = f.Label;
            // Fading in or out, or on a button that cannot be pressed (and is drawn so): not judged now. Nor is a
            // label under a sheet that covers the screen (the dive's readout under the settings).
            if (host.Ui.Alpha(t.Object) < 0.95f) continue;
            if (Covered(host, t)) continue;
            if (t.Object.GetComponentInParent<Button>() is { } owner && !owner.Interactable && owner.Style != "tab") continue;
            int x0 = Math.Max(0, (int)f.Text.X - 2), y0 = Math.Max(0, (int)f.Text.Y - 2);
            int x1 = Math.Min(with.W - 1, (int)(f.Text.X + f.Text.Width) + 2), y1 = Math.Min(with.H - 1, (int)(f.Text.Y + f.Text.Height) + 2);
            if (x1 <= x0 || y1 <= y0) continue;
            // The ink: pixels the label changed that are close to its own colour (the glyphs' cores).
            Rgba want = t.Color;
            ink.Clear();
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = y * with.W + x;
                    if (Distance(with.C[i], without.C[i]) < 60) continue;
                    if (Distance(with.C[i], want) < 70) ink.Add(i);
                }
            if (ink.Count < 12)
            {
                // A colour the drawer chose itself (a lit tab's text): the changed pixels farthest from the background.
                ink.Clear();
                int best = 0;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = y * with.W + x;
                        best = Math.Max(best, Distance(with.C[i], without.C[i]));
                    }
                for (int y = y0; y <= y1 && best > 60; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = y * with.W + x;
                        if (Distance(with.C[i], without.C[i]) >= best * 0.85) ink.Add(i);
                    }
            }
            if (ink.Count < 12) continue;
            inkLum.Clear();
            foreach (int i in ink) inkLum.Add(Luminance(with.C[i], 0));
            float inkL = Median(inkLum);
            Rgba inkC = with.C[ink[ink.Count / 2]];
            // What the ink touches: pixels a few steps from the cores (more for big text) that are not ink themselves.
            around.Clear();
            var inkSet = new HashSet<int>(ink);
            int reach = Math.Max(1, (int)MathF.Round(t.FontSize * 0.016f));
            foreach (int i in ink)
            {
                int x = i % with.W, y = i / with.W;
                foreach ((int sx, int sy) in Steps)
                {
                    int dx = sx * reach, dy = sy * reach;
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= with.W || ny >= with.H) continue;
                    int j = ny * with.W + nx;
                    if (inkSet.Contains(j) || Distance(with.C[j], inkC) < 70) continue;
                    around.Add(Luminance(with.C[j], 0));
                }
            }
            if (around.Count < 12) continue;
            double ratio = Ratio(inkL, Median(around));
            measured++;
            if (ratio < least) { least = ratio; leastText = t.Text; }
            if (ratio < TextMinimum)
            {
                Console.WriteLine($"  {screen}: \"{Short(t.Text)}\" ({Path(t.Object)}) is {ratio:F2}:1 against what it touches.");
                faults++;
            }
        }
        if (measured > 0) Console.WriteLine($"gallery: {screen}: {measured} labels measured, the weakest \"{Short(leastText)}\" at {least:F2}:1.");
        return faults;
    }

    private static bool Covered(GameHost host, TextLabel t)
    {
        if (host.Ui.TopScope is not { } top || UiSystem.IsInsideObject(t.Object, top.Object)) return false;
        if (top.Object.GetComponent<Panel>() is not { Color.A: >= 200 } sheet || sheet.Rect is not { } r) return false;
        ScreenRect box = r.ScreenRect;
        return box.Width >= host.Input.ScreenWidth - 1 && box.Height >= host.Input.ScreenHeight - 1 && CanvasOrder(top.Object) > CanvasOrder(t.Object);
    }

    private static int CanvasOrder(Host.Scene.SceneObject o)
    {
        for (Host.Scene.SceneObject? x = o; x is not null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    private static readonly (int, int)[] Steps = [(3, 0), (-3, 0), (0, 3), (0, -3), (2, 2), (-2, 2), (2, -2), (-2, -2)];

    // ---- Hazards ----

    private static int CheckHazards(int band)
    {
        (GameHost host, DataFolder data) = Boot();
        int faults = 0;
        var renderer = new SceneRenderer();
        renderer.Load();
        RenderTexture2D target = LoadRenderTexture(host.Input.ScreenWidth, host.Input.ScreenHeight);
        try
        {
            SceneShot.Run(host, 30);
            SceneShot.Press(host, "CloseDailyRewards");
            SceneShot.Run(host, 30);
            if (GameManager.GM is { } gm)
            {
                gm.TutorialPassed = true;
                gm.LastLevel = band;
                gm.Save();
            }
            SceneShot.Press(host, "StartGame");
            // Sink with the hit shape off until a few hazards are in view, well inside the band.
            int seen = 0;
            for (int i = 0; i < 60 * 90; i++)
            {
                SceneShot.Run(host, 1, ghost: true);
                if (i < 150 || i % 10 != 0) continue;
                seen = HazardsInView(host);
                if (seen >= 3) break;
            }
            SceneShot.Run(host, 2, ghost: true);
            // Against the water: the band's wall backdrop is left out of both pictures.
            renderer.SkipBackdrop = true;
            renderer.SkipUi = true;
            Pixels with = Grab(renderer, host, target, "band" + band);
            renderer.SkipHazards = true;
            Pixels without = Grab(renderer, host, target);
            renderer.SkipHazards = false;
            renderer.SkipBackdrop = false;
            renderer.SkipUi = false;
            float depth = Player.instance?.Transform.Position.Y ?? 0f;
            faults += JudgeHazards($"band {BandName(band)} (at {depth:F0})", with, without);
        }
        finally
        {
            UnloadRenderTexture(target);
            renderer.Dispose();
            Drop(data);
        }
        return faults;
    }

    private static string BandName(int band) => band switch { 0 => "1", 1 => "1.5", 2 => "2", 3 => "2.5", 4 => "3", _ => "3.5" };

    private static int HazardsInView(GameHost host)
    {
        Camera? cam = host.Render.MainCamera;
        if (cam is null) return 0;
        System.Numerics.Vector3 c = cam.Transform.Position;
        float halfH = cam.OrthographicSize, halfW = halfH * host.Input.ScreenWidth / host.Input.ScreenHeight;
        int n = 0;
        foreach (Renderable r in host.Render.Items)
        {
            if (r is not SpriteRenderer s || !s.IsActiveAndEnabled || !HazardOutline.IsHazard(s.Object)) continue;
            System.Numerics.Vector3 p = s.Transform.Position;
            if (MathF.Abs(p.X - c.X) < halfW * 0.8f && MathF.Abs(p.Y - c.Y) < halfH * 0.8f) n++;
        }
        return n;
    }

    private static int JudgeHazards(string where, Pixels with, Pixels without)
    {
        int w = with.W, h = with.H, n = w * h;
        var mask = new bool[n];
        // Where the hazard changed the picture plainly (a faint glow around a beam is no outline).
        for (int i = 0; i < n; i++) mask[i] = Distance(with.C[i], without.C[i]) > 60;
        var stack = new Stack<int>();
        // A part of a hazard that happens to match what lies behind it (its moss over kelp, its body over a coral
        // stick of its own colour) is no edge of it: small pockets of "water" are filled in; the water is the large
        // open regions.
        var visited = new bool[n];
        var pocket = new List<int>();
        for (int startAt = 0; startAt < n; startAt++)
        {
            if (mask[startAt] || visited[startAt]) continue;
            pocket.Clear();
            visited[startAt] = true;
            stack.Push(startAt);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                pocket.Add(i);
                int x = i % w, y = i / w;
                if (x > 0 && !mask[i - 1] && !visited[i - 1]) { visited[i - 1] = true; stack.Push(i - 1); }
                if (x < w - 1 && !mask[i + 1] && !visited[i + 1]) { visited[i + 1] = true; stack.Push(i + 1); }
                if (y > 0 && !mask[i - w] && !visited[i - w]) { visited[i - w] = true; stack.Push(i - w); }
                if (y < h - 1 && !mask[i + w] && !visited[i + w]) { visited[i + w] = true; stack.Push(i + w); }
            }
            if (pocket.Count < PocketPixels)
                foreach (int i in pocket) mask[i] = true;
        }
        var seen = new bool[n];
        var blob = new List<int>();
        int faults = 0, hazards = 0;
        var weakest = new double[Visions.Length];
        Array.Fill(weakest, double.MaxValue);
        var ratios = new List<double>[Visions.Length];
        for (int v = 0; v < Visions.Length; v++) ratios[v] = new List<double>();
        for (int start = 0; start < n; start++)
        {
            if (!mask[start] || seen[start]) continue;
            blob.Clear();
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                blob.Add(i);
                int x = i % w, y = i / w;
                if (x > 0 && mask[i - 1] && !seen[i - 1]) { seen[i - 1] = true; stack.Push(i - 1); }
                if (x < w - 1 && mask[i + 1] && !seen[i + 1]) { seen[i + 1] = true; stack.Push(i + 1); }
                if (y > 0 && mask[i - w] && !seen[i - w]) { seen[i - w] = true; stack.Push(i - w); }
                if (y < h - 1 && mask[i + w] && !seen[i + w]) { seen[i + w] = true; stack.Push(i + w); }
            }
            if (blob.Count < 400) continue;   // a sliver at the screen's edge, a bubble's worth
            for (int v = 0; v < Visions.Length; v++) ratios[v].Clear();
            int minX = w, maxX = 0, minY = h, maxY = 0;
            foreach (int i in blob)
            {
                int x = i % w, y = i / w;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                // The outline at each pixel of the hazard's edge: the band of the hazard within three pixels of it (a
                // ring, or the ink, whichever stands out), against the water just there.
                if (x < 4 || y < 4 || x >= w - 4 || y >= h - 4) continue;
                if (!Near(mask, w, x, y, 1)) continue;
                for (int v = 0; v < Visions.Length; v++)
                {
                    float water = Luminance(without.C[i], v);
                    double best = 0;
                    for (int dy = -3; dy <= 3; dy++)
                        for (int dx = -3; dx <= 3; dx++)
                        {
                            int q = i + dy * w + dx;
                            if (mask[q]) best = Math.Max(best, Ratio(Luminance(with.C[q], v), water));
                        }
                    ratios[v].Add(best);
                }
            }
            if (ratios[0].Count < 20) continue;
            hazards++;
            for (int v = 0; v < Visions.Length; v++)
            {
                ratios[v].Sort();
                double low = ratios[v][(int)(ratios[v].Count * OutlineSlack)];
                weakest[v] = Math.Min(weakest[v], low);
                if (low < HazardMinimum)
                {
                    Console.WriteLine($"  {where}: the hazard at ({minX}..{maxX}, {minY}..{maxY}) is {low:F2}:1 against its water in {Visions[v]} vision.");
                    faults++;
                }
            }
        }
        Console.WriteLine(hazards == 0
            ? $"gallery: {where}: no hazard in view."
            : $"gallery: {where}: {hazards} hazards, the weakest outline at {weakest[0]:F2}:1 (normal), {weakest[1]:F2}:1 (protanopia), {weakest[2]:F2}:1 (deuteranopia), {weakest[3]:F2}:1 (tritanopia).");
        return hazards == 0 ? 1 : faults;
    }

    /// <summary>Whether a pixel outside the mask lies within <paramref name="r"/> steps (a square) of (x, y).</summary>
    private static bool Near(bool[] mask, int w, int x, int y, int r)
    {
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
                if (!mask[(y + dy) * w + x + dx]) return true;
        return false;
    }

    // ---- Pixels and colour ----

    private sealed class Pixels(int w, int h, Rgba[] c)
    {
        public readonly int W = w, H = h;
        public readonly Rgba[] C = c;
    }

    /// <summary>Set to a folder, the check also saves each band's picture there (to look at what it measured).</summary>
    private static readonly string? SaveTo = Environment.GetEnvironmentVariable("FATHOM_CONTRAST_PICTURES");

    private static unsafe Pixels Grab(SceneRenderer renderer, GameHost host, RenderTexture2D target, string? name = null)
    {
        SceneShot.Draw(renderer, host, target);
        Image img = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref img);
        if (name is not null && SaveTo is { Length: > 0 } dir) ExportImage(img, System.IO.Path.Combine(dir, name + ".png"));
        Color* px = LoadImageColors(img);
        var c = new Rgba[img.Width * img.Height];
        for (int i = 0; i < c.Length; i++) c[i] = new Rgba(px[i].R, px[i].G, px[i].B);
        UnloadImageColors(px);
        var p = new Pixels(img.Width, img.Height, c);
        UnloadImage(img);
        return p;
    }

    private static int Distance(Rgba a, Rgba b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static float Linear(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Relative luminance, after the colour-vision simulation <paramref name="vision"/> (0 is normal vision).</summary>
    internal static float Luminance(Rgba c, int vision)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float[] m = Simulations[vision];
        float sr = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
        float sg = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
        float sb = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
        return 0.2126f * sr + 0.7152f * sg + 0.0722f * sb;
    }

    internal static double Ratio(float a, float b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static float Median(List<float> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static string Path(Host.Scene.SceneObject o) => o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;

    private static string Short(string s) => s.Length > 30 ? s[..30] + "..." : s;
}
