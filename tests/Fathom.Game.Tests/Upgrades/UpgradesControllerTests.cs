/*
 * Checks the rules for buying upgrades in ShopFixture's small scene, without a dive. A test sets
 * the balance, calls Step so that the controller's per-step check refreshes the buttons, then buys
 * either by clicking a panel's button or by calling Buy directly. Reading Interactable without a
 * Step in between would show the state of the previous balance. Panels are numbered 0 to 4: speed,
 * sprint, magnet, breath and standard outfit. The later tests cover scene reloads, tab switching,
 * saved files and allocation.
 */
using Fathom.Game.Economy;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Upgrades;

public sealed class UpgradesControllerTests
{
    private readonly ShopFixture _f = new();

    /// <summary>
    /// Prices[n] is the cost of going from level n to n + 1, and the four upgrade kinds share the
    /// table.
    /// </summary>
    private static readonly int[] Prices = UpgradesController.DefaultPrices();

    [Fact]
    public void Buttons_follow_the_balance_at_each_step_and_only_the_first_of_a_panel_changes()
    {
        for (int p = 0; p < 5; p++) _f.SpareButton(p).Interactable = false;

        _f.Balance = Prices[0] - 1f;
        _f.Step();
        for (int p = 0; p < 4; p++) Assert.False(_f.BuyButton(p).Interactable);
        Assert.True(_f.BuyButton(4).Interactable); // the standard outfit needs 0 pearls

        _f.Balance = Prices[0];
        _f.Step();
        for (int p = 0; p < 4; p++) Assert.True(_f.BuyButton(p).Interactable);

        // Half a pearl short, 49.5 against a price of 50, must count as too little, so the balance
        // may not be rounded up.
        _f.Balance = Prices[0] - 0.5f;
        _f.Step();
        for (int p = 0; p < 4; p++) Assert.False(_f.BuyButton(p).Interactable);
        for (int p = 0; p < 5; p++) Assert.False(_f.SpareButton(p).Interactable);
    }

    [Fact]
    public void Outside_the_shop_scene_the_kept_controller_touches_no_button()
    {
        var f = new ShopFixture("Elsewhere");
        // An empty balance would switch this button off in the "Map" scene, so finding it still on
        // shows that the check did not run here.
        f.Balance = 0f;
        f.Step();
        Assert.True(f.BuyButton(0).Interactable);
    }

    [Theory]
    [InlineData(UpgradeKind.Speed, 0)]
    [InlineData(UpgradeKind.SpeedBoostTime, 1)]
    [InlineData(UpgradeKind.MagnetTime, 2)]
    [InlineData(UpgradeKind.Health, 3)]
    public void Each_level_is_bought_at_its_price_until_max(UpgradeKind kind, int panel)
    {
        // Enough for all five levels together, so the level limit is what stops the buying, not
        // the balance.
        _f.Balance = 1_000_000f;
        for (int n = 0; n < 5; n++)
        {
            float before = _f.Balance;
            _f.Step();
            Assert.True(_f.ShownBuyButton(panel).Click());
            Assert.Equal(n + 1, _f.Up.Level(kind));
            Assert.Equal(before - Prices[n], _f.Balance);
        }
        // At level 5 there is no further price: the button goes off, a direct Buy returns false,
        // and the balance stays at the start less the five prices.
        _f.Step();
        Assert.False(_f.BuyButton(panel).Interactable);
        Assert.False(_f.Up.Buy(kind));
        Assert.Equal(5, _f.Up.Level(kind));
        Assert.Equal(1_000_000f - (Prices[0] + Prices[1] + Prices[2] + Prices[3] + Prices[4]), _f.Balance);
    }

    [Fact]
    public void A_buy_after_the_balance_dropped_within_the_step_takes_nothing()
    {
        // Both first levels cost 50 and the balance is 60. The speed level leaves 10, and the
        // sprint button still looks pressable, so Buy has to compare the balance itself rather
        // than rely on the button.
        _f.Balance = Prices[0] + 10f;
        _f.Step();
        Assert.True(_f.Up.Buy(UpgradeKind.Speed));
        Assert.True(_f.BuyButton(1).Interactable); // the sprint button waits for the next step
        Assert.False(_f.Up.Buy(UpgradeKind.SpeedBoostTime));
        Assert.Equal(10f, _f.Balance);
        Assert.Equal(0, _f.Up.SBTimeLevel);
    }

