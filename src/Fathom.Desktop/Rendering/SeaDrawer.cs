using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The sea behind everything: the depth gradient, the sky above the water line, and under it the parallax rock
/// silhouettes, the light shafts near the surface and the drifting motes.
/// </summary>
internal sealed class SeaDrawer(PictureAtlas atlas, Window.TargetScale scale)
{
    private const int MoteCount = 90;
    private readonly PictureAtlas _atlas = atlas;
    private readonly Window.TargetScale _scale = scale;

    /// <summary>Benchmarks only: told each layer's name as it starts (see <see cref="WorldDrawer.Mark"/>).</summary>
    public Action<string>? Mark { get; set; }

    /// <summary>Benchmarks only: a layer left out (see <see cref="WorldDrawer.LeaveOut"/>).</summary>
    public string? LeaveOut { get; set; }

    public void Draw(View view, double t)
    {
        Mark?.Invoke("sea gradient");
        float top = view.TopY, bottom = view.BottomY;
        float surfacePx = view.ToScreen(new Vector2(0f, WorldDrawer.SurfaceY)).Y;
        // Sky down to the water line; under it the water, which also darkens downwards within the view, so every
        // screen has a sense of depth.
        Color skyTop = Pen.ToColor(Rgba.Lerp(Palette.SkyHorizon, Palette.SkyTop, Math.Clamp((top - WorldDrawer.SurfaceY) / 12f, 0f, 1f)));
        Color skyLow = Pen.ToColor(Palette.SkyHorizon);
        float skyEnd = MathF.Min(view.Height, surfacePx + 2f);
        float waterTopPx = MathF.Max(0f, surfacePx);
        float wy = MathF.Min(top, WorldDrawer.SurfaceY);
        Color waterTop = Pen.ToColor(Rgba.Lerp(Palette.WaterAt(wy), Rgba.White, 0.06f)), waterLow = Pen.ToColor(Palette.WaterAt(bottom).Scale(0.72f));
        Blending.BeginStraight();
        if (surfacePx > 0f) DrawRectangleGradientV(0, 0, (int)view.Width, (int)skyEnd, skyTop, skyLow);
        if (waterTopPx < view.Height) DrawRectangleGradientV(0, (int)waterTopPx, (int)view.Width, (int)(view.Height - waterTopPx) + 1, waterTop, waterLow);
        Blending.End();
        if (waterTopPx >= view.Height) return;

        _scale.BeginScissor(0, (int)waterTopPx, (int)view.Width, (int)(view.Height - waterTopPx) + 1);
        Mark?.Invoke("sea rocks");
        Blending.BeginPremultiplied();
        if (LeaveOut != "sea rocks") DrawBackdropLayers(view);
        Blending.End();
        Mark?.Invoke("shafts");
        if (LeaveOut != "shafts") DrawShafts(view, t);
        Mark?.Invoke("motes");
        Blending.BeginPremultiplied();
        if (LeaveOut != "motes") DrawMotes(view, t);
        Blending.End();
        EndScissorMode();
    }

    private static readonly float[] LayerFactor = [0.2f, 0.4f, 0.62f];
    private static readonly float[] LayerShade = [0.18f, 0.32f, 0.46f];

    private void DrawBackdropLayers(View view)
    {
        float tileW = view.Width, tileH = view.Width * 2f;
        for (int layer = 0; layer < LayerFactor.Length; layer++)
        {
            // A layer scrolls at a fraction of the camera's speed, so it seems farther away.
            float scroll = view.Centre.Y * view.PixelsPerUnit * LayerFactor[layer];
            float first = MathF.Floor((-scroll - view.Height * 0.5f) / tileH) - 1;
            for (int k = 0; k < 4; k++)
            {
                float idx = first + k;
                float yTop = idx * tileH + scroll + view.Height * 0.5f;
                if (yTop > view.Height || yTop + tileH < 0f) continue;
                float tileWorldY = view.WorldY(yTop + tileH * 0.5f);
                if (tileWorldY > WorldDrawer.SurfaceY + 4f) continue;
                int n = (int)idx * 7 + layer * 3;
                int variant = (int)(WorldPictures.Hash(n) * WorldPictures.BackdropVariants);
                // Each band has its own far silhouettes; the shallows mix theirs with plain rock.
                int band = Palette.BandIndex(tileWorldY);
                string name = band == 0 && (n & 2) == 0 ? WorldPictures.BackdropName(variant) : BandPictures.BackdropName(band, variant);
                PictureAtlas.Picture pic = _atlas.Get(name);
                Rgba water = Palette.WaterAt(tileWorldY);
                Rgba shade = Rgba.Lerp(water, Palette.Ink, LayerShade[layer]);
                float scale = 1f + layer * 0.08f;
                PictureDraw.Draw(pic, 0, new Vector2(tileW * 0.5f, yTop + tileH * 0.5f), new Vector2(tileW * scale, tileH), 0f, (n & 1) == 0, PictureDraw.Tint(shade, 0.45f + layer * 0.12f));
            }
        }
    }

    private void DrawShafts(View view, double t)
    {
        float depth = WorldDrawer.SurfaceY - view.Centre.Y;
        float strength = Math.Clamp(1f - depth / 60f, 0f, 1f);
        if (strength <= 0f) return;
        PictureAtlas.Picture pic = _atlas.Get(EffectPictures.Shaft);
        Blending.BeginAdditive();
        float surfacePx = view.ToScreen(new Vector2(0f, WorldDrawer.SurfaceY)).Y;
        for (int i = 0; i < 6; i++)
        {
            float sway = MathF.Sin((float)t * 0.3f + i * 1.7f) * 40f;
            float x = view.Width * (0.08f + i * 0.17f) + sway;
            float len = view.Height * (0.9f + WorldPictures.Hash(i) * 0.5f);
            float w = 140f + WorldPictures.Hash(i + 9) * 160f;
            float a = strength * (0.55f + 0.3f * MathF.Sin((float)t * 0.5f + i));
            var c = new Color((byte)230, (byte)250, (byte)255, (byte)(255 * Math.Clamp(a, 0f, 1f)));
            float y = MathF.Max(surfacePx, -200f);
            DrawTexturePro(pic.Target.Texture, pic.Source(0), new Rectangle(x, y, w, len), new Vector2(w * 0.5f, 0f), -14f + i * 2f, c);
        }
        Blending.End();
    }

    private void DrawMotes(View view, double t)
    {
        PictureAtlas.Picture pic = _atlas.Get(EffectPictures.Mote);
        float span = view.Height + 200f;
        for (int i = 0; i < MoteCount; i++)
        {
            float depthF = 0.3f + WorldPictures.Hash(i + 500) * 0.7f;
            float baseX = WorldPictures.Hash(i) * view.Width;
            float baseY = WorldPictures.Hash(i + 1000) * span;
            // Motes drift slowly upward and sideways, and scroll with the camera by their own depth.
            float y = baseY - (float)t * (8f + depthF * 14f) + view.Centre.Y * view.PixelsPerUnit * depthF;
            y = ((y % span) + span) % span - 100f;
            float x = baseX + MathF.Sin((float)t * 0.4f + i) * 18f * depthF;
            float size = 6f + depthF * 12f;
            float alpha = 0.18f + depthF * 0.3f;
            PictureDraw.Draw(pic, 0, new Vector2(x, y), new Vector2(size, size), 0f, false, Blending.Premultiplied(220, 245, 255, alpha));
        }
    }
}
