using Fathom.Host.Audio;
using Fathom.Host.Scene;

namespace Fathom.Game.Audio;

/// <summary>The game's one audio source and its mixer: music sequences per depth band, effects, the music switch.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioSource? sourceMusic;
    public AudioClip? DiveSplash;
    public AudioClip? Shark;
    public AudioClip[] Coin = [];
    public AudioClip? RecordDistance;
    public AudioClip? IntroS;
    public AudioClip? Level1Intro, MainS1, Level2Intro, MainS2, Level3Intro, MainS3, Level4Intro, MainS4;
    public AudioClip? GameOver;
    public AudioClip? Revelation, Treasure;
    public AudioClip? MapReveal;
    public AudioMixer? MasterMixer;

    public void SplashSound() { }
    public void CoinSound() { }
    public void RecordMusic() { }
    public void PlayRevelationSound() { }
    public void PlayTreasureSound() { }
    public void PlaySharkS() { }
    public void MusicVol() { }
    public void SoundVol() { }
}
