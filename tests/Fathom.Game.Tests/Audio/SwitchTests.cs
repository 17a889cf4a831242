/*
 * Tests the music and effects switches from the mixer's decibel values through to the button
 * pictures and the stored choice. In the mixer 0 dB means on and -80 dB off; the music choice is
 * kept in the progress record and the effects choice in the settings file. Launches are imitated
 * by building a second host over the same data folder, which also moves the static
 * SoundManager.instance and GameManager.GM to the new host's objects. Saves are flushed before a
 * test looks for the record or starts the next host.
 */
using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Host.Audio;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Audio;

public sealed class SwitchTests : IDisposable
{
    private readonly SoundFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Music = SoundManager.MusicVolumeParameter;
    private const string Sounds = SoundManager.SoundsVolumeParameter;

    /// <summary>
    /// Columns: the level before the press, the level after it, and the music flag that results.
    /// The flag is false just for the row that ends at exactly -80; a level of -90 still counts as
    /// music on.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, false)]
    [InlineData(-80f, 0f, true)]
    [InlineData(-40f, -40f, true)]  // neither on nor off: written back as it is
    [InlineData(-90f, -90f, true)]
    public void The_music_switch_swaps_on_and_off_and_writes_any_other_value_back_and_saves(float before, float after, bool music)
    {
        _f.Mixer.SetFloat(Music, before);
        _f.Seconds(SoundFixture.Frame); // the manager reads the mixer every frame
        string record = _f.Data.File(PlayerFile.FileName);
        // The record is deleted so that finding it again after the press proves that the press
        // itself saved.
        File.Delete(record);

        _f.Manager.MusicVol();
        _f.FlushSaves();

        Assert.Equal(after, _f.Db(Music));
        Assert.Equal(music, _f.GM.Music);
        Assert.True(File.Exists(record));
    }

    [Theory]
    [InlineData(false, -80f, "off")]
    [InlineData(true, 0f, "on")]
    public void The_music_switch_as_saved_holds_at_the_next_launch_as_the_effects_switch_does(bool saved, float db, string picture)
    {
        _f.GM.Music = saved;
        _f.GM.Save();
        _f.FlushSaves();
        // The next launch: a new host over the same data folder, with a fresh progress record, sound manager (whose
        // mixer held the other value) and button.
        var mixer = new AudioMixer().AddParameter(Music, saved ? 0f : -80f, SoundManagerTemplate.MusicGroup).AddParameter(Sounds, 0f);
        var next = new HeadlessHost(new PlatformServices { Data = _f.Data, Log = _f.Log, Settings = GameSettings.Load(_f.Data, _f.Log) }) { FrameTime = SoundFixture.Frame };
        next.Host.CreateObject("GameManager").AddComponent<GameManager>();
        SoundManager fresh = next.Host.CreateObject("SoundManager").AddComponent<SoundManager>(m => m.MasterMixer = mixer);
        SoundButton button = MakeButton(out Image img, next.Host);
        Assert.Same(fresh, SoundManager.instance);
        next.RunFrames(1);
        Assert.True(mixer.GetFloat(Music, out float now));
        Assert.Equal(db, now);
        Assert.Equal(saved, GameManager.GM!.Music);
        Assert.Equal(picture, img.Sprite);

        // And the switch goes on from there.
        button.SoundPress();
        Assert.Equal(!saved, GameManager.GM.Music);
    }

    [Fact]
    public void Switched_off_the_music_still_follows_the_bands_and_comes_back_with_the_current_clip()
    {
        _f.Manager.MusicVol();
        _f.Manager.StartSequence("PlayMainS1");
        // Five seconds take the sequence past its pause and intro, so the clip changed while the
        // music was muted.
        _f.Seconds(5);
        Assert.Same(_f.Manager.MainS1, _f.Source.Clip);
        Assert.Equal(0f, _f.Mixer.GroupGain(SoundManagerTemplate.MusicGroup));
        Assert.Equal(1f, _f.Mixer.GroupGain(SoundManagerTemplate.SoundsGroup)); // the effects go on

        _f.Manager.MusicVol();
        Assert.Equal(0f, _f.Db(Music));
        Assert.Same(_f.Manager.MainS1, _f.Source.Clip);
        Assert.True(_f.Source.IsPlaying);
    }

    [Fact]
    public void The_music_button_shows_off_after_one_press_and_on_after_two_and_not_before_the_first()
    {
        SoundButton button = MakeButton(out Image img);
        // With the music on, making the button leaves its picture alone; it is first set by a
        // press.
        Assert.Equal("initial", img.Sprite);

        button.SoundPress();
        Assert.Equal("off", img.Sprite);
        Assert.False(_f.GM.Music);
        button.SoundPress();
        Assert.Equal("on", img.Sprite);
        Assert.True(_f.GM.Music);
        Assert.Equal(0f, _f.Db(Music));
    }

