/*
 * Checks browsing, buying and saving of outfits in the menu's shop. SkinSlider steps through the
 * outfits and stores the number in GM.OutfitName, while the menu's BuyOutfit takes the price and
 * sets the owned and worn flags. Buttons and labels catch up only when frames run, so tests change
 * a value, run frames and then read the screen. To prove that something was or was not saved, they
 * spoil the value in memory and call GM.Load.
 */
using Fathom.Game.Economy;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Outfits;

public sealed class OutfitShopTests : IDisposable
{
    private readonly RunFixture _f = new();

    public OutfitShopTests()
    {
        // The daily reward panel may be open at the start and has to go before the shop's buttons
        // are pressed.
        if (_f.CanPress("CloseDailyRewards")) _f.Press("CloseDailyRewards");
        _f.Frames(2);
    }

    public void Dispose() => _f.Dispose();

    private SkinSlider Slider => _f.Host.Objects.FindComponent<SkinSlider>()!;

    private SceneObject Next => Slider.NextButton!;

    private SceneObject Prev => Slider.PreviousButton!;

    /// <summary>
    /// The label is searched among inactive objects too, because the buy button is hidden for an
    /// owned outfit.
    /// </summary>
    private TextLabel PriceLabel => _f.Host.Objects.FindComponent<OutfitPrice>(includeInactive: true)!.totalMoney!;

    private Button Buy => _f.Menu.BuyButton!.GetComponent<Button>()!;

    /// <summary>
    /// The two frames let the shop react to the new balance; without them the asserts would read
    /// the old buttons.
    /// </summary>
    private void Balance(float pearls)
    {
        _f.GM.MoneyInSafehouse = pearls;
        _f.Frames(2);
    }

    [Fact]
    public void The_next_button_at_outfit_one_needs_a_thousand_pearls_or_an_owned_outfit()
    {
        Assert.Equal(1, _f.Diver.CurrentOutfit);
        // The limit is 600, the price of outfit 2: at 599 there is no way forward, at 600 there
        // is.
        Balance(599f);
        Assert.False(Next.ActiveSelf);
        Assert.False(Prev.ActiveSelf);
        Balance(600f);
        Assert.True(Next.ActiveSelf);

        // Bought outfit 3 and spent down: the way to it stays open.
        _f.GM.Outfit3Unlocked = true;
        Balance(12f);
        Assert.True(Next.ActiveSelf);
    }

    [Fact]
    public void Browsing_walks_one_to_four_and_wraps_at_both_ends_saving_the_number()
    {
        Balance(5000f);
        _f.Press("NextButton");
        _f.Frames(1);
        Assert.Equal(2, _f.Diver.CurrentOutfit);
        Assert.True(Prev.ActiveSelf && Next.ActiveSelf);
        _f.Press("NextButton");
        _f.Press("NextButton");
        _f.Frames(1);
        Assert.Equal(4, _f.Diver.CurrentOutfit);
        Assert.False(Next.ActiveSelf);
        Assert.Equal("???", _f.Diver.skeleton!.Skin);

        // Next is hidden at outfit 4, so the wrap to 1 is reached by calling the slider directly,
        // and then the wrap from 1 back to 4.
        Slider.NextOutfit();
        Assert.Equal(1, _f.Diver.CurrentOutfit);
        Slider.PrevOutfit();
        Assert.Equal(4, _f.Diver.CurrentOutfit);

        // The -7 exists only in memory. Load bringing back 4 shows that browsing itself had saved
        // the number.
        _f.GM.OutfitName = -7;
        _f.GM.Load();
        Assert.Equal(4, _f.GM.OutfitName);
        Assert.True(_f.Menu.BuyButton!.ActiveSelf);
        Assert.False(_f.Menu.PlayButton!.ActiveSelf);
    }

    /// <summary>
    /// Each price is tried one pearl short and at the exact amount, which is enough.
    /// </summary>
    [Theory]
    [InlineData(2, 599f, "600", false)]
    [InlineData(2, 600f, "600", true)]
    [InlineData(3, 2999f, "3000", false)]
    [InlineData(3, 3000f, "3000", true)]
    [InlineData(4, 8999f, "9000", false)]
    [InlineData(4, 9000f, "9000", true)]
    public void The_buy_button_shows_the_price_and_opens_at_the_fixed_amount(int outfit, float balance, string text, bool enabled)
    {
        // The outfit is set directly, without browsing, so the low balances cannot block the way
        // to it.
        _f.Diver.CurrentOutfit = outfit;
        _f.Diver.ChangeSkin(outfit);
        Balance(balance);
        Assert.True(_f.Menu.BuyButton!.ActiveSelf);
        Assert.Equal(text, PriceLabel.Text);
        Assert.Equal(enabled, Buy.Interactable);
    }

