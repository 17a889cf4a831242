using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Audio;

/// <summary>The menu's music on/off button.</summary>
public sealed class SoundButton : Behaviour
{
    private Image? img;

    /// <summary>Entry 0: the music-on picture; entry 1: the music-off picture.</summary>
    public string[] spr = [];

    protected override void OnCreate() => img = GetComponent<Image>();

    // The switch holds across launches (the progress record), so the picture shows the saved state from the first frame.
    protected override void Start()
    {
        if (img is null || spr.Length < 2) return;
        bool on = GameManager.GM is { } gm ? gm.Music : SoundManager.instance is not { IsLive: true, MusicOn: false };
        img.Sprite = on ? spr[0] : spr[1];
    }

    public void SoundPress()
    {
        SoundManager? sm = SoundManager.instance;
        if (sm is null || !sm.IsLive) return;
        sm.MusicVol();
        // The picture follows the progress record, not the mixer.
        GameManager? gm = GameManager.GM;
        if (img is null || gm is null || spr.Length < 2) return;
        img.Sprite = gm.Music ? spr[0] : spr[1];
    }
}
