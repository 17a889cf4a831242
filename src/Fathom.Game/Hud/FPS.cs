using Fathom.Host.Input;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// A smoothed frame rate, hidden until F3 shows it; F3 hides it again, and the choice is kept in the settings file.
/// It smooths the real frame time: the scaled one is 0 while the game is paused, which would send the rate
/// beyond any number. A frame that took no time (the app away) shows nothing and is left out of the smoothing.
/// </summary>
public sealed class FPS : Behaviour
{
    public const string SettingKey = "hud.showFps";
    public const float Smoothing = 0.1f;

    private TextLabel? fpsText;
    public float deltaTime;

    /// <summary>Whether the readout is shown.</summary>
    public bool Shown { get; private set; }

    internal TextLabel? Label => fpsText;

    protected override void OnCreate()
    {
        fpsText = GetComponent<TextLabel>();
        Shown = Host.Services.Prefs.IsOn(Setting.ShowFps);
        Apply();
    }

    protected override void Update()
    {
        Preferences prefs = Host.Services.Prefs;
        if (Host.Input.IsActionPressed(InputAction.Readout))
        {
            prefs.Set(Setting.ShowFps, !Shown);
            prefs.Save();
        }
        // The settings screen switches it too.
        if (prefs.IsOn(Setting.ShowFps) != Shown)
        {
            Shown = !Shown;
            Apply();
        }

        float dt = Host.Time.UnscaledDeltaTime;
        if (!(dt > 0f))
        {
            LabelText.Set(fpsText, "");
            return;
        }
        deltaTime += (dt - deltaTime) * Smoothing;
        if (!Shown) return;
        float rate = 1f / deltaTime;
        // The small allowance keeps a steady 60 from reading 61 when float noise puts it a hair above.
        double up = Math.Ceiling(rate - 0.001f);
        if (!(deltaTime > 0f) || !double.IsFinite(up) || up > 100000) { LabelText.Set(fpsText, ""); return; }
        LabelText.SetNumber(fpsText, (int)up, "");
    }

    private void Apply()
    {
        if (fpsText is not null) fpsText.Enabled = Shown;
    }
}
