using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Moves the camera: follows the diver down with a critically damped smoothing (closer and slower on a shark
/// alert), shakes on request, and after a run glides back to the surface, then clears the diver's run state.
/// </summary>
public sealed class CameraMovement : Behaviour
{
    /// <summary>The height the camera returns to after a run.</summary>
    public const float TopY = 3f;

    /// <summary>This host's CameraMovement, published in the slot of the component's host.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name every caller knows it by.")]
    public static CameraMovement? instance
    {
        get => GameSlots.Current?.Camera;
        set { if (GameSlots.For(value) is { } slots) slots.Camera = value; }
    }

    private float PosY;
    public bool CameraIsMoving;
    public bool ResetCameraB;
    public float ShakeTimer;
    public float ShakeAmount = 0.15f;
    private Vector3 velocity;
    private PhysicsBody? thisbody;
    public bool Shark;

    protected override void Start()
    {
        instance = this;
        CameraIsMoving = true;
        ResetCameraB = false;
        Shark = false;
        PosY = Transform.Position.Y;
        thisbody = GetComponent<PhysicsBody>();
    }

    /// <summary>
    /// Starts a shake of <paramref name="time"/> seconds. Every shake goes through here: with screen shake off or
    /// reduced motion on, none starts.
    /// </summary>
    public void SetTimer(float time)
    {
        if (!Host.Services.Prefs.ShakeAllowed) return;
        ShakeTimer = time - Host.Time.DeltaTime;
    }

    /// <summary>The critically damped spring step (no speed limit).</summary>
    internal static float SmoothDamp(float current, float target, ref float v, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float d = current - target;
        float k = (v + omega * d) * dt;
        v = (v - omega * k) * e;
        float r = target + (d + k) * e;
        if ((target - current > 0f) == (r > target))
        {
            r = target;
            v = 0f;
        }
        return r;
    }

    protected override void PhysicsStep()
    {
        float dt = Host.Time.DeltaTime;
        // A shake under way stops at once when the player turns shaking off.
        if (ShakeTimer > 0f && !Host.Services.Prefs.ShakeAllowed) ShakeTimer = 0f;
        if (ShakeTimer > 0f)
        {
            Vector2 p = Host.Random.InsideUnitCircle() * ShakeAmount;
            Vector3 c = Transform.Position;
            Transform.Position = new Vector3(c.X + p.X, c.Y + 0.25f * p.Y, c.Z);
            ShakeTimer -= dt;
        }
        Player? diver = Player.instance;
        if (CameraIsMoving && diver is not null && diver.GameRunning)
        {
            float target = diver.Transform.Position.Y - (Shark ? 1f : 4f);
            PosY = SmoothDamp(Transform.Position.Y, target, ref velocity.Y, Shark ? 0.2f : 0.05f, dt);
            MoveTo(PosY);
        }
        if (ResetCameraB)
        {
            PosY = SmoothDamp(Transform.Position.Y, TopY, ref velocity.Y, 0.12f, dt);
            MoveTo(PosY);
            if (Transform.Position.Y > 2.58f)
            {
                ResetCameraB = false;
                diver?.ResetStats();
            }
        }
        Vector2 bv = thisbody?.Velocity ?? Vector2.Zero;
        velocity = new Vector3(bv.X, bv.Y, 0f);
    }

    /// <summary>
    /// Finishes a glide back that is still under way: the camera jumps to the top and the diver's run state is
    /// cleared now, so a run started early is not pulled two ways.
    /// </summary>
    public void CompleteReset()
    {
        if (!ResetCameraB) return;
        ResetCameraB = false;
        velocity = Vector3.Zero;
        PosY = TopY;
        MoveTo(TopY);
        Player.instance?.ResetStats();
    }

    private void MoveTo(float y)
    {
        Vector3 c = Transform.Position;
        Transform.Position = new Vector3(c.X, y, c.Z);
    }
}