    /// <summary>
    /// Levels below zero read as 0, so a purchase costs the first price, 50, and stores 1. Levels
    /// of 5 or more read as the maximum: nothing is sold and the stored number stays as it was,
    /// even 9.
    /// </summary>
    [Theory]
    [InlineData(-3, true, 50, 1)]
    [InlineData(9, false, 0, 9)]
    [InlineData(5, false, 0, 5)]
    [InlineData(int.MinValue, true, 50, 1)]
    public void Stored_levels_outside_the_table_read_as_the_nearest_level(int stored, bool buys, int paid, int after)
    {
        _f.Up.MagnetLevel = stored;
        _f.Balance = 10_000_000f;
        _f.Step();
        Assert.Equal(buys, _f.BuyButton(2).Interactable);
        Assert.Equal(buys, _f.Up.Buy(UpgradeKind.MagnetTime));
        Assert.Equal(10_000_000f - paid, _f.Balance);
        Assert.Equal(after, _f.Up.MagnetLevel);
        // The effect uses the limited level too: a stored 9 counts as 5 and gives 15 seconds, not
        // 27.
        Assert.Equal(UpgradesController.EffectiveLevel(after) * 3f, UpgradeEffects.MagnetSeconds);
    }

    [Fact]
    public void Standard_outfit_selects_outfit_zero_and_costs_nothing()
    {
        // Starts from another outfit so that the change to 0 can be seen.
        _f.Gm.OutfitName = 3;
        _f.Balance = 77f;
        _f.Step();
        Assert.True(_f.ShownBuyButton(4).Click());
        Assert.Equal(0, _f.Gm.OutfitName);
        Assert.Equal(77f, _f.Balance);
    }

    [Fact]
    public void A_scene_set_standard_price_gates_the_button_without_charging()
    {
        // The price acts as a threshold only: 199 keeps the button off, 200 turns it on, and the
        // click leaves all 200 in place.
        _f.Up.StandardOutfitMoney = 200;
        _f.Balance = 199f;
        _f.Step();
        Assert.False(_f.BuyButton(4).Interactable);
        _f.Balance = 200f;
        _f.Step();
        Assert.True(_f.ShownBuyButton(4).Click());
        Assert.Equal(200f, _f.Balance);
    }

    [Fact]
    public void The_controller_survives_reloads_and_a_reloaded_copy_removes_itself()
    {
        UpgradesController first = _f.Up;
        first.HealthLevel = 2;
        // The reload builds a second controller, which must give way to the kept one. The level
        // set above shows that the first object, with its state, is the survivor.
        _f.Host.Scenes.Load("Map");
        _f.Step();
        Assert.Same(first, UpgradesController.UP);
        Assert.True(first.IsLive);
        Assert.Single(_f.Host.Objects.Roots, r => r.GetComponent<UpgradesController>() is not null);

        // The new scene's panel buys on the kept controller.
        _f.Balance = 10_000f;
        _f.Step();
        Assert.True(_f.ShownBuyButton(3).Click());
        Assert.Equal(3, first.HealthLevel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Switching_tabs_leaves_exactly_one_panel_shown_and_its_tab_disabled(int tab)
    {
        Assert.True(_f.Panels[0].ActiveSelf);
        Action[] show = [_f.Panel.ShowSpeedUpPanel, _f.Panel.ShowSpeedBoostTimePanel, _f.Panel.ShowMagnetUpPanel, _f.Panel.ShowHealthUpPanel, _f.Panel.ShowStandardOutfitPanel];
        // Another panel is opened first, so the wanted one has to hide it. For tab 0 this also
        // means the result is not just the state the shop opens in: it goes through panel 2 and
        // back.
        show[(tab + 2) % 5]();
        show[tab]();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == tab, _f.Panels[i].ActiveSelf);
            Assert.Equal(i != tab, _f.Tabs[i].Interactable);
        }
    }

    [Fact]
    public void A_purchase_and_the_standard_outfit_reach_both_files_and_the_next_launch()
    {
        DataFolder data = _f.Host.Services.Data;
        // Pays for two sprint levels and leaves 50, the balance the next launch must read back.
        _f.Balance = Prices[0] + Prices[1] + 50f;
        _f.Step();
        Assert.True(_f.Up.Buy(UpgradeKind.SpeedBoostTime));
        Assert.True(_f.Up.Buy(UpgradeKind.SpeedBoostTime));
        _f.Up.StOutfit();
        // The saves must be written out before a second fixture opens the same data folder.
        _f.FlushSaves();

        var next = new ShopFixture(data: data);
        Assert.Equal(2, next.Up.SBTimeLevel);
        Assert.Equal(0, next.Up.SpeedUpLevel);
        Assert.Equal(50f, next.Balance);
        Assert.Equal(0, next.Gm.OutfitName);
    }

    [Fact]
    public void Without_a_file_the_levels_keep_their_values()
    {
        // Nothing has been bought or saved yet, so there is no file to load and the starting
        // values must stand.
        Assert.False(File.Exists(_f.Host.Services.Data.File("UpgradesInfo.dat")));
        Assert.Equal(0, _f.Up.SpeedUpLevel + _f.Up.SBTimeLevel + _f.Up.MagnetLevel + _f.Up.HealthLevel);
        Assert.Null(_f.Up.CurrentOufit);
    }

    [Fact]
    public void The_per_step_check_allocates_nothing()
    {
        _f.Balance = 700f;
        // Warm-up frames let one-off allocations happen before the count starts.
        _f.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_f.BuyButton(1).Interactable);
    }
}
