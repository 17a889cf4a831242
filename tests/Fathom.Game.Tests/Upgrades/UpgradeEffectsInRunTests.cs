/*
 * Plays the shop and the dive together: a test buys levels by pressing the shop's own buttons,
 * starts a run, and reads the effect off the diver, its DiverUpgrades component or pearls placed
 * beside it. BuyInShop comes before StartRun in these tests, since the levels are to show from the
 * start of the dive. The helpers share one RunFixture, which xUnit builds anew with the class for
 * each test case.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Upgrades;

public sealed class UpgradeEffectsInRunTests : IDisposable
{
    private readonly RunFixture _f = new(pastTutorial: true);


    public void Dispose() => _f.Dispose();

    private UpgradesController Up => UpgradesController.UP!;

    private DiverUpgrades Effects => _f.Diver.GetComponent<DiverUpgrades>()!;

    /// <summary>Buys levels through the shop's own button, as a player would.</summary>
    private void BuyInShop(string tab, string buy, int levels, bool stayInShop = false)
    {
        // The daily rewards screen may be open at this point, so it is closed when its button can
        // be pressed.
        if (_f.CanPress("CloseDailyRewards")) _f.Press("CloseDailyRewards");
        _f.GM.MoneyInSafehouse = 1_000_000f;
        _f.Press("OpenShopUI");
        _f.Frames(2);
        // A shown panel's tab is disabled, so the tab is pressed only when its panel is not the
        // one already open.
        if (_f.CanPress(tab)) _f.Press(tab);
        for (int i = 0; i < levels; i++)
        {
            // The buy button follows the balance and level at a physics step, so two frames pass
            // before each press.
            _f.Frames(2);
            _f.Press(buy);
        }
        _f.Frames(2);
        if (!stayInShop) _f.Press("CloseShop");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Speed_levels_raise_the_top_speed_from_the_base_at_each_start(int levels)
    {
        // Read before buying, so the expected speed grows from the unraised value: five levels
        // give 1 + 0.06 * 5 = 1.3 times the base.
        float baseSpeed = _f.Diver.MaxSpeed;
        BuyInShop("SpeedUpBt", "BuySpeedUp", levels, stayInShop: true);
        Assert.Equal(levels, Up.SpeedUpLevel);
        Host.UI.Button buy = _f.Host.Objects.Find("BuySpeedUp")!.GetComponent<Host.UI.Button>()!;
        Assert.Equal(levels == 5 ? "MAX" : "Upgrade", buy.GetComponent<Host.UI.TextLabel>()!.Text);
        Assert.Equal(levels < 5, buy.Interactable);
        _f.Press("CloseShop");
        _f.StartRun();
        Assert.Equal(baseSpeed * (1f + 0.06f * levels), _f.Diver.MaxSpeed, 4);
        Assert.Equal(baseSpeed, Effects.BaseMaxSpeed);
    }

    [Fact]
    public void A_sprint_carries_the_diver_half_as_far_again_for_its_seconds_after_the_dive()
    {
        BuyInShop("SprintBt", "BuySBTime", 2);
        _f.StartRun();
        Assert.Equal(1.5f, _f.Diver.SprintFactor);
        float sprintStep = StepLength();
        // With the six frames already measured this makes about 2.2 seconds, enough for the sprint
        // of two levels to have run out.
        _f.Seconds(2.1);
        Assert.Equal(1f, _f.Diver.SprintFactor);
        float plainStep = StepLength();
        Assert.InRange(sprintStep / plainStep, 1.4f, 1.6f);
        Assert.True(_f.Diver.CurrentSpeed <= _f.Diver.MaxSpeed);
    }

    /// <summary>
    /// Distance sunk in six frames divided by the speed at their start. The division takes out the
    /// diver's own gain in speed between two measurements, so their ratio shows the sprint factor,
    /// about 1.5. Y falls as the diver sinks, hence start minus end.
    /// </summary>
    private float StepLength()
    {
        float y0 = _f.Diver.Transform.Position.Y;
        float speed0 = _f.Diver.CurrentSpeed;
        _f.Frames(6); // five physics steps
        return (y0 - _f.Diver.Transform.Position.Y) / speed0;
    }

    [Fact]
    public void The_magnet_pulls_near_pearls_for_three_seconds_a_level_after_each_new_band()
    {
        BuyInShop("MagnetBt", "BuyMagnet", 1);
        _f.StartRun();
        _f.Frames(2);
        Money near = Pearl(2f);
        Money far = Pearl(5f);
        // The near pearl starts 2 across and 1.2 below the point that Gap measures to, about 2.33
        // units away.
        float gap = Gap(near);
        _f.Frames(3);
        Assert.True(near.Attract);
        Assert.False(far.Attract);
        _f.Frames(10);
        Assert.True(Gap(near) < gap * 0.5f, $"an attracted pearl closes on the diver: {gap} then {Gap(near)}");

        _f.Seconds(3.1);
        Assert.Equal(0f, Effects.MagnetLeft);
        // Placed closer than the pearl that was drawn in earlier, so distance cannot be why this
        // one is left alone.
        Money late = Pearl(1.5f);
        _f.Frames(3);
        Assert.False(late.Attract);
    }

    private float Gap(Money m)
    {
        Vector3 p = m.Transform.Position, d = _f.Diver.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(d.X, d.Y + 0.7f));
    }

    private Money Pearl(float dx)
    {
        Vector3 d = _f.Diver.Transform.Position;
        SceneObject o = _f.Host.CreateObject("Pearl");
        o.Tag = "Money";
        o.Transform.Position = new Vector3(d.X + dx, d.Y - 0.5f, 0f);
        return o.AddComponent<Money>();
    }

    [Fact]
    public void Breath_levels_lengthen_the_grace_after_a_continue()
    {
        BuyInShop("HealthBt", "BuyHealth", 3);
        _f.StartRun();
        // No frame runs between the respawn and the check, so the timer still holds its full
        // starting value.
        _f.Diver.Respawn();
        Assert.Equal(8f, _f.Diver.RespawnTimer);
    }
}
