using Fathom.Host.Scene;

namespace Fathom.Host.Audio;

/// <summary>
/// One audio source: a current clip (played, optionally looping) and one-shots layered on top.
/// The backend follows <see cref="PlayVersion"/> to know when to restart the clip.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            if (value is null) IsPlaying = false;
            ClipVersion++;
        }
    }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The mixer group the clip plays through ("Music" or "Sounds").</summary>
    public string Group { get; set; } = "Music";

    /// <summary>The group the one-shots play through.</summary>
    public string OneShotGroup { get; set; } = "Sounds";

    public AudioMixer? Mixer { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts Play calls: each one restarts the clip from the start.</summary>
    public int PlayVersion { get; private set; }

    public int ClipVersion { get; private set; }

    public void Play()
    {
        PlayVersion++;
        Time = 0f;
        IsPlaying = _clip is not null;
        Host.Audio.Log(this, "play", _clip?.Name ?? "(none)");
    }

    public void Stop()
    {
        IsPlaying = false;
        Host.Audio.Log(this, "stop", _clip?.Name ?? "(none)");
    }

    /// <summary>
    /// Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the source's volume, placed at
    /// <paramref name="pan"/> (-1 left, 0 centre, 1 right); a cue that <paramref name="ducks"/> dips the music under it.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pan = 0f, bool ducks = false)
    {
        if (clip is null) return;
        Host.Audio.QueueOneShot(this, clip, volumeScale, pan, ducks);
    }

    /// <summary>
    /// Plays the clip wide: each side hears a different stretch of the loop, so a bed of noise fills the space
    /// between the speakers instead of sitting in the middle.
    /// </summary>
    public bool Wide { get; set; }

    protected override void OnEnable() => Host.Audio.AddSource(this);

    protected override void OnDisable()
    {
        IsPlaying = false;
        Host.Audio.RemoveSource(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || _clip is null) return;
        Time += dt;
        float len = _clip.Length;
        if (Time < len) return;
        if (Loop && len > 0f)
        {
            float loopStart = _clip.LoopStart / (float)Math.Max(1, _clip.SampleRate);
            float span = MathF.Max(0.001f, len - loopStart);
            Time = loopStart + (Time - len) % span;
        }
        else
        {
            IsPlaying = false;
        }
    }
}
