/*
 * Plays whole headless sessions from JSON scripts and checks the exit code, the output and the
 * JSON report. The Run helper writes the script into a temporary folder, calls the runner with a
 * fixed seed and reads the report back. Tests that need a player past the tutorial call
 * SeedPassedTutorial before Run, because it puts a save into the data folder that Run passes on.
 * Scripts are either short literals or a long steering sequence built by SweepingRun.
 */
using System.Text.Json;
using Fathom.Desktop.Headless;

namespace Fathom.Desktop.Tests;

public sealed class HeadlessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-headless-" + Guid.NewGuid().ToString("N")[..10]);

    public HeadlessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs on the test's own thread with no time limit. The script, report and data folder have
    /// fixed names under _dir, so a second call within one test would overwrite the first two and
    /// carry on from the same save.
    /// </summary>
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
        // Without a report file the result is a default JsonElement, on which GetProperty throws,
        // so tests of refused scripts look only at the code and stderr. Clone detaches the element
        // from its JsonDocument.
        JsonElement report = File.Exists(reportPath) ? JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone() : default;
        return (code, stdout.ToString(), stderr.ToString(), report);
    }

    /// <summary>
    /// Each row breaks one rule of the script format. Events are counted from 0: in the third row
    /// the second event, at 0.5, follows one at 1, so the message names event 1.
    /// </summary>
    [Theory]
    [InlineData("{}", "the top level must be an array")]
    [InlineData("[{\"press\": \"PlayButton\"}]", "event 0: needs \"at\"")]
    [InlineData("[{\"at\": 1, \"press\": \"A\"}, {\"at\": 0.5, \"press\": \"B\"}]", "event 1: \"at\" 0.5 comes before")]
    [InlineData("[{\"at\": 1, \"pointer\": \"drag\", \"x\": 1, \"y\": 2}]", "event 0: \"pointer\" must be")]
    [InlineData("[{\"at\": 1, \"pointer\": \"down\", \"x\": 1}]", "event 0: needs \"y\"")]
    [InlineData("[{\"at\": 1, \"press\": \"A\", \"pointer\": \"up\"}]", "event 0: needs exactly one")]
    [InlineData("[{\"at\": 1, \"press\": \"A\", \"wait\": 2}]", "event 0: unknown member \"wait\"")]
    [InlineData("[{\"at\": 1,", "not valid JSON")]
    [InlineData("[{\"at\": 1, \"set\": \"MusicVolume\"}]", "event 0: \"set\" needs a \"value\"")]
    [InlineData("[{\"at\": 1, \"set\": \"MusicVolume\", \"value\": \"loud\"}]", "event 0: \"value\" must be a number")]
    public void A_malformed_script_exits_with_code_2_naming_the_file_and_the_event(string script, string message)
    {
        (int code, _, string err, _) = Run(script, 1, AdsMode.None);
        Assert.Equal(2, code);
        Assert.Contains("script.json", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_script_sets_a_slider_by_its_name_and_the_report_gives_the_settings_in_force()
    {
        // Timing decides which events succeed. MusicVolume is refused at 0.5 because the settings
        // open only at 1.5, and accepted at 2.0. TextScale is refused at 2.2 because its page
        // opens at 2.3, and accepted at 2.4.
        const string script = """
            [
              {"at": 0.5, "set": "MusicVolume", "value": 40},
              {"at": 1.5, "press": "SettingsButton"},
              {"at": 2.0, "set": "MusicVolume", "value": 40},
              {"at": 2.1, "set": "EffectsVolume", "value": 400},
              {"at": 2.2, "set": "TextScale", "value": 1.5},
              {"at": 2.3, "press": "DisplayTab"},
              {"at": 2.4, "set": "TextScale", "value": 1.25},
              {"at": 2.5, "set": "ReducedMotion", "value": true},
              {"at": 2.6, "set": "Loudness", "value": 3}
            ]
            """;
        (int code, _, _, JsonElement r) = Run(script, 3, AdsMode.None);
        Assert.Equal(0, code);
        string[] errors = r.GetProperty("scriptErrors").EnumerateArray().Select(e => e.GetProperty("reason").GetString()!).ToArray();
        // Ten events give exactly four refusals, reported in script order. A refused event does
        // not stop the later ones or change the exit code.
        Assert.Equal(4, errors.Length);
        Assert.Contains("set MusicVolume: the settings screen is not shown", errors[0]);
        Assert.Contains("set EffectsVolume: EffectsVolume takes 0 to 100 in steps of 5, not 400", errors[1]);
        Assert.Contains("set TextScale: its control is not on the page shown", errors[2]);
        Assert.Contains("set Loudness: no setting has that name", errors[3]);
        JsonElement settings = r.GetProperty("settings");
        Assert.Equal(40, settings.GetProperty("musicVolume").GetInt32());
        // The refused 400 left the volume at 100. The value alone could not tell a refusal from
        // clamping, which is why the reason is checked above.
        Assert.Equal(100, settings.GetProperty("effectsVolume").GetInt32());
        // 1.25 comes from the second attempt; the refused 1.5 left no trace.
        Assert.Equal(1.25, settings.GetProperty("textScale").GetDouble());
        Assert.True(settings.GetProperty("reducedMotion").GetBoolean());
        // The script never touches the keys, so this shows that the report also gives settings
        // left at their defaults. Each action holds a list of keys.
        Assert.Equal("Escape", settings.GetProperty("keys").GetProperty("Pause")[0].GetString());
    }

    /// <summary>
    /// A script: close the reward, dive, sweep the finger from side to side (so the diver meets the rocks soon),
    /// and, when asked, press the continue button every second.
    /// </summary>
    private static string SweepingRun(double seconds, bool pressContinue = false)
    {
        // The time is kept beside each event's JSON so that the list can be sorted without parsing
        // the text again.
        var events = new List<(double At, string Json)>
        {
            (0.2, "{\"at\": 0.2, \"press\": \"CloseDailyRewards\"}"),
            (0.5, "{\"at\": 0.5, \"press\": \"PlayButton\"}"),
            (0.6, "{\"at\": 0.6, \"press\": \"ResetLevel\"}"),
        };
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Steps of 0.5 are exact in binary, so t never drifts and the whole-second test below can
        // compare with zero.
        for (double t = 2; t < seconds; t += 0.5)
        {
            // Gives two steps on each side: t = 2 and 2.5 yield 0 and 1, so x is 80; t = 3 and 3.5
            // yield 2 and 3, so x is 1000; t = 4 starts again at 80. The finger therefore changes
            // sides once a second.
            int x = ((int)(t * 2) % 4) < 2 ? 80 : 1000;
            // The invariant culture keeps the decimal point, as a comma would break the JSON.
            // Doubled braces come out as single ones. No "up" is ever sent, so each event moves a
            // finger that stays down.
            events.Add((t, string.Format(inv, "{{\"at\": {0:F2}, \"pointer\": \"down\", \"x\": {1}, \"y\": 60}}", t, x)));
            // True on whole seconds only, so the continue presses fall at 2.25, 3.25 and so on,
            // between two pointer events.
            if (pressContinue && t % 1 == 0)
                events.Add((t + 0.25, string.Format(inv, "{{\"at\": {0:F2}, \"press\": \"ShowRewardedAd\"}}", t + 0.25)));
        }
        // The runner refuses a script whose times go backwards. All the times here differ, so it
        // does not matter that List.Sort is unstable.
        events.Sort((a, b) => a.At.CompareTo(b.At));
        return "[\n" + string.Join(",\n", events.Select(e => e.Json)) + "\n]";
    }

    /// <summary>A player who has dived before (so the day's reward comes up first) and passed the tutorial.</summary>
    private void SeedPassedTutorial()
    {
        // Must be the same folder that Run gives as DataDir, and must be filled before Run is
        // called, or the game starts with a new player.
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, Game.Core.PlayerFile.FileName), Game.Core.PlayerFile.Encode(new Game.Core.PlayerData { TutorialPassed = true, TimesMapStarted = 1 }).ToArray());
    }

    [Fact]
    public void A_scripted_run_goes_from_the_menu_into_the_water_and_the_report_tells_the_story()
    {
        SeedPassedTutorial();
        (int code, string stdout, _, JsonElement r) = Run(SweepingRun(30), 30, AdsMode.None);
        Assert.Equal(0, code);
        Assert.Contains("Headless:", stdout);
        foreach (string key in new[] { "seed", "gameSeconds", "wallSeconds", "frames", "exceptions", "scriptErrors", "runsStarted",
                     "bandsEntered", "templatesPlaced", "deepestY", "distanceCount", "continuesOffered", "respawns", "gameOvers",
                     "bestDistance", "lastLevel", "moneyInSafehouse", "analyticsEvents", "adsShown", "allocatedBytesPerFrame", "allocatedBytesMean" })
            Assert.True(r.TryGetProperty(key, out _), $"report lacks {key}");
        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        // 30 seconds of game time at 60 frames a second, however long the run really takes.
        Assert.Equal(1800, r.GetProperty("frames").GetInt64());
        Assert.Equal(7, r.GetProperty("seed").GetInt32());

        // The press on the result panel's button before any result was shown is reported, not done.
        JsonElement error = Assert.Single(r.GetProperty("scriptErrors").EnumerateArray());
        // Index 2, counting from 0, is the ResetLevel press at 0.6 in SweepingRun.
        Assert.Equal(2, error.GetProperty("event").GetInt32());
        Assert.Contains("ResetLevel", error.GetProperty("reason").GetString());

        Assert.Equal(1, r.GetProperty("runsStarted").GetInt32());
        // Each entry is itself an array whose first element is the band's name as a string.
        Assert.Equal("1", r.GetProperty("bandsEntered")[0][0].GetString());
        Assert.NotEmpty(r.GetProperty("templatesPlaced").EnumerateArray());
        Assert.Equal(1, r.GetProperty("analyticsEvents").GetProperty("gameStarted").GetInt32());
        // Without ads, the sweeping diver's first hit ends the run at once.
        Assert.Equal(0, r.GetProperty("continuesOffered").GetInt32());
        Assert.Equal(1, r.GetProperty("gameOvers").GetInt32());
        // The seeded save sets no best distance, so this one dive must supply it.
        Assert.Equal(r.GetProperty("distanceCount").GetInt32(), r.GetProperty("bestDistance").GetInt32());
        Assert.True(r.GetProperty("moneyInSafehouse").GetSingle() >= 100f);
        // Y falls as the diver sinks, so deeper means more negative.
        Assert.True(r.GetProperty("deepestY").GetSingle() < -3f);
        // Zero here does not mean that no frame allocated; the counters below cover the occasional
        // frame that did.
        Assert.Equal(0, r.GetProperty("allocatedBytesPerFrame").GetInt64());
        // The frame thread's own counters: the most a frame allocated, and how many did, never fewer than the
        // frames allocating more than the median; collections per generation.
        long allocating = r.GetProperty("allocatingFrames").GetInt64();
        // The upper bound is the run's frame count.
        Assert.InRange(allocating, 0, 1800);
        // Holds both ways: a largest allocation above zero needs an allocating frame, and an
        // allocating frame needs a largest allocation above zero.
        Assert.Equal(allocating > 0, r.GetProperty("maxAllocatedBytesPerFrame").GetInt64() > 0);
        Assert.True(r.GetProperty("allocatedBytesMean").GetDouble() == 0 || allocating > 0);
        // How many collections happen depends on the machine and on other tests in the process, so
        // only their presence and sign are checked.
        foreach (string gen in new[] { "gen0", "gen1", "gen2" })
            Assert.True(r.GetProperty("gcCollections").GetProperty(gen).GetInt32() >= 0);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "playerInfo.dat")));
    }

    [Fact]
    public void The_end_of_a_headless_run_quits_as_closing_the_window_does()
    {
        SeedPassedTutorial();
        // The diver is still sinking when the time is up.
        const string script = """[{"at": 0.2, "press": "CloseDailyRewards"}, {"at": 0.5, "press": "PlayButton"}]""";
        (int code, _, _, JsonElement r) = Run(script, 6, AdsMode.None);
        Assert.Equal(0, code);
        // No hit has ended the dive, so whatever is saved below comes from quitting in the middle
        // of it.
        Assert.Equal(0, r.GetProperty("gameOvers").GetInt32());
        Assert.True(r.GetProperty("distanceCount").GetInt32() > 0);

        // Read after the run has returned, so it shows what is really on disk and not just what
        // the report claims.
        var saved = Game.Core.PlayerFile.Decode(File.ReadAllBytes(Path.Combine(_dir, "data", "playerInfo.dat")));
        Assert.Equal(r.GetProperty("moneyInSafehouse").GetSingle(), saved.MoneyInSafehouse);
        Assert.Equal(r.GetProperty("distanceCount").GetInt32(), saved.BestDistance);
        Assert.Equal(r.GetProperty("bestDistance").GetInt32(), saved.BestDistance);
        // The quit sends the GameOver event although gameOvers stays at 0, so the two figures do
        // not count the same thing.
        Assert.Equal(1, r.GetProperty("analyticsEvents").GetProperty("GameOver").GetInt32());
        Assert.Equal(0, r.GetProperty("botRuns").GetInt32());
        Assert.Equal("1", Assert.Single(r.GetProperty("deepestBands").EnumerateArray()).GetString());
    }

    [Fact]
    public void Headless_link_buttons_only_record_their_addresses_for_the_report()
    {
        const string script = """[{"at": 0.5, "press": "BrindlecoveWebsite"}, {"at": 0.6, "press": "MailPage"}]""";
        (int code, _, _, JsonElement r) = Run(script, 1, AdsMode.None);
        Assert.Equal(0, code);
        Assert.Empty(r.GetProperty("scriptErrors").EnumerateArray());
        string[] opened = r.GetProperty("linksOpened").EnumerateArray().Select(e => e.GetString()!).ToArray();
        // Compares the order as well as the addresses: the website was pressed first, then the
        // mail button.
        Assert.Equal([Game.Services.LinkAddresses.Website.Default, Game.Services.LinkAddresses.Mail.Default], opened);
    }

    [Fact]
    public void With_finishing_ads_the_first_hit_offers_a_continue_that_a_press_buys()
    {
        SeedPassedTutorial();
        (int code, _, _, JsonElement r) = Run(SweepingRun(40, pressContinue: true), 40, AdsMode.Finish);
        Assert.Equal(0, code);
        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        // A lower bound only, because the diver may be hit again after coming back.
        Assert.True(r.GetProperty("continuesOffered").GetInt32() >= 1);
        // The script presses the button every second, yet just one press may lead to an ad and a
        // respawn. scriptErrors is left unchecked, since those presses come whether or not an
        // offer is up.
        Assert.Equal(1, r.GetProperty("respawns").GetInt32());
        Assert.Equal(1, r.GetProperty("adsShown").GetProperty("rewardedVideo").GetInt32());
    }

    [Fact]
    public void Without_ads_the_first_hit_ends_the_run_and_no_continue_is_offered()
    {
        // No save is seeded, so this player has not passed the tutorial. No pointer event is sent
        // either, so the dive goes unsteered until the hit.
        const string script = """[{"at": 0.2, "press": "CloseDailyRewards"}, {"at": 0.5, "press": "PlayButton"}, {"at": 5.8, "press": "TurnOffMessage"}]""";
        (int code, _, _, JsonElement r) = Run(script, 20, AdsMode.None);
        Assert.Equal(0, code);
        Assert.Equal(0, r.GetProperty("continuesOffered").GetInt32());
        Assert.Equal(1, r.GetProperty("gameOvers").GetInt32());
        // After a real hit the event and the gameOvers counter agree at 1, unlike when time runs
        // out during a dive.
        Assert.Equal(1, r.GetProperty("analyticsEvents").GetProperty("GameOver").GetInt32());
        Assert.Equal(0, r.GetProperty("allocatedBytesPerFrame").GetInt64());
    }
}
