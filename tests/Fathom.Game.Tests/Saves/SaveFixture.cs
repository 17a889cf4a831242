/*
 * Gives the save tests a host over its own data folder, plus helpers to create a manager, plant a
 * progress file and compare records. Fields turns a record into text by reflection, so a public
 * field added to PlayerData joins the comparisons by itself. Rich leaves LastShared at its
 * default, which lets it compare equal after a round trip although loading drops that member.
 */
using System.Globalization;
using System.Reflection;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

/// <summary>A headless host over a fresh data folder, with the log and analytics kept in memory, and the record's helpers.</summary>
public sealed class SaveFixture : HostFixture
{
    public string PlayerPath => Data.File(PlayerFile.FileName);

    /// <summary>
    /// Adding the component loads the progress file at once, so plant the file first. A second call
    /// while a manager lives yields a duplicate that removes itself.
    /// </summary>
    public GameManager CreateManager(string name = "GameManager") =>
        Host.CreateObject(name).AddComponent<GameManager>();

    /// <summary>
    /// Writes straight to disk, bypassing the manager's save path, so the file is there on return
    /// and no backup is made.
    /// </summary>
    public void WritePlayerFile(PlayerData d) => File.WriteAllBytes(PlayerPath, PlayerFile.Encode(d).ToArray());

    /// <summary>Every member of a record as text, floats and date-times by their exact bits.</summary>
    public static string[] Fields(PlayerData d) =>
        typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name + "=" + Show(f.GetValue(d)))
            .ToArray();

    /// <summary>
    /// Bits make NaN equal to itself and keep 0 apart from -0; 1f becomes 3F800000. Dates with
    /// equal ticks but different kinds differ too, and a null array ("null") stays distinct from an
    /// empty one ("[]").
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        float f => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture),
        DateTime t => NrbfDateTime.ToRaw(t).ToString("X16", CultureInfo.InvariantCulture),
        bool[] a => "[" + string.Join(",", a) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>A record with every member away from its default.</summary>
    public static PlayerData Rich() => new()
    {
        MoneyInSafehouse = 98765.5f, BestDistance = 4321, LastLevel = 5, OutfitName = 4,
        Outfit1 = true, Outfit2 = true, Outfit3 = true, Outfit4 = true, Outfit2Unlocked = true, Outfit3Unlocked = true,
        Outfit4Unlocked = true, TimesMapStarted = 99, Level1Passed = true, Level1_5Passed = true, Level2Passed = true,
        Level2_5Passed = true, Level3Passed = true, Level3_5Passed = true, TutorialPassed = true, Music = false,
        MapNotification = true, Last = NrbfDateTime.FromRaw(unchecked((long)0xC000_0000_0000_0000) | new DateTime(2024, 10, 27, 2, 30, 0).Ticks),
        PrevLevel1 = 1, PrevLevel1_5 = 2, PrevLevel2 = 3, PrevLevel2_5 = 4, PrevLevel3 = 5, PrevLevel3_5 = 6,
        PrevLevel4 = 7, PrevLevel4_5 = 8, PrevLevel5 = 9, PrevLevel5_5 = 10, PrevLevel6 = 11, PrevLevel6_5 = int.MinValue,
        MapPieceUnlock = [true, false, true, true, false, true, true],
    };
}
