using Fathom.Host.Audio;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Audio;

/// <summary>
/// The mix without a device: each frame renders exactly the frame's (unscaled) time of output into a recording,
/// so a headless run at any speed writes what a player would have heard, sample for sample. It also notes where
/// the music changed (a clip started, stopped or replaced, a group's or the master's gain moved), so a measurement
/// of the recording can look at each transition.
/// </summary>
public sealed class RecordingAudio : IAudioBackend, IDisposable
{
    /// <summary>Transitions noted at most (a ten-minute dive has a few hundred).</summary>
    public const int MaxMarks = 100_000;

    private readonly short[] _buf = new short[2 * (SoftwareMixer.OutputRate / 5)];
    private readonly Dictionary<AudioSource, (int Play, int Clip, bool Playing)> _seen = new();
    private readonly List<long> _marks = new(1024);
    private float _music = -1f, _sounds = -1f;
    private double _owed;
    private long _written;

    public RecordingAudio(WavRecorder recorder) => Recorder = recorder;

    public SoftwareMixer Mixer { get; } = new();

    public WavRecorder Recorder { get; }

    /// <summary>Frames into the recording where the music changed.</summary>
    public IReadOnlyList<long> Marks => _marks;

    public void Update(GameHost host)
    {
        NoteChanges(host.Audio);
        Mixer.Sync(host.Audio);
        // Whole samples per frame, the fractions carried on, so the recording keeps time with the game exactly.
        _owed += host.Time.UnscaledDeltaTime * (double)SoftwareMixer.OutputRate;
        int frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _buf.Length / 2);
            Span<short> chunk = _buf.AsSpan(0, 2 * n);
            Mixer.Mix(chunk);
            Recorder.Write(chunk);
            frames -= n;
            _written += n;
        }
    }

    private void NoteChanges(AudioSystem audio)
    {
        bool changed = false;
        IReadOnlyList<AudioSource> sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            var now = (s.PlayVersion, s.ClipVersion, s.IsPlaying);
            if (!_seen.TryGetValue(s, out var was) || was != now)
            {
                _seen[s] = now;
                changed = true;
            }
            if (s.Mixer is { } m && s.Group == "Music")
            {
                float music = m.GroupGain("Music"), sounds = m.GroupGain("Sounds");
                if (music != _music || sounds != _sounds) changed = true;
                _music = music;
                _sounds = sounds;
            }
        }
        if (changed && _marks.Count < MaxMarks) _marks.Add(_written);
    }

    public void Dispose() => Recorder.Dispose();
}
