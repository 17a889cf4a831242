using Fathom.Game.Core;
using Fathom.Game.Economy;

namespace Fathom.Game.Menus;

/// <summary>The outfit shop's operations: the play and buy buttons and the worn flags for the outfit shown.</summary>
public sealed partial class MainMenuController
{
    partial void CheckOutfitInShop() => CheckOutfit();

    /// <summary>Shows the play button for an owned outfit (and marks it worn), the buy button for one not owned.</summary>
    public void CheckOutfit()
    {
        Player? p = Player.instance;
        GameManager? gm = GameManager.GM;
        if (p is null || gm is null) return;
        int outfit = p.CurrentOutfit;
        if (outfit == 1)
        {
            Show(PlayButton, true);
            Show(BuyButton, false);
            Wear(gm, 1);
            return;
        }
        if (outfit < 2 || outfit > 4) return;
        if (Owned(gm, outfit))
        {
            Show(BuyButton, false);
            Show(PlayButton, true);
            Wear(gm, outfit);
        }
        else
        {
            Show(BuyButton, true);
            Show(PlayButton, false);
        }
    }

    /// <summary>
    /// Buys the outfit shown. The buy button is refreshed only once a physics step, so a quick browse and buy
    /// could reach an outfit the balance does not cover: the balance is tested here as well.
    /// </summary>
    public void BuyOutfit()
    {
        Player? p = Player.instance;
        GameManager? gm = GameManager.GM;
        if (p is null || gm is null) return;
        int outfit = p.CurrentOutfit;
        if (outfit < 2 || outfit > 4 || Owned(gm, outfit)) return;
        if (gm.MoneyInSafehouse < OutfitPrice.AmountFor(outfit)) return;
        switch (outfit)
        {
            case 2: gm.Outfit2 = gm.Outfit2Unlocked = true; break;
            case 3: gm.Outfit3 = gm.Outfit3Unlocked = true; break;
            default: gm.Outfit4 = gm.Outfit4Unlocked = true; break;
        }
        gm.MoneyInSafehouse -= ScenePrice(outfit);
        gm.Save();
        Progress.Journal.Of(Host).Spent(ScenePrice(outfit));
        CheckOutfit();
    }

    /// <summary>The pearls the scene takes for outfit 2, 3 or 4.</summary>
    public int ScenePrice(int outfit) => outfit switch
    {
        2 => Outfit2Price,
        3 => Outfit3Price,
        4 => Outfit4Price,
        _ => 0,
    };

    public static bool Owned(GameManager gm, int outfit) => outfit switch
    {
        1 => true,
        2 => gm.Outfit2Unlocked,
        3 => gm.Outfit3Unlocked,
        4 => gm.Outfit4Unlocked,
        _ => false,
    };

    private static void Wear(GameManager gm, int outfit)
    {
        gm.Outfit1 = outfit == 1;
        gm.Outfit2 = outfit == 2;
        gm.Outfit3 = outfit == 3;
        gm.Outfit4 = outfit == 4;
    }
}
