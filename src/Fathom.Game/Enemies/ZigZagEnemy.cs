using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>Zig-zags through a rectangle around its placement point, exactly as the stingray does.</summary>
public sealed class ZigZagEnemy : Behaviour
{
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
        Sweep.Step(EnemyBody, Transform, player.GameRunning, MovingSpeed, ref GoingLeft, ref Down,
            startingPosition, LeftDistance, RightDistance, UpDownDistance);
    }

    protected override void OnCollisionBegin(Shape other) => Sweep.Collide(other, ref GoingLeft, ref Down);
}
