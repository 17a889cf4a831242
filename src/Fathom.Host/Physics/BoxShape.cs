/*
 * Turns a box size into one physics polygon. A new Size calls Rebuild, while CreateShapes applies
 * the scale, offset and angle it is given.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fathom.Host.Physics;

/// <summary>An axis-aligned (in its object's frame) box.</summary>
public sealed class BoxShape : Shape
{
    private System.Numerics.Vector2 _size = System.Numerics.Vector2.One;

    /// <summary>Width and height in the object's own units (before its scale).</summary>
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

    /// <summary>
    /// Set through the property, so a size that differs from the kept one calls Rebuild again.
    /// </summary>
    private protected override void RestoreSize() => Size = _builtSize;

    private protected override IEnumerable<AShape> CreateShapes(System.Numerics.Vector2 scale, System.Numerics.Vector2 offset, float angle, float density)
    {
        // Half extents, as CreateRectangle takes them: width 2 at scale 3 gives 3. The floor keeps
        // a zero or negative product from making a polygon without area.
        float hx = MathF.Max(0.005f, _size.X * scale.X * 0.5f), hy = MathF.Max(0.005f, _size.Y * scale.Y * 0.5f);
        yield return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, new AVec(offset.X, offset.Y), angle), density);
    }
}
