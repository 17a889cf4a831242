using System.Numerics;
using Fathom.Host.Input;
using Fathom.Host.Runtime;
using Fathom.Host.UI;

namespace Fathom.Desktop.Input;

/// <summary>
/// Plays the game without a mouse, right after the host samples input. While the diver can be steered (the steering
/// component reports its origin) and the game runs, arrows / WASD / the d-pad / the left stick hold a virtual finger
/// at <see cref="FingerReach"/> pixels from the steering origin in that direction, so the heading points exactly
/// that way; letting go lifts the finger. Otherwise those keys move the focus between buttons, and left and right
/// step a focused slider or choice. Tab moves the focus in every screen; the confirm keys (Enter / Space / gamepad
/// A unless rebound) press the focused button (every screen opens with its main button focused, so one press does
/// it). After the mouse was used, the first move only shows the ring where the focus is. The keys are the player's
/// bindings.
/// Esc is left to the game.
/// </summary>
public sealed class KeyboardPlay
{
    /// <summary>How far from the steering origin the virtual finger sits, in logical pixels.</summary>
    public const float FingerReach = 400f;

    /// <summary>A stick pushed past this counts as one press of a direction in menus.</summary>
    public const float StickFlick = 0.6f;

    private bool _fingerDown;
    private Vector2 _lastStickDirection;

    public bool FingerDown => _fingerDown;

    public void Apply(GameHost host)
    {
        InputState input = host.Input;
        UiSystem ui = host.Ui;
        // A screen is waiting for a key to bind: the key is its, not the menu's.
        if (ui.KeysCaptured)
        {
            _fingerDown = false;
            return;
        }
        Vector2 held = HeldDirection(input);
        Vector2? origin = host.Time.TimeScale > 0f ? input.SteeringOrigin : null;

        if (origin is { } o && held != Vector2.Zero && !input.PointerHeld)
        {
            input.OverridePointer(true, o + held * FingerReach);
            _fingerDown = true;
        }
        else
        {
            // The source has already put the mouse back, so a lifted virtual finger reads as a release this frame.
            _fingerDown = false;
        }

        Vector2 step = origin is null ? PressedDirection(input) : Vector2.Zero;
        bool tab = input.IsKeyPressed(Key.Tab);
        bool confirm = input.IsActionPressed(InputAction.Confirm);
        // The first key after the mouse only shows where the focus is; from then on the keys move it.
        bool hidden = !ui.FocusShown && ui.Focused is { CanFocus: true };
        if (tab || confirm || step != Vector2.Zero) ui.FocusShown = true;
        if (hidden && (tab || step != Vector2.Zero)) return;

        if (tab)
            ui.MoveFocus(input.IsKeyDown(Key.LeftShift) ? -1 : 1);

        if (step != Vector2.Zero)
        {
            if (ui.Focused is null) ui.FocusMain();
            else if (step.Y == 0f && ui.Focused is { Step: { } change } control && control.CanPress) change(step.X > 0f ? 1 : -1);
            else ui.MoveFocusSpatial(step);
        }

        if (confirm)
        {
            if (ui.Focused is null || !ui.Focused.CanFocus) ui.FocusMain();
            else ui.PressFocused();
        }
    }

    /// <summary>The steering direction held now (unit length, y up), or zero.</summary>
    public static Vector2 HeldDirection(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsActionDown(InputAction.SteerLeft)) x -= 1f;
        if (input.IsActionDown(InputAction.SteerRight)) x += 1f;
        if (input.IsActionDown(InputAction.SteerUp)) y += 1f;
        if (input.IsActionDown(InputAction.SteerDown)) y -= 1f;
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);
        Vector2 stick = input.Stick;
        return stick.LengthSquared() > 1e-6f ? Vector2.Normalize(stick) : Vector2.Zero;
    }

    /// <summary>A direction pressed this frame (keys, d-pad, or a flick of the stick), for moving the focus.</summary>
    private Vector2 PressedDirection(InputState input)
    {
        Vector2 d = Vector2.Zero;
        if (input.IsActionPressed(InputAction.SteerUp)) d = Vector2.UnitY;
        else if (input.IsActionPressed(InputAction.SteerDown)) d = -Vector2.UnitY;
        else if (input.IsActionPressed(InputAction.SteerLeft)) d = -Vector2.UnitX;
        else if (input.IsActionPressed(InputAction.SteerRight)) d = Vector2.UnitX;

        Vector2 stick = input.Stick, flick = Vector2.Zero;
        if (stick.Length() >= StickFlick)
            flick = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        if (flick != _lastStickDirection && flick != Vector2.Zero && d == Vector2.Zero) d = flick;
        _lastStickDirection = flick;
        return d;
    }
}
