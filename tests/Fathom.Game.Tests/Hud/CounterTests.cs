/*
 * Checks the money counters and purse labels of the HUD by running them in a headless host and
 * reading the text they leave on their labels. HudKit supplies the progress record, a diver whose
 * own logic is switched off, and a label beside each component. A test sets a balance or pearl
 * count, advances frames, then compares the label, so frame counts matter: the animated counters
 * need many frames to settle. Two tests also measure this thread's allocations, after a warm-up
 * that has already shown the texts.
 */
using Fathom.Game.Core;
using Fathom.Game.Hud;
using Fathom.Host.UI;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Counters;

public sealed class CounterTests
{
    /// <summary>
    /// From 1000 up, one decimal appears when the remainder reaches a tenth of the unit: 1050
    /// leaves 50 and gives 1K, 1100 leaves 100 and gives 1.1K. The unit is chosen before rounding,
    /// so 999999 stays in thousands and its 999.999 is rounded to 1000.0K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(999.6f, "1000")]
    [InlineData(1000f, "1K")]
    [InlineData(1050f, "1K")]
    [InlineData(1099.9f, "1K")]         // the remainder 99.9 is still below 100
    [InlineData(1100f, "1.1K")]
    [InlineData(25000f, "25K")]
    [InlineData(25300f, "25.3K")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(1000000f, "1M")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(12345678f, "12.3M")]
    public void The_balance_is_shortened_with_thousands_and_millions(float value, string shown)
    {
        Assert.Equal(shown, TotalMoney.Format(value));
    }

    [Fact]
    public void A_negative_balance_leaves_the_label_as_it_was()
    {
        // Null is the formatter's answer for a value it cannot show; the counter then keeps the
        // text already on the label.
        Assert.Null(TotalMoney.Format(-1f));
        Assert.Null(TotalMoney.Format(float.NaN));
        using var k = new HudKit();
        k.GM.MoneyInSafehouse = 40f;
        var (label, counter) = k.Labelled<TotalMoney>();
        k.Frames(2);
        Assert.Equal("40", label.Text);
        k.GM.MoneyInSafehouse = -500f;
        // The running count is pushed below zero as well as the balance. With the balance alone
        // changed, the count would first step down from 40 through values that can still be shown.
        counter.CurrentMoney = -3f;
        k.Frames(5);
        Assert.Equal("40", label.Text);
        // Nor does a balance that is not a number, and the count picks up again once the balance is sound.
        k.GM.MoneyInSafehouse = float.NaN;
        k.Frames(5);
        Assert.Equal("40", label.Text);
        k.GM.MoneyInSafehouse = 60f;
        k.Frames(200);
        Assert.Equal("60", label.Text);
    }

    [Fact]
    public void A_jump_in_the_balance_is_counted_a_tenth_of_the_way_each_frame()
    {
        using var k = new HudKit();
        var (label, _) = k.Labelled<TotalMoney>();
        k.Frames(1);
        Assert.Equal("0", label.Text);
        k.GM.MoneyInSafehouse = 100f;
        // Each frame closes a tenth of the remaining gap: 0, 10, 19, 27.1, 34.39. The label shows
        // these rounded, while the count itself keeps its fraction.
        Assert.Equal(["10", "19", "27", "34"], k.Texts(label, 4));
        // After 124 frames in all the gap is 100 × 0.9^124, about 0.0002, so the rounded text has
        // reached the target.
        k.Frames(120);
        Assert.Equal("100", label.Text);
    }

    [Fact]
    public void A_counted_balance_makes_no_string_in_the_frame_once_its_texts_were_shown()
    {
        using var k = new HudKit();
        var (label, _) = k.Labelled<TotalMoney>();
        k.Frames(1);
        k.GM.MoneyInSafehouse = 100f;
        k.Frames(120);   // counted up through its texts once
        LabelTexts texts = LabelTexts.Of(k.Host);
        int known = texts.Count;

        // Counting back down happens before the measurement starts, so the measured frames hold
        // just the second climb, through the same texts as the first.
        k.GM.MoneyInSafehouse = 0f;
        k.Frames(120);
        k.GM.MoneyInSafehouse = 100f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        k.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("100", label.Text);
        // Same instance, not merely equal text: the label holds the string kept by the host's
        // shared LabelTexts. The unchanged count below shows that the trips down and up added no
        // entry.
        Assert.Same(texts.Get("100"), label.Text);
        Assert.Equal(known, texts.Count);
    }

