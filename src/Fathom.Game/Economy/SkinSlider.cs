using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>Browses the outfits 1 to 4 with a previous and a next button, and offers each button where it leads somewhere.</summary>
public sealed class SkinSlider : Behaviour
{
    public const float BrowseBalance = 600f;

    public SceneObject? NextButton;
    public SceneObject? PreviousButton;

    public void NextOutfit()
    {
        Player? p = Player.instance;
        if (p is null) return;
        if (p.CurrentOutfit <= 3) p.CurrentOutfit += 1;
        else if (p.CurrentOutfit == 4) p.CurrentOutfit = 1;
        else return;
        Apply(p);
    }

    public void PrevOutfit()
    {
        Player? p = Player.instance;
        if (p is null) return;
        if (p.CurrentOutfit >= 2) p.CurrentOutfit -= 1;
        else if (p.CurrentOutfit == 1) p.CurrentOutfit = 4;
        else return;
        Apply(p);
    }

    // The saved number follows the shown one. Stepping it by one instead would go wrong after the standard
    // outfit, which sets the saved number to 0 while the shown one stays.
    private static void Apply(Player p)
    {
        p.ChangeSkin(p.CurrentOutfit);
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        gm.OutfitName = p.CurrentOutfit;
        gm.Save();
    }

    protected override void Update()
    {
        Player? p = Player.instance;
        GameManager? gm = GameManager.GM;
        if (p is null || gm is null) return;
        switch (p.CurrentOutfit)
        {
            case 1:
                PreviousButton?.SetActive(false);
                // Any owned outfit keeps the way open, or an outfit bought down to a small balance could never
                // be reached again.
                bool owned = gm.Outfit2Unlocked || gm.Outfit3Unlocked || gm.Outfit4Unlocked;
                NextButton?.SetActive(owned || gm.MoneyInSafehouse >= BrowseBalance);
                break;
            case 2:
            case 3:
                PreviousButton?.SetActive(true);
                NextButton?.SetActive(true);
                break;
            case 4:
                PreviousButton?.SetActive(true);
                NextButton?.SetActive(false);
                break;
        }
    }
}
