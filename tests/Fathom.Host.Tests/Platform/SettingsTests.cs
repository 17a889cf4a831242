/*
 * Checks that settings survive a save and a load, that bad files and values fall back to defaults,
 * and how the data folder is chosen. Load reads the file in a folder, the getters take the default
 * to use when no fitting value is stored, and Save writes the values for the next Load.
 */
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void Values_round_trip_and_unknown_keys_are_kept()
    {
        File.WriteAllText(_folder.File(GameSettings.FileName), """{ "fromANewerVersion": [1, 2], "music": false }""");
        GameSettings s = GameSettings.Load(_folder, _log);
        // The default passed is the opposite of the stored value, so a pass proves that the file
        // was read.
        Assert.False(s.GetBool("music", true));
        s.Set("windowWidth", 640);
        s.Set("volume", 0.5);
        s.Set("link", "https://example.org");
        Assert.True(s.Save(_log));

        // Loading again reads from disk, so the checks below test what Save wrote and not what the
        // first object holds.
        GameSettings again = GameSettings.Load(_folder, _log);
        Assert.Equal(640, again.GetInt("windowWidth", 0));
        Assert.Equal(0.5, again.GetDouble("volume", 0));
        Assert.Equal("https://example.org", again.GetString("link", null));
        Assert.Contains("fromANewerVersion", again.ToJson());
    }

    /// <summary>
    /// Broken syntax, valid JSON whose root is not an object, and an empty file all count as
    /// malformed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_malformed_file_is_kept_aside_named_in_the_log_and_defaults_stand(string content)
    {
        string path = _folder.File(GameSettings.FileName);
        File.WriteAllText(path, content);
        GameSettings s = GameSettings.Load(_folder, _log);

        Assert.True(s.GetBool("music", true));
        Assert.NotNull(s.Problem);
        Assert.True(File.Exists(path + ".unreadable"));
        Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        Assert.True(_log.Contains(path));
    }

    [Fact]
    public void A_value_of_the_wrong_type_falls_back_to_the_default()
    {
        File.WriteAllText(_folder.File(GameSettings.FileName), """{ "music": "loud", "width": 1.5 }""");
        GameSettings s = GameSettings.Load(_folder, _log);
        Assert.True(s.GetBool("music", true));
        // 1.5 is a number but not an integer, so the default 7 comes back instead of a rounded 1
        // or 2.
        Assert.Equal(7, s.GetInt("width", 7));
    }

    [Theory]
    [InlineData("/opt/x", null, null, "/opt/x")]
    [InlineData(null, "/env/dir", null, "/env/dir")]
    [InlineData(null, null, "/xdg", "/xdg/Fathom")]
    public void Data_folder_prefers_option_then_variable_then_xdg(string? option, string? variable, string? xdg, string expected)
    {
        // Replaces the process environment, so the machine's own variables cannot change the
        // result. HOME is set in each case, yet no expected path lies under it, and only the XDG
        // path gets a Fathom subfolder.
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => variable,
            "XDG_DATA_HOME" => xdg,
            "HOME" => "/home/diver",
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(option, Env).Path);
    }
}
