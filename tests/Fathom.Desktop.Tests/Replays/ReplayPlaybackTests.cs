/*
 * Records headless runs into a temporary folder and plays the replay files they leave back through
 * the replay command, comparing the two JSON reports. Record makes a run and returns its report
 * and data folder, and Play runs one replay file and returns its exit code, output and report. The
 * two playback tests chain them: dives from the run are compared as raw JSON text with dives from
 * each replay. The last test skips recording, spoils an encoded replay in one way per case and
 * checks the refusal.
 */
using System.Text.Json;
using Fathom.Desktop.Commands;
using Fathom.Desktop.Headless;
using Fathom.Host.Replay;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Replays;

/// <summary>
/// Replays are the proof that a seeded run is exactly repeatable: record bot dives, play each replay back headless,
/// and the dives must come out the same, field by field. Anything that makes the game depend on more than its
/// recorded input (a stray clock, a shared random source, an order that changes run to run) breaks these.
/// </summary>
public sealed class ReplayPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-replay-" + Guid.NewGuid().ToString("N")[..10]);

    public ReplayPlaybackTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The clone does not depend on the parsed document, so callers can hold on to it freely.
    /// </summary>
    private static JsonElement Load(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    /// <summary>
    /// Without a script the bot plays; with one the bot is off and the script alone gives the
    /// input. The data folder and report are named by seed, so a second run with the same seed in
    /// one test would share them. The clock is fixed through Now, which keeps the real date out of
    /// the run.
    /// </summary>
    private (JsonElement Report, string Data) Record(int seed, double seconds, string? script = null, AdsMode ads = AdsMode.None)
    {
        string data = Path.Combine(_dir, "data-" + seed);
        string report = Path.Combine(_dir, $"run-{seed}.json");
        string? scriptPath = null;
        if (script is not null) File.WriteAllText(scriptPath = Path.Combine(_dir, $"script-{seed}.json"), script);
        int code = HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Bot = script is null, Seed = seed, Seconds = seconds, DataDir = data, Report = report, Script = scriptPath, Ads = ads,
            Now = new DateTime(2026, 12, 26, 9, 0, 0),
        }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        return (Load(report), data);
    }

    /// <summary>
    /// The report gets a random suffix, so a file found there comes from this playback and not an
    /// earlier one. If playback fails before writing it, the report is a default JsonElement whose
    /// GetProperty throws, so check the code first.
    /// </summary>
    private (int Code, string Out, string Err, JsonElement Report) Play(string file)
    {
        string report = Path.Combine(_dir, Path.GetFileNameWithoutExtension(file) + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReplayCommand.Headless(file, report, new DataFolder(Path.Combine(_dir, "watch")), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString(), File.Exists(report) ? Load(report) : default);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(2026)]
    public void Every_kept_replay_of_bot_dives_plays_back_to_the_same_dives_field_by_field(int seed)
    {
        (JsonElement run, string data) = Record(seed, 150);
        // Raw text is compared, so property order and number formatting count and there is no
        // tolerance for rounding.
        var recorded = run.GetProperty("dives").EnumerateArray().Select(d => d.GetRawText()).ToList();
        Assert.NotEmpty(recorded);
        string[] files = Directory.GetFiles(Path.Combine(data, "replays"), "*" + ReplayFile.Extension);
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            (int code, string output, string err, JsonElement played) = Play(file);
            Assert.True(code == 0, err);
            Assert.Contains("Replay: dive of", output);
            var dives = played.GetProperty("dives").EnumerateArray().Select(d => d.GetRawText()).ToList();
            // A replay may hold fewer dives than the run, so the comparison below takes only as
            // many recorded dives: 3 played are matched with the first 3 recorded. An empty list
            // would match trivially, which this check rules out.
            Assert.NotEmpty(dives);
            // Each dive replayed is the recorded one: start, end, depth, pearls, templates, the place of the death.
            Assert.Equal(recorded.Take(dives.Count), dives);
            Assert.Empty(played.GetProperty("exceptions").EnumerateArray());
        }
    }

    [Fact]
    public void A_scripted_run_with_presses_and_a_finished_ad_plays_back_the_same()
    {
        // The play button pressed by name and the pointer held down: the press is kept as a command of its frame.
        const string Script = """
            [{"at": 1, "press": "PlayButton"}, {"at": 2.5, "pointer": "down", "x": 300, "y": 700},
             {"at": 6, "pointer": "move", "x": 800, "y": 600}, {"at": 12, "pointer": "up", "x": 800, "y": 600}]
            """;
        (JsonElement run, string data) = Record(5, 40, Script, AdsMode.Finish);
        // A step the script could not carry out would be listed here, and the replay would then
        // prove less than it claims.
        Assert.Empty(run.GetProperty("scriptErrors").EnumerateArray());
        string[] files = Directory.GetFiles(Path.Combine(data, "replays"));
        Assert.NotEmpty(files);
        var recorded = run.GetProperty("dives").EnumerateArray().Select(d => d.GetRawText()).ToList();
        foreach (string file in files)
        {
            (int code, _, string err, JsonElement played) = Play(file);
            Assert.True(code == 0, err);
            var dives = played.GetProperty("dives").EnumerateArray().Select(d => d.GetRawText()).ToList();
            Assert.Equal(recorded.Take(dives.Count), dives);
            // Unlike the dives, this value is not cut to a prefix: each replay must report the
            // same as the whole recorded run.
            Assert.Equal(run.GetProperty("adsShown").GetRawText(), played.GetProperty("adsShown").GetRawText());
        }
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not-a-replay", "not a Fathom replay" },
        { "empty", "not a Fathom replay" },
        { "truncated", "damaged" },
        { "flipped", "damaged" },
        { "other-version", "recorded by Fathom 0.0.1-old" },
        { "hostile-name", "no plain name" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_foreign_or_hostile_replay_gets_one_line_and_exit_code_2(string kind, string message)
    {
        var good = new ReplayFile { Seed = 1, Frames = 1, FrameBytes = [0], Dives = { new DiveMark(0, 1, 1, 10, 0, false, DiveEnding.GameOver) } };
        byte[] bytes = good.Encode();
        string path = Path.Combine(_dir, kind + ReplayFile.Extension);
        // "missing" has no case here, so no file is written and Play gets a path that does not
        // exist.
        switch (kind)
        {
            case "not-a-replay": File.WriteAllText(path, "{\"seed\": 1}"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length - 5)]); break;
            case "flipped":
                // The length stays the same, unlike in the truncated case; XOR with a nonzero
                // value changes each of the last 20 bytes.
                for (int i = bytes.Length - 20; i < bytes.Length; i++) bytes[i] ^= 0x5a;
                File.WriteAllBytes(path, bytes);
                break;
            // Encode writes this file whole, so the version is what must get it refused, not
            // damage.
            case "other-version": File.WriteAllBytes(path, new ReplayFile { GameVersion = "0.0.1-old", Frames = 0 }.Encode()); break;
            case "hostile-name":
                File.WriteAllBytes(path, new ReplayFile { Files = { new("../../etc/passwd", [1]) } }.Encode());
                break;
        }
        (int code, string output, string err, _) = Play(path);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Assert.Single returns the only element, so a second line of error text, such as a stack
        // trace, fails here.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // The file is named after its kind, so this checks that the message names the file.
        Assert.Contains(kind, line);
    }
}
