/*
 * Follows a run from a fatal hit to its end through the panels, the time scale, the layer
 * collisions and the analytics. A hit freezes the diver at once, and about a second later a check
 * either offers a continue, when an ad is ready and the chance is unspent, or shows the result
 * panel. From the continue panel a watched ad respawns the diver, while a skipped, failed or
 * vanished ad, or a countdown that runs out, ends the run. The tests therefore wait after the hit
 * before pressing ShowRewardedAd, and wait again for the ad to finish.
 */
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Physics;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

public sealed class DeathTests
{
    /// <summary>
    /// The argument is the outcome the ad will report; null means that no ad is ready.
    /// </summary>
    private static RunFixture Running(ShowResult? ads) => RunFixture.Running(ads);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_first_hit_offers_a_continue_only_when_an_ad_is_ready(bool adReady, bool offered)
    {
        using RunFixture f = Running(adReady ? ShowResult.Finished : null);
        f.Diver.FatalHit();
        // The hit takes hold within the call: the body is frozen and its shape switched off, but
        // GameRunning stays true until the delayed check decides.
        Assert.Equal(BodyConstraints.FreezeAll, f.Diver.Body!.Constraints);
        Assert.False(f.Diver.HitShape!.Enabled);
        Assert.True(f.Diver.GameRunning);
        f.Seconds(1.05);

        MainMenuController m = f.Menu;
        // Time stands still in both outcomes, so the continue countdown cannot rely on scaled
        // time.
        Assert.Equal(0f, f.Host.Time.TimeScale);
        // The check uses up the chance even when no ad was ready and nothing was offered.
        Assert.False(f.Diver.AdditionalChance);
        Assert.Equal(offered, m.ContinueUI!.ActiveSelf);
        Assert.Equal(!offered, m.GameResultUI!.ActiveSelf);
        Assert.Equal(!offered, !f.Diver.GameRunning);
    }

