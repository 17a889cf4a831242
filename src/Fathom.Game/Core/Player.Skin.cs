using Fathom.Game.Menus;

namespace Fathom.Game.Core;

public sealed partial class Player
{
    /// <summary>Skin names of the diver's figure, by outfit number.</summary>
    public static readonly string[] SkinNames = ["Girl", "Standard", "Breath", "Yellow", "???"];

    /// <summary>Applies an outfit: the shop refreshes first; a known outfit sets its skin and the base speeds.</summary>
    public void ChangeSkin(int Skin)
    {
        MainMenuController.instance?.OutfitChanged();
        if (Skin < 0 || Skin >= SkinNames.Length) return;
        skeleton?.SetSkin(SkinNames[Skin]);
        StartingSpeed = 3f;
        CurrentSpeed = 3f;
    }
}
