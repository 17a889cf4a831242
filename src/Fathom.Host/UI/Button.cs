using System.Reflection;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>
/// A pressable element whose click is bound to a named operation of a component (resolved once, when bound).
/// Clicks come from the pointer (press and release over it) or from the keyboard focus.
/// </summary>
public sealed class Button : UiElement
{
    private Action? _action;

    public bool Interactable { get; set; } = true;

    /// <summary>Name of the bound operation ("StartGame", ...).</summary>
    public string Operation { get; private set; } = "";

    public Component? Target { get; private set; }

    public Rgba Color { get; set; } = new(255, 196, 64);

    public Rgba TextColor { get; set; } = new(24, 30, 44);

    /// <summary>Look for the backend: "primary", "secondary", "icon", "tab", "ghost".</summary>
    public string Style { get; set; } = "primary";

    /// <summary>A picture drawn on the button (icons), or empty.</summary>
    public string Icon { get; set; } = "";

    /// <summary>
    /// Set on controls that take left and right while focused (sliders, choices): the arrows, the d-pad and a flick of
    /// the stick step it by -1 or +1 instead of moving the focus sideways.
    /// </summary>
    public Action<int>? Step { get; set; }

    /// <summary>Set on sliders: where the pointer went down or is dragging, as a fraction 0..1 of its width.</summary>
    public Action<float>? Drag { get; set; }

    /// <summary>True while the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsFocused => Host.Ui.Focused == this;

    /// <summary>How many times it was clicked (tests and reports read it).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds the click to the parameterless public method <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public Button Bind(Component target, string operation)
    {
        MethodInfo? mi = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' to bind to button '{Object.Name}'.");
        _action = (Action)mi.CreateDelegate(typeof(Action), target);
        Target = target;
        Operation = operation;
        return this;
    }

    /// <summary>Binds the click to a delegate under an operation name (for operations of components found later).</summary>
    public Button Bind(string operation, Action action)
    {
        _action = action;
        Operation = operation;
        Target = null;
        return this;
    }

    /// <summary>True when a player could press it now: shown and interactable.</summary>
    public bool CanPress => Interactable && IsActiveAndEnabled && Host.Ui.IsVisible(Object);

    /// <summary>
    /// True when the keyboard focus may rest on it: pressable, or the tab of the page shown (it cannot be pressed
    /// again, but a player moving along the tabs must still see where they are).
    /// </summary>
    public bool CanFocus => CanPress || (Style == "tab" && IsActiveAndEnabled && Host.Ui.IsVisible(Object));

    /// <summary>Runs the bound operation (when it can be pressed); exceptions are caught and reported by the host.</summary>
    public bool Click()
    {
        if (!CanPress || _action is null) return false;
        ClickCount++;
        Host.Ui.NoteClicked(this);
        Diagnostics.FrameProfile? profile = Host.Profile;
        long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
        try { _action(); }
        catch (Exception e) { Host.Errors.Report(Target ?? this, "click " + Operation, e); }
        profile?.AddScheduled((Target ?? this).GetType(), bytes, Operation, Diagnostics.FrameStage.Ui);
        Host.Ui.Clicked?.Invoke(this);
        return true;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        if (Host.Ui.Focused == this) Host.Ui.ClearFocus();
    }
}
