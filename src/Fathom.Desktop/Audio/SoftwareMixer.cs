using Fathom.Host.Audio;

namespace Fathom.Desktop.Audio;

/// <summary>
/// Mixes the host's audio sources and one-shots into one stereo stream at <see cref="OutputRate"/>. The sources
/// are followed once a frame (<see cref="Sync"/>). Nothing ever changes level in a step: every gain (a group, the
/// master, a source's volume, a stop, a voice given up) moves on a short ramp, a theme that gives way to another
/// fades out over <see cref="CrossfadeSeconds"/>, the music dips under key cues, and the bus ends in a DC blocker
/// and a true-peak limiter, so a pile-up of cues never clips. Nothing here allocates once the voices exist.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    public const int MaxOneShots = 32;

    /// <summary>Voices fading out after their source moved on, stopped or was given up.</summary>
    public const int MaxTails = 16;

    /// <summary>Every gain change takes this long (15 ms).</summary>
    public const int RampFrames = OutputRate * 15 / 1000;

    /// <summary>A theme replaced by another (or by silence) fades out over this long.</summary>
    public const float CrossfadeSeconds = 0.75f;

    /// <summary>The music's dip under a key cue, and how fast it goes down and comes back.</summary>
    public const float DuckDb = -5f;
    public const float DuckAttackSeconds = 0.05f;
    public const float DuckReleaseSeconds = 0.3f;

    /// <summary>The output's true-peak ceiling (a little under -1 dBTP, for the converter's own overshoot).</summary>
    public const float CeilingDb = -1.3f;

    private const int Block = 256;

    /// <summary>A gain that moves in a straight line to its target over a set number of samples.</summary>
    private struct Ramp
    {
        public float Value;
        private float _target, _step;
        private int _left;

        public readonly float Target => _target;

        public void Jump(float v)
        {
            Value = _target = v;
            _left = 0;
        }

        public void To(float target, int frames)
        {
            if (target == _target) return;
            _target = target;
            _left = Math.Max(1, frames);
            _step = (target - Value) / _left;
        }

        public float Next()
        {
            if (_left > 0)
            {
                Value += _step;
                if (--_left == 0) Value = _target;
            }
            return Value;
        }
    }

    private sealed class Bus
    {
        public AudioMixer? Mixer;
        public string Group = "";
        public Ramp Gain;
        public bool Music;
        public readonly float[] Buf = new float[Block];
    }

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public Bus? Bus;
        public double Position;
        public bool Active;
        public bool OneShot;
        public bool Loop;
        public bool Wide;
        public bool Ducks;
        public bool Releasing;
        public float Scale = 1f;
        public float PanL = 0.70710677f, PanR = 0.70710677f;
        public Ramp Envelope;
        public Ramp Level;
        public int PlayVersion = -1;
        public int ClipVersion = -1;
        public bool Seen;

        public void CopyTo(Voice t)
        {
            t.Source = Source; t.Clip = Clip; t.Bus = Bus; t.Position = Position; t.Active = Active;
            t.OneShot = OneShot; t.Loop = Loop; t.Wide = Wide; t.Ducks = Ducks; t.Releasing = Releasing;
            t.Scale = Scale; t.PanL = PanL; t.PanR = PanR; t.Envelope = Envelope; t.Level = Level;
        }

        /// <summary>Fades to silence over <paramref name="frames"/>, then ends.</summary>
        public void Release(int frames)
        {
            Releasing = true;
            Envelope.To(0f, frames);
        }
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Voice[] _shots = new Voice[MaxOneShots];
    private readonly Voice[] _tails = new Voice[MaxTails];
    private readonly List<Bus> _buses = new();
    private readonly List<OneShot> _taken = new();
    private readonly float[] _l = new float[Block], _r = new float[Block];
    private readonly PeakLimiter _limiter = new(OutputRate, CeilingDb);
    private readonly float _dcKeep = 1f - 2f * MathF.PI * 5f / OutputRate;
    private float _dcInL, _dcOutL, _dcInR, _dcOutR;
    private Ramp _duck, _pause;
    private bool _paused;

    public SoftwareMixer()
    {
        for (int i = 0; i < _shots.Length; i++) _shots[i] = new Voice { OneShot = true };
        for (int i = 0; i < _tails.Length; i++) _tails[i] = new Voice();
        _duck.Jump(1f);
        _pause.Jump(1f);
    }

    /// <summary>Voices sounding now (clips, one-shots and those fading out); tests read it.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (Voice v in _voices.Values) if (v.Active) n++;
            foreach (Voice v in _shots) if (v.Active) n++;
            foreach (Voice v in _tails) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>
    /// While paused the output fades to silence and every voice holds its place until resumed. (The game itself
    /// plays on, quieter, in the background: it turns the master volume down, which ramps like every gain.)
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _pause.To(value ? 0f : 1f, RampFrames);
        }
    }

    /// <summary>Samples that reached full scale after the limiter (there should be none); the bench reads it.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>The deepest gain the limiter applied since the last call (1: it did nothing).</summary>
    public float TakeLimiterGain() => _limiter.TakeDeepestGain();

    /// <summary>Follows the sources (play, restart, stop, removal, volume) and takes the one-shots queued this frame.</summary>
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
                // A new Play (or a new clip) starts from the top; what played fades out under it.
                if (v.Active) ToTail(v, (int)(CrossfadeSeconds * OutputRate));
                v.PlayVersion = s.PlayVersion;
                v.ClipVersion = s.ClipVersion;
                v.Clip = s.Clip;
                v.Position = 0;
                v.Active = s.IsPlaying && s.Clip is not null;
                v.Releasing = false;
                v.Bus = BusOf(s.Mixer, s.Group);
                v.Envelope.Jump(0f);
                v.Envelope.To(1f, RampFrames);
                v.Level.Jump(s.Volume);
            }
            else if (!s.IsPlaying && v.Active && !v.Releasing)
            {
                v.Release(RampFrames);
            }
            v.Loop = s.Loop;
            v.Wide = s.Wide;
            v.Level.To(s.Volume, RampFrames);
        }
        _gone.Clear();
        foreach (KeyValuePair<AudioSource, Voice> kv in _voices)
            if (!kv.Value.Seen) _gone.Add(kv.Key);
        foreach (AudioSource s in _gone)
        {
            Voice v = _voices[s];
            if (v.Active) ToTail(v, RampFrames);
            _voices.Remove(s);
        }

        _taken.Clear();
        audio.TakeOneShots(_taken);
        foreach (OneShot shot in _taken) StartOneShot(shot);
    }

    private Bus BusOf(AudioMixer? mixer, string group)
    {
        foreach (Bus b in _buses)
            if (b.Mixer == mixer && b.Group == group) return b;
        var bus = new Bus { Mixer = mixer, Group = group, Music = group == "Music" };
        bus.Gain.Jump(mixer?.GroupGain(group) ?? 1f);
        _buses.Add(bus);
        return bus;
    }

    /// <summary>Hands a sounding voice to a tail slot that fades it out, so its own slot can take a new sound.</summary>
    private void ToTail(Voice v, int frames)
    {
        Voice? slot = null;
        foreach (Voice t in _tails)
            if (!t.Active) { slot = t; break; }
        if (slot is null)
        {
            // All fading: the quietest gives way at once (it is nearly silent by then).
            slot = _tails[0];
            foreach (Voice t in _tails)
                if (t.Envelope.Value < slot.Envelope.Value) slot = t;
        }
        v.CopyTo(slot);
        slot.Source = v.Source;
        slot.Release(frames);
        v.Active = false;
    }

    private void StartOneShot(OneShot shot)
    {
        if (shot.Clip.Samples.Length == 0) return;
        Voice? slot = null;
        foreach (Voice v in _shots)
            if (!v.Active) { slot = v; break; }
        if (slot is null)
        {
            // All busy: the one nearest its end gives way, fading out instead of stopping dead.
            slot = _shots[0];
            foreach (Voice v in _shots)
                if (Remaining(v) < Remaining(slot)) slot = v;
            ToTail(slot, RampFrames);
        }
        AudioSource s = shot.Source;
        slot.Source = s;
        slot.Clip = shot.Clip;
        slot.Bus = BusOf(s.Mixer, s.OneShotGroup);
        slot.Scale = shot.Volume;
        slot.Position = 0;
        slot.Active = true;
        slot.Releasing = false;
        slot.Loop = false;
        slot.Wide = false;
        slot.Ducks = shot.Ducks;
        // Constant power: the centre is -3 dB a side, so a sound keeps its loudness wherever it sits.
        float angle = (shot.Pan + 1f) * MathF.PI / 4f;
        slot.PanL = MathF.Cos(angle);
        slot.PanR = MathF.Sin(angle);
        // Clips begin from silence; the short ramp only guards one that does not.
        slot.Envelope.Jump(0f);
        slot.Envelope.To(1f, 32);
        slot.Level.Jump(s.Volume * shot.Volume);
    }

    private static double Remaining(Voice v) => v.Clip is null ? 0 : v.Clip.Samples.Length - v.Position;

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Mix(Span<short> output)
    {
        int frames = output.Length / 2;
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            MixBlock(n);
            Span<short> o = output.Slice(2 * done, 2 * n);
            for (int i = 0; i < n; i++)
            {
                o[2 * i] = ToShort(_l[i]);
                o[2 * i + 1] = ToShort(_r[i]);
            }
        }
    }

    /// <summary>The next frames as floats (interleaved, full scale 1), for measuring the mix without rounding.</summary>
    public void Mix(Span<float> output)
    {
        int frames = output.Length / 2;
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            MixBlock(n);
            for (int i = 0; i < n; i++)
            {
                output[2 * (done + i)] = _l[i] / 32767f;
                output[2 * (done + i) + 1] = _r[i] / 32767f;
            }
        }
    }

    private short ToShort(float x)
    {
        if (x >= 32767f || x <= -32768f)
        {
            ClippedSamples++;
            return x > 0 ? short.MaxValue : short.MinValue;
        }
        return (short)MathF.Round(x);
    }

    private void MixBlock(int n)
    {
        Span<float> l = _l.AsSpan(0, n), r = _r.AsSpan(0, n);
        l.Clear();
        r.Clear();
        // Fully paused: the voices hold where they are, and the bus (limiter and all) rests.
        if (_paused && _pause.Value <= 0f) return;

        bool ducking = false;
        foreach (Voice v in _shots)
            if (v.Active && v.Ducks && !v.Releasing) { ducking = true; break; }
        _duck.To(ducking ? AudioMixer.DbToGain(DuckDb) : 1f,
            (int)((ducking ? DuckAttackSeconds : DuckReleaseSeconds) * OutputRate));
        foreach (Bus b in _buses)
        {
            b.Gain.To(b.Mixer?.GroupGain(b.Group) ?? 1f, RampFrames);
            for (int i = 0; i < n; i++) b.Buf[i] = b.Gain.Next();
        }
        // The duck rides on the music buses only; its ramp runs once per frame whatever the number of buses.
        for (int i = 0; i < n; i++)
        {
            float d = _duck.Next();
            foreach (Bus b in _buses)
                if (b.Music) b.Buf[i] *= d;
        }

        foreach (Voice v in _voices.Values)
            if (v.Active) Render(v, l, r);
        foreach (Voice v in _shots)
            if (v.Active) Render(v, l, r);
        foreach (Voice v in _tails)
            if (v.Active) Render(v, l, r);

        for (int i = 0; i < n; i++)
        {
            float g = _pause.Next() / 32767f;
            // A gentle high-pass (5 Hz) on each side keeps the output centred on zero.
            float x = l[i] * g, y = r[i] * g;
            _dcOutL = x - _dcInL + _dcKeep * _dcOutL; _dcInL = x;
            _dcOutR = y - _dcInR + _dcKeep * _dcOutR; _dcInR = y;
            (float a, float b) = _limiter.Next(_dcOutL, _dcOutR);
            l[i] = a * 32767f;
            r[i] = b * 32767f;
        }
    }

    private static void Render(Voice v, Span<float> l, Span<float> r)
    {
        AudioClip? clip = v.Clip;
        if (clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0 || v.Bus is null)
        {
            v.Active = false;
            return;
        }
        short[] data = clip.Samples;
        int len = data.Length;
        double step = clip.SampleRate / (double)OutputRate;
        bool loop = v.Loop;
        int loopStart = Math.Clamp(clip.LoopStart, 0, len - 1);
        int span = Math.Max(1, len - loopStart);
        // Wide: the right side reads half a loop further on, a different stretch of the same bed.
        int wideOffset = v.Wide && loop ? span / 2 : 0;
        float[] bus = v.Bus.Buf;
        float panL = v.PanL, panR = v.PanR;
        double pos = v.Position;
        for (int i = 0; i < l.Length; i++)
        {
            if (pos >= len)
            {
                if (!loop)
                {
                    v.Active = false;
                    break;
                }
                pos = loopStart + (pos - len) % span;
            }
            float env = v.Envelope.Next();
            if (v.Releasing && env <= 0f)
            {
                v.Active = false;
                break;
            }
            float g = env * v.Level.Next() * bus[i];
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            float x = Sample(data, i0, t, len, loop, loopStart);
            l[i] += x * g * panL;
            if (wideOffset == 0)
            {
                r[i] += x * g * panR;
            }
            else
            {
                int j = i0 + wideOffset;
                if (j >= len) j = loopStart + (j - len) % span;
                r[i] += Sample(data, j, t, len, loop, loopStart) * g * panR;
            }
            pos += step;
        }
        v.Position = pos;
    }

    private static float Sample(short[] data, int i0, float t, int len, bool loop, int loopStart)
    {
        int i1 = i0 + 1 < len ? i0 + 1 : (loop ? loopStart : i0);
        return data[i0] + (data[i1] - data[i0]) * t;
    }
}
