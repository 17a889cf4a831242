using Fathom.Game.Services;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Game.Core;

/// <summary>
/// The progress record: every lasting value of the player's progress, kept across scene loads as the singleton
/// <see cref="GM"/>. Other components change these fields directly and call <see cref="Save"/> after a change
/// that must last.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>This host's GameManager, published in the slot of the component's host.</summary>
    public static GameManager? GM
    {
        get => GameSlots.Current?.GM;
        set { if (GameSlots.For(value) is { } slots) slots.GM = value; }
    }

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

    private const int MapPieces = 6;

    private bool _duplicate;

    private SaveFile PlayerSave => SaveSlots.Of(Host).Player;

    protected override void OnCreate()
    {
        OutfitName = 1;
        if (GM is not null && GM != this && GM.IsLive)
        {
            // A newly loaded scene brought its own copy; the live one keeps the progress.
            _duplicate = true;
            Host.Objects.Remove(Object);
            return;
        }
        GM = this;
        Host.Objects.KeepAcrossLoads(Object);
        if (MapPieceUnlock is null || MapPieceUnlock.Length == 0) MapPieceUnlock = new bool[MapPieces];
        if (!PlayerSave.Exists) Save();
        // The music switch keeps what was saved, as the effects switch beside it does.
        Load();
        Host.Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        if (_duplicate || GM != this) return;
        DesignEvents design = AnalyticsServices.For(Host).Design;
        design.Initialize();
        design.NewDesignEvent("Start", 1f);
    }

    /// <summary>Writes the live fields to "/playerInfo.dat" (atomically; a failed write is logged and the game goes on).</summary>
    public void Save()
    {
        long t = Host.Profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        Fill(_saved);
        HoldPieces();
        _fileHolds = PlayerSave.Write(PlayerFile.Encode(_saved, SaveSlots.Of(Host).Writer));
        Host.Profile?.AddSave(System.Diagnostics.Stopwatch.GetTimestamp() - t);
    }

    /// <summary>
    /// Replaces every stored field with the file's values; does nothing when the file is missing. A damaged file is
    /// moved aside and its last good copy used when there is one; otherwise the live fields stay as they are: they
    /// are never half-replaced. Impossible numbers (a NaN balance) are repaired and logged.
    /// </summary>
    public void Load()
    {
        if (!PlayerSave.TryLoad(PlayerFile.Decode, out PlayerData? d) || d is null) return;
        if (ProgressRepair.Repair(d) is { } repaired)
            Host.Log.Warn($"Save file {PlayerSave.Path} held impossible values ({repaired}); repaired.");
        CopyFrom(d);
        Fill(_saved);
        HoldPieces();
        _fileHolds = true;
    }

    /// <summary>
    /// What <see cref="Load"/> does, inside the frame (each dive's start and end): once this game has read or written
    /// the file, the file holds the record it last saw, so that record comes from memory. Reading the file in the
    /// frame would wait for the writer, read and decode it, refresh the last good copy and allocate. The file is
    /// read when the last save did not reach the writer (saving stopped) or nothing was read yet.
    /// </summary>
    public void Reload()
    {
        if (!_fileHolds)
        {
            Load();
            return;
        }
        CopyFrom(_saved);
        if (_heldPieces is not { } held) MapPieceUnlock = null;
        else
        {
            if (MapPieceUnlock is null || MapPieceUnlock.Length != held.Length) MapPieceUnlock = new bool[held.Length];
            held.AsSpan().CopyTo(MapPieceUnlock);
        }
        if (!(MoneyInSafehouse >= 0f && MoneyInSafehouse <= ProgressRepair.MaxPearls)) RepairLive();
    }

    /// <summary>An impossible balance that was saved is repaired at each load, as it was when read from the file.</summary>
    private void RepairLive()
    {
        PlayerData d = ToRecord();
        if (ProgressRepair.Repair(d) is { } repaired)
            Host.Log.Warn($"Save file {PlayerSave.Path} held impossible values ({repaired}); repaired.");
        MoneyInSafehouse = d.MoneyInSafehouse;
    }

    /// <summary>True when the file holds <see cref="_saved"/> (with the map pieces of <see cref="_heldPieces"/>).</summary>
    private bool _fileHolds;

    private bool[]? _heldPieces;

    /// <summary>Keeps the saved map pieces apart from the live array, which later changes must not reach.</summary>
    private void HoldPieces()
    {
        if (MapPieceUnlock is not { } live)
        {
            _heldPieces = null;
            return;
        }
        if (_heldPieces is null || _heldPieces.Length != live.Length) _heldPieces = new bool[live.Length];
        live.AsSpan().CopyTo(_heldPieces);
    }

    /// <summary>Whether map piece <paramref name="index"/> was found; entries an older file lacks count as not found.</summary>
    public bool IsMapPieceUnlocked(int index) =>
        MapPieceUnlock is { } pieces && (uint)index < (uint)pieces.Length && pieces[index];

    /// <summary>Sets a map piece, first growing a missing or short array to six entries (longer ones keep theirs).</summary>
    public void SetMapPieceUnlocked(int index, bool unlocked)
    {
        if (MapPieceUnlock is null) MapPieceUnlock = new bool[MapPieces];
        else if (MapPieceUnlock.Length < MapPieces) Array.Resize(ref MapPieceUnlock, MapPieces);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, MapPieceUnlock.Length);
        MapPieceUnlock[index] = unlocked;
    }

    /// <summary>A new record filled from the live fields; <c>LastShared</c> has no source and stays zero.</summary>
    public PlayerData ToRecord()
    {
        var d = new PlayerData();
        Fill(d);
        return d;
    }

    /// <summary>The record saves reuse: a save inside a frame allocates nothing.</summary>
    private readonly PlayerData _saved = new();

    private void Fill(PlayerData d)
    {
        d.MoneyInSafehouse = MoneyInSafehouse;
        d.BestDistance = BestDistance;
        d.LastLevel = LastLevel;
        d.OutfitName = OutfitName;
        d.Outfit1 = Outfit1;
        d.Outfit2 = Outfit2;
        d.Outfit3 = Outfit3;
        d.Outfit4 = Outfit4;
        d.Outfit2Unlocked = Outfit2Unlocked;
        d.Outfit3Unlocked = Outfit3Unlocked;
        d.Outfit4Unlocked = Outfit4Unlocked;
        d.TimesMapStarted = TimesMapStarted;
        d.Level1Passed = Level1Passed;
        d.Level1_5Passed = Level1_5Passed;
        d.Level2Passed = Level2Passed;
        d.Level2_5Passed = Level2_5Passed;
        d.Level3Passed = Level3Passed;
        d.Level3_5Passed = Level3_5Passed;
        d.TutorialPassed = TutorialPassed;
        d.Music = Music;
        d.MapNotification = MapNotification;
        d.Last = Last;
        d.PrevLevel1 = PrevLevel1;
        d.PrevLevel1_5 = PrevLevel1_5;
        d.PrevLevel2 = PrevLevel2;
        d.PrevLevel2_5 = PrevLevel2_5;
        d.PrevLevel3 = PrevLevel3;
        d.PrevLevel3_5 = PrevLevel3_5;
        d.PrevLevel4 = PrevLevel4;
        d.PrevLevel4_5 = PrevLevel4_5;
        d.PrevLevel5 = PrevLevel5;
        d.PrevLevel5_5 = PrevLevel5_5;
        d.PrevLevel6 = PrevLevel6;
        d.PrevLevel6_5 = PrevLevel6_5;
        d.MapPieceUnlock = MapPieceUnlock;
    }

    /// <summary>Copies every member but <c>LastShared</c>; nothing here can fail, so the copy is whole.</summary>
    internal void CopyFrom(PlayerData d)
    {
        MoneyInSafehouse = d.MoneyInSafehouse;
        BestDistance = d.BestDistance;
        LastLevel = d.LastLevel;
        OutfitName = d.OutfitName;
        Outfit1 = d.Outfit1;
        Outfit2 = d.Outfit2;
        Outfit3 = d.Outfit3;
        Outfit4 = d.Outfit4;
        Outfit2Unlocked = d.Outfit2Unlocked;
        Outfit3Unlocked = d.Outfit3Unlocked;
        Outfit4Unlocked = d.Outfit4Unlocked;
        TimesMapStarted = d.TimesMapStarted;
        Level1Passed = d.Level1Passed;
        Level1_5Passed = d.Level1_5Passed;
        Level2Passed = d.Level2Passed;
        Level2_5Passed = d.Level2_5Passed;
        Level3Passed = d.Level3Passed;
        Level3_5Passed = d.Level3_5Passed;
        TutorialPassed = d.TutorialPassed;
        Music = d.Music;
        MapNotification = d.MapNotification;
        Last = d.Last;
        PrevLevel1 = d.PrevLevel1;
        PrevLevel1_5 = d.PrevLevel1_5;
        PrevLevel2 = d.PrevLevel2;
        PrevLevel2_5 = d.PrevLevel2_5;
        PrevLevel3 = d.PrevLevel3;
        PrevLevel3_5 = d.PrevLevel3_5;
        PrevLevel4 = d.PrevLevel4;
        PrevLevel4_5 = d.PrevLevel4_5;
        PrevLevel5 = d.PrevLevel5;
        PrevLevel5_5 = d.PrevLevel5_5;
        PrevLevel6 = d.PrevLevel6;
        PrevLevel6_5 = d.PrevLevel6_5;
        MapPieceUnlock = d.MapPieceUnlock;
    }
}
