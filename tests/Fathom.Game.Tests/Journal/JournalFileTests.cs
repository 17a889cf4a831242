/*
 * Checks the journal's file format by round trip and by malformed input, then how a running game
 * deals with the file on disk. The first class calls JournalFile.Encode and Decode on bytes in
 * memory and needs no host. The second boots the game through JournalKit, whose before callback
 * fills the data folder ahead of the boot, so the journal under test is the one found at launch.
 * Decode has two outcomes: it throws for text that is no journal of this version, and it repairs a
 * journal with bad entries and counts them in Dropped.
 */
using System.Text;
using Fathom.Game.Progress;
using Fathom.Game.Tests.Run;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Journal;

public sealed class JournalFileTests
{
    [Fact]
    public void A_journal_survives_writing_and_reading_whole()
    {
        var d = new JournalData { NextId = 9, LastDiveEnd = 120 };
        d.Records.Add(new DiveRecord { Id = 3, Depth = 400, Pearls = 12, Band = "2.5", Outfit = 2, Date = new DateTime(2026, 12, 26, 9, 5, 7), Seed = 77, Daily = true });
        d.Records.Add(new DiveRecord { Id = 5, Depth = 100, Pearls = 1, Band = "1", Outfit = 1, Date = new DateTime(2026, 12, 25, 8, 0, 0), Seed = -4 });
        d.Stats.Dives = 7;
        d.Stats.SecondsUnderWater = 91.25;
        d.Stats.Deaths["shark"] = 3;
        d.Goals.Tier = 4;
        d.Goals.Met = 10;
        d.Goals.RewardDue = 60;
        d.Goals.Active.Add(new GoalSlot { Id = "depth-1", Progress = 12, Met = false });
        d.Goals.LastSet.Add("pearls-1");
        d.Daily.DaysPlayed = 5;
        d.Daily.Days.Add(new DailyDay { Date = new DateOnly(2026, 12, 26), Best = 400, Tries = 2 });

        JournalRead back = JournalFile.Decode(JournalFile.Encode(d));

        Assert.Equal(0, back.Dropped);
        JournalData b = back.Data;
        // Comparing the two encoded texts covers whatever the encoder writes, so a field lost in
        // decoding shows up here without an assert of its own.
        Assert.Equal(Encoding.UTF8.GetString(JournalFile.Encode(d)), Encoding.UTF8.GetString(JournalFile.Encode(b)));
        Assert.Equal(9, b.NextId);
        Assert.Equal([3L, 5L], b.Records.Select(r => r.Id));
        Assert.True(b.Records[0].Daily);
        Assert.Equal(new DateOnly(2026, 12, 26), b.Daily.Days[0].Date);
        Assert.Contains("\"version\": 1", Encoding.UTF8.GetString(JournalFile.Encode(d)));
    }

