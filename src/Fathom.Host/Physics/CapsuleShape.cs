/*
 * Builds a capsule from a rectangle and two circles, all turned by the same angle about the
 * offset. A new Size calls Rebuild, and RestoreSize goes through the same setter.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using NCircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace Fathom.Host.Physics;

/// <summary>A vertical capsule: <see cref="Size"/> is its full width and height (a box with two round ends).</summary>
public sealed class CapsuleShape : Shape
{
    private System.Numerics.Vector2 _size = new(0.5f, 1f);

    public System.Numerics.Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    private System.Numerics.Vector2 _builtSize;

    private protected override void KeepSize() => _builtSize = Size;

    private protected override void RestoreSize() => Size = _builtSize;

    private protected override IEnumerable<AShape> CreateShapes(System.Numerics.Vector2 scale, System.Numerics.Vector2 offset, float angle, float density)
    {
        // The height is never less than the width, so half below cannot be negative. The default
        // 0.5 by 1 at scale 1 gives r 0.25 and half 0.25.
        float w = MathF.Max(0.01f, _size.X * scale.X), h = MathF.Max(w, _size.Y * scale.Y);
        float r = w * 0.5f;
        float half = (h - w) * 0.5f;
        // A capsule about as wide as it is high has no middle worth a polygon; its two circles
        // then nearly coincide.
        if (half > 0.005f)
            yield return new PolygonShape(PolygonTools.CreateRectangle(r, half, new AVec(offset.X, offset.Y), angle), density);
        // The circle centres lie half above and below the middle, turned with the capsule.
        AVec up = Rotate(new System.Numerics.Vector2(0f, half), angle);
        yield return new NCircle(r, density) { Position = new AVec(offset.X + up.X, offset.Y + up.Y) };
        yield return new NCircle(r, density) { Position = new AVec(offset.X - up.X, offset.Y - up.Y) };
    }
}
