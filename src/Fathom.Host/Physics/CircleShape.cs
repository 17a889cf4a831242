/*
 * Turns a radius into one physics circle placed at the given offset. A new Radius calls Rebuild,
 * and RestoreRadius's counterpart here, RestoreSize, uses the same setter.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using NCircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace Fathom.Host.Physics;

/// <summary>A circle; its radius scales with the larger of the object's two scales.</summary>
public sealed class CircleShape : Shape
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    private float _builtRadius;

    private protected override void KeepSize() => _builtRadius = Radius;

    private protected override void RestoreSize() => Radius = _builtRadius;

    private protected override IEnumerable<AShape> CreateShapes(System.Numerics.Vector2 scale, System.Numerics.Vector2 offset, float angle, float density)
    {
        // A circle cannot stretch: radius 0.5 at scales 2 and 3 gives 1.5. The floor keeps the
        // radius positive at zero scale.
        float r = MathF.Max(0.005f, _radius * MathF.Max(scale.X, scale.Y));
        yield return new NCircle(r, density) { Position = new AVec(offset.X, offset.Y) };
    }
}
