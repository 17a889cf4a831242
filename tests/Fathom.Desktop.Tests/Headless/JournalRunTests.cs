/*
 * Runs the headless game with a bot, a script and a fixed start time, then checks what the journal
 * recorded. The Run helper writes the script, plays, and returns the parsed report; the data
 * folder stays in place between calls, so a later run in the same test continues the earlier one's
 * journal. The first test also reads that journal back through ProgressCommand.Show and compares
 * it with the report.
 */
using System.Text.Json;
using Fathom.Desktop.Commands;
using Fathom.Desktop.Headless;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Headless;

/// <summary>The journal through the command line: the headless report, --now, the bot's daily dive, progress show.</summary>
public sealed class JournalRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-journal-" + Guid.NewGuid().ToString("N")[..10]);

    public JournalRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Shared by the runs of one test but not between tests, since xUnit builds a new instance, and
    /// so a new _dir, for each.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Script and report are overwritten by each call, so only the data folder carries state
    /// forward. A nonzero exit code fails the test before the report is read.
    /// </summary>
    private JsonElement Run(string script, double seconds, DateTime? now)
    {
        string scriptPath = Path.Combine(_dir, "script.json");
        string reportPath = Path.Combine(_dir, "report.json");
        File.WriteAllText(scriptPath, script);
        int code = HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Seconds = seconds, Seed = 7, Script = scriptPath, Report = reportPath, Ads = AdsMode.Finish,
            DataDir = Data, Bot = true, Now = now,
        }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone();
    }

    [Fact]
    public void The_bot_plays_the_daily_dive_when_a_script_presses_it_and_the_report_shows_goals_records_and_the_day()
    {
        var now = new DateTime(2026, 12, 26, 9, 0, 0);
        JsonElement r = Run("[{\"at\": 0, \"press\": \"DailyDiveButton\"}]", 150, now);

        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        Assert.Empty(r.GetProperty("scriptErrors").EnumerateArray());
        JsonElement daily = r.GetProperty("daily");
        Assert.Equal("2026-12-26", daily.GetProperty("date").GetString());
        // The seed must come from the date; the run's own Seed option is 7 and must not replace
        // it.
        Assert.Equal(Game.Progress.DailyDive.SeedOf(new DateOnly(2026, 12, 26)), daily.GetProperty("seed").GetInt32());
        Assert.Equal(1, daily.GetProperty("daysPlayed").GetInt32());
        Assert.True(daily.GetProperty("best").GetInt32() > 0);

        JsonElement[] records = r.GetProperty("records").EnumerateArray().ToArray();
        Assert.NotEmpty(records);
        // Records are sorted by depth, so the earliest dive is found by its lowest id and not by
        // its position.
        JsonElement first = records.MinBy(e => e.GetProperty("id").GetInt64());
        Assert.True(first.GetProperty("daily").GetBoolean(), "the first dive was the daily one");
        Assert.Equal(daily.GetProperty("seed").GetInt32(), records.First(e => e.GetProperty("daily").GetBoolean()).GetProperty("seed").GetInt32());
        int[] depths = records.Select(e => e.GetProperty("depth").GetInt32()).ToArray();
        // Sorting a copy and comparing allows ties: 30, 20, 20 passes, while 20, 30 fails.
        Assert.Equal(depths.OrderByDescending(d => d), depths);
        // The run lasts 150 seconds from 09:00, reaching about 09:02:30, so the hour is fixed
        // while the minutes are left open.
        Assert.StartsWith("2026-12-26T09:", records[0].GetProperty("date").GetString());

        JsonElement goals = r.GetProperty("goals");
        Assert.Equal(3, goals.GetProperty("active").GetArrayLength());
        Assert.True(goals.GetProperty("tier").GetInt32() >= 1);
        Assert.True(goals.GetProperty("met").GetInt32() >= 0);
        // The script presses the button once, so one start is expected however many dives the bot
        // makes in the run.
        Assert.True(r.GetProperty("analyticsEvents").GetProperty("dailyDiveStarted").GetInt32() == 1);

        // progress show reads the same journal back.
        var output = new StringWriter();
        Assert.Equal(0, ProgressCommand.Show(new DataFolder(Data), output));
        JsonElement journal = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("journal");
        Assert.Equal(records.Length, journal.GetProperty("records").GetArrayLength());
        Assert.Equal(3, journal.GetProperty("goals").GetProperty("active").GetArrayLength());
        Assert.True(journal.GetProperty("stats").GetProperty("dives").GetInt64() >= 1);
        Assert.Equal(1, journal.GetProperty("daily").GetProperty("daysPlayed").GetInt32());
    }

    [Fact]
    public void The_clock_starts_at_now_and_the_next_day_has_its_own_daily_dive()
    {
        // This report is ignored; the run matters for the journal it leaves. Forty seconds from
        // 23:00 stay within the 26th.
        Run("[{\"at\": 0, \"press\": \"DailyDiveButton\"}]", 40, new DateTime(2026, 12, 26, 23, 0, 0));
        JsonElement r = Run("[{\"at\": 0, \"press\": \"DailyDiveButton\"}]", 40, new DateTime(2026, 12, 27, 8, 0, 0));
        Assert.Equal("2026-12-27", r.GetProperty("daily").GetProperty("date").GetString());
        // Two days show both that the first run's journal was loaded and that the new date counted
        // separately; a lost journal would give 1.
        Assert.Equal(2, r.GetProperty("daily").GetProperty("daysPlayed").GetInt32());
    }
}
