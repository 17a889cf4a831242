/*
 * Exercises saving and loading of the progress and upgrades files: exact round trips, unreadable
 * files, failing writes and map arrays of odd lengths. Saves may be written off the frame, so
 * tests that look at the disk afterwards generally call FlushSaves first. A file that cannot be
 * read is moved to a ".unreadable" name and, where a backup exists, the last good copy takes its
 * place. Tests that need a load to fail outright therefore have to delete that backup.
 */
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

public sealed class SaveLoadTests : IDisposable
{
    // Where LastShared's eight bytes sit among the member values: 4 numbers, 7 flags, 1 number, 9 flags, Last.
    private const int LastSharedOffset = 16 + 7 + 4 + 9 + 8;

    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_field_survives_a_save_and_a_load_bit_for_bit()
    {
        GameManager gm = _f.CreateManager();
        PlayerData rich = SaveFixture.Rich();
        gm.CopyFrom(rich);
        gm.Save();

        // Blanking the live record first means the equality below can only come from what Save
        // stored.
        gm.CopyFrom(new PlayerData());
        gm.Load();

        Assert.Equal(SaveFixture.Fields(rich), SaveFixture.Fields(gm.ToRecord()));
        byte[] file = File.ReadAllBytes(_f.PlayerPath);
        // The 100 bytes are the members: 44 up to LastShared, 8 for it and 48 for the twelve
        // PrevLevel numbers. The map array adds a 5-byte reference, a 10-byte header and its 7
        // flags, and one byte ends the message.
        Assert.Equal(PlayerFile.Layout.Prefix.Length + 100 + 5 + 10 + 7 + 1, file.Length);
    }

    [Fact]
    public void LastShared_is_written_as_zero_and_ignored_on_reading()
    {
        PlayerData stored = SaveFixture.Rich();
        // A non-zero date in the planted file makes the zero bytes below meaningful: the value
        // must be lost between loading and saving.
        stored.LastShared = new DateTime(2021, 5, 5, 0, 0, 0, DateTimeKind.Utc);
        _f.WritePlayerFile(stored);

        GameManager gm = _f.CreateManager();
        gm.Save();
        _f.FlushSaves();

        byte[] file = File.ReadAllBytes(_f.PlayerPath);
        Assert.Equal(new byte[8], file.AsSpan(PlayerFile.Layout.Prefix.Length + LastSharedOffset, 8).ToArray());
        Assert.Equal(0L, NrbfDateTime.ToRaw(PlayerFile.Decode(file).LastShared));
    }

