/*
 * Turns a PlayerData into the bytes of the player's save file and back. One table of names and
 * kinds describes the record; the layout wraps it with the class and library names, and the Encode
 * overloads end in one method that writes the values in table order, without names. Decode takes
 * the opposite path: it parses the record, checks its names against the same table and fetches
 * each value by name, with a fresh PlayerData supplying the fallbacks. Nothing is range-checked in
 * either direction. The only state that changes is inside the writer, which the caller may own and
 * reuse.
 */
using Fathom.Host.Storage;

namespace Fathom.Game.Core;

/// <summary>
/// The codec of "/playerInfo.dat": one <see cref="PlayerData"/> class record. Writing produces the exact record
/// layout that older versions of the game stored; reading takes members by name and accepts those files unchanged.
/// </summary>
public static class PlayerFile
{
    /// <summary>
    /// SaveSlots opens the player's save under this name, so a different value would leave existing
    /// progress unread.
    /// </summary>
    public const string FileName = "playerInfo.dat";
    /// <summary>
    /// Goes into the written layout and is also the name Decode expects. As a literal it stays the
    /// same when the C# class is renamed.
    /// </summary>
    public const string ClassName = "PlayerData";

    /// <summary>
    /// The order here must match the write calls in Encode, which carry no names: swap Music and
    /// MapNotification in one place only and each is stored under the other's name. A new member
    /// needs an entry here, a write at the same position and a read in Decode. The table must also
    /// stay above Layout, because static initializers run in textual order and CreateLayout reads
    /// it.
    /// </summary>
    public static readonly IReadOnlyList<NrbfMember> Members =
    [
        new("MoneyInSafehouse", NrbfMemberKind.Single),
        new("BestDistance", NrbfMemberKind.Int32),
        new("LastLevel", NrbfMemberKind.Int32),
        new("OutfitName", NrbfMemberKind.Int32),
        new("Outfit1", NrbfMemberKind.Boolean),
        new("Outfit2", NrbfMemberKind.Boolean),
        new("Outfit3", NrbfMemberKind.Boolean),
        new("Outfit4", NrbfMemberKind.Boolean),
        new("Outfit2Unlocked", NrbfMemberKind.Boolean),
        new("Outfit3Unlocked", NrbfMemberKind.Boolean),
        new("Outfit4Unlocked", NrbfMemberKind.Boolean),
        new("TimesMapStarted", NrbfMemberKind.Int32),
        new("Level1Passed", NrbfMemberKind.Boolean),
        new("Level1_5Passed", NrbfMemberKind.Boolean),
        new("Level2Passed", NrbfMemberKind.Boolean),
        new("Level2_5Passed", NrbfMemberKind.Boolean),
        new("Level3Passed", NrbfMemberKind.Boolean),
        new("Level3_5Passed", NrbfMemberKind.Boolean),
        new("TutorialPassed", NrbfMemberKind.Boolean),
        new("Music", NrbfMemberKind.Boolean),
        new("MapNotification", NrbfMemberKind.Boolean),
        new("Last", NrbfMemberKind.DateTime),
        new("LastShared", NrbfMemberKind.DateTime),
        new("PrevLevel1", NrbfMemberKind.Int32),
        new("PrevLevel1_5", NrbfMemberKind.Int32),
        new("PrevLevel2", NrbfMemberKind.Int32),
        new("PrevLevel2_5", NrbfMemberKind.Int32),
        new("PrevLevel3", NrbfMemberKind.Int32),
        new("PrevLevel3_5", NrbfMemberKind.Int32),
        new("PrevLevel4", NrbfMemberKind.Int32),
        new("PrevLevel4_5", NrbfMemberKind.Int32),
        new("PrevLevel5", NrbfMemberKind.Int32),
        new("PrevLevel5_5", NrbfMemberKind.Int32),
        new("PrevLevel6", NrbfMemberKind.Int32),
        new("PrevLevel6_5", NrbfMemberKind.Int32),
        new("MapPieceUnlock", NrbfMemberKind.BooleanArray),
    ];

