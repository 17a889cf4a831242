using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>Swims a circle: a fixed turn of 100 degrees a second while moving forward along its own up axis.</summary>
public sealed class RotateEnemy : Behaviour
{
    /// <summary>Degrees per second of the turn, whatever <see cref="RotatingSpeed"/> says.</summary>
    public const float TurnRate = 100f;

    public bool GoingLeft;
    public float MovingSpeed;
    public float RotatingSpeed;
    private Player? player;
    private PhysicsBody? EnemyBody;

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
        float dt = Host.Time.DeltaTime;
        Transform.Rotation += dt * (GoingLeft ? TurnRate : -TurnRate);
        Vector3 p = Transform.Position;
        Vector2 up = Transform.Up;
        EnemyBody.MovePosition(new Vector2(p.X, p.Y) + up * (MovingSpeed * dt));
    }

    protected override void OnCollisionBegin(Shape other)
    {
        // A bump changes nothing: the circle goes on.
    }

    // A kept template copy: the recipe's values back.
    private (bool Left, float Speed, float Turn) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (GoingLeft, MovingSpeed, RotatingSpeed);

    protected override void RestoreBuilt()
    {
        (GoingLeft, MovingSpeed, RotatingSpeed) = _built;
        player = null;
        EnemyBody = null;
    }
}
