using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Audio;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Game.Audio;

/// <summary>
/// The game's one audio source and its mixer: the music as short timed sequences per music stage, the effects as
/// one-shots on the same source, and the music and effects switches. Kept across scene loads as <see cref="instance"/>.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SoundsVolumeParameter = "SoundsVolume";

    /// <summary>How far across the stereo field a sound at the screen's edge sits (1 would be one speaker only).</summary>
    public const float PanWidth = 0.8f;

    /// <summary>The volume sliders (0..100 as decibels); the two switches above stay separate.</summary>
    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicLevelParameter = "MusicLevel";
    public const string EffectsLevelParameter = "EffectsLevel";

    /// <summary>How much quieter everything is while the window is in the background.</summary>
    public const float BackgroundDuck = -14f;

    /// <summary>The effects switch in the settings file (the music switch lives in the progress record).</summary>
    public const string EffectsSetting = "soundEffects";

    public const float VolumeOn = 0f;
    public const float VolumeOff = -80f;

    /// <summary>Pickup clips beyond this many are never chosen.</summary>
    public const int CoinChoices = 7;

    public const float CoinVolume = 0.35f;

    public AudioSource? sourceMusic;

    /// <summary>The underwater bed under everything: it fills the gaps between themes and a dive without music.</summary>
    public AudioSource? sourceAmbient;
    /// <summary>This host's SoundManager, published in the slot of the component's host.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name every caller knows it by.")]
    public static SoundManager? instance
    {
        get => GameSlots.Current?.Sound;
        set { if (GameSlots.For(value) is { } slots) slots.Sound = value; }
    }
    public AudioClip? DiveSplash;
    public AudioClip? Shark;
    public AudioClip?[] Coin = [];
    public AudioClip? RecordDistance;
    public AudioClip? IntroS;
    public AudioClip? Level1Intro, MainS1, Level2Intro, MainS2, Level3Intro, MainS3, Level4Intro, MainS4;
    public AudioClip? GameOver;
    public AudioClip? Revelation, Treasure;
    public AudioClip? MapReveal;
    public AudioClip? Hit;
    public AudioClip? Click;
    /// <summary>Entering band 1, 1.5, 2, 2.5, 3, 3.5, in that order.</summary>
    public AudioClip?[] Sting = [];
    public AudioClip? GoalMet;
    public AudioClip? BestLine;
    private float CurrentSoundsVolume;
    private float CurrentMusicVolume;
    public AudioMixer? MasterMixer;

    // Each music sequence takes a ticket when it starts and gives up at its next step once a newer one has
    // started, so a late step of an old sequence never replaces newer music.
    private int _musicTicket;
    private bool _sceneReloaded;
    private Action<string>? _onUnloading;
    private Action<Fathom.Host.UI.Button>? _onClicked;
    private Action<string>? _onLoaded;
    private int _prefsSeen = -1;
    private bool _away;

    /// <summary>False once the music has been switched off (-80 dB); the last value read from the mixer.</summary>
    public bool MusicOn => CurrentMusicVolume > VolumeOff;

    /// <summary>True while the effects are audible.</summary>
    public bool EffectsOn => CurrentSoundsVolume > VolumeOff;

    protected override void OnCreate()
    {
        if (instance is null || !instance.IsLive)
        {
            instance = this;
            _onUnloading = SceneUnloading;
            _onLoaded = SceneLoaded;
            Host.Scenes.Unloading += _onUnloading;
            Host.Scenes.Loaded += _onLoaded;
            Host.Ui.Clicked = _onClicked = _ => ButtonSound();
        }
        else if (instance != this)
        {
            Host.Objects.Remove(Object);
        }
        Host.Objects.KeepAcrossLoads(Object);
    }

    protected override void OnDestroy()
    {
        if (_onUnloading is not null) Host.Scenes.Unloading -= _onUnloading;
        if (_onLoaded is not null) Host.Scenes.Loaded -= _onLoaded;
        if (_onClicked is not null && Host.Ui.Clicked == _onClicked) Host.Ui.Clicked = null;
        _onUnloading = _onLoaded = null;
        _onClicked = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        SoundCalls.Prepare();
        // The music switch as the progress record saved it (on for a new player), whatever the mixer held.
        CurrentMusicVolume = GameManager.GM is { } gm && !gm.Music ? VolumeOff : VolumeOn;
        MasterMixer?.SetFloat(MusicVolumeParameter, CurrentMusicVolume);
        // The effects switch is the player's lasting choice.
        bool effects = Host.Services.Prefs.IsOn(Setting.SoundEffects);
        CurrentSoundsVolume = effects ? VolumeOn : VolumeOff;
        MasterMixer?.SetFloat(SoundsVolumeParameter, CurrentSoundsVolume);
        ApplyVolumes();
        // What plays at launch is the source's own setting: the clip the scene gave it.
        if (sourceMusic is { Clip: not null, IsPlaying: false }) sourceMusic.Play();
        if (sourceAmbient is { Clip: not null, IsPlaying: false }) sourceAmbient.Play();
    }

    protected override void Update()
    {
        if (MasterMixer is null) return;
        if (Host.Services.Prefs.Version != _prefsSeen) ApplyVolumes();
        if (MasterMixer.GetFloat(SoundsVolumeParameter, out float sounds)) CurrentSoundsVolume = sounds;
        if (MasterMixer.GetFloat(MusicVolumeParameter, out float music)) CurrentMusicVolume = music;
    }

    // Key cues dip the music under them; pickups and clicks do not.
    private void Cue(AudioClip? clip, float pan = 0f) => sourceMusic?.PlayOneShot(clip, 1f, pan, ducks: true);

    public void SplashSound() => Cue(DiveSplash);

    public void CoinSound() => CoinSound(0f);

    /// <summary>A pearl picked up where it lay: heard from its side of the screen.</summary>
    public void CoinSound(Vector3 at) => CoinSound(PanAt(at));

    private void CoinSound(float pan)
    {
        if (sourceMusic is null || Coin.Length == 0) return;
        int choices = Math.Min(CoinChoices, Coin.Length);
        sourceMusic.PlayOneShot(Coin[Host.Random.Range(0, choices)], CoinVolume, pan);
    }

    public void RecordMusic() => Cue(RecordDistance);

    public void PlayRevelationSound() => Cue(Revelation);

    public void PlayTreasureSound() => Cue(Treasure);

    public void PlaySharkS() => Cue(Shark);

    /// <summary>The shark's warning from the side it comes from.</summary>
    public void PlaySharkS(Vector3 at) => Cue(Shark, PanAt(at));

    /// <summary>The diver is hit.</summary>
    public void HitSound() => Cue(Hit);

    /// <summary>A button of the menus is pressed.</summary>
    public void ButtonSound() => sourceMusic?.PlayOneShot(Click);

    /// <summary>Entering a band: 0 for band 1, 1 for 1.5, ... 5 for 3.5; any other number plays nothing.</summary>
    public void BandSting(int band)
    {
        if ((uint)band < (uint)Sting.Length) Cue(Sting[band]);
    }

    /// <summary>A goal is met.</summary>
    public void GoalSound() => Cue(GoalMet);

    /// <summary>The diver passes the mark of the best depth in the water.</summary>
    public void BestLineSound() => Cue(BestLine);

    /// <summary>Where across the screen a point of the world is, as a stereo position (-0.8 left edge to 0.8 right).</summary>
    public float PanAt(Vector3 world)
    {
        if (Host.Render.MainCamera is not { } cam) return 0f;
        float half = cam.HalfWidth;
        if (!(half > 0f)) return 0f;
        float x = (world.X - cam.Transform.Position.X) / half;
        return float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) * PanWidth : 0f;
    }

    /// <summary>The music switch: 0 dB and -80 dB swap; any other value is written back unchanged.</summary>
    public void MusicVol()
    {
        GameManager? gm = GameManager.GM;
        if (CurrentMusicVolume >= VolumeOn)
        {
            if (gm is not null) gm.Music = false;
            CurrentMusicVolume = VolumeOff;
        }
        else if (CurrentMusicVolume == VolumeOff)
        {
            if (gm is not null) gm.Music = true;
            CurrentMusicVolume = VolumeOn;
        }
        MasterMixer?.SetFloat(MusicVolumeParameter, CurrentMusicVolume);
        gm?.Save();
    }

    public void SoundVol() => MasterMixer?.SetFloat(SoundsVolumeParameter, CurrentSoundsVolume);

    /// <summary>The effects switch: on at 0 dB, off at -80 dB, remembered in the settings file.</summary>
    public void EffectsVol()
    {
        CurrentSoundsVolume = EffectsOn ? VolumeOff : VolumeOn;
        MasterMixer?.SetFloat(SoundsVolumeParameter, CurrentSoundsVolume);
        Preferences prefs = Host.Services.Prefs;
        prefs.Set(Setting.SoundEffects, EffectsOn);
        prefs.Save();
    }

    /// <summary>Puts the volume sliders (and the background duck) on the mixer; the mixer ramps to them.</summary>
    public void ApplyVolumes()
    {
        Preferences prefs = Host.Services.Prefs;
        _prefsSeen = prefs.Version;
        if (MasterMixer is null) return;
        float master = AudioMixer.VolumeToDb(prefs.MasterVolume);
        if (_away && master > VolumeOff) master = MathF.Max(VolumeOff, master + BackgroundDuck);
        MasterMixer.SetFloat(MasterVolumeParameter, master);
        MasterMixer.SetFloat(MusicLevelParameter, AudioMixer.VolumeToDb(prefs.MusicVolume));
        MasterMixer.SetFloat(EffectsLevelParameter, AudioMixer.VolumeToDb(prefs.EffectsVolume));
    }

    /// <summary>A short effect at the effects volume, so the player hears the slider as it moves.</summary>
    public void SampleEffect() => CoinSound();

    protected override void OnAppPause(bool paused)
    {
        if (instance != this) return;
        _away = paused;
        ApplyVolumes();
    }

    private void SceneUnloading(string scene)
    {
        // Band music must not go on under the menu of the next scene.
        StopAllSequences();
        _musicTicket++;
        _sceneReloaded = true;
    }

    private void SceneLoaded(string scene)
    {
        if (!_sceneReloaded || !IsActiveAndEnabled) return;
        _sceneReloaded = false;
        StartSequence(nameof(PlayIntroSoundtrack));
    }

    private bool Superseded(int ticket) => ticket != _musicTicket;

    private void SetClip(AudioClip? clip, bool play)
    {
        if (sourceMusic is null) return;
        sourceMusic.Clip = clip;
        if (play) sourceMusic.Play();
    }

    // The music sequences: each name has one reused run, since an iterator would be a new object at every start
    // (each band change, death and return to the menu). A run started again takes over from its earlier start,
    // which its ticket had already superseded.
    private IEnumerator<float> PlayIntroSoundtrack() => Music(MusicKind.Intro);

    private IEnumerator<float> GameOverSoundtrack() => Music(MusicKind.GameOver);

    private IEnumerator<float> PlayMainS1() => Music(MusicKind.Stage1);

    private IEnumerator<float> PlayMainS2() => Music(MusicKind.Stage2);

    private IEnumerator<float> PlayMainS3() => Music(MusicKind.Stage3);

    private IEnumerator<float> PlayMainS4() => Music(MusicKind.Stage4);

    private IEnumerator<float> PlayMapSoundtrack() => Music(MusicKind.Map);

    private readonly MusicRun[] _music = new MusicRun[(int)MusicKind.Map + 1];

    // The runs are made with the manager: made at a kind's first start, each band's first music change allocated.
    public SoundManager()
    {
        for (int k = 0; k < _music.Length; k++) _music[k] = new MusicRun(this, (MusicKind)k);
    }

    private MusicRun Music(MusicKind kind)
    {
        MusicRun run = _music[(int)kind];
        run.Restart();
        return run;
    }

    private enum MusicKind { Intro, GameOver, Stage1, Stage2, Stage3, Stage4, Map }

    /// <summary>
    /// One music change as a timed sequence. Intro: wait a frame, then the intro theme, looping. Game over: silence,
    /// a frame, then the game-over theme (the loop flag as the previous theme left it). A band: silence, 0.2 s, its
    /// intro for exactly 4 s of game time whatever the clip's length, then its main theme, looping. The map: silence,
    /// 0.2 s, the reveal, once. Each step after a wait is dropped when a later music change took the ticket.
    /// </summary>
    private sealed class MusicRun(SoundManager sm, MusicKind kind) : IEnumerator<float>
    {
        private int _step;
        private int _ticket;
        private AudioClip? _intro, _main;

        public float Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Restart()
        {
            _step = 0;
            Current = 0f;
            // A band's clips are taken at the start, as the sequence's arguments always were.
            (_intro, _main) = kind switch
            {
                MusicKind.Stage1 => (sm.Level1Intro, sm.MainS1),
                MusicKind.Stage2 => (sm.Level2Intro, sm.MainS2),
                MusicKind.Stage3 => (sm.Level3Intro, sm.MainS3),
                MusicKind.Stage4 => (sm.Level4Intro, sm.MainS4),
                _ => (null, null),
            };
        }

        public bool MoveNext()
        {
            int step = _step++;
            if (step == 0)
            {
                _ticket = ++sm._musicTicket;
                switch (kind)
                {
                    case MusicKind.Intro: Current = 0f; break;
                    case MusicKind.GameOver: sm.SetClip(null, play: false); Current = 0f; break;
                    default: sm.SetClip(null, play: true); Current = 0.2f; break;
                }
                return true;
            }
            if (step > 2 || sm.Superseded(_ticket)) return false;
            switch (kind)
            {
                case MusicKind.Intro:
                    sm.SetClip(sm.IntroS, play: true);
                    if (sm.sourceMusic is not null) sm.sourceMusic.Loop = true;
                    return false;
                case MusicKind.GameOver:
                    sm.SetClip(sm.GameOver, play: true);
                    return false;
                case MusicKind.Map:
                    sm.SetClip(sm.MapReveal, play: true);
                    if (sm.sourceMusic is not null) sm.sourceMusic.Loop = false;
                    return false;
                default:
                    if (step == 1)
                    {
                        sm.SetClip(_intro, play: true);
                        Current = 4f;
                        return true;
                    }
                    sm.SetClip(_main, play: true);
                    if (sm.sourceMusic is not null) sm.sourceMusic.Loop = true;
                    return false;
            }
        }

        public void Reset() => Restart();

        public void Dispose() { }
    }
}
