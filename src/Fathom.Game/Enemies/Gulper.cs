using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>
/// The abyss's lurker: it hides in a crevice of the side wall, waits, lunges straight across the water for
/// <see cref="Reach"/> units, holds its bite a moment and draws back at half speed. The cycle is a fixed law of
/// <see cref="Timer"/>, so a player learns its rhythm and times the pass.
/// </summary>
public sealed class Gulper : Behaviour
{
    /// <summary>Seconds the jaws stay open at full reach.</summary>
    public const float BiteHold = 0.35f;

    /// <summary>Lunges towards the left (out of the right wall) when set.</summary>
    public bool GoingLeft;

    /// <summary>Lunge speed in units per second; it draws back at half of it.</summary>
    public float MovingSpeed;

    /// <summary>How far across the water the lunge goes.</summary>
    public float Reach;

    /// <summary>Seconds hidden in the crevice between lunges.</summary>
    public float Wait;

    /// <summary>Seconds into the cycle (the scene may give a start value to stagger several lurkers).</summary>
    public float Timer;

    private Player? player;
    private PhysicsBody? EnemyBody;
    private Vector3 startingPosition;

    protected override void Start()
    {
        player = DiverLookup.Find(this);
        EnemyBody = GetComponent<PhysicsBody>();
        startingPosition = Transform.Position;
        Transform.LocalScale = GoingLeft ? new Vector3(-1f, 1f, 1f) : Vector3.One;
    }

    /// <summary>Length of one whole cycle in seconds.</summary>
    public float Cycle => Wait + Out + BiteHold + 2f * Out;

    private float Out => MovingSpeed > 0f ? Reach / MovingSpeed : 0f;

    /// <summary>How far out of its crevice the lurker is at a moment of its cycle.</summary>
    public float ExtensionAt(float t)
    {
        float o = Out;
        if (o <= 0f) return 0f;
        if (t < Wait) return 0f;
        t -= Wait;
        if (t < o) return t * MovingSpeed;
        t -= o;
        if (t < BiteHold) return Reach;
        t -= BiteHold;
        return MathF.Max(0f, Reach - t * MovingSpeed * 0.5f);
    }

    protected override void PhysicsStep()
    {
        if (player is null || EnemyBody is null) return;
        EnemyBody.Velocity = Vector2.Zero;
        if (!player.GameRunning) return;
        float cycle = Cycle;
        if (!(cycle > 0f)) return;
        Timer += Host.Time.DeltaTime;
        if (Timer >= cycle) Timer -= cycle * MathF.Floor(Timer / cycle);
        float e = ExtensionAt(Timer);
        EnemyBody.MovePosition(new Vector2(startingPosition.X + (GoingLeft ? -e : e), startingPosition.Y));
    }

    // A kept template copy: the recipe's values back (the timer too), and a lurker that has not lunged yet.
    private (bool Left, float Speed, float Reach, float Wait, float Timer) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (GoingLeft, MovingSpeed, Reach, Wait, Timer);

    protected override void RestoreBuilt()
    {
        (GoingLeft, MovingSpeed, Reach, Wait, Timer) = _built;
        player = null;
        EnemyBody = null;
        startingPosition = default;
    }
}
