/*
 * Covers what loading does with files that decode but hold impossible numbers, files with a
 * damaged member name, and older files with fewer members. The first are repaired in place, the
 * second are replaced by the backup that an earlier good load left, and the third are accepted as
 * they are. The tests plant or alter bytes on disk and then load them through the manager or
 * decode them directly.
 */
using System.Text;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

public sealed class SaveSafetyTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, ProgressRepair.MaxPearls)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-50f, 0f)]
    [InlineData(3e38f, ProgressRepair.MaxPearls)]
    [InlineData(1234.5f, 1234.5f)]
    public void Impossible_numbers_are_repaired_on_load_with_a_log_line(float stored, float loaded)
    {
        _f.WritePlayerFile(new PlayerData { MoneyInSafehouse = stored, LastLevel = 40, MapPieceUnlock = new bool[6] });

        GameManager gm = _f.CreateManager();

        Assert.Equal(loaded, gm.MoneyInSafehouse);
        // Repair must leave plausible fields of the same record alone.
        Assert.Equal(40, gm.LastLevel);
        // NaN differs from 0, so that row expects the log line as well; only the 1234.5 row,
        // loaded unchanged, expects none.
        Assert.Equal(stored != loaded, _f.Log.Contains("impossible values"));
    }

    [Fact]
    public void A_flipped_bit_in_a_member_name_is_damage_and_the_last_good_copy_comes_back()
    {
        _f.WritePlayerFile(new PlayerData { MoneyInSafehouse = 500f, TutorialPassed = true, MapPieceUnlock = new bool[6] });
        GameManager gm = _f.CreateManager();   // a good load keeps the copy beside the file
        Assert.True(File.Exists(_f.PlayerPath + SaveFile.BackupSuffix));
        // This save does not refresh the backup, which still holds the 500 from the load.
        gm.MoneyInSafehouse = 700f;
        gm.Save();
        _f.FlushSaves();

        byte[] bytes = File.ReadAllBytes(_f.PlayerPath);
        int at = IndexOf(bytes, "MoneyInSafehouse"u8);
        bytes[at] ^= 0x20;   // "moneyInSafehouse": still a valid record, with an unknown member
        File.WriteAllBytes(_f.PlayerPath, bytes);
        // Three values tell the sources apart: 700 is in the damaged file, 1 is live and 500 is in
        // the backup, so only the backup can satisfy the check below.
        gm.MoneyInSafehouse = 1f;

        gm.Load();

        Assert.Equal(500f, gm.MoneyInSafehouse);
        Assert.True(gm.TutorialPassed);
        Assert.Equal(bytes, File.ReadAllBytes(_f.PlayerPath + ".unreadable"));
        Assert.Contains("last good copy", _f.Host.Services.Storage.Notice);
        Assert.Contains("damaged name", string.Join("\n", _f.Log.Lines));
    }

    [Fact]
    public void An_older_file_that_lacks_members_is_not_damage()
    {
        // Two of the upgrade members are declared and the rest are simply absent. Unlike a
        // misspelt name, that must decode without an error.
        var layout = new NrbfClassLayout(UpgradesFile.ClassName, "Old, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            [new("SpeedUpLevel", NrbfMemberKind.Int32), new("MagnetLevel", NrbfMemberKind.Int32)]);
        var w = new NrbfRecordWriter();
        w.Begin(layout);
        w.WriteInt32(2);
        w.WriteInt32(3);
        UpgradesData d = UpgradesFile.Decode(w.End().ToArray());
        Assert.Equal(3, d.MagnetLevel);
    }

    private static int IndexOf(byte[] hay, ReadOnlySpan<byte> needle) => hay.AsSpan().IndexOf(needle);
}
