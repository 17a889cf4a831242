using Fathom.Game.Core;
using Fathom.Host.Input;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The settings screen, over the menu or the pause panel: pages of controls behind tabs, rebinding of keys and
/// buttons, and the two-step progress reset. Back (the button, Esc or B) returns to where it was opened from and
/// keeps what was set; the file is written then.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>A key not pressed within this many seconds leaves the binding as it was.</summary>
    public const float CaptureSeconds = 6f;

    public SceneObject? SettingsUI;
    public SceneObject[] Pages = [];
    public Button[] Tabs = [];

    /// <summary>Says what happened to the last rebinding (or why it was refused).</summary>
    public TextLabel? BindingMessage;

    /// <summary>The reset's first step and its confirmation.</summary>
    public SceneObject? ResetStart, ResetConfirm;
    public TextLabel? ResetMessage;

    private bool _fromPause;
    private bool _lastFocusedHere;
    private long _captureFrame = -1;
    private BindingButton? _capturing;
    private float _captureLeft;

    public bool IsShown => SettingsUI is { ActiveInHierarchy: true };

    /// <summary>The page shown (0 sound, 1 display, 2 play, 3 controls, 4 progress).</summary>
    public int Page { get; private set; }

    public BindingButton? Capturing => _capturing;

    protected override void OnDisable() => EndCapture();

    // ---- Opening and closing ----

    /// <summary>The menu's settings button.</summary>
    public void OpenFromMenu()
    {
        _fromPause = false;
        // Asked before the menu goes: hiding it drops the focus from its button.
        bool keyboard = Host.Ui.Focused is not null;
        MainMenuController.instance?.MenuUI?.SetActive(false);
        Open(keyboard);
    }

    /// <summary>The pause panel's settings button: the dive stays paused under the screen.</summary>
    public void OpenFromPause()
    {
        _fromPause = true;
        bool keyboard = Host.Ui.Focused is not null;
        // Hidden meanwhile, so neither the pointer nor the focus can reach its buttons under this screen.
        GameplayController.GMC?.PausePanel?.SetActive(false);
        Open(keyboard);
    }

    private void Open(bool keyboard)
    {
        ShowPage(0);
        ShowResetStart();
        SetMessage(BindingMessage, "");
        SettingsUI?.SetActive(true);
        // A keyboard or gamepad player lands on the page's first control; a mouse player sees no ring.
        if (keyboard) Host.Ui.SetFocus(FirstControl());
    }

    /// <summary>Back to the menu or the pause panel, keeping what was set.</summary>
    public void Back()
    {
        EndCapture();
        bool keyboard = Host.Ui.Focused is not null || _lastFocusedHere;
        SettingsUI?.SetActive(false);
        Host.Services.Prefs.Save();
        if (!_fromPause) MainMenuController.instance?.MenuUI?.SetActive(true);
        else if (GameplayController.GMC is { GamePaused: true } gc) gc.PausePanel?.SetActive(true);
        // The focus ring comes back on the button that opened the screen.
        if (keyboard) Host.Ui.SetFocus(Host.Ui.FindPressable(_fromPause ? "OpenSettings" : "SettingsButton"));
    }

    // ---- Pages ----

    public void ShowSound() => ShowPage(0);

    public void ShowDisplay() => ShowPage(1);

    public void ShowPlay() => ShowPage(2);

    public void ShowControls() => ShowPage(3);

    public void ShowProgress() => ShowPage(4);

    public void ShowPage(int page)
    {
        EndCapture();
        // The tab pressed from the keyboard is lit and no longer pressable: the ring moves on to the page.
        bool onTab = Host.Ui.Focused is { } f && Array.IndexOf(Tabs, f) >= 0;
        Page = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == Page);
        // The open page's tab is drawn lit and cannot be pressed again.
        for (int i = 0; i < Tabs.Length; i++) Tabs[i].Interactable = i != Page;
        ShowResetStart();
        if (onTab) Host.Ui.SetFocus(FirstControl());
    }

    /// <summary>The first button of the page shown (its first control), else the first tab that can be pressed.</summary>
    private Button? FirstControl()
    {
        if (Page < Pages.Length && Pages[Page].ActiveInHierarchy)
        {
            var buttons = new List<Button>();
            Pages[Page].GetComponentsInChildren(buttons);
            foreach (Button b in buttons)
                if (b.CanPress) return b;
        }
        foreach (Button t in Tabs)
            if (t.CanPress) return t;
        return null;
    }

    // ---- Rebinding ----

    /// <summary>A binding slot was pressed: the next key (or button) pressed is its new one.</summary>
    public void BeginCapture(BindingButton slot)
    {
        EndCapture();
        _capturing = slot;
        _captureLeft = CaptureSeconds;
        // The key that pressed the slot is not its new key.
        _captureFrame = Host.Time.FrameCount;
        slot.SetWaiting(true);
        Host.Ui.CaptureKeys(true);
        SetMessage(BindingMessage, $"{KeyBindings.Describe(slot.Action)}: press the new {(slot.Pad ? "gamepad button" : "key")}.");
    }

    protected override void Update()
    {
        // Back by the pad or a key leaves the ring on the settings button of the screen below.
        _lastFocusedHere = Host.Ui.Focused is not null;
        if (_capturing is not { } slot || Host.Time.FrameCount == _captureFrame) return;
        InputState input = Host.Input;
        // A click anywhere leaves the binding as it was.
        if (input.PointerPressed)
        {
            EndCapture();
            SetMessage(BindingMessage, "Nothing changed.");
            return;
        }
        _captureLeft -= Host.Time.UnscaledDeltaTime;
        Key key = input.FirstPressed(slot.Pad);
        if (key == Key.None)
        {
            if (_captureLeft > 0f) return;
            EndCapture();
            SetMessage(BindingMessage, $"No {(slot.Pad ? "button" : "key")} was pressed; nothing changed.");
            return;
        }
        string? refused = Host.Services.Prefs.Bind(slot.Action, slot.Pad, slot.Slot, key);
        EndCapture();
        SetMessage(BindingMessage, refused is null
            ? $"{KeyBindings.Describe(slot.Action)}: {KeyNames.Display(key)}."
            : $"Not changed: {refused}.");
    }

    private void EndCapture()
    {
        if (_capturing is null) return;
        _capturing.SetWaiting(false);
        _capturing = null;
        Host.Ui.CaptureKeys(false);
    }

    public void RestoreDefaults()
    {
        EndCapture();
        Host.Services.Prefs.RestoreDefaultBindings();
        SetMessage(BindingMessage, "Every key and button is back to its default.");
    }

    // ---- Progress reset ----

    /// <summary>First step: asks to be sure.</summary>
    public void ResetProgress()
    {
        ResetStart?.SetActive(false);
        ResetConfirm?.SetActive(true);
        if (Host.Ui.Focused is not null) Host.Ui.SetFocus(Host.Ui.FindPressable(nameof(KeepProgress)));
    }

    public void KeepProgress()
    {
        ShowResetStart();
        if (Host.Ui.Focused is not null) Host.Ui.SetFocus(Host.Ui.FindPressable(nameof(ResetProgress)));
    }

    /// <summary>Second step: backs the old files up, starts again, and reloads the scene with the fresh progress.</summary>
    public void ConfirmReset()
    {
        string? failed = ProgressReset.Run(Host);
        if (failed is not null)
        {
            ShowResetStart();
            SetMessage(ResetMessage, "Not reset: " + failed + ".");
            return;
        }
        Host.Services.Prefs.Save();
        GameplayController.GMC?.QuitTheGame();
        if (GameplayController.GMC is null) Host.Scenes.Load(GameplayController.MenuScene);
    }

    private void ShowResetStart()
    {
        ResetStart?.SetActive(true);
        ResetConfirm?.SetActive(false);
    }

    private static void SetMessage(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>The shown control of a preference (scripts set sliders and choices through it), or null.</summary>
    public SettingControl? ShownControl(Setting setting)
    {
        if (!IsShown) return null;
        var list = new List<SettingControl>();
        Object.GetComponentsInChildren(list, includeInactive: false);
        foreach (SettingControl c in list)
            if (c.Setting == setting && c.GetComponent<Button>() is { CanPress: true }) return c;
        return null;
    }
}
