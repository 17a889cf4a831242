using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Audio;

/// <summary>
/// The effects on/off button beside the music switch. The choice lasts across launches (the settings file), so
/// its picture shows the stored state from the first frame.
/// </summary>
public sealed class EffectsButton : Behaviour
{
    private Image? img;

    /// <summary>Entry 0: the effects-on picture; entry 1: the effects-off picture.</summary>
    public string[] spr = [];

    protected override void OnCreate() => img = GetComponent<Image>();

    // After the sound manager's own start, which applies the stored choice to the mixer.
    protected override void Start() => ShowState(Host.Services.Prefs.IsOn(Fathom.Host.Storage.Setting.SoundEffects));

    public void EffectsPress()
    {
        SoundManager? sm = SoundManager.instance;
        if (sm is null || !sm.IsLive) return;
        sm.EffectsVol();
        ShowState(sm.EffectsOn);
    }

    private void ShowState(bool on)
    {
        if (img is null || spr.Length < 2) return;
        img.Sprite = on ? spr[0] : spr[1];
    }
}
