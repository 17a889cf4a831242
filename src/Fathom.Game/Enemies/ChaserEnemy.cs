using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>
/// Hunts the diver while a "Light" reaches it, for <see cref="Distance"/> seconds of chasing in all; then it gives up
/// for good and swims off towards the world origin, run or no run.
/// </summary>
public sealed class ChaserEnemy : Behaviour
{
    public float MovingSpeed;
    public float RotatingSpeed;
    public float Distance;
    public float CurrentDistance;
    private SceneObject? Target;
    private Player? player;
    private bool Activated;
    private PhysicsBody? EnemyBody;

    public bool IsActivated => Activated;

    protected override void Start()
    {
        player = DiverLookup.Find(this);
        Target = player?.Object;
        EnemyBody = GetComponent<PhysicsBody>();
        Activated = false;
    }

    protected override void PhysicsStep()
    {
        if (player is null || EnemyBody is null) return;
        bool running = player.GameRunning;
        if (running && Activated && CurrentDistance < Distance && Target is not null)
        {
            Vector3 t = Target.Transform.Position;
            Home(new Vector2(t.X, t.Y));
            CurrentDistance += Host.Time.DeltaTime;
        }
        if (!running || !Activated) EnemyBody.Velocity = Vector2.Zero;
        if (CurrentDistance >= Distance) Home(Vector2.Zero);
    }

    /// <summary>Turns the swimming axis towards <paramref name="point"/> and swims along it.</summary>
    private void Home(Vector2 point)
    {
        Vector3 p3 = Transform.Position;
        Vector2 d = new Vector2(p3.X, p3.Y) - point;
        float len = d.Length();
        d = len > 0f ? d / len : Vector2.Zero;
        Vector2 r = Transform.Right;
        EnemyBody!.AngularVelocity = (d.X * r.Y - d.Y * r.X) * RotatingSpeed;
        EnemyBody.Velocity = r * MovingSpeed;
    }

    protected override void OnTriggerBegin(Shape other)
    {
        if (other.Tag == "Light") Activated = true;
    }

    protected override void OnTriggerEnd(Shape other)
    {
        if (other.Tag == "Light") Activated = false;
    }

    protected override void OnCollisionBegin(Shape other)
    {
        if (other.Tag == "Obstacle") Activated = false;
    }

    // A kept template copy: the recipe's values back, and a creature that has not chased yet.
    private (float Speed, float Turn, float Distance, float Current) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (MovingSpeed, RotatingSpeed, Distance, CurrentDistance);

    protected override void RestoreBuilt()
    {
        (MovingSpeed, RotatingSpeed, Distance, CurrentDistance) = _built;
        Target = null;
        player = null;
        Activated = false;
        EnemyBody = null;
    }
}
