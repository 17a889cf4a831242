namespace Fathom.Host.Audio;

/// <summary>
/// A look-ahead peak limiter, both channels linked. Each sample's need (the gain that keeps its oversampled peak
/// under the ceiling) is taken as the minimum over the look-ahead window, smoothed by a moving average of the same
/// width (so the gain is already down when the peak arrives, and never moves in a step), and let back up slowly.
/// The audio is delayed by <see cref="Latency"/> samples. Nothing allocates once it is made.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>Look-ahead and attack, in samples (about 1.5 ms at 44.1 kHz).</summary>
    public const int Window = 64;

    private readonly float _ceiling;
    private readonly float _release;
    // The window's minimum, kept as a rising queue of (need, sample number): O(1) a sample.
    private readonly float[] _qNeed = new float[Window];
    private readonly long[] _qAt = new long[Window];
    private int _qHead, _qCount;
    private long _n;
    private readonly float[] _min = new float[Window];
    private readonly float[] _delayL, _delayR;
    private TruePeak _tpL, _tpR;
    private float _lastPeak;
    private int _at, _delayAt;
    private double _minSum = Window;
    private float _gain = 1f;

    private readonly bool _oversample;

    /// <param name="oversample">Detect the peaks between samples (the output bus); off, only the samples (4x cheaper).</param>
    public PeakLimiter(int rate, float ceilingDb = -1.3f, float releaseSeconds = 0.12f, bool oversample = true)
    {
        _oversample = oversample;
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * rate));
        for (int i = 0; i < Window; i++) _min[i] = 1f;
        _delayL = new float[Latency + 1];
        _delayR = new float[Latency + 1];
    }

    /// <summary>Samples between a sample going in and coming out.</summary>
    public static int Latency => Window - 1 + TruePeak.Delay;

    /// <summary>The gain applied to the last sample out (1: untouched).</summary>
    public float Gain => _gain;

    /// <summary>The smallest gain applied since the last read (for meters and tests).</summary>
    public float DeepestGain { get; private set; } = 1f;

    public float TakeDeepestGain()
    {
        float g = DeepestGain;
        DeepestGain = 1f;
        return g;
    }

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            (float l, float r) = Next(interleaved[i], interleaved[i + 1]);
            interleaved[i] = l;
            interleaved[i + 1] = r;
        }
    }

    /// <summary>Takes one frame in, gives the frame <see cref="Latency"/> samples older out, limited.</summary>
    public (float Left, float Right) Next(float left, float right)
    {
        // The peak around this sample, between its neighbours too (the detector's points straddle samples).
        float peak = _oversample ? MathF.Max(_tpL.Next(left), _tpR.Next(right)) : SamplePeak(left, right);
        float around = MathF.Max(peak, _lastPeak);
        _lastPeak = peak;
        float need = around > _ceiling ? _ceiling / around : 1f;

        // Out go the needs older than the window, and from the back those no smaller than this one.
        long now = _n++;
        while (_qCount > 0 && _qAt[_qHead] <= now - Window)
        {
            _qHead = _qHead + 1 == Window ? 0 : _qHead + 1;
            _qCount--;
        }
        while (_qCount > 0 && _qNeed[(_qHead + _qCount - 1) % Window] >= need) _qCount--;
        int tail = (_qHead + _qCount) % Window;
        _qNeed[tail] = need;
        _qAt[tail] = now;
        _qCount++;
        float m = MathF.Min(1f, _qNeed[_qHead]);
        _minSum += m - _min[_at];
        _min[_at] = m;
        _at = _at + 1 == Window ? 0 : _at + 1;
        float smooth = MathF.Min(1f, (float)(_minSum / Window));

        _gain = smooth < _gain ? smooth : _gain + (smooth - _gain) * _release;
        if (_gain < DeepestGain) DeepestGain = _gain;

        int n = _delayL.Length;
        int outAt = _delayAt + 1 == n ? 0 : _delayAt + 1;
        _delayL[_delayAt] = left;
        _delayR[_delayAt] = right;
        float ol = _delayL[outAt], or = _delayR[outAt];
        _delayAt = outAt;
        return (ol * _gain, or * _gain);
    }

    // Without oversampling the samples are delayed as the detector would delay them, so the timing is the same.
    private float SamplePeak(float left, float right)
    {
        _sampleDelay ??= new float[TruePeak.Delay];
        float a = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        float old = _sampleDelay[_sampleAt];
        _sampleDelay[_sampleAt] = a;
        _sampleAt = _sampleAt + 1 == _sampleDelay.Length ? 0 : _sampleAt + 1;
        return old;
    }

    private float[]? _sampleDelay;
    private int _sampleAt;

    /// <summary>Limits a mono buffer in place (the latency is taken out, so the sound stays where it was).</summary>
    public static void LimitMono(float[] buf, int rate, float ceilingDb, float releaseSeconds = 0.05f, bool oversample = true)
    {
        var lim = new PeakLimiter(rate, ceilingDb, releaseSeconds, oversample);
        int lat = Latency;
        for (int i = 0; i < buf.Length + lat; i++)
        {
            float x = i < buf.Length ? buf[i] : 0f;
            (float y, _) = lim.Next(x, x);
            if (i >= lat) buf[i - lat] = y;
        }
    }
}
