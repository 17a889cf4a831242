using Fathom.Host.Timing;

namespace Fathom.Host.Tests.Timing;

public class AccumulatorTests
{
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]  // 1 s of 60 fps frames is exactly 50 steps
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(0.05f, 1, 1f, 2)]       // catch-up: one long frame runs two steps and keeps 0.01 s
    [InlineData(1f, 1, 1f, 5)]          // a 1 s stall is clamped to 0.1 s: 5 steps, never 50
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]   // no step runs while the time scale is 0
    [InlineData(float.NaN, 3, 1f, 0)]
    [InlineData(-1f, 3, 1f, 0)]
    public void Steps_follow_scaled_clamped_time(float frame, int frames, float scale, int expected)
    {
        var t = new GameTime { TimeScale = scale };
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            t.BeginFrame(frame);
            steps += t.TakeSteps();
        }
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void Remainder_carries_over_to_the_next_frame()
    {
        var t = new GameTime();
        t.BeginFrame(0.05f);
        Assert.Equal(2, t.TakeSteps());
        Assert.Equal(0.01f, t.Accumulator, 4);
        t.BeginFrame(0.01f);
        Assert.Equal(1, t.TakeSteps());
    }

    [Fact]
    public void Unscaled_time_is_the_clamped_real_time_whatever_the_scale()
    {
        var t = new GameTime { TimeScale = 0f };
        t.BeginFrame(0.5f);
        Assert.Equal(GameTime.MaxFrameTime, t.UnscaledDeltaTime);
        Assert.Equal(0f, t.DeltaTime);
    }
}
