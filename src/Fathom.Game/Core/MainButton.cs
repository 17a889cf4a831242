using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.World;
using Fathom.Host.Input;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Core;

/// <summary>
/// Turns the finger (or the left mouse button) into the diver's heading and moves the on-screen knob after it;
/// straightens the diver near the surface; raises the camera's shark alert while a shark is near.
/// </summary>
public sealed class MainButton : Behaviour
{
    /// <summary>Above this depth the diver cannot be steered and straightens.</summary>
    public const float SurfaceLine = -3f;

    public SceneObject? button;
    public UiRect? follow;
    private float X, Y;

    internal Vector2 Knob => new(X, Y);

    protected override void Update()
    {
        Player? p = Player.instance;
        if (p is null) return;
        Transform t = p.Transform;
        float y = t.Position.Y;
        InputState input = Host.Input;

        if (y > SurfaceLine)
        {
            // Guarded: a zero or negative base speed would give NaN or a reversed turn.
            float ratio = p.StartingSpeed > 0f ? p.CurrentSpeed / p.StartingSpeed : 1f;
            float f = MathF.Min(1f, Host.Time.DeltaTime * 2.5f * ratio);
            t.Rotation = Slerp(t.Rotation, 0f, f);
        }

        // Keys and the gamepad steer with a virtual finger around this point (the window places it).
        if (y < SurfaceLine && button is not null && Host.Render.MainCamera is { } view)
            input.ReportSteeringOrigin(view.WorldToScreen(button.Transform.Position));

        float ty;
        if (input.PointerHeld || input.PointerPressed || input.PointerReleased)
        {
            if (input.PointerReleased) p.Stop();
            if (!(input.PointerHeld && y < SurfaceLine)) return;
            Camera? cam = Host.Render.MainCamera;
            if (cam is not null && button is not null)
            {
                Vector2 pointer = input.PointerPosition;
                Vector3 world = cam.ScreenToWorld(pointer);
                Vector3 origin = button.Transform.Position;
                Vector2 d = new(world.X - origin.X, world.Y - origin.Y);
                // A finger exactly on the origin gives no direction: the heading stays as it is.
                d = Vectors.Normalized(d);
                if (d != Vector2.Zero)
                {
                    float target = MathF.Atan2(d.Y, d.X) * 57.29578f + 90f;
                    t.Rotation = Nlerp(t.Rotation, target, 0.1f);
                }
            }
            Vector2 pp = input.PointerPosition;
            float tx = pp.X - input.ScreenWidth / 2;
            ty = pp.Y - input.ScreenHeight / 8;
            X += (tx - X) * 0.3f;
        }
        else
        {
            X *= 0.7f;
            ty = 0f;
        }

        Y += (ty - Y) * 0.3f;
        Y = Math.Clamp(Y, -50f, 50f);
        X = Math.Clamp(X, -50f, 50f);
        if (follow is not null) follow.AnchoredPosition = new Vector3(X, Y, 0f);
    }

    protected override void OnTriggerBegin(Shape other)
    {
        if (other.Tag != "Shark") return;
        if (CameraMovement.instance is { } cam) cam.Shark = true;
        SoundManager.instance?.PlaySharkS(other.Transform.Position);
    }

    protected override void OnTriggerEnd(Shape other)
    {
        if (other.Tag != "Shark") return;
        if (CameraMovement.instance is { } cam) cam.Shark = false;
    }

    /// <summary>Spherical interpolation between two rotations about the depth axis (shortest way), in degrees.</summary>
    internal static float Slerp(float from, float to, float t)
    {
        float delta = DeltaAngle(from, to);
        return from + delta * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Normalised linear interpolation of the two rotations' unit quaternions (shortest way), in degrees.</summary>
    internal static float Nlerp(float from, float to, float t)
    {
        float a = from * (MathF.PI / 360f), b = to * (MathF.PI / 360f);
        float aw = MathF.Cos(a), az = MathF.Sin(a);
        float bw = MathF.Cos(b), bz = MathF.Sin(b);
        if (aw * bw + az * bz < 0f)
        {
            bw = -bw;
            bz = -bz;
        }
        t = Math.Clamp(t, 0f, 1f);
        float w = aw + (bw - aw) * t, z = az + (bz - az) * t;
        float result = 2f * MathF.Atan2(z, w) * (180f / MathF.PI);
        return from + DeltaAngle(from, result);
    }

    /// <summary>The shortest signed turn from one angle to another, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
