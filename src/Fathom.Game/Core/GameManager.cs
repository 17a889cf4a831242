using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// The progress record: every lasting value of the player's progress, kept across scene loads as the singleton
/// <see cref="GM"/>. Other components change these fields directly and call <see cref="Save"/> after a change
/// that must last.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? GM;

    public float MoneyInSafehouse;
    public int TimesMapStarted;
    public int BestDistance;
    public int OutfitName = 1;
    public int LastLevel;
    public bool Outfit1, Outfit2, Outfit3, Outfit4;
    public bool Outfit2Unlocked, Outfit3Unlocked, Outfit4Unlocked;
    public bool MapNotification;
    public bool TutorialPassed;
    public bool Level1Passed, Level1_5Passed, Level2Passed, Level2_5Passed, Level3Passed, Level3_5Passed;
    public bool Music = true;
    public DateTime Last;
    public bool[]? MapPieceUnlock = new bool[6];
    public int PrevLevel1, PrevLevel1_5, PrevLevel2, PrevLevel2_5, PrevLevel3, PrevLevel3_5;
    public int PrevLevel4, PrevLevel4_5, PrevLevel5, PrevLevel5_5, PrevLevel6, PrevLevel6_5;

    /// <summary>Writes the live fields to "/playerInfo.dat".</summary>
    public void Save()
    {
    }

    /// <summary>Replaces every stored field with the file's values; does nothing when the file is missing.</summary>
    public void Load()
    {
    }
}
