using Fathom.Game.Audio;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

public enum ControlKind { Slider, Toggle, Choice }

/// <summary>
/// One control of the settings screen over one preference: a slider (drag or click along it, or left and right
/// while focused), a switch (press it) or a choice (press for the next, or left and right). The change is in force
/// at once; the effects slider plays a sample effect so the player hears the new level.
/// </summary>
public sealed class SettingControl : Behaviour
{
    public Setting Setting;
    public ControlKind Kind;

    /// <summary>The shown value ("80", "On", "125 %").</summary>
    public TextLabel? ValueText;

    /// <summary>A slider's filled part: its right anchor follows the value.</summary>
    public UiRect? Fill;

    /// <summary>A slider's knob: its anchor follows the value.</summary>
    public UiRect? Knob;

    /// <summary>The share of the slider's width on each side outside its track.</summary>
    public float DragInset;

    private int _seen = -1;
    private double _lastSample = double.NegativeInfinity;

    /// <summary>A drag across the effects slider plays its sample at most this often.</summary>
    public const double SampleGap = 0.12;

    public SettingInfo Info => Preferences.Info(Setting);

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is not { } b) return;
        b.Step = StepBy;
        if (Kind == ControlKind.Slider) b.Drag = DragTo;
    }

    protected override void Update()
    {
        if (Host.Services.Prefs.Version != _seen) Refresh();
    }

    /// <summary>The button's press: a switch flips, a choice moves on to the next (round again after the last).</summary>
    public void Press()
    {
        SettingInfo info = Info;
        double v = Host.Services.Prefs.Get(Setting);
        switch (Kind)
        {
            case ControlKind.Toggle: Change(v != 0 ? 0 : 1); break;
            case ControlKind.Choice:
                double[] c = info.Choices!;
                Change(c[(IndexOf(c, v) + 1) % c.Length]);
                break;
        }
    }

    /// <summary>Left (-1) or right (+1) while focused.</summary>
    public void StepBy(int direction)
    {
        SettingInfo info = Info;
        double v = Host.Services.Prefs.Get(Setting);
        switch (Kind)
        {
            case ControlKind.Toggle: Change(direction > 0 ? 1 : 0); break;
            case ControlKind.Choice:
                double[] c = info.Choices!;
                Change(c[Math.Clamp(IndexOf(c, v) + Math.Sign(direction), 0, c.Length - 1)]);
                break;
            default: Change(Math.Clamp(v + Math.Sign(direction) * info.Step, info.Min, info.Max)); break;
        }
    }

    /// <summary>The pointer on the slider, as a fraction of its width: the nearest step there.</summary>
    public void DragTo(float fraction)
    {
        SettingInfo info = Info;
        if (DragInset is > 0f and < 0.5f) fraction = Math.Clamp((fraction - DragInset) / (1f - 2f * DragInset), 0f, 1f);
        double steps = Math.Round(fraction * (info.Max - info.Min) / info.Step);
        Change(Math.Clamp(info.Min + steps * info.Step, info.Min, info.Max));
    }

    /// <summary>What a script's <c>set</c> does: the same as a player's change; the reason when it could not be made.</summary>
    public string? Set(double value)
    {
        if (!Info.Allows(value)) return $"{Info.ScriptName} takes {Info.Describe()}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        Change(value);
        return null;
    }

    private void Change(double value)
    {
        Preferences prefs = Host.Services.Prefs;
        double before = prefs.Get(Setting);
        if (prefs.TrySet(Setting, Math.Round(value, 2)) is not null || prefs.Get(Setting) == before) return;
        // Reduced motion turns shaking off too, and the shake switch shows it.
        if (Setting == Setting.ReducedMotion && prefs.ReducedMotion) prefs.Set(Setting.ScreenShake, false);
        if (Setting == Setting.EffectsVolume && SoundManager.instance is { IsLive: true } sm && Host.Time.UnscaledTime - _lastSample >= SampleGap)
        {
            _lastSample = Host.Time.UnscaledTime;
            sm.SampleEffect();
        }
        Refresh();
    }

    private static int IndexOf(double[] choices, double v)
    {
        for (int i = 0; i < choices.Length; i++)
            if (Math.Abs(choices[i] - v) < 1e-6) return i;
        return 0;
    }

    private void Refresh()
    {
        Preferences prefs = Host.Services.Prefs;
        _seen = prefs.Version;
        SettingInfo info = Info;
        double v = prefs.Get(Setting);
        if (ValueText is not null)
            ValueText.Text = Kind switch
            {
                ControlKind.Toggle => v != 0 ? "On" : "Off",
                _ when Setting is Setting.MasterVolume or Setting.MusicVolume or Setting.EffectsVolume => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => Preferences.Format(info, v),
            };
        if (Kind != ControlKind.Slider) return;
        float f = info.Max > info.Min ? (float)((v - info.Min) / (info.Max - info.Min)) : 0f;
        if (Fill is not null) Fill.AnchorMax = new System.Numerics.Vector2(f, 1f);
        if (Knob is not null) Knob.AnchorMin = Knob.AnchorMax = new System.Numerics.Vector2(f, 0.5f);
    }
}
