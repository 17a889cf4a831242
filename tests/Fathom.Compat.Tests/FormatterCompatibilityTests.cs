/*
 * Checks the game's save codecs, PlayerFile and UpgradesFile, against the standard formatter in
 * both directions. A record of an old global class is serialised by Formatter, decoded into the
 * game's class, and the two are compared as name=value text from Fields.Of. The decoded record is
 * then encoded again, and the result is either compared with the formatter's bytes or handed back
 * to it to read. The aliases are needed because the old and new classes share their simple names.
 * The later tests store differently shaped classes under the name PlayerData, to fix which
 * differences the decoder fills in, ignores or refuses.
 */
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Storage;
using EarlierPlayer = global::PlayerData;
using EarlierUpgrades = global::UpgradesData;
using NewPlayer = Fathom.Game.Core.PlayerData;
using NewUpgrades = Fathom.Game.Economy.UpgradesData;

namespace Fathom.Compat.Tests;

/// <summary>Old files read, and new files are what earlier versions would have written, on a table of tricky records.</summary>
public class FormatterCompatibilityTests
{
    /// <summary>
    /// Reinterprets the bits instead of converting the number, so a case can name one exact NaN:
    /// 0x7F80_0001 has every exponent bit set and a nonzero fraction.
    /// </summary>
    private static float FromBits(uint bits) => BitConverter.Int32BitsToSingle((int)bits);

    /// <summary>
    /// Takes the raw 64 bits, because the top two hold the kind and the value 3 used below has no
    /// DateTimeKind of its own.
    /// </summary>
    private static DateTime Raw(ulong raw) => NrbfDateTime.FromRaw((long)raw);

    /// <summary>
    /// Passes only the names to the theory. It is a property, evaluated on access, so PlayerRecords
    /// is already filled although it is declared further down.
    /// </summary>
    public static TheoryData<string> PlayerCases => new(PlayerRecords.Keys);

    /// <summary>
    /// Each entry is a factory, so every test builds its own record and cannot disturb another's. A
    /// new entry is picked up by both player theories.
    /// </summary>
    private static readonly Dictionary<string, Func<EarlierPlayer>> PlayerRecords = new()
    {
        ["defaults"] = () => new EarlierPlayer(),
        ["every field set"] = () => new EarlierPlayer
        {
            MoneyInSafehouse = 1234.5f, BestDistance = 8810, LastLevel = 6, OutfitName = 3,
            Outfit1 = true, Outfit3 = true, Outfit2Unlocked = true, Outfit4Unlocked = true, TimesMapStarted = 77,
            Level1Passed = true, Level2_5Passed = true, Level3_5Passed = true, TutorialPassed = true, Music = true,
            MapNotification = true, Last = new DateTime(2024, 11, 3, 1, 30, 0, DateTimeKind.Local),
            PrevLevel1 = 1, PrevLevel1_5 = 2, PrevLevel2 = 3, PrevLevel2_5 = 4, PrevLevel3 = 5, PrevLevel3_5 = 6,
            PrevLevel4 = 7, PrevLevel4_5 = 8, PrevLevel5 = 9, PrevLevel5_5 = 10, PrevLevel6 = 11, PrevLevel6_5 = 12,
            MapPieceUnlock = [true, false, true, false, false, true],
        },
        ["quiet NaN with payload"] = () => new EarlierPlayer { MoneyInSafehouse = FromBits(0x7FC1_2345) },
        ["signalling NaN"] = () => new EarlierPlayer { MoneyInSafehouse = FromBits(0x7F80_0001) },
        ["negative NaN"] = () => new EarlierPlayer { MoneyInSafehouse = FromBits(0xFFFF_FFFF) },
        ["negative zero and infinity"] = () => new EarlierPlayer { MoneyInSafehouse = -0f, BestDistance = -1 },
        ["infinity"] = () => new EarlierPlayer { MoneyInSafehouse = float.NegativeInfinity },
        ["subnormal"] = () => new EarlierPlayer { MoneyInSafehouse = FromBits(0x0000_0001) },
        ["int extremes"] = () => new EarlierPlayer
        {
            BestDistance = int.MaxValue, LastLevel = int.MinValue, OutfitName = -7, TimesMapStarted = int.MinValue,
            PrevLevel6_5 = int.MaxValue,
        },
        ["utc date"] = () => new EarlierPlayer { Last = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567) },
        ["local date"] = () => new EarlierPlayer { Last = new DateTime(2025, 6, 30, 23, 59, 59, DateTimeKind.Local) },
        ["local date in the repeated hour (kind bits 3)"] = () => new EarlierPlayer { Last = Raw(0xC000_0000_0000_0000 | (ulong)new DateTime(2024, 10, 27, 2, 30, 0).Ticks) },
        ["last tick"] = () => new EarlierPlayer { Last = DateTime.MaxValue },
        ["stored LastShared"] = () => new EarlierPlayer { LastShared = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        ["map null"] = () => new EarlierPlayer { MapPieceUnlock = null },
        ["map empty"] = () => new EarlierPlayer { MapPieceUnlock = [] },
        ["map short"] = () => new EarlierPlayer { MapPieceUnlock = [true, true] },
        ["map long"] = () => new EarlierPlayer { MapPieceUnlock = [false, true, false, true, false, true, true, true, true] },
    };

