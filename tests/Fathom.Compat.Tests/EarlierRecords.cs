// The records as earlier versions declared them: plain serialisable classes in no namespace.
#pragma warning disable CA1050, CA1051

[Serializable]
public class PlayerData
{
    public float MoneyInSafehouse;
    public int BestDistance;
    public int LastLevel;
    public int OutfitName = 1;
    public bool Outfit1;
    public bool Outfit2;
    public bool Outfit3;
    public bool Outfit4;
    public bool Outfit2Unlocked;
    public bool Outfit3Unlocked;
    public bool Outfit4Unlocked;
    public int TimesMapStarted;
    public bool Level1Passed;
    public bool Level1_5Passed;
    public bool Level2Passed;
    public bool Level2_5Passed;
    public bool Level3Passed;
    public bool Level3_5Passed;
    public bool TutorialPassed;
    public bool Music;
    public bool MapNotification;
    public DateTime Last;
    public DateTime LastShared;
    public int PrevLevel1;
    public int PrevLevel1_5;
    public int PrevLevel2;
    public int PrevLevel2_5;
    public int PrevLevel3;
    public int PrevLevel3_5;
    public int PrevLevel4;
    public int PrevLevel4_5;
    public int PrevLevel5;
    public int PrevLevel5_5;
    public int PrevLevel6;
    public int PrevLevel6_5;
    public bool[]? MapPieceUnlock = new bool[6];
}

[Serializable]
public class UpgradesData
{
    public int SpeedUpLevel;
    public int SBTimeLevel;
    public int MagnetLevel;
    public int HealthLevel;
    public string? CurrentOufit;
}

/// <summary>An early shape of the record: fewer members, written under the name PlayerData.</summary>
[Serializable]
public class EarlyPlayerData
{
    public float MoneyInSafehouse;
    public int BestDistance;
    public bool Music;
}

/// <summary>A later shape: every member this game knows, and some it does not, written under the name PlayerData.</summary>
[Serializable]
public class LaterPlayerData
{
    public int Gems;
    public string? Nickname;
    public int[]? Scores;
    public float MoneyInSafehouse;
    public int BestDistance;
    public int LastLevel;
    public int OutfitName = 1;
    public bool Outfit1;
    public bool Outfit2;
    public bool Outfit3;
    public bool Outfit4;
    public bool Outfit2Unlocked;
    public bool Outfit3Unlocked;
    public bool Outfit4Unlocked;
    public int TimesMapStarted;
    public bool Level1Passed;
    public bool Level1_5Passed;
    public bool Level2Passed;
    public bool Level2_5Passed;
    public bool Level3Passed;
    public bool Level3_5Passed;
    public bool TutorialPassed;
    public bool Music;
    public bool MapNotification;
    public DateTime Last;
    public DateTime LastShared;
    public int PrevLevel1;
    public int PrevLevel1_5;
    public int PrevLevel2;
    public int PrevLevel2_5;
    public int PrevLevel3;
    public int PrevLevel3_5;
    public int PrevLevel4;
    public int PrevLevel4_5;
    public int PrevLevel5;
    public int PrevLevel5_5;
    public int PrevLevel6;
    public int PrevLevel6_5;
    public bool[]? MapPieceUnlock = new bool[6];
}

/// <summary>A record whose member name lost a bit ("MoneyInSafehouse" read as "MoneyInSafehousd"), written under the name PlayerData.</summary>
[Serializable]
public class DamagedNamePlayerData
{
    public float MoneyInSafehousd;
    public int BestDistance;
}

/// <summary>A record whose pearl balance is an integer, written under the name PlayerData.</summary>
[Serializable]
public class MistypedPlayerData
{
    public int MoneyInSafehouse;
    public int BestDistance;
}

/// <summary>A record whose map pieces are integers, written under the name PlayerData.</summary>
[Serializable]
public class MistypedMapPlayerData
{
    public int BestDistance;
    public int[]? MapPieceUnlock = [1, 0];
}
