/*
 * Drives the sound manager's named music sequences frame by frame and checks which clip the music
 * source holds at each moment. Starting a sequence replaces the one still running, and a stage's
 * sequence goes through three steps: clear, intro, looping main theme. Time advances in whole
 * frames of 1/16 s, so the waits can be pinned to the frame. The tests cover each sequence alone,
 * with game time stopped, interrupted by another, and cut off by a scene load.
 */
using Fathom.Game.Audio;
using Fathom.Host.Audio;

namespace Fathom.Game.Tests.Audio;

public sealed class SequenceTests : IDisposable
{
    private readonly SoundFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The intro and main theme expected for a stage; a number other than 1 to 3 gives stage 4.
    /// </summary>
    private AudioClip?[] Stage(int n) => n switch
    {
        1 => [_f.Manager.Level1Intro, _f.Manager.MainS1],
        2 => [_f.Manager.Level2Intro, _f.Manager.MainS2],
        3 => [_f.Manager.Level3Intro, _f.Manager.MainS3],
        _ => [_f.Manager.Level4Intro, _f.Manager.MainS4],
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_stage_clears_the_music_then_plays_its_intro_for_exactly_four_seconds_then_loops_its_main_theme(int stage)
    {
        AudioClip?[] clips = Stage(stage);
        // Cleared beforehand, so that the true found at the end must have been set by the
        // sequence.
        _f.Source.Loop = false;
        _f.Manager.StartSequence("PlayMainS" + stage);
        Assert.Null(_f.Source.Clip);

        // Three frames, 0.1875 s, fall short of the 0.2 s wait. The fourth, at 0.25 s, is the
        // first past it, so the intro starts there.
        _f.Seconds(0.1875);
        Assert.Null(_f.Source.Clip);
        _f.Seconds(0.0625); // 0.25 s: past the 0.2 s wait
        Assert.Same(clips[0], _f.Source.Clip);
        Assert.True(_f.Source.IsPlaying);
        Assert.False(_f.Source.Loop);

        // The intro began at frame 4 and its 4 s are 64 frames, so the main theme is due at frame
        // 68. These 62 frames lead to frame 66, and the next two to 68.
        _f.Seconds(3.875); // 4.125 s in: the intro's 4 s are not over yet
        Assert.Same(clips[0], _f.Source.Clip);
        _f.Seconds(0.125);
        Assert.Same(clips[1], _f.Source.Clip);
        Assert.True(_f.Source.IsPlaying);
        Assert.True(_f.Source.Loop);
        Assert.Equal(0, _f.Manager.RunningSequenceCount);
    }

    [Fact]
    public void Menu_map_and_game_over_themes_set_their_loop_flags_and_game_over_keeps_the_one_before_it()
    {
        _f.Manager.StartSequence("PlayIntroSoundtrack");
        _f.Seconds(Frame1);
        Assert.Same(_f.Manager.IntroS, _f.Source.Clip);
        Assert.True(_f.Source.Loop);

        // The game-over sequence doesn't set the loop flag. It is therefore run twice, once after
        // the looping menu theme and once after the map's, which doesn't loop, and must show the
        // flag it found.
        _f.Manager.StartSequence("GameOverSoundtrack");
        Assert.Null(_f.Source.Clip); // cleared at once, nothing played
        Assert.False(_f.Source.IsPlaying);
        _f.Seconds(Frame1);
        Assert.Same(_f.Manager.GameOver, _f.Source.Clip);
        Assert.True(_f.Source.IsPlaying);
        Assert.True(_f.Source.Loop);

        _f.Manager.StartSequence("PlayMapSoundtrack");
        _f.Seconds(0.25);
        Assert.Same(_f.Manager.MapReveal, _f.Source.Clip);
        Assert.False(_f.Source.Loop);

        _f.Manager.StartSequence("GameOverSoundtrack");
        _f.Seconds(Frame1);
        Assert.Same(_f.Manager.GameOver, _f.Source.Clip);
        Assert.False(_f.Source.Loop);
    }

    private const double Frame1 = SoundFixture.Frame;

    [Fact]
    public void While_the_game_stands_still_the_game_over_theme_starts_a_frame_later_and_a_stage_intro_waits()
    {
        // With the time scale at 0 the game-over theme needs just a frame, while a stage's 0.2 s
        // wait counts game time and stands still. After 2 s of frames nothing has played; the wait
        // runs its full length once the scale is back at 1.
        _f.Host.Time.TimeScale = 0f;
        _f.Manager.StartSequence("GameOverSoundtrack");
        _f.Seconds(Frame1);
        Assert.Same(_f.Manager.GameOver, _f.Source.Clip);

        _f.Manager.StartSequence("PlayMainS2");
        _f.Seconds(2);
        Assert.Null(_f.Source.Clip);
        _f.Host.Time.TimeScale = 1f;
        _f.Seconds(0.25);
        Assert.Same(_f.Manager.Level2Intro, _f.Source.Clip);
    }

    [Fact]
    public void A_newer_music_sequence_wins_over_an_older_one_still_waiting()
    {
        // Opening and closing the map quickly: the map's late step must not replace the menu theme.
        _f.Manager.StartSequence("PlayMapSoundtrack");
        _f.Seconds(Frame1);
        _f.Manager.StartSequence("PlayIntroSoundtrack");
        _f.Seconds(1);
        Assert.Same(_f.Manager.IntroS, _f.Source.Clip);
        Assert.True(_f.Source.Loop);

        // A fatal hit during a stage intro: the stage's main theme must not come back over the game-over theme.
        _f.Manager.StartSequence("PlayMainS2");
        _f.Seconds(1);
        _f.Manager.StartSequence("GameOverSoundtrack");
        // Long enough for the interrupted stage to have reached its main theme, had it still been
        // running.
        _f.Seconds(6);
        Assert.Same(_f.Manager.GameOver, _f.Source.Clip);

        // Two entries into one stage: the later one restarts the intro and its own main theme follows.
        _f.Manager.StartSequence("PlayMainS1");
        _f.Seconds(2);
        _f.Manager.StartSequence("PlayMainS1");
        // Measured from the second start. The first start's main theme would have been due 4.25 -
        // 2 = 2.25 s into this wait, so finding the intro at its end proves that the older
        // sequence is gone.
        _f.Seconds(4.125);
        Assert.Same(_f.Manager.Level1Intro, _f.Source.Clip);
        _f.Seconds(0.125);
        Assert.Same(_f.Manager.MainS1, _f.Source.Clip);
        Assert.Equal(0, _f.Manager.RunningSequenceCount);
    }

    [Fact]
    public void Loading_a_scene_stops_the_band_music_and_the_menu_theme_starts_again()
    {
        // The registered scene builds a sound manager of its own, so loading it puts a second one
        // beside the manager that outlives the load.
        _f.Host.Scenes.Register("Menu", h => SoundManagerTemplate.Create(h, SoundFixture.Clips));
        _f.Host.Scenes.LoadNow("Menu");
        _f.Manager.StartSequence("PlayMainS3");
        _f.Seconds(1);
        Assert.Same(_f.Manager.Level3Intro, _f.Source.Clip);

        _f.Host.Scenes.Load("Menu");
        // Six seconds would bring in the third stage's main theme if its sequence had survived the
        // load.
        _f.Seconds(6);
        Assert.Same(_f.Manager, SoundManager.instance);
        Assert.True(_f.Manager.IsLive);
        Assert.Same(_f.Manager.IntroS, _f.Source.Clip);
        Assert.True(_f.Source.Loop);
        // The scene's own copy removed itself; the live sources are the manager's two (music and the water's bed).
        Assert.Equal([_f.Manager.sourceMusic!, _f.Manager.sourceAmbient!], _f.Host.Audio.Sources);
    }
}
