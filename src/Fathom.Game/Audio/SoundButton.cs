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

    // Music is on at every launch, so the scene's picture is right then; but a scene loaded again while the music
    // is off would show "on" until the first press, so the off picture is put up at once in that case.
    protected override void Start()
    {
        SoundManager? sm = SoundManager.instance;
        if (img is not null && spr.Length >= 2 && sm is not null && sm.IsLive && !sm.MusicOn) img.Sprite = spr[1];
    }

    public void SoundPress()
    {
        SoundManager? sm = SoundManager.instance;
        if (sm is null || !sm.IsLive) return;
        sm.MusicVol();
        // The picture follows the progress record, not the mixer; it is not set before the first press.
        GameManager? gm = GameManager.GM;
        if (img is null || gm is null || spr.Length < 2) return;
        img.Sprite = gm.Music ? spr[0] : spr[1];
    }
}
