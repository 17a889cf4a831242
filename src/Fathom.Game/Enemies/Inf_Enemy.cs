using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>Swims arcs whose turning direction flips every <see cref="Limit"/> seconds of running time.</summary>
public sealed class Inf_Enemy : Behaviour
{
    public bool GoingLeft;

    /// <summary>Forward distance per physics step (not per second).</summary>
    public float MovingSpeed;

    /// <summary>Turn per physics step, in degrees.</summary>
    public float RotatingSpeed;

    private Player? player;
    private PhysicsBody? EnemyBody;
    public float Timer;
    public float Limit;

    protected override void Start()
    {
        player = DiverLookup.Find(this);
        EnemyBody = GetComponent<PhysicsBody>();
    }

    protected override void PhysicsStep()
    {
        if (player is null || EnemyBody is null) return;
        if (!player.GameRunning)
        {
            EnemyBody.Velocity = Vector2.Zero;
            return;
        }
        Timer += Host.Time.DeltaTime;
        // Clockwise while going left: the opposite of the circling swimmer.
        Transform.Rotation += GoingLeft ? -RotatingSpeed : RotatingSpeed;
        Vector3 p = Transform.Position;
        EnemyBody.MovePosition(new Vector2(p.X, p.Y) + Transform.Up * MovingSpeed);
        if (Timer >= Limit)
        {
            GoingLeft = !GoingLeft;
            Timer = 0f;
            EnemyBody.Velocity = Vector2.Zero;
        }
    }

    // A kept template copy: the recipe's values back (the timer and the turn too).
    private (bool Left, float Speed, float Turn, float Timer, float Limit) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (GoingLeft, MovingSpeed, RotatingSpeed, Timer, Limit);

    protected override void RestoreBuilt()
    {
        (GoingLeft, MovingSpeed, RotatingSpeed, Timer, Limit) = _built;
        player = null;
        EnemyBody = null;
    }
}
