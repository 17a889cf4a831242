using Fathom.Host.Audio;

namespace Fathom.Desktop.Audio;

/// <summary>
/// Mixes the host's audio sources and one-shots into one mono stream at <see cref="OutputRate"/>. The sources
/// are followed once a frame (<see cref="Sync"/>); gains are read while mixing, so a muted group falls silent at
/// once. Nothing here allocates once the voices exist.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    public const int MaxOneShots = 32;

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public bool Active;
        public bool OneShot;
        public float Scale = 1f;
        public int PlayVersion = -1;
        public int ClipVersion = -1;
        public bool Seen;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Voice[] _shots = new Voice[MaxOneShots];
    private readonly List<OneShot> _taken = new();
    private float[] _scratch = new float[4096];

    public SoftwareMixer()
    {
        for (int i = 0; i < _shots.Length; i++) _shots[i] = new Voice { OneShot = true };
    }

    /// <summary>Voices sounding now (clips and one-shots); tests read it.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (Voice v in _voices.Values) if (v.Active) n++;
            foreach (Voice v in _shots) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Follows the sources (play, restart, stop, removal) and takes the one-shots queued this frame.</summary>
    public void Sync(AudioSystem audio)
    {
        foreach (Voice v in _voices.Values) v.Seen = false;
        IReadOnlyList<AudioSource> sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (!_voices.TryGetValue(s, out Voice? v))
            {
                v = new Voice { Source = s };
                _voices.Add(s, v);
            }
            v.Seen = true;
            if (v.PlayVersion != s.PlayVersion || v.ClipVersion != s.ClipVersion)
            {
                // A new Play (or a new clip) starts from the top.
                v.PlayVersion = s.PlayVersion;
                v.ClipVersion = s.ClipVersion;
                v.Clip = s.Clip;
                v.Position = 0;
                v.Active = s.IsPlaying && s.Clip is not null;
            }
            else if (!s.IsPlaying)
            {
                v.Active = false;
            }
        }
        _gone.Clear();
        foreach (KeyValuePair<AudioSource, Voice> kv in _voices)
            if (!kv.Value.Seen) _gone.Add(kv.Key);
        foreach (AudioSource s in _gone) _voices.Remove(s);

        _taken.Clear();
        audio.TakeOneShots(_taken);
        foreach (OneShot shot in _taken) StartOneShot(shot);
    }

    private void StartOneShot(OneShot shot)
    {
        if (shot.Clip.Samples.Length == 0) return;
        Voice? slot = null;
        foreach (Voice v in _shots)
            if (!v.Active) { slot = v; break; }
        if (slot is null)
        {
            // All busy: the one nearest its end gives way.
            slot = _shots[0];
            foreach (Voice v in _shots)
                if (Remaining(v) < Remaining(slot)) slot = v;
        }
        slot.Source = shot.Source;
        slot.Clip = shot.Clip;
        slot.Scale = shot.Volume;
        slot.Position = 0;
        slot.Active = true;
    }

    private static double Remaining(Voice v) => v.Clip is null ? 0 : v.Clip.Samples.Length - v.Position;

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Mix(Span<short> output)
    {
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        Span<float> acc = _scratch.AsSpan(0, output.Length);
        acc.Clear();
        foreach (Voice v in _voices.Values)
            if (v.Active) Render(v, acc);
        foreach (Voice v in _shots)
            if (v.Active) Render(v, acc);
        for (int i = 0; i < output.Length; i++)
        {
            float x = acc[i];
            output[i] = x >= 32767f ? short.MaxValue : x <= -32768f ? short.MinValue : (short)x;
        }
    }

    private static float Gain(Voice v)
    {
        AudioSource? s = v.Source;
        if (s is null) return 0f;
        string group = v.OneShot ? s.OneShotGroup : s.Group;
        float mixer = s.Mixer?.GroupGain(group) ?? 1f;
        return s.Volume * v.Scale * mixer;
    }

    private static void Render(Voice v, Span<float> acc)
    {
        AudioClip? clip = v.Clip;
        if (clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            v.Active = false;
            return;
        }
        short[] data = clip.Samples;
        int len = data.Length;
        double step = clip.SampleRate / (double)OutputRate;
        bool loop = !v.OneShot && v.Source is { Loop: true };
        int loopStart = Math.Clamp(clip.LoopStart, 0, len - 1);
        float gain = Gain(v);
        double pos = v.Position;
        for (int i = 0; i < acc.Length; i++)
        {
            if (pos >= len)
            {
                if (!loop)
                {
                    v.Active = false;
                    break;
                }
                pos = loopStart + (pos - len) % Math.Max(1, len - loopStart);
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < len ? i0 + 1 : (loop ? loopStart : i0);
            float t = (float)(pos - i0);
            acc[i] += (data[i0] + (data[i1] - data[i0]) * t) * gain;
            pos += step;
        }
        v.Position = pos;
    }
}
