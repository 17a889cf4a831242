// The progress record as the old game declared it, for the standard formatter to serialise.
[Serializable]
public class OldPlayerData
{
    /// <summary>
    /// The formatter stores fields by name, so renaming or retyping one changes the bytes it
    /// writes.
    /// </summary>
    public float MoneyInSafehouse;
    public int BestDistance;
    public int LastLevel;
    /// <summary>
    /// Holds for a newly constructed record only: the formatter runs neither constructor nor
    /// initialisers when it reads one back.
    /// </summary>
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
    /// <summary>
    /// Six entries in a new record, but null is allowed, and a record read back has whatever length
    /// its stream held.
    /// </summary>
    public bool[]? MapPieceUnlock = new bool[6];
}