    /// <summary>
    /// The count closes a tenth of the gap per frame until the step is too small to change a float,
    /// so it can stop just short of the target. Just under 1000 rounds to "1000", while just over
    /// it takes the thousands form "1K". In the first case "250" proves that the count begins at
    /// the whole part, since 250.7 itself would be rounded to 251.
    /// </summary>
    [Theory]
    [InlineData(250.7f, 250.7f, "250", "251")]     // starts at the whole balance, then counts the fraction
    [InlineData(1000f, 1000f, "1K", "1K")]         // a scene starting with exactly 1000
    [InlineData(0f, 1000f, "0", "1000")]           // counted up, it settles a hair under 1000
    [InlineData(2000f, 1000f, "2K", "1K")]         // counted down, a hair over
    public void The_count_starts_at_the_balance_and_settles_as_floats_do(float start, float target, string first, string settled)
    {
        using var k = new HudKit();
        k.GM.MoneyInSafehouse = start;
        var (label, _) = k.Labelled<TotalMoney>();
        k.Frames(1);
        Assert.Equal(first, label.Text);
        k.GM.MoneyInSafehouse = target;
        // Long enough for the steps to fall below float precision near 1000, so the text no longer
        // depends on the exact frame count.
        k.Frames(400);
        Assert.Equal(settled, label.Text);
    }

