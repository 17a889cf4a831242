/*
 * Checks the random numbers and the ads that a host offers the game. The random tests draw from
 * seeded generators; the ad tests show a scripted ad, then move time on by host frames or a direct
 * Poll and watch when the callback sets a local variable.
 */
using Fathom.Host.Platform;
using Fathom.Host.Runtime;

namespace Fathom.Host.Tests.Platform;

public class ServicesTests
{
    [Fact]
    public void Integer_range_is_half_open_and_the_disc_point_stays_inside()
    {
        var r = new HostRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(3, 7);
            Assert.InRange(v, 3, 6);
            seen.Add(v);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
        }
        // The upper bound is excluded, so Range(3, 7) can give only 3, 4, 5 and 6, and 2,000 draws
        // should meet all four.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, r.Range(5, 5)); // an empty range gives its start, as the game's callers expect
    }

    [Fact]
    public void Same_seed_same_sequence_per_host()
    {
        var a = new HeadlessHost(seed: 9).Host.Random;
        var b = new HeadlessHost(seed: 9).Host.Random;
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void An_ad_result_arrives_on_a_later_frame_never_inside_the_show_call()
    {
        var ads = new ScriptedAds(ShowResult.Finished, duration: 1f);
        var h = new HeadlessHost(new PlatformServices { Ads = ads });
        ShowResult? got = null;
        Assert.True(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo", r => got = r);
        Assert.Null(got);
        Assert.False(ads.IsReady("video"));

        h.Host.Time.TimeScale = 0f; // the game pauses while an ad shows; the ad counts real time
        // The one-second ad has to end after frame 59 and by frame 61, which leaves a frame of
        // slack for rounding in the summed frame times.
        h.RunFrames(59);
        Assert.Null(got);
        h.RunFrames(2);
        Assert.Equal(ShowResult.Finished, got);
        Assert.Equal(1, ads.Shown["rewardedVideo"]);
    }

    [Fact]
    public void A_service_that_is_never_ready_still_answers_a_show_with_failed()
    {
        // With a null result the ads are not ready, but a caller waiting for its callback must
        // still get one, and from Poll rather than from inside Show.
        var ads = new ScriptedAds(null);
        ShowResult? got = null;
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo", r => got = r);
        Assert.Null(got);
        ads.Poll(0.016f);
        Assert.Equal(ShowResult.Failed, got);
    }
}
