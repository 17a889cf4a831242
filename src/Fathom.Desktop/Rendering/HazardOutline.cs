using System.Numerics;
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
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a * fragColor.a;
            finalColor = vec4(fragColor.rgb * a, a);
        }
        """;

    /// <summary>Brighter than any hazard's own ink, and apart from the water's blues.</summary>
    public static readonly Color Bright = new(255, 232, 64, 255);

    private Shader _shader;
    private bool _tried, _ok;

    private static readonly Vector2[] Directions = Build();

    private static Vector2[] Build()
    {
        var d = new Vector2[8];
        for (int i = 0; i < d.Length; i++) d[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
        return d;
    }

    /// <summary>Whether a sprite's object (or the object it hangs from) carries a hazard tag.</summary>
    public static bool IsHazard(SceneObject o)
    {
        for (int i = 0; i < 2 && o is not null; i++, o = o.Parent!)
            if (o.Tag is "Obstacle" or "Enemy" or "ObstacleOpen" or "EnemyOpen" or "Shark") return true;
        return false;
    }

    private bool Ready()
    {
        if (_tried) return _ok;
        _tried = true;
        _shader = LoadShaderFromMemory(null, Fragment);
        _ok = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        return _ok;
    }

    /// <summary>Draws the ring: <paramref name="draw"/> paints the picture at an offset centre with a tint.</summary>
    public void Draw(Vector2 centre, float size, Action<Vector2, Color> draw)
    {
        if (!Ready()) return;
        float r = MathF.Max(3f, size * 0.05f);
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_shader);
        for (int i = 0; i < Directions.Length; i++) draw(centre + Directions[i] * r, Bright);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (_ok) UnloadShader(_shader);
        _ok = false;
    }
}