    /// <summary>
    /// Decoding must lose nothing. Fields compares floats by their bits, so the NaN cases, which
    /// would never equal themselves as numbers, can still match.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void Old_player_files_read_exactly_and_are_rewritten_byte_for_byte(string name)
    {
        EarlierPlayer old = PlayerRecords[name]();
        byte[] oldFile = Formatter.Serialize(old);

        NewPlayer read = PlayerFile.Decode(oldFile);
        Assert.Equal(Fields.Of(old), Fields.Of(read));

        // Under the library name the formatter stored, our writer gives the very same bytes.
        byte[] ours = PlayerFile.Encode(read, PlayerFile.CreateLayout(Formatter.EarlierLibraryName)).ToArray();
        // Stricter than comparing fields: the bytes also hold the member order, the class name and
        // the library name, none of which may differ.
        Assert.Equal(oldFile, ours);
    }

    /// <summary>
    /// The opposite direction: the file is written with the default layout, and the formatter must
    /// read it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void New_player_files_are_accepted_by_the_formatter(string name)
    {
        NewPlayer ours = PlayerFile.Decode(Formatter.Serialize(PlayerRecords[name]()));
        byte[] file = PlayerFile.Encode(ours).ToArray();

        // The binder used here looks only at the class name, so the library name stored in the
        // file does not decide whether it loads.
        EarlierPlayer back = Formatter.Deserialize<EarlierPlayer>(file);
        Assert.Equal(Fields.Of(ours), Fields.Of(back));
    }

    /// <summary>
    /// The lengths sit on the edges of the string's length prefix, which carries 7 bits per byte
    /// and counts UTF-8 bytes, not characters. 127 fits in one byte, 128 needs two, and 300 times
    /// "ø" is 600 bytes.
    /// </summary>
    public static TheoryData<string?> Outfits => new(null, "", "Standard", "Tauchgerät ü€ 🐙", new string('x', 127), new string('y', 128), string.Concat(Enumerable.Repeat("ø", 300)));

    [Theory]
    [MemberData(nameof(Outfits))]
    public void Upgrade_files_match_the_formatter_both_ways(string? outfit)
    {
        // Member names are stored in the file, so CurrentOufit must keep this spelling in both
        // classes.
        var old = new EarlierUpgrades { SpeedUpLevel = 3, SBTimeLevel = int.MaxValue, MagnetLevel = -1, HealthLevel = 0, CurrentOufit = outfit };
        byte[] oldFile = Formatter.Serialize(old);

        NewUpgrades read = UpgradesFile.Decode(oldFile);
        Assert.Equal(Fields.Of(old), Fields.Of(read));
        Assert.Equal(oldFile, UpgradesFile.Encode(read, UpgradesFile.CreateLayout(Formatter.EarlierLibraryName)).ToArray());

        EarlierUpgrades back = Formatter.Deserialize<EarlierUpgrades>(UpgradesFile.Encode(read).ToArray());
        Assert.Equal(Fields.Of(read), Fields.Of(back));
    }