    /// <summary>The layout this game writes: class name without namespace, this library's display name.</summary>
    public static readonly NrbfClassLayout Layout = CreateLayout(
        NrbfClassLayout.LibraryDisplayName(typeof(PlayerData).Assembly.GetName().Name ?? "Fathom.Game"));

    /// <summary>
    /// Only the library name varies; class name and members are fixed, so Encode's sequence of
    /// writes fits every layout made here.
    /// </summary>
    public static NrbfClassLayout CreateLayout(string libraryName) => new(ClassName, libraryName, Members);

    /// <summary>The file's bytes, from a writer of their own (tools and tests; the game reuses its host's writer).</summary>
    public static ReadOnlySpan<byte> Encode(PlayerData d) => Encode(d, Layout, new NrbfRecordWriter());

    /// <summary>
    /// For a layout with another library name. The writer is new for each call, so no later save
    /// can overwrite the returned bytes.
    /// </summary>
    public static ReadOnlySpan<byte> Encode(PlayerData d, NrbfClassLayout layout) => Encode(d, layout, new NrbfRecordWriter());

    /// <summary>The file's bytes; valid until the writer's next record.</summary>
    public static ReadOnlySpan<byte> Encode(PlayerData d, NrbfRecordWriter w) => Encode(d, Layout, w);

