using System.Text.Json;
using Fathom.Desktop.Headless;

namespace Fathom.Desktop.Tests;

[CollectionDefinition("Headless", DisableParallelization = true)]
public sealed class HeadlessCollection;

[Collection("Headless")]
public sealed class HeadlessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-headless-" + Guid.NewGuid().ToString("N")[..10]);

    public HeadlessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Code, string Out, string Err, JsonElement Report) Run(string script, double seconds, AdsMode ads)
    {
        string scriptPath = Path.Combine(_dir, "script.json");
        string reportPath = Path.Combine(_dir, "report.json");
        File.WriteAllText(scriptPath, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Seconds = seconds, Seed = 7, Script = scriptPath, Report = reportPath, Ads = ads,
            DataDir = Path.Combine(_dir, "data"),
        }, stdout, stderr);
        JsonElement report = File.Exists(reportPath) ? JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone() : default;
        return (code, stdout.ToString(), stderr.ToString(), report);
    }

    [Theory]
    [InlineData("{}", "the top level must be an array")]
    [InlineData("[{\"press\": \"PlayButton\"}]", "event 0: needs \"at\"")]
    [InlineData("[{\"at\": 1, \"press\": \"A\"}, {\"at\": 0.5, \"press\": \"B\"}]", "event 1: \"at\" 0.5 comes before")]
    [InlineData("[{\"at\": 1, \"pointer\": \"drag\", \"x\": 1, \"y\": 2}]", "event 0: \"pointer\" must be")]
    [InlineData("[{\"at\": 1, \"pointer\": \"down\", \"x\": 1}]", "event 0: needs \"y\"")]
    [InlineData("[{\"at\": 1, \"press\": \"A\", \"pointer\": \"up\"}]", "event 0: needs exactly one")]
    [InlineData("[{\"at\": 1, \"press\": \"A\", \"wait\": 2}]", "event 0: unknown member \"wait\"")]
    [InlineData("[{\"at\": 1,", "not valid JSON")]
    public void A_malformed_script_exits_with_code_2_naming_the_file_and_the_event(string script, string message)
    {
        (int code, _, string err, _) = Run(script, 1, AdsMode.None);
        Assert.Equal(2, code);
        Assert.Contains("script.json", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_scripted_run_with_a_watched_ad_continues_and_the_report_tells_the_whole_story()
    {
        const string script = """
            [
              {"at": 0.2, "press": "CloseDailyRewards"},
              {"at": 0.5, "press": "PlayButton"},
              {"at": 0.6, "press": "ResetLevel"},
              {"at": 5.8, "press": "TurnOffMessage"},
              {"at": 9.0, "press": "ShowRewardedAd"},
              {"at": 40.0, "press": "ResetLevel"},
              {"at": 44.0, "press": "PlayButton"}
            ]
            """;
        (int code, string stdout, _, JsonElement r) = Run(script, 50, AdsMode.Finish);
        Assert.Equal(0, code);
        Assert.Contains("Headless:", stdout);
        foreach (string key in new[] { "seed", "gameSeconds", "wallSeconds", "frames", "exceptions", "scriptErrors", "runsStarted",
                     "bandsEntered", "templatesPlaced", "deepestY", "distanceCount", "continuesOffered", "respawns", "gameOvers",
                     "bestDistance", "lastLevel", "moneyInSafehouse", "analyticsEvents", "adsShown", "allocatedBytesPerFrame", "allocatedBytesMean" })
            Assert.True(r.TryGetProperty(key, out _), $"report lacks {key}");
        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        Assert.Equal(3000, r.GetProperty("frames").GetInt64());
        Assert.Equal(7, r.GetProperty("seed").GetInt32());

        // The press on the result panel's button before any result was shown is reported, not done.
        JsonElement error = Assert.Single(r.GetProperty("scriptErrors").EnumerateArray());
        Assert.Equal(2, error.GetProperty("event").GetInt32());
        Assert.Contains("ResetLevel", error.GetProperty("reason").GetString());

        // The first run passes the first checkpoint, so the second one dives straight to it and dies near there,
        // with its own continue offered (and not taken).
        Assert.Equal(2, r.GetProperty("runsStarted").GetInt32());
        Assert.Equal(1, r.GetProperty("lastLevel").GetInt32());
        Assert.Equal(2, r.GetProperty("continuesOffered").GetInt32());
        Assert.Equal(1, r.GetProperty("respawns").GetInt32());
        Assert.True(r.GetProperty("gameOvers").GetInt32() >= 1);
        Assert.Equal(1, r.GetProperty("adsShown").GetProperty("rewardedVideo").GetInt32());
        Assert.Equal("1", r.GetProperty("bandsEntered")[0][0].GetString());
        Assert.Equal("tutorial-lagoon", r.GetProperty("templatesPlaced")[0].GetString());
        Assert.Equal(2, r.GetProperty("analyticsEvents").GetProperty("gameStarted").GetInt32());
        Assert.True(r.GetProperty("bestDistance").GetInt32() > 0);
        Assert.Equal(100f, r.GetProperty("moneyInSafehouse").GetSingle());
        Assert.True(File.Exists(Path.Combine(_dir, "data", "playerInfo.dat")));
    }

    [Fact]
    public void Without_ads_the_first_hit_ends_the_run_and_no_continue_is_offered()
    {
        const string script = """[{"at": 0.2, "press": "CloseDailyRewards"}, {"at": 0.5, "press": "PlayButton"}, {"at": 5.8, "press": "TurnOffMessage"}]""";
        (int code, _, _, JsonElement r) = Run(script, 20, AdsMode.None);
        Assert.Equal(0, code);
        Assert.Equal(0, r.GetProperty("continuesOffered").GetInt32());
        Assert.Equal(1, r.GetProperty("gameOvers").GetInt32());
        Assert.Equal(1, r.GetProperty("analyticsEvents").GetProperty("GameOver").GetInt32());
        Assert.Equal(0, r.GetProperty("allocatedBytesPerFrame").GetInt64());
    }
}
