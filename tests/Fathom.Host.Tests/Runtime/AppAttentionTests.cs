/*
 * Checks two things that depend on the host's frames: how an app pause stops both clocks and the
 * timed calls, and how long a reported steering origin stays valid. Each test runs frames on a
 * headless host and reads its state in between.
 */
using System.Numerics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Runtime;

public class AppAttentionTests
{
    [Fact]
    public void While_the_app_is_paused_real_and_game_time_both_stand_still_and_both_run_again_after()
    {
        var h = new HeadlessHost();
        h.RunFrames(1);
        double before = h.Host.Time.UnscaledTime, gameBefore = h.Host.Time.Time;
        var fired = new List<string>();
        SceneObject o = h.Host.CreateObject("Timer");
        var owner = o.AddComponent<TimedCall>();
        owner.Invoke(() => fired.Add("call"), 0.1f);

        h.Host.AppPause(true);
        // Thirty frames are far longer than the 0.1 second delay, so the call would have fired if
        // time had moved.
        h.RunFrames(30);
        Assert.True(h.Host.AppPaused);
        Assert.Equal(0f, h.Host.Time.UnscaledDeltaTime);
        Assert.Equal(0f, h.Host.Time.DeltaTime);
        Assert.Equal(before, h.Host.Time.UnscaledTime);
        Assert.Equal(gameBefore, h.Host.Time.Time);
        Assert.Empty(fired);

        h.Host.AppPause(false);
        h.RunFrames(10);
        Assert.False(h.Host.AppPaused);
        // The delta is back to one normal frame; the paused time is not added to it.
        Assert.Equal(HeadlessHost.DefaultFrameTime, h.Host.Time.UnscaledDeltaTime, 6);
        Assert.Equal(HeadlessHost.DefaultFrameTime, h.Host.Time.DeltaTime, 6);
        Assert.Equal(["call"], fired);
    }

    private sealed class TimedCall : Behaviour;

    [Fact]
    public void A_steering_origin_counts_for_its_frame_and_the_next_then_lapses()
    {
        var h = new HeadlessHost();
        Assert.Null(h.Host.Input.SteeringOrigin);
        h.RunFrames(1);
        // Reported after the first frame, the origin outlasts the second and is gone once the
        // third has run.
        h.Host.Input.ReportSteeringOrigin(new Vector2(540, 240));
        Assert.Equal(new Vector2(540, 240), h.Host.Input.SteeringOrigin);
        h.RunFrames(1);
        Assert.Equal(new Vector2(540, 240), h.Host.Input.SteeringOrigin);   // what the window sees before this frame's report
        h.RunFrames(1);
        Assert.Null(h.Host.Input.SteeringOrigin);
    }
}
