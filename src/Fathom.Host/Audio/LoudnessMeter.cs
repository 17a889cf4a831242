namespace Fathom.Host.Audio;

/// <summary>What a loudness meter read over a whole stream, in LUFS (loudness units from full scale).</summary>
public readonly record struct LoudnessReading(double Integrated, double MomentaryMax, double ShortTermMax,
    double ShortTermMedian, double ShortTermP90, float TruePeakDb)
{
    public static LoudnessReading Silent => new(-999, -999, -999, -999, -999, -999f);
}

/// <summary>
/// A loudness meter as broadcasters use: K-weighted mean square over 400 ms (momentary) and 3 s (short-term)
/// windows stepped every 100 ms, and the integrated loudness gated at -70 LUFS and 10 LU under the ungated
/// level. Mono or stereo (the channels' powers add, so a mono sound panned centre at -3 dB a side reads as
/// itself). Feed it samples; read it at the end. The true peak is read alongside.
/// </summary>
public sealed class LoudnessMeter
{
    private readonly int _step;
    private readonly bool _truePeak;
    private readonly List<double> _blocks = new();
    private KWeighting _wl, _wr;
    private TruePeak _pl, _pr;
    private double _sum;
    private int _inBlock;
    private float _peak;

    /// <param name="truePeak">Also read the true peak (four times the work of the loudness alone).</param>
    public LoudnessMeter(int rate, bool truePeak = true)
    {
        Rate = rate;
        _truePeak = truePeak;
        _step = rate / 10;
        _wl = new KWeighting(rate);
        _wr = new KWeighting(rate);
    }

    public int Rate { get; }

    public void Add(float mono)
    {
        double y = _wl.Next(mono);
        _sum += y * y;
        if (_truePeak) _peak = MathF.Max(_peak, _pl.Next(mono));
        Step();
    }

    public void Add(float left, float right)
    {
        double a = _wl.Next(left), b = _wr.Next(right);
        _sum += a * a + b * b;
        if (_truePeak) _peak = MathF.Max(_peak, MathF.Max(_pl.Next(left), _pr.Next(right)));
        Step();
    }

    public void AddMono(ReadOnlySpan<float> samples)
    {
        foreach (float x in samples) Add(x);
    }

    public void AddStereo(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2) Add(interleaved[i], interleaved[i + 1]);
    }

    private void Step()
    {
        if (++_inBlock < _step) return;
        _blocks.Add(_sum / _step);
        _sum = 0;
        _inBlock = 0;
    }

    /// <summary>Loudness of a mean square, in LUFS.</summary>
    public static double Lufs(double meanSquare) => meanSquare <= 1e-20 ? -999 : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The short-term loudness (3 s) at each 100 ms step; a stream shorter than 3 s gives one reading over all of it.</summary>
    public List<double> ShortTerm() => Windows(30);

    /// <summary>The momentary loudness (400 ms) at each 100 ms step.</summary>
    public List<double> Momentary() => Windows(4);

    private List<double> Windows(int width)
    {
        var l = new List<double>();
        // A stream shorter than a window still gets a reading: its sound over the window, silence after.
        int n = _blocks.Count;
        if (n < width)
        {
            double s = 0;
            for (int i = 0; i < n; i++) s += _blocks[i];
            l.Add(Lufs(s / width));
            return l;
        }
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            sum += _blocks[i];
            if (i >= width) sum -= _blocks[i - width];
            if (i >= width - 1) l.Add(Lufs(sum / width));
        }
        return l;
    }

    /// <summary>
    /// Silence after a sound shorter than a momentary window, so its one window counts whole, and to the end of
    /// the last 100 ms step; a longer sound is not diluted by silence of the meter's own.
    /// </summary>
    private void PadShort(int fed)
    {
        int window = 4 * _step;
        int pad = fed < window ? window - fed : (_step - _inBlock) % _step;
        for (int i = 0; i < pad; i++) Add(0f);
    }

    public LoudnessReading Read()
    {
        // The 400 ms blocks (75 % overlap) as mean squares, for the gates.
        var ms = new List<double>();
        int n = _blocks.Count;
        for (int i = 3; i < n; i++) ms.Add((_blocks[i] + _blocks[i - 1] + _blocks[i - 2] + _blocks[i - 3]) / 4);
        if (ms.Count == 0)
        {
            double s = 0;
            for (int i = 0; i < n; i++) s += _blocks[i];
            ms.Add(s / 4);
        }
        double absGate = Math.Pow(10, (-70 + 0.691) / 10);
        double sum = 0;
        int count = 0;
        foreach (double m in ms)
            if (m > absGate) { sum += m; count++; }
        double integrated = -999;
        if (count > 0)
        {
            double relGate = sum / count * 0.1;
            sum = 0;
            count = 0;
            foreach (double m in ms)
                if (m > absGate && m > relGate) { sum += m; count++; }
            integrated = count > 0 ? Lufs(sum / count) : -999;
        }
        double momentaryMax = -999;
        foreach (double m in ms) momentaryMax = Math.Max(momentaryMax, Lufs(m));
        List<double> st = ShortTerm();
        st.Sort();
        return new LoudnessReading(integrated, momentaryMax, st[^1], st[st.Count / 2], st[(int)(st.Count * 0.9)], TruePeak.ToDb(_peak));
    }

    /// <summary>Measures a mono stream; <paramref name="gain"/> scales it first.</summary>
    public static LoudnessReading OfMono(ReadOnlySpan<float> samples, int rate, float gain = 1f, bool truePeak = true)
    {
        var m = new LoudnessMeter(rate, truePeak: truePeak);
        foreach (float x in samples) m.Add(x * gain);
        m.PadShort(samples.Length);
        return m.Read();
    }

    /// <summary>Measures a clip at a playback gain (its samples as fractions of full scale).</summary>
    public static LoudnessReading OfClip(AudioClip clip, float gain = 1f, bool loopBody = false)
    {
        var m = new LoudnessMeter(clip.SampleRate);
        short[] s = clip.Samples;
        float g = gain / 32768f;
        if (loopBody && clip.LoopStart > 0)
        {
            // Twice round the loop, so the windows see the seam as the player hears it.
            for (int pass = 0; pass < 2; pass++)
                for (int i = clip.LoopStart; i < s.Length; i++) m.Add(s[i] * g);
            return m.Read();
        }
        foreach (short x in s) m.Add(x * g);
        m.PadShort(s.Length);
        return m.Read();
    }
}
