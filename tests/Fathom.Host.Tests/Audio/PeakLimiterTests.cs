using Fathom.Host.Audio;

namespace Fathom.Host.Tests.Audio;

public sealed class PeakLimiterTests
{
    private const int Rate = 44100;

    [Fact]
    public void A_sound_under_the_ceiling_comes_out_as_it_went_in_only_later()
    {
        var lim = new PeakLimiter(Rate, -1f);
        var input = new float[2000];
        for (int i = 0; i < input.Length; i++) input[i] = 0.5f * MathF.Sin(i * 0.07f);
        for (int i = 0; i < input.Length; i++)
        {
            (float l, float r) = lim.Next(input[i], -input[i]);
            float expected = i >= PeakLimiter.Latency ? input[i - PeakLimiter.Latency] : 0f;
            Assert.Equal(expected, l, 6);
            Assert.Equal(-expected, r, 6);
        }
    }

    [Theory]
    [InlineData(4.0, 0.11)]   // bursts twelve decibels over, near a quarter of the rate (peaks between samples)
    [InlineData(10.0, 0.5)]
    [InlineData(2.0, 2.9)]
    public void Bursts_far_over_the_ceiling_come_out_under_it_between_the_samples_too(double over, double radiansPerSample)
    {
        // The output bus's ceiling, a little under the -1 dBTP it must keep.
        var lim = new PeakLimiter(Rate, -1.3f);
        var r = new Random(5);
        var outL = new float[Rate];
        float largestGainStep = 0f, lastGain = 1f;
        for (int i = 0; i < Rate; i++)
        {
            bool burst = i % 6000 < 700;
            float x = (float)((burst ? over : 0.3) * Math.Sin(i * radiansPerSample) + (r.NextDouble() - 0.5) * 0.05);
            (outL[i], _) = lim.Next(x, x * 0.5f);
            largestGainStep = MathF.Max(largestGainStep, MathF.Abs(lim.Gain - lastGain));
            lastGain = lim.Gain;
        }
        Assert.True(TruePeak.ToDb(TruePeak.Of(outL)) <= -1f, $"{TruePeak.ToDb(TruePeak.Of(outL)):F2} dBTP");
        // The gain glides down over the look-ahead, never in a step.
        Assert.True(largestGainStep <= 1f / PeakLimiter.Window + 1e-4f, $"gain step {largestGainStep}");
    }
}
