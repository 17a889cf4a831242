namespace Fathom.Host.Audio;

/// <summary>
/// What a sample stream reaches between its samples: four times oversampled through a windowed-sinc
/// interpolator (12 taps a phase), so the peak a converter will really draw is seen, not only the samples.
/// </summary>
public struct TruePeak
{
    public const int Taps = 12;
    public const int Phases = 4;

    /// <summary>Samples of delay between a sample going in and the interpolated points around it.</summary>
    public const int Delay = Taps / 2;

    private static readonly float[] Kernel = BuildKernel();

    private float[]? _history;
    private int _at;

    private static float[] BuildKernel()
    {
        // Phase p, tap j: the sinc at (j - centre) + p / 4, under a Kaiser-like (cosine power) window.
        var k = new float[Phases * Taps];
        for (int p = 0; p < Phases; p++)
        {
            double sum = 0;
            for (int j = 0; j < Taps; j++)
            {
                double t = j - (Taps / 2 - 1) - p / (double)Phases;
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = Math.Cos(Math.PI * t / (Taps + 1));
                k[p * Taps + j] = (float)(sinc * w * w);
                sum += k[p * Taps + j];
            }
            for (int j = 0; j < Taps; j++) k[p * Taps + j] /= (float)sum;
        }
        return k;
    }

    /// <summary>Takes the next sample; returns the largest magnitude among the oversampled points it completes.</summary>
    public float Next(float x)
    {
        _history ??= new float[2 * Taps];
        // Written twice, so the last <Taps> samples are always one contiguous run.
        _history[_at] = x;
        _history[_at + Taps] = x;
        _at = _at + 1 == Taps ? 0 : _at + 1;
        float[] h = _history, kern = Kernel;
        // Phase 0 falls on a sample itself (the kernel is 1 there and 0 at the others).
        float peak = MathF.Abs(h[_at + Taps / 2 - 1]);
        for (int p = 1; p < Phases; p++)
        {
            float y = 0f;
            int k0 = p * Taps;
            for (int j = 0; j < Taps; j++) y += h[_at + j] * kern[k0 + j];
            float a = MathF.Abs(y);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>The true peak of a whole mono stream (linear).</summary>
    public static float Of(ReadOnlySpan<float> samples)
    {
        var tp = new TruePeak();
        float peak = 0f;
        foreach (float x in samples) peak = MathF.Max(peak, tp.Next(x));
        for (int i = 0; i < Taps; i++) peak = MathF.Max(peak, tp.Next(0f));
        return peak;
    }

    /// <summary>The true peak of interleaved stereo (linear, the louder channel).</summary>
    public static float OfStereo(ReadOnlySpan<float> interleaved)
    {
        var l = new TruePeak();
        var r = new TruePeak();
        float peak = 0f;
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
            peak = MathF.Max(peak, MathF.Max(l.Next(interleaved[i]), r.Next(interleaved[i + 1])));
        for (int i = 0; i < Taps; i++) peak = MathF.Max(peak, MathF.Max(l.Next(0f), r.Next(0f)));
        return peak;
    }

    public static float ToDb(float linear) => linear <= 0f ? -999f : 20f * MathF.Log10(linear);
}