    [Fact]
    public void Two_hits_in_one_step_check_once_and_keep_the_continue()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        // Lands before the first hit's check has run. If it brought a check of its own, that one
        // would find the chance spent and end the run over the open continue panel.
        f.Diver.FatalHit();
        f.Seconds(1.05);
        Assert.True(f.Menu.ContinueUI!.ActiveSelf);
        f.Seconds(0.5);
        Assert.True(f.Menu.ContinueUI.ActiveSelf);
        Assert.False(f.Menu.GameResultUI!.ActiveSelf);
    }

    [Fact]
    public void A_watched_ad_respawns_with_grace_and_the_second_hit_ends_the_run()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        f.Press("ShowRewardedAd");
        Assert.True(f.Ads.IsShowing);
        f.Seconds(1.1);

        Assert.False(f.Menu.ContinueUI!.ActiveSelf);
        Assert.True(f.Menu.GameUI!.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Diver.RespawnBool);
        Assert.True(f.Diver.HitShape!.Enabled);
        // During the grace the diver passes through creatures, but walls still stop it.
        Assert.False(f.Host.Physics.GetLayerCollision(Layers.Diver, Layers.Creatures));
        Assert.True(f.Host.Physics.GetLayerCollision(Layers.Diver, Layers.Walls));

        f.Seconds(5.1);
        Assert.False(f.Diver.RespawnBool);
        // The switches belong to the physics world rather than to the diver, so each layer must be
        // turned back on when the grace ends, or the diver would go on passing through it.
        foreach (int layer in new[] { Layers.Rocks, Layers.Creatures, Layers.Sharks, Layers.Lasers })
            Assert.True(f.Host.Physics.GetLayerCollision(Layers.Diver, layer));

        // An ad is still ready, but the first hit spent the chance, so this one leads straight to
        // the result panel.
        f.Diver.FatalHit();
        f.Seconds(1.05);
        Assert.False(f.Menu.ContinueUI.ActiveSelf);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_skipped_or_failed_ad_ends_the_run(ShowResult result)
    {
        using RunFixture f = Running(result);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        f.Press("ShowRewardedAd");
        f.Seconds(1.1);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        Assert.False(f.Diver.GameRunning);
    }

    [Fact]
    public void A_late_or_repeated_ad_result_never_revives_the_diver_on_the_result_panel()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        f.Press("ShowRewardedAd");
        // A second press while the video plays changes nothing.
        f.Press("ShowRewardedAd");
        Assert.True(f.Menu.ContinueUI!.ActiveSelf);
        // Ends the run while the video is still playing, so its Finished result arrives on the
        // result panel and must be ignored.
        f.Diver.GameOver();
        f.Seconds(1.1);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        Assert.False(f.Diver.RespawnBool);
        Assert.False(f.Diver.GameRunning);
        Assert.Equal(1, f.Ads.Shown["rewardedVideo"]);
    }

    [Fact]
    public void The_countdown_ends_the_run_once_and_is_held_while_the_ad_shows()
    {
        using RunFixture f = Running(ShowResult.Finished);
        // Longer than the five-second countdown: if the countdown ran on under the ad, the run
        // would be over before the ad's result came.
        f.Ads.Duration = 8f;
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.Menu.ContinueUI!.ActiveSelf, 120));
        Hud.ContinueUI countdown = f.Menu.ContinueUI!.GetComponent<Hud.ContinueUI>()!;
        Host.UI.TextLabel label = f.Menu.ContinueUI.FindDescendant("TimerText")!.GetComponent<Host.UI.TextLabel>()!;
        // The whole seconds left, 5 down to 1, from the first frame on.
        f.Frames(1);
        Assert.Equal("5", label.Text);
        f.Frames(1);
        Assert.Equal("5", label.Text);
        f.Press("ShowRewardedAd");
        f.Seconds(6);
        Assert.True(f.Menu.ContinueUI.ActiveSelf);
        // Six seconds have passed under the ad, but only the few frames before the press were
        // counted.
        Assert.True(countdown.Timer > 4f);
        // 6 + 2.5 = 8.5 s, just past the ad's 8 s, so its result is in and the diver is back.
        f.Seconds(2.5);
        Assert.True(f.Diver.RespawnBool);

        f.Diver.FatalHit();
        f.Seconds(1.05);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        // One GameOver for the whole run means the first, continued hit was not counted. The -1
        // makes the test fail if the analytics are not the in-memory kind.
        Assert.Equal(1, f.Host.Services.Analytics is MemoryAnalytics a ? a.Count("GameOver") : -1);
    }

    [Fact]
    public void The_countdown_reads_each_whole_second_left_from_five_down_to_one()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.Menu.ContinueUI!.ActiveSelf, 120));
        Host.UI.TextLabel label = f.Menu.ContinueUI!.FindDescendant("TimerText")!.GetComponent<Host.UI.TextLabel>()!;
        var shown = new List<string>();
        while (f.Menu.ContinueUI.ActiveSelf && shown.Count < 400)
        {
            f.Frames(1);
            // Only changes are added, so hundreds of frames shrink to five entries. The panel is
            // checked again after the frame, because the frame that closes it must not add its
            // last text.
            if (f.Menu.ContinueUI.ActiveSelf && (shown.Count == 0 || shown[^1] != label.Text)) shown.Add(label.Text);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
    }

    [Fact]
    public void An_ad_that_stopped_being_ready_ends_the_run_at_the_press_without_showing()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        // The ad goes away after the continue was offered, so the press itself must ask again. The
        // result panel is up straight after it, with no time passing.
        f.Ads.Result = null;
        f.Press("ShowRewardedAd");
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        Assert.Empty(f.Ads.Shown);
    }

    [Fact]
    public void The_countdown_runs_out_in_five_seconds_of_real_time()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        f.Seconds(4.9);
        // Still open 5.95 s after the hit and gone by 6.15 s, which brackets five seconds counted
        // from a panel that opens about one second after the hit.
        Assert.True(f.Menu.ContinueUI!.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        Assert.Equal(1, ((MemoryAnalytics)f.Host.Services.Analytics).Count("GameOver"));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(40, 40, true)]
    [InlineData(40, 60, false)]
    public void A_tie_with_the_best_distance_is_a_record(int distance, int best, bool record)
    {
        using RunFixture f = Running(null);
        f.GM.BestDistance = best;
        f.Diver.DistanceCount = distance;
        f.Diver.GameOver();
        // A record is at or above the best: 40 against 40 and 0 against 0 count, 40 against 60
        // does not and leaves the best at 60.
        Assert.Equal(record, f.Diver.RecordText!.ActiveSelf);
        Assert.Equal(!record, f.Diver.NormalText!.ActiveSelf);
        Assert.Equal(record, f.Diver.DistanceRecord!.ActiveSelf);
        Assert.Equal(Math.Max(distance, best), f.GM.BestDistance);
        Assert.True(f.Camera.ResetCameraB);
        Assert.Equal(0f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void A_rock_in_the_way_is_a_fatal_hit_through_the_physics()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        Host.Scene.SceneObject rock = f.Host.CreateObject("Rock");
        rock.Tag = "Obstacle";
        rock.Layer = Layers.Rocks;
        System.Numerics.Vector3 p = f.Diver.Transform.Position;
        // Two units below the diver, in its way down. Nothing here calls FatalHit, so only the
        // contact can set HitPending and hide the skeleton.
        rock.Transform.Position = p with { Y = p.Y - 2f };
        rock.AddComponent<BoxShape>(b => b.Size = new System.Numerics.Vector2(2f, 0.5f));
        f.Seconds(1);
        Assert.True(f.Diver.HitPending);
        Assert.False(f.Diver.skeleton!.Visible);
    }
}
