using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Bold hazard outlines (a setting for colour-blind players): every hazard is drawn first as a bright silhouette
/// ring around itself, thicker than the pictures' own ink outline. The silhouette is the picture's coverage in one
/// colour, from a tiny shader; without one (a GL that refuses it) the option simply draws nothing more.
/// </summary>
internal sealed class HazardOutline : IDisposable
{
    // The ring in one pass: each pixel of a quad grown by the ring's reach takes the picture's coverage at eight
    // points round it, composed as eight offset copies drawn over each other would compose (1 - the product of what
    // each leaves), so it matches them while costing the pixels once. Samples outside the picture's own frame count
    // as clear: the atlas holds other pictures there.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 frameRect;
        uniform vec2 reach;
        out vec4 finalColor;
        float cover(vec2 uv)
        {
            vec2 inside = step(frameRect.xy, uv) * step(uv, frameRect.zw);
            return texture(texture0, uv).a * inside.x * inside.y;
        }
        void main()
        {
            float left = 1.0;
            for (int i = 0; i < 8; i++)
            {
                float t = float(i) * 0.7853982;
                left *= 1.0 - cover(fragTexCoord + vec2(cos(t), sin(t)) * reach);
            }
            float a = (1.0 - left) * fragColor.a;
            finalColor = vec4(fragColor.rgb * a, a);
        }
        """;

    /// <summary>Brighter than any hazard's own ink, and apart from the water's blues.</summary>
    public static readonly Color Bright = new(255, 232, 64, 255);

    /// <summary>The default look's ring in darker water: a pale warm white, far from every band's water.</summary>
    public static readonly Color Pale = new(255, 238, 226, 255);

    /// <summary>The default look's ring in bright water: the hazards' own dark red ink, all the way round.</summary>
    public static readonly Color DarkRed = new(40, 6, 16, 255);

    /// <summary>Outside the lamp the ring is dimmed with the hazard, but to no less than this share.</summary>
    public const float LeastRingLight = 0.85f;

    /// <summary>
    /// How far the drawn water strays from its band's colour: the sea shades each stretch from a touch lighter at
    /// its top to 0.72 of it (about half the luminance) at its bottom.
    /// </summary>
    public const float WaterLightest = 1.1f, WaterDarkest = 0.48f;

    /// <summary>
    /// Whether a hazard at world depth <paramref name="y"/> gets the pale ring (else the dark red one): whichever
    /// stands further from the water there at its worst, from the lightest to the darkest the sea draws it.
    /// </summary>
    public static bool NeedsRing(float y)
    {
        float l = Luminance(Palette.WaterAt(y)) * (1f - Palette.Darkness(y));
        float dark = Luminance(DarkRed.R, DarkRed.G, DarkRed.B);
        float pale = Luminance(Pale.R, Pale.G, Pale.B);
        float darkWorst = (l * WaterDarkest + 0.05f) / (dark + 0.05f);
        float paleWorst = (pale + 0.05f) / (l * WaterLightest + 0.05f);
        return paleWorst > darkWorst;
    }

    /// <summary>Relative luminance of an sRGB colour (0 black .. 1 white).</summary>
    public static float Luminance(Rgba c) => Luminance(c.R, c.G, c.B);

    private static float Luminance(byte r, byte g, byte b) => 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);

    private static float Linear(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private Shader _shader;
    private bool _tried, _ok;
    private int _frameRectAt = -1, _reachAt = -1;

    /// <summary>Whether a sprite's object (or the object it hangs from) carries a hazard tag.</summary>
    public static bool IsHazard(SceneObject o)
    {
        for (int i = 0; i < 2 && o is not null; i++, o = o.Parent!)
            if (o.Tag is "Obstacle" or "Enemy" or "ObstacleOpen" or "EnemyOpen" or "Shark") return true;
        return false;
    }

    /// <summary>
    /// Builds the ring's shader now, with the window open (the scene's load): its source and names go to the graphics
    /// library as C strings, made on the way, which the first hazard of a dive should not pay in its frame.
    /// </summary>
    public void Prepare()
    {
        if (!Ready()) return;
        // The uniforms' setters are generic over the values' types: built now, not at the first ring.
        SetShaderValue(_shader, _frameRectAt, Vector4.Zero, ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _reachAt, Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    private bool Ready()
    {
        if (_tried) return _ok;
        _tried = true;
        _shader = LoadShaderFromMemory(null, Fragment);
        _ok = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_ok)
        {
            _frameRectAt = GetShaderLocation(_shader, "frameRect");
            _reachAt = GetShaderLocation(_shader, "reach");
        }
        return _ok;
    }

    /// <summary>
    /// Draws the ring round frame <paramref name="frame"/> of a picture drawn centred at <paramref name="centre"/>,
    /// <paramref name="size"/> pixels (negative to mirror), rotated by <paramref name="screenDegrees"/>; its reach
    /// follows <paramref name="minSide"/>. The bold ring is bright yellow and thick; the default one pale and
    /// thinner, at <paramref name="light"/> of its brightness.
    /// </summary>
    public void Draw(PictureAtlas.Picture pic, int frame, Vector2 centre, Vector2 size, float screenDegrees, bool flipX, float minSide,
        bool bold = true, float light = 1f, bool pale = true)
    {
        if (!Ready()) return;
        float r = bold ? MathF.Max(3f, minSide * 0.05f) : MathF.Max(3f, minSide * 0.03f);
        Color tint = bold ? Bright : pale ? Scale(Pale, light) : DarkRed;
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (w < 0.5f || h < 0.5f) return;
        Texture2D tex = pic.Target.Texture;
        Rectangle src = pic.Source(frame);
        float fw = MathF.Abs(src.Width), fh = MathF.Abs(src.Height);
        // The frame's texels, whichever way its rectangle is written.
        float x0 = MathF.Min(src.X, src.X + src.Width), y0 = MathF.Min(src.Y, src.Y + src.Height);
        var frameRect = new Vector4(x0 / tex.Width, y0 / tex.Height, (x0 + fw) / tex.Width, (y0 + fh) / tex.Height);
        // The ring's reach in texels along each of the picture's axes, and the quad grown by it.
        float gx = r / w * fw, gy = r / h * fh;
        var reach = new Vector2(gx / tex.Width, gy / tex.Height);
        bool mirrorX = flipX ^ size.X < 0f, mirrorY = size.Y < 0f ^ src.Height < 0f;
        var grown = new Rectangle(x0 - gx, y0 - gy, fw + 2f * gx, fh + 2f * gy);
        if (mirrorX) grown.Width = -grown.Width;
        if (mirrorY) grown.Height = -grown.Height;
        float dw = w + 2f * r, dh = h + 2f * r;
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _frameRectAt, frameRect, ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _reachAt, reach, ShaderUniformDataType.Vec2);
        DrawTexturePro(tex, grown, new Rectangle(centre.X, centre.Y, dw, dh), new Vector2(dw * 0.5f, dh * 0.5f), screenDegrees, tint);
        EndShaderMode();
    }

    private static Color Scale(Color c, float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    }

    public void Dispose()
    {
        if (_ok) UnloadShader(_shader);
        _ok = false;
    }
}