    /// <summary>
    /// The cases are empty text, a root that is not an object, a missing version, an unknown
    /// version, and the right version number written as a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"records\": []}")]
    [InlineData("{\"version\": 99}")]
    [InlineData("{\"version\": \"1\"}")]
    public void What_is_not_a_journal_of_this_version_is_refused_whole(string text)
    {
        Assert.Throws<InvalidDataException>(() => JournalFile.Decode(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Hostile_content_is_cut_clamped_and_dropped_never_trusted()
    {
        // nextId is 2 although ids up to 40 follow, so the reader has to raise it or a new dive
        // would reuse an id.
        var sb = new StringBuilder("{\"version\":1,\"nextId\":2,\"records\":[");
        for (int i = 1; i <= 40; i++) sb.Append($"{{\"id\":{i},\"depth\":{i * 10},\"pearls\":1,\"band\":\"1\",\"outfit\":1,\"date\":\"2026-01-01T00:00:00\",\"seed\":1}},");
        sb.Append("{\"id\":-1,\"depth\":5,\"pearls\":1,\"band\":\"1\",\"outfit\":1,\"date\":\"2026-01-01T00:00:00\",\"seed\":1},");
        sb.Append("{\"id\":99,\"depth\":5,\"pearls\":1,\"band\":\"../../etc\",\"outfit\":1,\"date\":\"2026-01-01T00:00:00\",\"seed\":1}],");
        sb.Append("\"stats\":{\"dives\":-5,\"metres\":1e300,\"secondsUnderWater\":\"lots\",\"deaths\":{\"shark\":2,\"bad name!\":3,\"rock\":-1}},");
        sb.Append("\"goals\":{\"tier\":100000,\"rewardDue\":99999999999,\"active\":[{\"id\":\"a\"},{\"id\":\"a\"},{\"id\":\"b\"},{\"id\":\"c\"},{\"id\":\"d\"}]},");
        sb.Append("\"daily\":{\"daysPlayed\":1,\"days\":[");
        // The 31 valid days run from 1 January to 3 February: i = 28 gives 01-28 and i = 29 gives
        // 02-01.
        for (int i = 1; i <= 31; i++) sb.Append($"{{\"date\":\"2026-{(i <= 28 ? 1 : 2):00}-{(i <= 28 ? i : i - 28):00}\",\"best\":5,\"tries\":1}},");
        sb.Append("{\"date\":\"not a date\"}]}}");

        JournalRead read = JournalFile.Decode(Encoding.UTF8.GetBytes(sb.ToString()));
        JournalData d = read.Data;

        Assert.Equal(JournalData.TableSize, d.Records.Count);
        // The table is cut to the first ten records read, depths 10 to 100, and then holds the
        // deepest first. The 400 m record comes too late in the list to get in.
        Assert.Equal(100, d.Records[0].Depth);
        Assert.True(d.NextId > d.Records.Max(r => r.Id));
        Assert.Equal(0, d.Stats.Dives);
        // An absurd number falls back to 0 and is not capped, unlike the goal tier and the reward
        // below, which stop at their maximum.
        Assert.Equal(0, d.Stats.Metres);
        Assert.Equal(0, d.Stats.SecondsUnderWater);
        Assert.Equal(["shark"], d.Stats.Deaths.Keys);
        Assert.Equal(Progress.Goals.GoalBook.MaxTier, d.Goals.Tier);
        Assert.Equal(Progress.Goals.GoalBook.MaxRewardDue, d.Goals.RewardDue);
        Assert.Equal(["a", "b", "c"], d.Goals.Active.Select(g => g.Id));
        Assert.Equal(DailyState.KeptDays, d.Daily.Days.Count);
        // The oldest day goes first: 1 January is cut and 2 January leads the list. DaysPlayed,
        // stored as 1, is raised to at least the days kept.
        Assert.Equal(new DateOnly(2026, 1, 2), d.Daily.Days[0].Date);
        Assert.Equal(DailyState.KeptDays, d.Daily.DaysPlayed);
        // By kind: 30 records over the table size, 2 bad records, 2 bad death entries, 2 goals
        // (the second "a" and the fourth id "d"), and 2 days (the oldest and the one without a
        // date).
        Assert.True(read.Dropped >= 30 + 2 + 2 + 2 + 2);
    }
}

public sealed class JournalStorageTests
{
    [Fact]
    public void An_unreadable_journal_is_kept_aside_logged_and_the_game_starts_with_an_empty_one()
    {
        using var k = new JournalKit(before: d => File.WriteAllText(d.File(Progress.Journal.FileName), "{ this is not json"));
        Assert.Empty(k.Journal.Data.Records);
        Assert.True(File.Exists(k.Data.File("journal.json.unreadable")));
        Assert.Contains(k.Log.Lines, l => l.Contains("journal.json") && l.Contains("unreadable"));
        Assert.Contains(k.Log.Lines, l => l.Contains("empty journal"));

        // The next save writes a fresh journal and leaves the one kept aside alone.
        k.Dive();
        k.Die();
        Assert.Single(JournalFile.Decode(File.ReadAllBytes(k.Data.File("journal.json"))).Data.Records);
        Assert.Equal("{ this is not json", File.ReadAllText(k.Data.File("journal.json.unreadable")));
    }

    [Fact]
    public void A_huge_journal_is_not_read_into_memory()
    {
        // One byte over SaveFile.MaxSize is the smallest file past the limit; it ends up aside
        // under the same name as a journal that does not parse.
        using var k = new JournalKit(before: d => File.WriteAllBytes(d.File(Progress.Journal.FileName), new byte[SaveFile.MaxSize + 1]));
        Assert.Empty(k.Journal.Data.Records);
        Assert.True(File.Exists(k.Data.File("journal.json.unreadable")));
    }

    [Fact]
    public void The_journal_lasts_across_launches_and_the_record_files_keep_their_size()
    {
        // Both launches share this folder. keepData makes the first kit's Dispose stop after
        // flushing the saves, so the files are still there for the second kit.
        DataFolder data = DataFolder.Temporary();
        long playerSize;
        using (var k = new JournalKit(data: data, keepData: true))
        {
            k.Dive();
            k.SwimTo(60);
            k.Die();
            // Die has already flushed the saves, so the length read here is that of the finished
            // file.
            playerSize = new FileInfo(data.File("playerInfo.dat")).Length;
        }
        using (var k = new JournalKit(data: data))
        {
            Assert.Equal(60, Assert.Single(k.Journal.Data.Records).Depth);
            Assert.Equal(1, k.Journal.Data.Stats.Dives);
            Assert.Equal(playerSize, new FileInfo(data.File("playerInfo.dat")).Length);
        }
    }
}