    // A counter at rest skips formatting its unchanged count, but only while its label still reads what it wrote.
    [Theory]
    [InlineData(false, "40")]
    [InlineData(true, "+0")]
    public void A_counter_at_rest_puts_its_text_back_over_another_writers(bool run, string shown)
    {
        using var k = new HudKit();
        k.GM.MoneyInSafehouse = 40f;
        // The run counter reads the diver's pearls, which are still zero, so the balance of 40
        // does not reach it and it rests at "+0".
        TextLabel label = run ? k.Labelled<TotalMoneyOnRun>().label : k.Labelled<TotalMoney>().label;
        k.Frames(3);
        Assert.Equal(shown, label.Text);
        label.Text = "9";
        k.Frames(1);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_run_counter_starts_at_plus_zero_and_counts_both_ways()
    {
        using var k = new HudKit();
        var (label, _) = k.Labelled<TotalMoneyOnRun>();
        k.Frames(1);
        Assert.Equal("+0", label.Text);
        k.Diver.MoneyCollected = 37;
        k.Frames(200);
        Assert.Equal("+37", label.Text);
        k.Diver.MoneyCollected = 0;
        // One frame takes a tenth off 37, leaving 33.3, shown as "+33". Falling counts are eased
        // like rising ones.
        Assert.Equal("+33", k.Texts(label, 1)[0]);
        k.Frames(200);
        Assert.Equal("+0", label.Text);
    }

    [Fact]
    public void Each_showing_of_a_run_counter_opens_on_the_runs_own_pearls_not_the_last_showings()
    {
        using var k = new HudKit();
        var (label, counter) = k.Labelled<TotalMoneyOnRun>();
        k.Diver.MoneyCollected = 30;
        k.Frames(200);
        Assert.Equal("+30", label.Text);

        // The result panel goes, the next run gathers 12, and the panel comes back.
        counter.Object.SetActive(false);
        k.Diver.MoneyCollected = 12;
        counter.Object.SetActive(true);
        // Had the count of 30 survived the hiding, this frame would have eased it to 28.2 and
        // shown "+28". Reading "+12" at once proves that it restarts when the object is activated.
        Assert.Equal("+12", k.Texts(label, 1)[0]);
    }

    [Fact]
    public void The_purse_labels_write_the_plain_balance()
    {
        using var k = new HudKit();
        k.GM.MoneyInSafehouse = 250f;
        var (safe, _) = k.Labelled<MoneyInSafeHouseText>();
        TextLabel plain = k.Object("Plain").AddComponent<TextLabel>();
        // The label and record are assigned in the setup callback because the component writes its
        // text during creation, before a frame has run.
        k.Object("Pearls").AddComponent<PearlsOnRunText>(p => { p.MoneyCount = plain; p.GM = k.GM; });
        Assert.Equal("250", plain.Text); // written on creation
        k.Frames(1);
        Assert.Equal("250 $", safe.Text);
        // Unlike the animated counter, these labels write a negative balance with its fraction.
        k.GM.MoneyInSafehouse = -12.5f;
        k.Frames(1);
        Assert.Equal("-12.5 $", safe.Text);
        Assert.Equal("-12.5", plain.Text);
    }

    [Fact]
    public void The_plain_counter_follows_the_live_record_after_its_own_copy_is_gone()
    {
        using var k = new HudKit();
        // A scene loaded again brings its own record, which removes itself at once; the counter was pointed at it.
        GameManager copy = k.Object("GameManager").AddComponent<GameManager>();
        k.Frames(1);
        Assert.False(copy.IsLive);
        TextLabel plain = k.Object("Plain").AddComponent<TextLabel>();
        // The component is handed the dead copy on purpose; the 75 is set on the record that
        // HudKit made first, so showing it means the component looked past its own reference.
        k.Object("Pearls").AddComponent<PearlsOnRunText>(p => { p.MoneyCount = plain; p.GM = copy; });
        k.GM.MoneyInSafehouse = 75f;
        k.Frames(1);
        Assert.Equal("75", plain.Text);
    }

    /// <summary>
    /// The expected sizes equal the font size times the smaller of width / 1080 and height / 1920.
    /// For 1920 × 1080 that is 48 × 0.5625 = 27, and for 720 × 1920 it is 60 × 0.667 = 40. Extra
    /// height, as in 1080 × 2400, does not enlarge the text.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 48, 48)]
    [InlineData(540, 960, 48, 24)]
    [InlineData(1080, 2400, 48, 48)]
    [InlineData(1920, 1080, 48, 27)]
    [InlineData(720, 1920, 60, 40)]
    public void Counter_fonts_scale_with_the_logical_screen_and_never_vanish(int w, int h, int fontSize, int expected)
    {
        using var k = new HudKit();
        k.Host.Input.ScreenWidth = w;
        k.Host.Input.ScreenHeight = h;
        var (safe, _) = k.Labelled<MoneyInSafeHouseText>((c, _) => c.FontSize = fontSize);
        TextLabel count = k.Object("Count").AddComponent<TextLabel>();
        // MoneyText resizes a label on another object, whereas the safehouse text sizes the one
        // beside it; both must reach the same result.
        k.Object("Sizer").AddComponent<MoneyText>(m => { m.FontSize = fontSize; m.MoneyCount = count; });
        k.Frames(1);
        Assert.Equal(expected, safe.FontSize);
        Assert.Equal(expected, count.FontSize);
    }

    [Fact]
    public void Settled_counters_and_readouts_allocate_nothing_per_frame()
    {
        using var k = new HudKit();
        k.GM.MoneyInSafehouse = 12345f;
        k.GM.BestDistance = 120;
        k.Diver.MoneyCollected = 9;
        k.Diver.DistanceCount = 37;
        k.Diver.GameRunning = true;
        k.Labelled<TotalMoney>();
        k.Labelled<TotalMoneyOnRun>();
        k.Labelled<MoneyInSafeHouseText>();
        k.Labelled<CurrentDistance>();
        k.Labelled<BestDistance>();
        k.Labelled<DistanceText>((d, l) => { d.DistanceCountText = l; d.playerscript = k.Diver; });
        // The frame-rate label is hidden unless this setting is on, and a hidden readout would
        // leave its text path unmeasured.
        k.Host.Services.Settings.Set(FPS.SettingKey, true);
        k.Labelled<FPS>();
        // Lets the easing counters come to rest and the first-time texts be made before the
        // allocation counter is read.
        k.Frames(400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        k.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