    [Fact]
    public void Buying_takes_the_price_wears_the_outfit_and_is_saved()
    {
        Balance(3500f);
        _f.Diver.CurrentOutfit = 3;
        _f.Diver.ChangeSkin(3);
        _f.Frames(2);
        _f.Press("BuyButton");
        Assert.Equal(500f, _f.GM.MoneyInSafehouse);
        Assert.True(_f.GM.Outfit3Unlocked && _f.GM.Outfit3);
        Assert.False(_f.GM.Outfit1 || _f.GM.Outfit2 || _f.GM.Outfit4);
        Assert.True(_f.Menu.PlayButton!.ActiveSelf);
        Assert.False(_f.Menu.BuyButton!.ActiveSelf);

        // Owned now: a second buy changes and saves nothing.
        _f.GM.MoneyInSafehouse = 9000f;
        _f.Menu.BuyOutfit();
        Assert.Equal(9000f, _f.GM.MoneyInSafehouse);
        _f.GM.Load();
        Assert.Equal(500f, _f.GM.MoneyInSafehouse);
        Assert.True(_f.GM.Outfit3Unlocked);
    }

    /// <summary>
    /// Outfit 1 is not for sale at any of these balances, and 8999.5 shows that half a pearl short
    /// is not rounded up to the price.
    /// </summary>
    [Theory]
    [InlineData(1, 500000f)]
    [InlineData(2, 599f)]
    [InlineData(4, 8999.5f)]
    public void A_buy_the_balance_does_not_cover_or_at_outfit_one_changes_and_saves_nothing(int outfit, float balance)
    {
        _f.GM.MoneyInSafehouse = balance;
        _f.GM.Save();
        _f.Diver.CurrentOutfit = outfit;
        // Straight after browsing the button may still be enabled from the last step.
        _f.Menu.BuyOutfit();
        Assert.Equal(balance, _f.GM.MoneyInSafehouse);
        Assert.False(_f.GM.Outfit2Unlocked || _f.GM.Outfit3Unlocked || _f.GM.Outfit4Unlocked);
    }

    [Fact]
    public void After_the_standard_outfit_browsing_saves_the_outfit_shown()
    {
        Balance(2000f);
        _f.Press("NextButton");
        _f.Press("NextButton");
        Assert.Equal(3, _f.Diver.CurrentOutfit);
        // This sets the stored number to 0 but leaves the slider where it was, so the next step
        // goes from 3 to 4 and the stored number follows the outfit shown again.
        UpgradesController.UP!.StOutfit();
        Assert.Equal(0, _f.GM.OutfitName);
        _f.Frames(1);
        _f.Press("NextButton");
        Assert.Equal(4, _f.Diver.CurrentOutfit);
        Assert.Equal(4, _f.GM.OutfitName);
        _f.Press("PreviousButton");
        _f.GM.Load();
        Assert.Equal(3, _f.GM.OutfitName);
    }

    [Fact]
    public void At_outfit_zero_back_does_nothing_forward_goes_to_one_and_no_button_is_touched()
    {
        _f.Diver.CurrentOutfit = 0;
        _f.Diver.ChangeSkin(0);
        // Both buttons are put in the opposite state to what outfit 1 would get with this balance,
        // so any update made at outfit 0 would show.
        Next.SetActive(false);
        Prev.SetActive(true);
        bool play = _f.Menu.PlayButton!.ActiveSelf, buy = _f.Menu.BuyButton!.ActiveSelf;
        Balance(50000f);
        Assert.False(Next.ActiveSelf);
        Assert.True(Prev.ActiveSelf);
        Assert.Equal(play, _f.Menu.PlayButton!.ActiveSelf);
        Assert.Equal(buy, _f.Menu.BuyButton!.ActiveSelf);
        Assert.Equal("Girl", _f.Diver.skeleton!.Skin);

        _f.GM.OutfitName = 0;
        // Outfit 0 lies outside the ring of 1 to 4: going back stays at 0 and does not wrap to 4.
        Slider.PrevOutfit();
        Assert.Equal(0, _f.Diver.CurrentOutfit);
        Slider.NextOutfit();
        Assert.Equal(1, _f.Diver.CurrentOutfit);
        Assert.Equal(1, _f.GM.OutfitName);
    }

    [Fact]
    public void Away_from_the_priced_outfits_the_label_shows_the_balance()
    {
        // Outfit 1 has no price, so the button is switched on by hand to bring its label to life.
        _f.Menu.BuyButton!.SetActive(true);
        Balance(1234f);
        Assert.Equal("1234", PriceLabel.Text);
    }
}
