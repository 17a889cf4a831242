using Fathom.Host.Audio;

namespace Fathom.Host.Tests.Audio;

/// <summary>The meter against the figures a broadcast meter gives for test tones, and the true-peak detector.</summary>
public sealed class LoudnessTests
{
    private const int Rate = 44100;

    private static float[] Sine(double hz, double dbfs, double seconds, double phase = 0)
    {
        var s = new float[(int)(seconds * Rate)];
        double a = Math.Pow(10, dbfs / 20);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(a * Math.Sin(2 * Math.PI * hz * i / Rate + phase));
        return s;
    }

    [Theory]
    // A 1 kHz sine at 0 dBFS in one channel reads -3.01 LUFS; the K-weighting is near flat there.
    [InlineData(997, -20, -23.0, 0.1)]
    [InlineData(997, -6, -9.0, 0.1)]
    // The head's shelf lifts the top by some 3 to 4 dB; the high-pass takes the bottom away.
    [InlineData(5000, -20, -19.7, 0.15)]
    [InlineData(30, -20, -32.0, 0.2)]
    public void A_steady_sine_reads_as_a_broadcast_meter_reads_it(double hz, double dbfs, double lufs, double within)
    {
        LoudnessReading r = LoudnessMeter.OfMono(Sine(hz, dbfs, 5), Rate);
        Assert.InRange(r.Integrated, lufs - within, lufs + within);
        Assert.InRange(r.MomentaryMax, lufs - within, lufs + within + 0.2);
        Assert.InRange(r.ShortTermMedian, lufs - within, lufs + within);
    }

    [Fact]
    public void Silence_between_sounds_is_gated_out_of_the_integrated_loudness_but_not_out_of_the_windows()
    {
        float[] tone = Sine(997, -20, 2);
        var gapped = new float[tone.Length * 3];
        tone.CopyTo(gapped, 0);
        tone.CopyTo(gapped, tone.Length * 2);
        LoudnessReading r = LoudnessMeter.OfMono(gapped, Rate);
        // Only the windows that straddle an edge pull it down a little.
        Assert.InRange(r.Integrated, -23.5, -22.9);
        Assert.True(r.ShortTermMedian < -24, $"{r.ShortTermMedian}");
    }

    [Fact]
    public void A_short_burst_is_read_over_a_whole_momentary_window()
    {
        // 100 ms of tone in a 400 ms window: a quarter of the power, 6 LU under the steady tone.
        LoudnessReading r = LoudnessMeter.OfMono(Sine(997, -20, 0.1), Rate);
        Assert.InRange(r.MomentaryMax, -29.3, -28.7);
    }

    [Fact]
    public void The_true_peak_sees_what_lies_between_the_samples()
    {
        // A quarter of the rate, sampled 45 degrees off its crests: every sample is at 0.707 of the real peak.
        var s = new float[4000];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(0.5 * Math.Sin(Math.PI / 2 * i + Math.PI / 4));
        float sampled = s.Max(MathF.Abs);
        Assert.InRange(TruePeak.ToDb(sampled), -9.1f, -8.9f);
        Assert.InRange(TruePeak.ToDb(TruePeak.Of(s)), -6.6f, -5.7f);
        Assert.InRange(TruePeak.ToDb(TruePeak.Of(Sine(997, -3, 1))), -3.1f, -2.9f);
    }

    [Fact]
    public void Stereo_powers_add_so_a_centred_mono_sound_reads_as_itself()
    {
        float[] mono = Sine(997, -20, 3);
        var m = new LoudnessMeter(Rate);
        float c = MathF.Sqrt(0.5f);
        foreach (float x in mono) m.Add(x * c, x * c);
        Assert.InRange(m.Read().Integrated, -23.1, -22.9);
    }
}
