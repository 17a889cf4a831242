using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>
/// A sweeper: it patrols a rectangle around its placement point, a constant horizontal run between two distances
/// and an eased vertical sway between two heights. The stingray and the squid are the two of them.
/// </summary>
public abstract class Sweeper : Behaviour
{
    // Made where it is read: a static field would need its type set up in the frame that first reads it, which the
    // native build does with a little garbage.
    private static Vector3 FacingLeft => new(-1f, 1f, 1f);

    /// <summary>The vertical sway eases towards its target by this fraction each physics step.</summary>
    public const float Easing = 0.2f;

    public bool GoingLeft;
    public float MovingSpeed;
    public bool Down;
    private Player? player;
    private PhysicsBody? EnemyBody;
    private Vector3 startingPosition;
    public float LeftDistance;
    public float RightDistance;
    public float UpDownDistance;

    protected override void Start()
    {
        player = DiverLookup.Find(this);
        EnemyBody = GetComponent<PhysicsBody>();
        startingPosition = Transform.Position;
    }

    protected override void PhysicsStep()
    {
        if (player is null || EnemyBody is null) return;
        PhysicsBody body = EnemyBody;
        if (!player.GameRunning)
        {
            body.Velocity = Vector2.Zero;
            return;
        }
        // Bounds are checked against the position at the start of the step, so a bound is overshot by up to one step.
        Transform t = Transform;
        Vector3 p = t.Position, start = startingPosition;
        float speed = MovingSpeed;
        float target = speed * (Down ? -0.5f : 0.5f);
        Vector2 v = body.Velocity;
        body.Velocity = new Vector2(v.X, v.Y + (target - v.Y) * Easing);
        if (Down && p.Y <= start.Y - UpDownDistance) Down = false;
        if (!Down && p.Y >= start.Y + UpDownDistance) Down = true;

        body.Velocity = new Vector2(GoingLeft ? -speed : speed, body.Velocity.Y);
        Vector3 facing = GoingLeft ? FacingLeft : Vector3.One;
        if (t.LocalScale != facing) t.LocalScale = facing;
        if (GoingLeft && p.X <= start.X - LeftDistance) GoingLeft = false;
        if (!GoingLeft && p.X >= start.X + RightDistance) GoingLeft = true;
    }

    /// <summary>A wall sends the sweeper away from itself; a rock flips its sway.</summary>
    protected override void OnCollisionBegin(Shape other)
    {
        string tag = other.Tag;
        if (tag == "LeftWall") GoingLeft = false;
        else if (tag == "RightWall") GoingLeft = true;
        else if (tag == "Obstacle") Down = !Down;
    }

    // A kept template copy: the recipe's values back (headings too), and a sweeper that has not set out yet.
    private (bool Left, float Speed, bool Down, float LeftDistance, float RightDistance, float UpDown) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (GoingLeft, MovingSpeed, Down, LeftDistance, RightDistance, UpDownDistance);

    protected override void RestoreBuilt()
    {
        (GoingLeft, MovingSpeed, Down, LeftDistance, RightDistance, UpDownDistance) = _built;
        player = null;
        EnemyBody = null;
        startingPosition = default;
    }
}
