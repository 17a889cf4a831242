/*
 * Checks the sink that appends game events to a file as JSON lines: the content of a line, the two
 * ways to pass parameters, the size cap, a path that cannot be written and the setting that turns
 * it off. xUnit builds the class anew for each test case, so each gets its own temporary folder
 * and in-memory log, and Dispose deletes the folder. Lines are written off the caller's thread, so
 * a test has to call Flush before it looks at the file or the log.
 */
using System.Text.Json;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Platform;

public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// Passed in as the sink's clock, so the written time can be compared as exact text.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc);

    private readonly DataFolder _folder = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    private string PathOf => _folder.File(JsonlAnalyticsSink.FileName);

    [Fact]
    public void Each_event_is_one_json_line_with_time_service_name_and_parameters()
    {
        var sink = new JsonlAnalyticsSink(PathOf, _log, utcNow: () => At);
        sink.Record("EngineAnalytics", "gameStarted", null);
        // JSON has no number for NaN or the infinities, so these are expected back as strings; the
        // quote and the ü check that text survives escaping.
        sink.Record("EngineAnalytics", "GameOver", [new("Distance", 130.25f), new("Odd", float.NaN), new("Far", float.NegativeInfinity), new("Who", "ü\"x")]);
        sink.Flush();   // lines are appended off the caller's thread

        string[] lines = File.ReadAllLines(PathOf);
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-12-22T10:00:00.0000000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("EngineAnalytics", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("gameStarted", first.RootElement.GetProperty("name").GetString());
        // GetProperty throws on a missing key, so this also proves that an event without
        // parameters writes an explicit null.
        Assert.Equal(JsonValueKind.Null, first.RootElement.GetProperty("parameters").ValueKind);

        using JsonDocument second = JsonDocument.Parse(lines[1]);
        JsonElement p = second.RootElement.GetProperty("parameters");
        Assert.Equal(130.25f, p.GetProperty("Distance").GetSingle());
        Assert.Equal("NaN", p.GetProperty("Odd").GetString());
        Assert.Equal("-Infinity", p.GetProperty("Far").GetString());
        Assert.Equal("ü\"x", p.GetProperty("Who").GetString());
    }

    [Fact]
    public void Parameters_given_as_values_write_the_same_line_as_the_list_form_and_box_as_it_did()
    {
        AnalyticsParameter[] values =
            [new("Distance", 130.25f), new("Odd", float.NaN), new("Far", float.NegativeInfinity), new("Tier", 3), new("Who", "ü\"x")];
        var sink = new JsonlAnalyticsSink(PathOf, _log, utcNow: () => At);
        sink.Record("EngineAnalytics", "GameOver", AnalyticsParameter.ToList(values));
        sink.RecordValues("EngineAnalytics", "GameOver", values);
        sink.Flush();

        string[] lines = File.ReadAllLines(PathOf);
        Assert.Equal(2, lines.Length);
        // With the clock fixed, the whole lines can be compared, time included.
        Assert.Equal(lines[0], lines[1]);
        // Sinks that keep events get the objects the list form always carried.
        Assert.Equal<object>([130.25f, float.NaN, float.NegativeInfinity, 3, "ü\"x"], AnalyticsParameter.ToList(values).Select(kv => kv.Value));
    }

    [Fact]
    public void The_file_stays_under_its_cap_by_dropping_the_older_half()
    {
        var sink = new JsonlAnalyticsSink(PathOf, _log, cap: 2000, utcNow: () => At);
        // The time text alone is 28 characters, so 200 lines need more than 5,600 bytes and must
        // overrun the cap of 2,000.
        for (int i = 0; i < 200; i++) sink.Record("S", "e" + i, null);
        sink.Flush();

        string[] lines = File.ReadAllLines(PathOf);
        Assert.InRange(new FileInfo(PathOf).Length, 1, 2000);
        // The newest event has to survive each trim.
        Assert.Equal("e199", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("name").GetString());
        Assert.True(lines.Length > 5);
        // Parse throws on a partial line, so a trim that cut through the middle of one would fail
        // here.
        foreach (string line in lines) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void A_sink_that_cannot_write_logs_once_and_never_throws()
    {
        // A directory at the file's path makes the appends fail whatever rights the test runs
        // with.
        Directory.CreateDirectory(PathOf);
        var sink = new JsonlAnalyticsSink(PathOf, _log);

        sink.Record("S", "a", null);
        sink.Record("S", "b", null);
        sink.Flush();

        // Two events failed, yet only the first failure may reach the log.
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("{}", typeof(JsonlAnalyticsSink))]
    [InlineData("""{ "analytics": true }""", typeof(JsonlAnalyticsSink))]
    [InlineData("""{ "analytics": false }""", typeof(NullAnalyticsSink))]
    public void The_settings_file_can_turn_the_sink_off(string settings, Type expected)
    {
        File.WriteAllText(_folder.File(GameSettings.FileName), settings);
        IAnalyticsSink sink = AnalyticsSinks.ForDesktop(_folder, GameSettings.Load(_folder, _log), _log);

        Assert.IsType(expected, sink);
        sink.Record("S", "x", null);
        (sink as JsonlAnalyticsSink)?.Flush();
        // The null sink must leave no file behind. The cast above yields null for it, so Flush is
        // skipped.
        Assert.Equal(expected == typeof(JsonlAnalyticsSink), File.Exists(PathOf));
    }
}