    /// <summary>
    /// EarlyPlayerData has three members and no unknown ones, which marks a merely older file: what
    /// is absent keeps the value a new record has.
    /// </summary>
    [Fact]
    public void Missing_members_take_the_record_defaults()
    {
        byte[] file = Formatter.Serialize(new EarlyPlayerData { MoneyInSafehouse = 5f, BestDistance = 40, Music = false }, "PlayerData");

        NewPlayer read = PlayerFile.Decode(file);

        Assert.Equal(5f, read.MoneyInSafehouse);
        Assert.Equal(40, read.BestDistance);
        Assert.False(read.Music);
        // This default is 1, so a decoder that filled gaps with zero would fail here.
        Assert.Equal(1, read.OutfitName);
        Assert.Equal(new bool[6], read.MapPieceUnlock);
        Assert.Equal(0, read.PrevLevel3);
    }

    /// <summary>
    /// The three extra members are an int, a string and an array, declared ahead of the known ones.
    /// The decoder must step over each kind correctly to find the pearl balance after them.
    /// </summary>
    [Fact]
    public void Unknown_members_are_ignored()
    {
        byte[] file = Formatter.Serialize(new LaterPlayerData { Gems = 9, MoneyInSafehouse = 2.5f, Nickname = "Ana", Scores = [1, 2], BestDistance = 300 }, "PlayerData");

        NewPlayer read = PlayerFile.Decode(file);

        Assert.Equal(2.5f, read.MoneyInSafehouse);
        Assert.Equal(300, read.BestDistance);
    }

    /// <summary>
    /// Missing members alone are defaulted and unknown ones alone are ignored, but both together
    /// are refused. Otherwise the balance of 2.5 would silently be replaced by the default.
    /// </summary>
    [Fact]
    public void A_known_member_missing_beside_an_unknown_one_is_a_damaged_name()
    {
        byte[] file = Formatter.Serialize(new DamagedNamePlayerData { MoneyInSafehousd = 2.5f, BestDistance = 300 }, "PlayerData");

        var e = Assert.Throws<InvalidDataException>(() => PlayerFile.Decode(file));
        Assert.Contains("MoneyInSafehousd", e.Message);
    }

    /// <summary>
    /// No conversion is attempted, not even from int to float. The second shape shows that the
    /// element type of an array is checked too.
    /// </summary>
    [Theory]
    [InlineData(typeof(MistypedPlayerData), "MoneyInSafehouse")]
    [InlineData(typeof(MistypedMapPlayerData), "MapPieceUnlock")]
    public void A_member_of_the_wrong_type_makes_the_file_unreadable(Type shape, string member)
    {
        byte[] file = Formatter.Serialize(Activator.CreateInstance(shape)!, "PlayerData");

        var e = Assert.Throws<InvalidDataException>(() => PlayerFile.Decode(file));
        Assert.Contains(member, e.Message);
    }

    /// <summary>
    /// No stored name is passed to Serialize, so each file carries its own class name, and each
    /// decoder must turn down the other's.
    /// </summary>
    [Fact]
    public void Another_root_class_is_not_a_progress_record()
    {
        byte[] upgrades = Formatter.Serialize(new EarlierUpgrades());

        var e = Assert.Throws<InvalidDataException>(() => PlayerFile.Decode(upgrades));
        Assert.Contains("UpgradesData", e.Message);
        Assert.Throws<InvalidDataException>(() => UpgradesFile.Decode(Formatter.Serialize(new EarlierPlayer())));
    }
}
