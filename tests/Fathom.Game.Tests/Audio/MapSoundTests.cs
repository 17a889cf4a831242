/*
 * Runs the whole game scene through RunFixture and follows the music source as the player presses
 * buttons, dives, dies and continues. The fixture must exist before SoundManager.instance is read,
 * since building the scene sets it. Waits are chosen against a stage's sequence, a 0.2 s pause and
 * a 4 s intro before the main theme, so five seconds or more after a stage begins its main theme
 * is due.
 */
using Fathom.Game.Audio;
using Fathom.Game.Content.Art;
using Fathom.Game.Tests.Run;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Audio;

/// <summary>The sound manager and its switches as the "Map" scene builds them.</summary>
public sealed class MapSoundTests
{
    [Fact]
    public void The_menu_plays_its_theme_and_its_two_switches_mute_music_and_effects_separately()
    {
        using var f = new RunFixture();
        SoundManager sm = SoundManager.instance!;
        Assert.Same(sm.IntroS, sm.sourceMusic!.Clip);
        Assert.True(sm.sourceMusic.IsPlaying && sm.sourceMusic.Loop);
        Assert.Equal(7, sm.Coin.Length);

        // The daily rewards panel may be open at start; it is closed first when its button can be
        // pressed.
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        f.Press("SoundButton");
        f.Frames(1);
        Assert.False(f.GM.Music);
        // The gains are read per mixer group, which shows that the music went silent while the
        // effects stayed at full level.
        Assert.Equal(0f, sm.MasterMixer!.GroupGain(SoundManagerTemplate.MusicGroup));
        Assert.Equal(1f, sm.MasterMixer.GroupGain(SoundManagerTemplate.SoundsGroup));
        Assert.Equal(SpriteNames.IconMusicOff, f.Host.Objects.Find("SoundButton")!.GetComponent<Image>()!.Sprite);

        f.Press("EffectsButton");
        f.Frames(1);
        Assert.False(sm.EffectsOn);
        Assert.Equal(0f, sm.MasterMixer.GroupGain(SoundManagerTemplate.SoundsGroup));
        Assert.Equal(SpriteNames.IconSoundOff, f.Host.Objects.Find("EffectsButton")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_dive_brings_the_first_stage_in_and_going_back_to_the_menu_brings_the_menu_theme_back()
    {
        using var f = new RunFixture(pastTutorial: true);
        f.StartRun();
        SoundManager sm = SoundManager.instance!;
        // One second is past the pause and inside the intro; four more bring the total to five,
        // past the intro's end.
        f.Seconds(1);
        Assert.Same(sm.Level1Intro, sm.sourceMusic!.Clip);
        f.Seconds(4);
        Assert.Same(sm.MainS1, sm.sourceMusic.Clip);
        Assert.True(sm.sourceMusic.Loop);

        f.Diver.ResetPlayerPos();
        f.Seconds(6);
        Assert.Same(sm.IntroS, sm.sourceMusic.Clip);
    }

    [Fact]
    public void A_continue_in_a_run_that_started_at_a_deep_checkpoint_brings_back_that_stage_not_the_game_over_theme()
    {
        // The rewarded ad is set to finish, since the continue further down depends on it.
        using var f = new RunFixture(Fathom.Host.Platform.ShowResult.Finished, pastTutorial: true);
        // The checkpoint has to be set and saved before StartRun for the dive to begin there.
        f.GM.LastLevel = 5; // the dive lands in band 3.5, so band 3 itself is never entered
        f.GM.Save();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.Seconds(5);
        SoundManager sm = SoundManager.instance!;
        Assert.Same(sm.MainS3, sm.sourceMusic!.Clip);

        f.Diver.FatalHit();
        f.Seconds(1.1);
        Assert.Same(sm.GameOver, sm.sourceMusic.Clip);
        f.Press("ShowRewardedAd");
        // Six seconds leave room for the stage's intro to play again, so the check sees the main
        // theme itself.
        f.Seconds(6);
        Assert.Same(sm.MainS3, sm.sourceMusic.Clip);
    }
}
