/*
 * Checks where a bot run keeps its save, and that the headless example in README.md names a script
 * that runs cleanly. The first test starts the game as a separate process and finds its scratch
 * folder through the printed message; the other two call HeadlessRunner.Run inside the test
 * process and look at the files it leaves. Everything the tests place themselves lies under one
 * uniquely named temporary folder, made in the constructor and removed in Dispose.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Fathom.Desktop.Headless;
using Fathom.Desktop.Tests.Window;

namespace Fathom.Desktop.Tests;

/// <summary>The bot never plays in the player's saves, and the README's headless example runs as written.</summary>
public sealed partial class BotFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-botfolder-" + Guid.NewGuid().ToString("N")[..10]);

    public BotFolderTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// An IOException during cleanup is swallowed, so a leftover temporary folder cannot fail a
    /// test whose assertions passed; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs its own process because the home folder comes from environment variables, and changing
    /// those here would affect the whole test process.
    /// </summary>
    [Fact]
    public void A_bot_run_without_a_data_folder_leaves_the_players_saves_alone_and_says_where_it_played()
    {
        // The player's own folder is the default one under this home.
        DesktopProcess.Result r = DesktopProcess.Run(["--headless", "--bot", "--seconds", "60"], underXvfb: false,
            new Dictionary<string, string?> { ["HOME"] = _dir, ["XDG_DATA_HOME"] = null, ["FATHOM_DATA_DIR"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(_dir, ".local", "share", "Fathom")), "the bot played in the player's folder");
        Match m = ScratchLine().Match(r.Stdout);
        Assert.True(m.Success, r.Stdout);
        string scratch = m.Groups[1].Value;
        // The scratch folder was chosen by the child process, so Dispose does not know it; the
        // finally removes it even when the save is missing.
        try
        {
            Assert.True(File.Exists(Path.Combine(scratch, "playerInfo.dat")));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void A_bot_run_with_a_data_folder_plays_there_and_names_it()
    {
        // Left uncreated on purpose: the run has to make the folder itself before it can save
        // there.
        string data = Path.Combine(_dir, "given");
        var stdout = new StringWriter();
        int code = HeadlessRunner.Run(new GameOptions { Headless = true, Bot = true, Seconds = 5, DataDir = data }, stdout, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains($"The bot plays in the data folder {data}.", stdout.ToString());
        Assert.True(File.Exists(Path.Combine(data, "playerInfo.dat")));
    }

    [Fact]
    public void The_readmes_headless_example_names_a_script_that_ships_and_plays_a_first_dive()
    {
        // Climbs from the test binaries to the folder holding Fathom.sln, since the README and its
        // script path are relative to it. Without a solution file above, root ends up null and
        // Path.Combine throws.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Fathom.sln"))) root = Path.GetDirectoryName(root)!;
        Match m = ScriptOption().Match(File.ReadAllText(Path.Combine(root, "README.md")));
        Assert.True(m.Success, "the README's headless example names no script");
        string script = Path.Combine(root, m.Groups[1].Value);
        Assert.True(File.Exists(script), $"{m.Groups[1].Value} does not exist");

        string report = Path.Combine(_dir, "report.json");
        int code = HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Seconds = 40, Seed = 7, Script = script, Report = report, DataDir = Path.Combine(_dir, "data"),
        }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        JsonElement r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        Assert.Empty(r.GetProperty("scriptErrors").EnumerateArray());
        Assert.Equal(1, r.GetProperty("runsStarted").GetInt32());
        // Y falls as the diver descends, so a deepest point of -55 passes and -30 fails.
        Assert.True(r.GetProperty("deepestY").GetSingle() < -40f);
    }

    /// <summary>
    /// Group 1 is the path up to the comma; a path containing a space would not match.
    /// </summary>
    [GeneratedRegex(@"scratch folder, (\S+), not in your saves")]
    private static partial Regex ScratchLine();

    [GeneratedRegex(@"--script (\S+\.json)")]
    private static partial Regex ScriptOption();
}