    [Fact]
    public void A_music_button_made_while_the_music_is_off_shows_off_from_its_first_frame()
    {
        _f.Manager.MusicVol();
        // A frame passes between the switch and the new button, so the button meets a manager that
        // has already taken in the new level.
        _f.Seconds(SoundFixture.Frame);
        MakeButton(out Image img);
        _f.Seconds(SoundFixture.Frame);
        Assert.Equal("off", img.Sprite);
    }

    /// <summary>
    /// Builds a button on the fixture's host unless another is given. The placeholder "initial"
    /// matches neither picture, so a test can tell an untouched image from one set to on or off. In
    /// spr the on picture comes first.
    /// </summary>
    private SoundButton MakeButton(out Image img, GameHost? host = null)
    {
        var o = (host ?? _f.Host).CreateObject("SoundButton");
        img = o.AddComponent<Image>(i => i.Sprite = "initial");
        return o.AddComponent<SoundButton>(b => b.spr = ["on", "off"]);
    }

    [Fact]
    public void The_effects_switch_mutes_only_the_effects_and_is_remembered_in_the_settings_file()
    {
        _f.Manager.EffectsVol();
        Assert.Equal(-80f, _f.Db(Sounds));
        Assert.Equal(0f, _f.Db(Music));
        Assert.Equal(0f, _f.Mixer.GroupGain(SoundManagerTemplate.SoundsGroup));
        Assert.Equal(1f, _f.Mixer.GroupGain(SoundManagerTemplate.MusicGroup));
        // The fallback is the opposite of the expected value, here and in the later check, so a
        // setting that was never written fails the test.
        Assert.False(GameSettings.Load(_f.Data, _f.Log).GetBool(SoundManager.EffectsSetting, true));

        // Next launch: the stored choice holds and the button shows it from the first frame.
        using var again = new SoundFixture(_f.Data);
        var o = again.Host.CreateObject("EffectsButton");
        Image img = o.AddComponent<Image>(i => i.Sprite = "initial");
        EffectsButton button = o.AddComponent<EffectsButton>(b => b.spr = ["on", "off"]);
        again.Seconds(SoundFixture.Frame);
        Assert.Equal(-80f, again.Db(Sounds));
        Assert.Equal("off", img.Sprite);

        button.EffectsPress();
        Assert.Equal(0f, again.Db(Sounds));
        Assert.Equal("on", img.Sprite);
        Assert.True(GameSettings.Load(again.Data, again.Log).GetBool(SoundManager.EffectsSetting, false));
        // The music switch leaves the effects alone.
        again.Manager.MusicVol();
        Assert.Equal(0f, again.Db(Sounds));
    }

    [Fact]
    public void Pearl_sounds_pick_only_the_first_seven_clips_at_a_third_of_the_volume()
    {
        // Ten clips, though seven may be used, so a pick beyond the seventh would show up as c7,
        // c8 or c9.
        AudioClip[] ten = new AudioClip[10];
        for (int i = 0; i < ten.Length; i++) ten[i] = new AudioClip("c" + i, [1, 2, 1], 44100);
        _f.Manager.Coin = ten;
        var picked = new HashSet<string>();
        // If the picks are even, the chance that 400 draws miss one of seven clips is vanishingly
        // small, so the exact set can be demanded although the picks are random.
        for (int i = 0; i < 400; i++)
        {
            _f.Manager.CoinSound();
            OneShot shot = _f.Host.Audio.PendingOneShots[^1];
            Assert.Equal(SoundManager.CoinVolume, shot.Volume);
            picked.Add(shot.Clip.Name);
            // Running a frame lets the host take the waiting shots, which keeps the list short. It
            // comes after the newest shot has been read, since that one is taken too.
            if (_f.Host.Audio.PendingOneShots.Count > 60) _f.Seconds(SoundFixture.Frame);
        }
        Assert.Equal(["c0", "c1", "c2", "c3", "c4", "c5", "c6"], picked.Order());
    }

    /// <summary>
    /// Pairs of a manager method and the clip it must play. The method is called by name through
    /// reflection, and nameof makes a rename fail at compile time instead of in the test.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { nameof(SoundManager.SplashSound), "DiveSplash" },
        { nameof(SoundManager.RecordMusic), "RecordDistance" },
        { nameof(SoundManager.PlayRevelationSound), "Revelation" },
        { nameof(SoundManager.PlayTreasureSound), "Treasure" },
        { nameof(SoundManager.PlaySharkS), "Shark" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_a_full_volume_one_shot_of_its_clip_over_the_music(string operation, string clip)
    {
        _f.Manager.StartSequence("PlayIntroSoundtrack");
        _f.Seconds(SoundFixture.Frame);
        // The empty parameter list selects the overload without a position. PlaySharkS also has
        // one that takes a position, and a lookup by name alone would be ambiguous.
        typeof(SoundManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(_f.Manager, null);
        // No frame is run between the call and this check, because a frame would take the shot off
        // the pending list.
        OneShot shot = Assert.Single(_f.Host.Audio.PendingOneShots);
        Assert.Equal(clip, shot.Clip.Name);
        Assert.Equal(1f, shot.Volume);
        Assert.Same(_f.Manager.IntroS, _f.Source.Clip);
    }
}
