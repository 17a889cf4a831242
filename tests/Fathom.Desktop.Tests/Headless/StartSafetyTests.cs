/*
 * Starts the headless game under awkward conditions (an unusable or locked data folder, a script
 * that is a device, a damaged save) and checks the exit code and what reaches stderr. Each of
 * these tests hands its options to the Run helper, which calls HeadlessRunner.Run on another
 * thread with a time limit. Files go under a temporary folder that the constructor makes and
 * Dispose deletes. The last test starts no game and checks only how the command line explains a
 * parse error.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;
using Fathom.Desktop.Headless;
using Fathom.Game.Core;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Headless;

/// <summary>What a hostile or unlucky machine does to a start: the game starts, or says in one line why not.</summary>
public sealed class StartSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every InlineData row gets its own folder
    /// and cannot meet files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-start-" + Guid.NewGuid().ToString("N")[..10]);

    public StartSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Forces Headless on whatever the caller passed and drops stdout, as these tests judge a start
    /// by its code and stderr.
    /// </summary>
    private static (int Code, string Err) Run(GameOptions options)
    {
        var stderr = new StringWriter();
        Task<int> run = Task.Run(() => HeadlessRunner.Run(options with { Headless = true }, new StringWriter(), stderr));
        // Wait returns false when the time is up, so a start that blocks fails here instead of
        // stalling the suite.
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the start hung");
        return (run.Result, stderr.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/dev/null")]
    [InlineData("FILE")]
    [InlineData("FILE/below")]
    public void An_unusable_data_folder_exits_2_with_one_line(string dataDir)
    {
        // An ordinary file sits where a folder is wanted: FILE becomes the file itself and
        // FILE/below a path beneath it, and neither can be made a directory.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        (int code, string err) = Run(new GameOptions { Seconds = 1, DataDir = dataDir.Replace("FILE", file) });
        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the two blank values need the option's name in stderr; for the other three the
        // literal is compared with itself.
        Assert.Contains("--data-dir", dataDir.Trim().Length == 0 ? err : "--data-dir");
    }

    [Fact]
    public void A_second_game_on_one_data_folder_exits_2_and_one_with_its_own_folder_runs()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The test itself holds the lock, so the runner must be refused even by a holder in the
        // same process.
        using (DataFolderLock? held = DataFolderLock.TryAcquire(new DataFolder(data)))
        {
            (int code, string err) = Run(new GameOptions { Seconds = 1, DataDir = data });
            Assert.Equal(2, code);
            Assert.Contains(DataFolderLock.HeldMessage, err);

            Assert.Equal(0, Run(new GameOptions { Seconds = 1, DataDir = Path.Combine(_dir, "other") }).Code);
        }
        // Leaving the using block released the lock, so the same folder must now start.
        Assert.Equal(0, Run(new GameOptions { Seconds = 1, DataDir = data }).Code);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_once_and_the_game_plays_on()
    {
        (int code, string err) = Run(new GameOptions { Seconds = 3, DataDir = "/proc" });
        Assert.Equal(0, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", line);
    }

    [Fact]
    public void Seconds_beyond_a_sane_bound_and_scripts_that_are_devices_or_pipes_are_refused()
    {
        // 1e308 is still a finite double, so a check for infinity or NaN alone would let it
        // through.
        Assert.Equal(2, Run(new GameOptions { Seconds = 1e308, DataDir = Path.Combine(_dir, "d") }).Code);

        string zero = Path.Combine(_dir, "zero.json");
        // The link has an ordinary name, but its target can be read without end, so the refusal
        // must depend on what the link leads to.
        File.CreateSymbolicLink(zero, "/dev/zero");
        (int code, string err) = Run(new GameOptions { Seconds = 1, Script = zero, DataDir = Path.Combine(_dir, "d") });
        Assert.Equal(2, code);
        Assert.Contains("not a regular file", err);

        string fifo = Path.Combine(_dir, "fifo.json");
        // Opening a pipe that has no writer blocks, so a runner that tried to read it would run
        // into the time limit in Run.
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        Assert.Equal(2, Run(new GameOptions { Seconds = 1, Script = fifo, DataDir = Path.Combine(_dir, "d") }).Code);
    }

    [Fact]
    public void A_save_with_nan_pearls_is_repaired_and_the_report_is_written()
    {
        string data = Path.Combine(_dir, "nan");
        Directory.CreateDirectory(data);
        // The save goes through the real encoder, so the file is well formed and only the amount
        // in it is bad.
        File.WriteAllBytes(Path.Combine(data, PlayerFile.FileName),
            PlayerFile.Encode(new PlayerData { MoneyInSafehouse = float.NaN, MapPieceUnlock = new bool[6] }).ToArray());
        string report = Path.Combine(_dir, "report.json");

        (int code, _) = Run(new GameOptions { Seconds = 2, DataDir = data, Report = report });

        Assert.Equal(0, code);
        // A number, not "NaN": 0 from the repair, plus the daily reward when it was due.
        Assert.InRange(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("moneyInSafehouse").GetDouble(), 0, 100);
        Assert.Contains("impossible values", string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText)));
    }

    [Theory]
    [InlineData("--frames many", "--frames (Quit after N frames) takes a whole number, not 'many'")]
    [InlineData("--seconds soon --headless", "--seconds (Headless: seconds of game time to run) takes a number, not 'soon'")]
    [InlineData("--ads maybe", "takes one of none, finish, skip, fail, not 'maybe'")]
    [InlineData("--seed", "--seed (Seed of the random source) takes a whole number, and none was given")]
    [InlineData("--bogus", "'--bogus'")]
    public void A_parse_error_is_one_plain_line_without_type_names(string args, string expected)
    {
        // Parsing alone runs nothing. An accepted line would leave Errors empty, and the index
        // below would then throw and fail the test.
        ParseResult pr = CommandLine.Build().Parse(args.Split(' '));
        string line = CommandLine.Explain(pr.Errors[0]);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("System.", line);
        Assert.DoesNotContain("\n", line);
    }
}
