using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Audio;

/// <summary>
/// Builds the sound manager's scene object: the audio source, the mixer with its two parameters, and every clip.
/// The music plays through the "Music" group and the effects through "Sounds", so each switch silences only its own.
/// </summary>
public static class SoundManagerTemplate
{
    public const string ObjectName = "SoundManager";
    public const string MusicGroup = "Music";
    public const string SoundsGroup = "Sounds";

    /// <summary>A new root object holding the manager (a duplicate removes itself when a manager is already live).</summary>
    public static SoundManager Create(GameHost host, SoundLibrary clips)
    {
        SceneObject o = host.CreateObject(ObjectName);
        var mixer = new AudioMixer()
            .AddParameter(SoundManager.MusicVolumeParameter, SoundManager.VolumeOn, MusicGroup)
            .AddParameter(SoundManager.SoundsVolumeParameter, SoundManager.VolumeOn, SoundsGroup)
            // The player's volume sliders sit beside the switches, so a switch mutes without losing its slider.
            .AddParameter(SoundManager.MasterVolumeParameter, SoundManager.VolumeOn, AudioMixer.MasterGroup)
            .AddParameter(SoundManager.MusicLevelParameter, SoundManager.VolumeOn, MusicGroup)
            .AddParameter(SoundManager.EffectsLevelParameter, SoundManager.VolumeOn, SoundsGroup);
        // The source's own settings decide what plays at launch: the menu theme, looping.
        AudioSource source = o.AddComponent<AudioSource>(s =>
        {
            s.Group = MusicGroup;
            s.OneShotGroup = SoundsGroup;
            s.Mixer = mixer;
            s.Clip = clips.IntroS;
            s.Loop = true;
        });
        // The bed plays with the effects (their switch and volume), always, looping, wide across the speakers.
        AudioSource bed = o.AddComponent<AudioSource>(s =>
        {
            s.Group = SoundsGroup;
            s.OneShotGroup = SoundsGroup;
            s.Mixer = mixer;
            s.Clip = clips.Ambient;
            s.Loop = true;
            s.Wide = true;
        });
        return o.AddComponent<SoundManager>(m =>
        {
            m.sourceMusic = source;
            m.sourceAmbient = bed;
            m.MasterMixer = mixer;
            m.DiveSplash = clips.DiveSplash;
            m.Shark = clips.Shark;
            m.Coin = (AudioClip?[])clips.Coin.Clone();
            m.RecordDistance = clips.RecordDistance;
            m.IntroS = clips.IntroS;
            m.Level1Intro = clips.Level1Intro;
            m.MainS1 = clips.MainS1;
            m.Level2Intro = clips.Level2Intro;
            m.MainS2 = clips.MainS2;
            m.Level3Intro = clips.Level3Intro;
            m.MainS3 = clips.MainS3;
            m.Level4Intro = clips.Level4Intro;
            m.MainS4 = clips.MainS4;
            m.GameOver = clips.GameOver;
            m.Revelation = clips.Revelation;
            m.Treasure = clips.Treasure;
            m.MapReveal = clips.MapReveal;
            m.Hit = clips.Hit;
            m.Click = clips.Click;
            m.Sting = (AudioClip?[])clips.Sting.Clone();
            m.GoalMet = clips.GoalMet;
            m.BestLine = clips.BestLine;
        });
    }
}