    [Fact]
    public void A_load_without_a_save_discards_the_change()
    {
        GameManager gm = _f.CreateManager();
        gm.MoneyInSafehouse = 10f;
        gm.Save();
        // One field was saved before it changed and the other never was, so the load must bring
        // back 10 from the file and 0 for PrevLevel5_5.
        gm.MoneyInSafehouse = 25f;
        gm.PrevLevel5_5 = 3;

        gm.Load();

        Assert.Equal(10f, gm.MoneyInSafehouse);
        Assert.Equal(0, gm.PrevLevel5_5);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a text that the log line must contain, so a
    /// file rejected for the wrong reason fails the test too.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable()
    {
        byte[] valid = PlayerFile.Encode(SaveFixture.Rich()).ToArray();
        // The class name is right but the money is declared as an integer, so the rejection must
        // come from checking member types.
        var wrongType = new NrbfClassLayout(PlayerFile.ClassName, "Lib", [new("MoneyInSafehouse", NrbfMemberKind.Int32)]);
        var writer = new NrbfRecordWriter();
        writer.Begin(wrongType);
        writer.WriteInt32(5);
        byte[] mistyped = writer.End().ToArray();
        byte[] huge = new byte[SaveFile.MaxSize + 1];
        // A valid record at the front leaves the size, one byte over the limit, as the reason to
        // refuse the file.
        valid.CopyTo(huge, 0);
        return new()
        {
            { "empty", [], "empty" },
            { "garbage", "not a save file at all"u8.ToArray(), "not a readable record" },
            { "cut short", valid[..(valid.Length / 2)], "not a readable record" },
            { "another record", UpgradesFile.Encode(new UpgradesData()).ToArray(), "UpgradesData" },
            { "wrong member type", mistyped, "MoneyInSafehouse" },
            { "too large", huge, "64 KiB" },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_moved_aside_logged_once_and_never_overwritten(string name, byte[] content, string reason)
    {
        _ = name;
        File.WriteAllBytes(_f.PlayerPath, content);

        GameManager gm = _f.CreateManager();
        // With pending writes landed, the missing file below means that creation saved nothing
        // over the lost progress, not that a save is still on its way.
        _f.FlushSaves();

        string aside = _f.PlayerPath + ".unreadable";
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_f.PlayerPath));
        string line = Assert.Single(_f.Log.Lines);
        Assert.Contains(_f.PlayerPath, line);
        Assert.Contains(reason, line);
        // The player starts from a blank record with the music switched on, as on a first launch.
        Assert.Equal(SaveFixture.Fields(new PlayerData { Music = true }), SaveFixture.Fields(gm.ToRecord()));

        gm.BestDistance = 9;
        gm.Save();
        _f.FlushSaves();
        Assert.Equal(9, PlayerFile.Decode(File.ReadAllBytes(_f.PlayerPath)).BestDistance);
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_failed_load_leaves_the_live_fields_untouched_and_a_second_bad_file_gets_a_numbered_name()
    {
        GameManager gm = _f.CreateManager();
        gm.CopyFrom(SaveFixture.Rich());
        string[] before = SaveFixture.Fields(gm.ToRecord());

        // Taking the plain name beforehand forces the second bad file to ".unreadable.2" instead
        // of replacing the first.
        File.WriteAllBytes(_f.PlayerPath + ".unreadable", [1]);
        File.WriteAllBytes(_f.PlayerPath, [0, 1, 2]);
        File.Delete(_f.PlayerPath + SaveFile.BackupSuffix);   // no good copy to fall back on
        gm.Load();

        Assert.Equal(before, SaveFixture.Fields(gm.ToRecord()));
        Assert.Equal([0, 1, 2], File.ReadAllBytes(_f.PlayerPath + ".unreadable.2"));
    }

    [Fact]
    public void A_failing_write_logs_once_and_the_game_goes_on()
    {
        GameManager gm = _f.CreateManager();
        File.Delete(_f.PlayerPath);
        Directory.CreateDirectory(_f.PlayerPath);   // the rename onto it fails

        gm.Save();
        _f.FlushSaves();
        // The second failure must stay silent; a log line comes back only when a later save
        // succeeds.
        gm.Save();
        _f.FlushSaves();
        Assert.Single(_f.Log.Lines, l => l.Contains("Could not write", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_f.Data.Path, "*.tmp", SearchOption.AllDirectories));

        // With the obstacle gone, the same manager must recover by itself and report that it
        // writes again.
        Directory.Delete(_f.PlayerPath);
        gm.TimesMapStarted = 4;
        gm.Save();
        _f.FlushSaves();
        Assert.Equal(4, PlayerFile.Decode(File.ReadAllBytes(_f.PlayerPath)).TimesMapStarted);
        Assert.Contains(_f.Log.Lines, l => l.Contains("written again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Growth keeps the flags already set: "T" with index 4 becomes six flags with the first and
    /// fifth true. The eight-flag row keeps its length, so six is a minimum and not a fixed size.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "[False,False,True,False,False,False]")]
    [InlineData("T", 4, "[True,False,False,False,True,False]")]
    [InlineData("FFFFFFFT", 1, "[False,True,False,False,False,False,False,True]")]
    public void Setting_a_map_piece_grows_a_missing_or_short_array_to_six(string? start, int index, string expected)
    {
        GameManager gm = _f.CreateManager();
        gm.MapPieceUnlock = start?.Select(c => c == 'T').ToArray();

        // Reading must answer false for a null array, an index past its end and a negative index,
        // without throwing or growing anything.
        Assert.False(gm.IsMapPieceUnlocked(index));
        Assert.False(gm.IsMapPieceUnlocked(-1));
        gm.SetMapPieceUnlocked(index, true);

        Assert.True(gm.IsMapPieceUnlocked(index));
        Assert.Equal(expected, "[" + string.Join(",", gm.MapPieceUnlock!) + "]");
    }

    [Fact]
    public void Map_arrays_are_kept_as_stored()
    {
        foreach (bool[]? stored in new[] { null, [], [true], new[] { true, false, false, false, false, false, false, true, true } })
        {
            _f.WritePlayerFile(new PlayerData { MapPieceUnlock = stored });
            // The first round creates the manager; later rounds reuse it, because a second one
            // would remove itself. That is why Load is called explicitly.
            GameManager gm = GameManager.GM ?? _f.CreateManager();
            gm.Load();
            // Null, empty, one-flag and nine-flag arrays come back unchanged, so neither loading
            // nor saving pads or cuts them.
            Assert.Equal(stored, gm.MapPieceUnlock);
            gm.Save();
            _f.FlushSaves();
            Assert.Equal(stored, PlayerFile.Decode(File.ReadAllBytes(_f.PlayerPath)).MapPieceUnlock);
        }
    }

    [Fact]
    public void Upgrade_levels_round_trip_and_a_bad_upgrades_file_reads_as_none()
    {
        Assert.Null(UpgradesFile.Read(_f.Host));
        Assert.True(UpgradesFile.Write(_f.Host, new UpgradesData { SpeedUpLevel = 2, SBTimeLevel = 3, MagnetLevel = 4, HealthLevel = 5, CurrentOufit = null }));

        UpgradesData read = UpgradesFile.Read(_f.Host)!;
        Assert.Equal((2, 3, 4, 5, (string?)null), (read.SpeedUpLevel, read.SBTimeLevel, read.MagnetLevel, read.HealthLevel, read.CurrentOufit));

        string path = _f.Data.File(UpgradesFile.FileName);
        // A well-formed record of the wrong class counts as unreadable here.
        File.WriteAllBytes(path, PlayerFile.Encode(new PlayerData()).ToArray());
        Assert.Equal(4, UpgradesFile.Read(_f.Host)!.MagnetLevel);   // the last good copy stands in
        // Both leftovers must go: the backup would answer for the next bad file, and the old
        // ".unreadable" file would satisfy the check below.
        File.Delete(path + ".unreadable");
        File.Delete(path + SaveFile.BackupSuffix);
        File.WriteAllBytes(path, PlayerFile.Encode(new PlayerData()).ToArray());
        Assert.Null(UpgradesFile.Read(_f.Host));
        Assert.True(File.Exists(path + ".unreadable"));
        Assert.Contains(_f.Log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("PlayerData", StringComparison.Ordinal));
    }
}