    /// <summary>
    /// The other overloads end here. The layout has to list the same members in the same order as
    /// the calls below.
    /// </summary>
    public static ReadOnlySpan<byte> Encode(PlayerData d, NrbfClassLayout layout, NrbfRecordWriter w)
    {
        w.Begin(layout);
        w.WriteSingle(d.MoneyInSafehouse);
        w.WriteInt32(d.BestDistance);
        // 0 is the surface, and 1 to 6 pick an entry of Player.CheckpointDepths: 3 reads index 2,
        // a start at -475.
        w.WriteInt32(d.LastLevel);
        // A number despite its name: the index into Player.SkinNames. A value without a skin is
        // written as it stands, since Player corrects only its own CurrentOutfit.
        w.WriteInt32(d.OutfitName);
        w.WriteBoolean(d.Outfit1);
        w.WriteBoolean(d.Outfit2);
        w.WriteBoolean(d.Outfit3);
        w.WriteBoolean(d.Outfit4);
        w.WriteBoolean(d.Outfit2Unlocked);
        w.WriteBoolean(d.Outfit3Unlocked);
        w.WriteBoolean(d.Outfit4Unlocked);
        w.WriteInt32(d.TimesMapStarted);
        // The passed flags trail the bands by one: Player sets Level1Passed on entering band index
        // 1, just below -130, and Level3_5Passed on entering the endless band below -1370.
        w.WriteBoolean(d.Level1Passed);
        w.WriteBoolean(d.Level1_5Passed);
        w.WriteBoolean(d.Level2Passed);
        w.WriteBoolean(d.Level2_5Passed);
        w.WriteBoolean(d.Level3Passed);
        w.WriteBoolean(d.Level3_5Passed);
        w.WriteBoolean(d.TutorialPassed);
        w.WriteBoolean(d.Music);
        w.WriteBoolean(d.MapNotification);
        w.WriteDateTime(d.Last);
        w.WriteDateTime(d.LastShared);
        // Twelve neighbours of the same kind start here, so a swapped pair would still match the
        // table's kinds and go unnoticed.
        w.WriteInt32(d.PrevLevel1);
        w.WriteInt32(d.PrevLevel1_5);
        w.WriteInt32(d.PrevLevel2);
        w.WriteInt32(d.PrevLevel2_5);
        w.WriteInt32(d.PrevLevel3);
        w.WriteInt32(d.PrevLevel3_5);
        w.WriteInt32(d.PrevLevel4);
        w.WriteInt32(d.PrevLevel4_5);
        w.WriteInt32(d.PrevLevel5);
        w.WriteInt32(d.PrevLevel5_5);
        w.WriteInt32(d.PrevLevel6);
        w.WriteInt32(d.PrevLevel6_5);
        // Index 0 is the piece a chest unlocks.
        w.WriteBooleanArray(d.MapPieceUnlock);
        // The span belongs to the writer. SaveSlots shares one writer between both save files, so
        // these bytes must be used or copied before the next record begins.
        return w.End();
    }

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> naming the problem.</summary>
    public static PlayerData Decode(byte[] data)
    {
        // Only the class name is passed on, not a library name.
        NrbfRecord r = NrbfRecord.Decode(data, ClassName);
        // Comes before the reads because they ask for fixed names only; an unknown member would
        // otherwise be dropped silently at the next save.
        r.RequireKnownNames(Members);
        // Fallbacks for members a record lacks, so a default changed in PlayerData applies here
        // without an edit.
        var defaults = new PlayerData();
        // Values arrive as stored. A NaN balance passes through and becomes 0 only when
        // ProgressRepair.Repair runs on the result.
        return new PlayerData
        {
            MoneyInSafehouse = r.GetSingle("MoneyInSafehouse", defaults.MoneyInSafehouse),
            BestDistance = r.GetInt32("BestDistance", defaults.BestDistance),
            LastLevel = r.GetInt32("LastLevel", defaults.LastLevel),
            OutfitName = r.GetInt32("OutfitName", defaults.OutfitName),
            Outfit1 = r.GetBoolean("Outfit1", defaults.Outfit1),
            Outfit2 = r.GetBoolean("Outfit2", defaults.Outfit2),
            Outfit3 = r.GetBoolean("Outfit3", defaults.Outfit3),
            Outfit4 = r.GetBoolean("Outfit4", defaults.Outfit4),
            Outfit2Unlocked = r.GetBoolean("Outfit2Unlocked", defaults.Outfit2Unlocked),
            Outfit3Unlocked = r.GetBoolean("Outfit3Unlocked", defaults.Outfit3Unlocked),
            Outfit4Unlocked = r.GetBoolean("Outfit4Unlocked", defaults.Outfit4Unlocked),
            TimesMapStarted = r.GetInt32("TimesMapStarted", defaults.TimesMapStarted),
            Level1Passed = r.GetBoolean("Level1Passed", defaults.Level1Passed),
            Level1_5Passed = r.GetBoolean("Level1_5Passed", defaults.Level1_5Passed),
            Level2Passed = r.GetBoolean("Level2Passed", defaults.Level2Passed),
            Level2_5Passed = r.GetBoolean("Level2_5Passed", defaults.Level2_5Passed),
            Level3Passed = r.GetBoolean("Level3Passed", defaults.Level3Passed),
            Level3_5Passed = r.GetBoolean("Level3_5Passed", defaults.Level3_5Passed),
            TutorialPassed = r.GetBoolean("TutorialPassed", defaults.TutorialPassed),
            Music = r.GetBoolean("Music", defaults.Music),
            MapNotification = r.GetBoolean("MapNotification", defaults.MapNotification),
            Last = r.GetDateTime("Last", defaults.Last),
            LastShared = r.GetDateTime("LastShared", defaults.LastShared),
            PrevLevel1 = r.GetInt32("PrevLevel1", defaults.PrevLevel1),
            PrevLevel1_5 = r.GetInt32("PrevLevel1_5", defaults.PrevLevel1_5),
            PrevLevel2 = r.GetInt32("PrevLevel2", defaults.PrevLevel2),
            PrevLevel2_5 = r.GetInt32("PrevLevel2_5", defaults.PrevLevel2_5),
            PrevLevel3 = r.GetInt32("PrevLevel3", defaults.PrevLevel3),
            PrevLevel3_5 = r.GetInt32("PrevLevel3_5", defaults.PrevLevel3_5),
            PrevLevel4 = r.GetInt32("PrevLevel4", defaults.PrevLevel4),
            PrevLevel4_5 = r.GetInt32("PrevLevel4_5", defaults.PrevLevel4_5),
            PrevLevel5 = r.GetInt32("PrevLevel5", defaults.PrevLevel5),
            PrevLevel5_5 = r.GetInt32("PrevLevel5_5", defaults.PrevLevel5_5),
            PrevLevel6 = r.GetInt32("PrevLevel6", defaults.PrevLevel6),
            PrevLevel6_5 = r.GetInt32("PrevLevel6_5", defaults.PrevLevel6_5),
            MapPieceUnlock = r.GetBooleanArray("MapPieceUnlock", defaults.MapPieceUnlock),
        };
    }
}
