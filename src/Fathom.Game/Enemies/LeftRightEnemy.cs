using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>Swims from wall to wall; a wall or rock reverses it, a teleport trigger sends it back to its start.</summary>
public sealed class LeftRightEnemy : Behaviour
{
    // Made where it is read: a static field would need its type set up in the frame that first reads it, which the
    // native build does with a little garbage.
    private static Vector3 FacingLeft => new(-1f, 1f, 1f);

    public bool GoingLeft;
    public float MovingSpeed;
    private Player? player;
    private PhysicsBody? EnemyBody;
    private Vector3 startingPosition;
    public float LeftDistance;
    public float RightDistance;

    protected override void Start()
    {
        startingPosition = Transform.Position;
        player = DiverLookup.Find(this);
        EnemyBody = GetComponent<PhysicsBody>();
    }

    protected override void Update()
    {
        if (player is null || EnemyBody is null) return;
        if (!player.GameRunning)
        {
            EnemyBody.Velocity = Vector2.Zero;
            return;
        }
        Vector2 v = EnemyBody.Velocity;
        EnemyBody.Velocity = new Vector2(GoingLeft ? -MovingSpeed : MovingSpeed, v.Y);
        Vector3 facing = GoingLeft ? FacingLeft : Vector3.One;
        if (Transform.LocalScale != facing) Transform.LocalScale = facing;
    }

    protected override void OnCollisionBegin(Shape other)
    {
        string tag = other.Tag;
        if (tag == "LeftWall" || tag == "RightWall" || tag == "Obstacle") GoingLeft = !GoingLeft;
    }

    protected override void OnTriggerBegin(Shape other)
    {
        if (other.Tag == "Teleport") Transform.Position = startingPosition;
    }

    // A kept template copy: the recipe's values back (its heading too).
    private (bool Left, float Speed, float LeftDistance, float RightDistance) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (GoingLeft, MovingSpeed, LeftDistance, RightDistance);

    protected override void RestoreBuilt()
    {
        (GoingLeft, MovingSpeed, LeftDistance, RightDistance) = _built;
        player = null;
        EnemyBody = null;
        startingPosition = default;
    }
}
