using Fathom.Game.Economy;
using Fathom.Game.Tests.Run;

namespace Fathom.Game.Tests.Outfits;

/// <summary>The standard outfit's panel promises the suit from the next dive; the next dive keeps the promise.</summary>
public sealed class StandardOutfitTests
{
    [Fact]
    public void Choosing_the_standard_outfit_in_the_menus_shop_dresses_the_diver_at_the_next_dive()
    {
        using var f = new RunFixture(pastTutorial: true);
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        Assert.Equal(1, f.Diver.CurrentOutfit);
        UpgradesController.UP!.StOutfit();
        Assert.Equal(0, f.GM.OutfitName);

        f.StartRun();
        Assert.Equal(0, f.Diver.CurrentOutfit);
        Assert.Equal("Girl", f.Diver.skeleton!.Skin);
        Assert.Equal(0, f.GM.OutfitName);
    }
}
