using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>The shared motion of the two sweepers: a constant horizontal patrol and an eased vertical sway around the start point.</summary>
internal static class Sweep
{
    private static readonly Vector3 FacingLeft = new(-1f, 1f, 1f);

    /// <summary>The vertical sway eases towards its target by this fraction each physics step.</summary>
    public const float Easing = 0.2f;

    public static void Step(PhysicsBody body, Transform t, bool running, float speed, ref bool goingLeft, ref bool down,
        Vector3 start, float left, float right, float upDown)
    {
        if (!running)
        {
            body.Velocity = Vector2.Zero;
            return;
        }
        // Bounds are checked against the position at the start of the step, so a bound is overshot by up to one step.
        Vector3 p = t.Position;
        float target = speed * (down ? -0.5f : 0.5f);
        Vector2 v = body.Velocity;
        body.Velocity = new Vector2(v.X, v.Y + (target - v.Y) * Easing);
        if (down && p.Y <= start.Y - upDown) down = false;
        if (!down && p.Y >= start.Y + upDown) down = true;

        body.Velocity = new Vector2(goingLeft ? -speed : speed, body.Velocity.Y);
        Vector3 facing = goingLeft ? FacingLeft : Vector3.One;
        if (t.LocalScale != facing) t.LocalScale = facing;
        if (goingLeft && p.X <= start.X - left) goingLeft = false;
        if (!goingLeft && p.X >= start.X + right) goingLeft = true;
    }

    /// <summary>A wall sends the sweeper away from itself; a rock flips its sway.</summary>
    public static void Collide(Shape other, ref bool goingLeft, ref bool down)
    {
        string tag = other.Tag;
        if (tag == "LeftWall") goingLeft = false;
        else if (tag == "RightWall") goingLeft = true;
        else if (tag == "Obstacle") down = !down;
    }
}
