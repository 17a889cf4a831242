using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>Rises (or sinks, with <see cref="Down"/>) while a "Light" overlaps it, and stops dead when the light leaves.</summary>
public sealed class DownUpEnemy : Behaviour
{
    public float MovingSpeed;
    public float UpDownDistance;
    private Player? player;
    private PhysicsBody? EnemyBody;
#pragma warning disable CS0414 // recorded like the other creatures' start point; nothing reads it
    private Vector3 startingPosition;
#pragma warning restore CS0414
    public bool Down;
    private bool Activated;

    /// <summary>Whether a "Light" overlaps it now.</summary>
    public bool IsActivated => Activated;

    protected override void Start()
    {
        player = DiverLookup.Find(this);
        EnemyBody = GetComponent<PhysicsBody>();
        startingPosition = Transform.Position;
        Activated = false;
    }

    protected override void PhysicsStep()
    {
        if (player is null || EnemyBody is null) return;
        if (player.GameRunning && Activated)
            EnemyBody.Velocity = new Vector2(EnemyBody.Velocity.X, Down ? -MovingSpeed : MovingSpeed);
        else
            EnemyBody.Velocity = Vector2.Zero;
    }

    protected override void OnTriggerBegin(Shape other)
    {
        if (other.Tag == "Light") Activated = true;
    }

    protected override void OnTriggerEnd(Shape other)
    {
        if (other.Tag == "Light") Activated = false;
    }

    // A kept template copy: the recipe's values back, and a creature that has not moved yet.
    private (float Speed, float Distance, bool Down) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (MovingSpeed, UpDownDistance, Down);

    protected override void RestoreBuilt()
    {
        (MovingSpeed, UpDownDistance, Down) = _built;
        player = null;
        EnemyBody = null;
        startingPosition = default;
        Activated = false;
    }
}
