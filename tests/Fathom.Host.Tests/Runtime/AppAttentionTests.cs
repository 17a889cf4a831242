using System.Numerics;
using Fathom.Host.Runtime;

namespace Fathom.Host.Tests.Runtime;

public class AppAttentionTests
{
    [Fact]
    public void While_the_app_is_paused_real_time_stands_still_but_scaled_time_runs()
    {
        var h = new HeadlessHost();
        h.RunFrames(1);
        double before = h.Host.Time.UnscaledTime, gameBefore = h.Host.Time.Time;

        h.Host.AppPause(true);
        h.RunFrames(30);
        Assert.True(h.Host.AppPaused);
        Assert.Equal(0f, h.Host.Time.UnscaledDeltaTime);
        Assert.Equal(before, h.Host.Time.UnscaledTime);
        Assert.Equal(gameBefore + 30 * HeadlessHost.DefaultFrameTime, h.Host.Time.Time, 4);

        h.Host.AppPause(false);
        h.RunFrames(1);
        Assert.False(h.Host.AppPaused);
        Assert.Equal(HeadlessHost.DefaultFrameTime, h.Host.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_steering_origin_counts_for_its_frame_and_the_next_then_lapses()
    {
        var h = new HeadlessHost();
        Assert.Null(h.Host.Input.SteeringOrigin);
        h.RunFrames(1);
        h.Host.Input.ReportSteeringOrigin(new Vector2(540, 240));
        Assert.Equal(new Vector2(540, 240), h.Host.Input.SteeringOrigin);
        h.RunFrames(1);
        Assert.Equal(new Vector2(540, 240), h.Host.Input.SteeringOrigin);   // what the window sees before this frame's report
        h.RunFrames(1);
        Assert.Null(h.Host.Input.SteeringOrigin);
    }
}
