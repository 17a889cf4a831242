/*
 * Checks the distance readouts and the frame-rate display through HudKit's headless host. The
 * distance test writes fields on the diver and the progress record and reads the labels a frame
 * later. The frame-rate tests steer the simulated frame time and the F3 key, then look at the
 * label, the smoothed frame time and the saved setting.
 */
using Fathom.Game.Hud;
using Fathom.Host.Input;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Counters;

public sealed class ReadoutTests
{
    [Fact]
    public void Distances_show_the_run_the_last_run_and_the_best()
    {
        using var k = new HudKit();
        // DistanceText needs its label and diver handed to it, while the two readouts below are
        // created without any setup.
        var (bare, _) = k.Labelled<DistanceText>((d, l) => { d.DistanceCountText = l; d.playerscript = k.Diver; });
        var (current, _) = k.Labelled<CurrentDistance>();
        var (best, _) = k.Labelled<BestDistance>();
        k.Diver.DistanceCount = 120;
        k.GM.BestDistance = 120;
        k.Diver.GameRunning = true;
        k.Frames(1);
        Assert.Equal(("120", "120 m", "120 m"), (bare.Text, current.Text, best.Text));
        // Between runs the bare readout shows 0 while the last run's distance stays.
        k.Diver.GameRunning = false;
        k.Frames(1);
        Assert.Equal(("0", "120 m"), (bare.Text, current.Text));
    }

    [Fact]
    public void The_frame_rate_is_hidden_until_F3_and_the_choice_is_kept()
    {
        using var k = new HudKit();
        var (label, fps) = k.Labelled<FPS>();
        k.Frames(2);
        Assert.False(label.Enabled);
        k.Headless.Input.SetKey(Key.F3, true);
        k.Frames(1);
        // The key is released and a frame run so that the later press counts as a new one; the
        // display toggles per press, not per frame held.
        k.Headless.Input.SetKey(Key.F3, false);
        k.Frames(1);
        Assert.True(fps.Shown);
        Assert.True(label.Enabled);
        // Written to the settings file: a new start reads it back.
        GameSettings again = GameSettings.Load(k.Host.Services.Settings.Path!, k.Host.Log);
        Assert.True(again.GetBool(FPS.SettingKey, false));
        k.Headless.Input.SetKey(Key.F3, true);
        k.Frames(1);
        Assert.False(label.Enabled);
        // The fallback is the opposite of the expected value here, as it is in the first read, so
        // a setting missing from the file would fail the assertion.
        Assert.False(GameSettings.Load(k.Host.Services.Settings.Path!, k.Host.Log).GetBool(FPS.SettingKey, true));
    }

    [Fact]
    public void The_frame_rate_rounds_up_and_stays_sane_while_paused_or_stalled()
    {
        using var k = new HudKit();
        k.Host.Services.Settings.Set(FPS.SettingKey, true);
        var (label, fps) = k.Labelled<FPS>();
        k.Headless.FrameTime = 1f / 59.2f;
        // Starts the smoothed time at the true frame time, which spares the test the settling
        // period. A rate of 59.2 is then shown as 60 because it is rounded up.
        fps.deltaTime = 1f / 59.2f;
        k.Frames(3);
        Assert.Equal("60", label.Text);

        // At time scale 0 the real frame time still counts: the rate stays where it is.
        k.Headless.FrameTime = HeadlessHost.DefaultFrameTime;
        k.Frames(200);
        Assert.Equal("60", label.Text);
        k.Host.Time.TimeScale = 0f;
        k.Frames(300);
        Assert.Equal("60", label.Text);

        // A frame that took no time shows nothing and leaves the smoothing alone.
        float before = fps.deltaTime;
        // A zero frame time has no rate to show, so the text is emptied. The smoothed value must
        // stay untouched, or the reading would be wrong when frames resume.
        k.Headless.FrameTime = 0f;
        k.Frames(5);
        Assert.Equal("", label.Text);
        Assert.Equal(before, fps.deltaTime);
    }

    [Fact]
    public void The_first_frame_rate_reading_is_about_ten_times_the_true_rate()
    {
        using var k = new HudKit();
        k.Host.Services.Settings.Set(FPS.SettingKey, true);
        var (label, _) = k.Labelled<FPS>();
        k.Frames(1);
        // At about 60 frames a second, a reading near 600 means that the smoothed time holds
        // roughly a tenth of a frame after one update. The upper bound of 601 leaves room for
        // rounding up.
        Assert.InRange(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture), 590, 601);
        k.Frames(300);
        Assert.Equal("60", label.Text);
    }
}
