using Fathom.Host.Input;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>One key (or gamepad button) of one action on the controls page; pressing it waits for the new key.</summary>
public sealed class BindingButton : Behaviour
{
    public InputAction Action;
    public bool Pad;
    public int Slot;
    public SettingsScreen? Screen;

    private TextLabel? _label;
    private int _seen = -1;
    private bool _waiting;

    protected override void OnCreate() => _label = GetComponent<TextLabel>();

    public void Press() => Screen?.BeginCapture(this);

    /// <summary>Shown while the screen waits for this slot's key.</summary>
    internal void SetWaiting(bool waiting)
    {
        _waiting = waiting;
        _seen = -1;
    }

    protected override void Update()
    {
        KeyBindings b = Host.Input.Bindings;
        if (b.Version == _seen || _label is null) return;
        _seen = b.Version;
        _label.Text = _waiting ? (Pad ? "Press a button" : "Press a key") : KeyNames.Display(b.Get(Action, Pad, Slot));
    }
}
