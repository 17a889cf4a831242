using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// What a picture recipe paints with. Recipes work in design pixels with the origin at the picture's centre and
/// y up. Every outlined picture is painted twice: first in the outline pass, where each body shape is drawn grown
/// by the outline width in the ink colour, then normally; shapes after <see cref="Details"/> are skipped in the
/// outline pass, so eyes and highlights sit inside the silhouette. The backend's pen rasterises the shapes.
/// </summary>
public interface IPainter
{
    /// <summary>True during the outline pass.</summary>
    bool OutlinePass { get; }

    /// <summary>Animation phase of the frame being painted, 0..1 (a full idle cycle).</summary>
    float T { get; }

    /// <summary>Sine of the phase, for idle motions.</summary>
    float Wave(float cycles = 1f, float offset = 0f);

    /// <summary>From here on, shapes are details: not outlined.</summary>
    void Details();

    /// <summary>Back to outlined body shapes (for a second body part drawn over details).</summary>
    void Body();

    void Ellipse(float cx, float cy, float rx, float ry, Rgba c, float rotDeg = 0f);

    void Circle(float cx, float cy, float r, Rgba c);

    /// <summary>A convex polygon (any winding).</summary>
    void Poly(Rgba c, params Vector2[] points);

    void Tri(Rgba c, Vector2 a, Vector2 b, Vector2 d);

    void Rect(float x0, float y0, float x1, float y1, Rgba c);

    void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba c);

    /// <summary>A thick line with round ends.</summary>
    void Capsule(Vector2 a, Vector2 b, float radius, Rgba c);

    /// <summary>A limb from a (radius ra) to b (radius rb), round at both ends.</summary>
    void Tapered(Vector2 a, Vector2 b, float ra, float rb, Rgba c);

    /// <summary>A smooth stroke through points whose radius runs from r0 to r1.</summary>
    void Stroke(ReadOnlySpan<Vector2> points, float r0, float r1, Rgba c);

    /// <summary>A ring (or arc, angles counter-clockwise from +x) of a given thickness.</summary>
    void Ring(float cx, float cy, float r, float thickness, Rgba c, float startDeg = 0f, float endDeg = 360f);

    /// <summary>A soft round glow: colour at the centre fading to transparent (not outlined).</summary>
    void Glow(float cx, float cy, float r, Rgba c);

    /// <summary>A vertical gradient rectangle (not outlined).</summary>
    void Gradient(float x0, float y0, float x1, float y1, Rgba top, Rgba bottom);

    /// <summary>A horizontal gradient rectangle (not outlined).</summary>
    void GradientH(float x0, float y0, float x1, float y1, Rgba left, Rgba right);
}
