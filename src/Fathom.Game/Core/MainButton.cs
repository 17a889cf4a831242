using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Menus;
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

    /// <summary>The knob sits this many pixels from the diver, on the side it swims towards.</summary>
    public const float KnobReach = 95f;

    /// <summary>A finger this close to the origin (world units) gives no clear direction: the heading stays.</summary>
    public const float HoldRadius = 0.25f;

    /// <summary>The steering origin: the diver itself, so the diver swims towards the finger.</summary>
    public SceneObject? button;
    public UiRect? follow;
    /// <summary>The ring that rides on the diver; the knob inside it shows the heading.</summary>
    public UiRect? pad;
    private float X, Y;

    /// <summary>The present press may steer: it began off every button and with no overlay up.</summary>
    private bool _pressSteers;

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

        // A click on a button, or any press over the pause panel, the tutorial or the continue offer, belongs to
        // them: it neither turns the diver nor stops it, not even after it is dragged off or the overlay closes.
        if (input.PointerPressed) _pressSteers = Host.Ui.HitTest(input.PointerPosition) is null && !OverlayUp(p);
        bool active = input.PointerHeld || input.PointerPressed || input.PointerReleased;
        if (active && (!_pressSteers || OverlayUp(p))) return;

        float ty;
        if (active)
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
                // A finger on the origin gives no direction: the heading stays as it is.
                d = d.LengthSquared() < HoldRadius * HoldRadius ? Vector2.Zero : Vectors.Normalized(d);
                if (d != Vector2.Zero)
                {
                    float target = MathF.Atan2(d.Y, d.X) * 57.29578f + 90f;
                    // The player's steering sensitivity (50 to 150 %) scales how fast the heading turns.
                    t.Rotation = Nlerp(t.Rotation, target, 0.1f * Host.Services.Prefs.SteeringSensitivity);
                }
            }
            // The knob points the way the diver swims (its downward direction).
            Vector2 heading = -t.Up;
            float tx = heading.X * KnobReach;
            ty = heading.Y * KnobReach;
            X += (tx - X) * 0.3f;
        }
        else
        {
            X *= 0.7f;
            ty = 0f;
        }

        Y += (ty - Y) * 0.3f;
        Y = Math.Clamp(Y, -KnobReach, KnobReach);
        X = Math.Clamp(X, -KnobReach, KnobReach);
        if (follow is not null) follow.AnchoredPosition = new Vector3(X, Y, 0f);
        PlacePad(t.Position);
    }

    /// <summary>Keeps the ring centred on the diver's place on the screen.</summary>
    private void PlacePad(Vector3 diver)
    {
        if (pad is null || Host.Render.MainCamera is not { } cam) return;
        Vector2 s = cam.WorldToScreen(diver);
        // The ring's anchor is a point of the full screen; its offset carries it to the diver.
        Vector2 anchor = new(pad.AnchorMin.X * Host.Input.ScreenWidth, pad.AnchorMin.Y * Host.Input.ScreenHeight);
        pad.AnchoredPosition = new Vector3(s - anchor, 0f);
    }

    /// <summary>The pause panel, the tutorial, the continue offer or a sponsor card covers the run.</summary>
    private bool OverlayUp(Player p)
    {
        if (GameplayController.GMC is { GamePaused: true }) return true;
        if (p.Hand is { ActiveInHierarchy: true }) return true;
        if (MainMenuController.instance?.ContinueUI is { ActiveInHierarchy: true }) return true;
        return Host.Services.Ads.IsShowing;
    }

    /// <summary>What its sensor reacts to (nothing reacts to the sensor, which is untagged).</summary>
    public const string SharkTag = "Shark";

    protected override void OnTriggerBegin(Shape other)
    {
        if (other.Tag != SharkTag) return;
        if (CameraMovement.instance is { } cam) cam.Shark = true;
        SoundManager.instance?.PlaySharkS(other.Transform.Position);
    }

    protected override void OnTriggerEnd(Shape other)
    {
        if (other.Tag != SharkTag) return;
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
