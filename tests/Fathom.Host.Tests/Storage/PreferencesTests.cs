/*
 * Checks how player preferences are read from a JSON settings file, validated, changed and written
 * back. The tests about whole files go through LoadFrom, which writes the JSON and loads it, and
 * then compare what Save left on disk through Written. The others build Preferences over an
 * in-memory GameSettings and look at its nodes directly. The shared log is part of what is
 * checked: a rejected value must leave a line naming its key, while an old but valid file must
 * leave none. TrySet and Bind report a refusal as text and success as null.
 */
using System.Text.Json.Nodes;
using Fathom.Host.Diagnostics;
using Fathom.Host.Input;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and its own log, and Dispose can delete the folder without disturbing another case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-prefs-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly MemoryLog _log = new();

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Inside this class the property hides System.IO.File, which is why the helpers below spell
    /// that type out in full.
    /// </summary>
    private string File => Path.Combine(_dir, GameSettings.FileName);

    /// <summary>
    /// Both loading stages get the same log, so a test sees a complaint whether it came from
    /// parsing the settings or from checking the preferences.
    /// </summary>
    private Preferences LoadFrom(string json)
    {
        System.IO.File.WriteAllText(File, json);
        return Preferences.Load(GameSettings.Load(File, _log), _log);
    }

    /// <summary>
    /// Reads the disk again instead of asking the Preferences object, so the assertions hold for
    /// what was really saved. The cast throws if the root is not a JSON object.
    /// </summary>
    private JsonObject Written() => (JsonObject)JsonNode.Parse(System.IO.File.ReadAllText(File))!;

    [Theory]
    [InlineData("musicVolume", "\"loud\"", Setting.MusicVolume, 100)]
    [InlineData("musicVolume", "400", Setting.MusicVolume, 100)]
    [InlineData("masterVolume", "-5", Setting.MasterVolume, 100)]
    [InlineData("textScale", "1.3", Setting.TextScale, 1.0)]
    [InlineData("gameSpeed", "0.2", Setting.GameSpeed, 1.0)]
    [InlineData("screenShake", "\"yes\"", Setting.ScreenShake, 1)]
    [InlineData("reducedMotion", "1", Setting.ReducedMotion, 0)]
    [InlineData("hud.showFps", "null", Setting.ShowFps, 0)]
    public void A_wrong_value_falls_back_to_that_keys_default_alone_and_the_log_names_the_key(string key, string bad, Setting setting, double expected)
    {
        // The bad value goes in as raw JSON, not as a quoted string: "400" becomes a number,
        // "\"loud\"" a string and "null" a JSON null. The keys after it are valid or unknown, and
        // show that one bad entry does not spoil its neighbours.
        Preferences p = LoadFrom($$"""{ "{{key}}": {{bad}}, "effectsVolume": 35, "ghosts": false, "window.width": 700, "links.website": "https://x.example/", "somethingNew": [1, 2] }""");

        Assert.Equal(expected, p.Get(setting));
        Assert.True(_log.Contains($"\"{key}\""), string.Join("\n", _log.Lines));
        // The other keys hold, known or not.
        Assert.Equal(35, p.EffectsVolume);
        Assert.False(p.IsOn(Setting.Ghosts));
        // The change before saving touches a setting that is not among the keys checked below, so
        // their values in the file come from carrying them over.
        p.Set(Setting.ReplayTutorial, true);
        Assert.True(p.Save());
        JsonObject w = Written();
        Assert.Equal(700, (int)w["window.width"]!);
        Assert.Equal("https://x.example/", (string)w["links.website"]!);
        Assert.Equal(2, w["somethingNew"]!.AsArray().Count);
        Assert.Equal(Preferences.CurrentSchema, (int)w[Preferences.SchemaKey]!);
    }

    [Fact]
    public void An_old_file_carries_its_keys_over_and_gains_the_schema_version()
    {
        Preferences p = LoadFrom("""{ "soundEffects": false, "hud.showFps": true, "window.fullscreen": true, "window.x": 12, "links.mail": "mailto:a@b.example" }""");

        // A file without a schema version reads as schema 0. That is no fault, so the log must
        // still be empty below, and the absent master volume simply takes its default of 100.
        Assert.Equal(0, p.FileSchema);
        Assert.False(p.IsOn(Setting.SoundEffects));
        Assert.True(p.IsOn(Setting.ShowFps));
        Assert.True(p.IsOn(Setting.Fullscreen));
        Assert.Equal(100, p.MasterVolume);
        Assert.Empty(_log.Lines);
        p.TrySet(Setting.MusicVolume, 40);
        p.Save();
        JsonObject w = Written();
        Assert.False((bool)w["soundEffects"]!);
        Assert.True((bool)w["hud.showFps"]!);
        Assert.Equal(12, (int)w["window.x"]!);
        Assert.Equal("mailto:a@b.example", (string)w["links.mail"]!);
        Assert.Equal(40, (int)w["musicVolume"]!);
        // The version is compared with the literal 1, not with CurrentSchema, so raising the
        // constant makes this line fail and draws attention to the old-file path.
        Assert.Equal(1, (int)w[Preferences.SchemaKey]!);
    }

    [Fact]
    public void A_file_from_a_newer_version_is_read_and_keeps_its_version()
    {
        Preferences p = LoadFrom("""{ "schemaVersion": 7, "musicVolume": 55 }""");
        Assert.Equal(55, p.MusicVolume);
        Assert.True(_log.Contains("newer version"));
        p.Save();
        // Saving must not lower the number to CurrentSchema: the 7 that was read is the 7 written
        // back.
        Assert.Equal(7, (int)Written()[Preferences.SchemaKey]!);
    }

    /// <summary>
    /// Being inside the range is not enough. A volume of 42 is refused while 45 is taken, and 105
    /// is refused although it ends in 5. For an on/off setting such as Ghosts, 0.5 is refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(Setting.MusicVolume, 42, false)]
    [InlineData(Setting.MusicVolume, 45, true)]
    [InlineData(Setting.MusicVolume, 105, false)]
    [InlineData(Setting.GameSpeed, 0.7, true)]
    [InlineData(Setting.GameSpeed, 0.5, false)]
    [InlineData(Setting.TextScale, 1.25, true)]
    [InlineData(Setting.TextScale, 2, false)]
    [InlineData(Setting.Ghosts, 0.5, false)]
    public void Only_values_a_player_could_choose_are_taken(Setting setting, double value, bool taken)
    {
        var p = new Preferences(new GameSettings(), _log);
        string? why = p.TrySet(setting, value);
        Assert.Equal(taken, why is null);
        // A value that is taken is compared to six decimals, as fractions such as 0.7 have no
        // exact binary form. A refusal must contain the setting's script name, so that the caller
        // can tell which one was meant.
        if (taken) Assert.Equal(value, p.Get(setting), 6);
        else Assert.Contains(Preferences.Info(setting).ScriptName, why);
    }

    [Fact]
    public void Game_speed_steps_are_stored_as_plain_tenths()
    {
        var s = new GameSettings();
        var p = new Preferences(s, _log);
        p.TrySet(Setting.GameSpeed, 0.6 + 0.1);
        // Compares the JSON text, not a parsed number, so a long tail of binary digits in the
        // stored value would show up here.
        Assert.Equal("0.7", s.GetNode("gameSpeed")!.ToJsonString());
    }

    [Fact]
    public void A_key_already_in_use_is_refused_and_named_and_pause_and_back_may_share()
    {
        var p = new Preferences(new GameSettings(), _log);
        // W belongs to steering up by default. The refusal must also leave the old binding alone,
        // so Confirm still answers to Enter on the next line.
        Assert.Equal("W already steers up", p.Bind(InputAction.Confirm, pad: false, 0, Key.W));
        Assert.Equal(Key.Enter, p.Bindings.Get(InputAction.Confirm, false, 0));
        Assert.Contains("Tab", p.Bind(InputAction.Pause, false, 1, Key.Tab));
        // Being free is not the only condition: a gamepad button is refused in a keyboard slot,
        // and the message says so.
        Assert.Contains("gamepad button", p.Bind(InputAction.Pause, false, 1, Key.GamepadA));
        Assert.Null(p.Bind(InputAction.Back, pad: true, 0, Key.GamepadStart));
        Assert.Null(p.Bind(InputAction.Readout, false, 0, Key.F5));
        Assert.Equal(Key.F5, p.Bindings.Get(InputAction.Readout, false, 0));
    }

    [Fact]
    public void Only_changed_actions_are_stored_and_restoring_the_defaults_clears_them()
    {
        var s = new GameSettings();
        // "Jump" is not a known action. Loading logs it but keeps the entry, which the later
        // checks on the stored keys rely on.
        s.SetNode("keys", new JsonObject { ["Jump"] = "J" });
        var p = Preferences.Load(s, _log);
        Assert.True(_log.Contains("\"keys.Jump\""));
        p.Bind(InputAction.Pause, false, 1, Key.Q);
        JsonObject keys = (JsonObject)s.GetNode("keys")!;
        // Sorting and then reversing gives "Pause" before "Jump" whatever order the object holds
        // them in, so the check is on which actions are stored, not on their order.
        Assert.Equal(["Pause", "Jump"], keys.Select(kv => kv.Key).Order().Reverse().ToArray());
        // A changed action is stored with its whole list of keys. Changing slot 1 to Q also writes
        // the untouched Escape of slot 0.
        Assert.Equal("[\"Escape\",\"Q\"]", keys["Pause"]!.ToJsonString());

        // Read back in a new session, a changed action is in force.
        var again = Preferences.Load(s, new MemoryLog());
        Assert.Equal(Key.Q, again.Bindings.Get(InputAction.Pause, false, 1));

        p.RestoreDefaultBindings();
        Assert.Equal(Key.P, p.Bindings.Get(InputAction.Pause, false, 1));
        // The unknown action stays, as unknown keys do.
        Assert.Equal(["Jump"], ((JsonObject)s.GetNode("keys")!).Select(kv => kv.Key).ToArray());
    }

    /// <summary>
    /// The four rows are a key name that does not exist, a key that steering up already holds, a
    /// value of the wrong type, and a "keys" entry that is not an object at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": { "Pause": "Banana" } }""")]
    [InlineData("""{ "keys": { "Pause": ["W"] } }""")]
    [InlineData("""{ "keys": { "Pause": 5 } }""")]
    [InlineData("""{ "keys": [1, 2] }""")]
    public void A_bad_binding_falls_back_to_the_default_with_a_line_naming_it(string json)
    {
        Preferences p = LoadFrom(json);
        Assert.Equal(Key.Escape, p.Bindings.Get(InputAction.Pause, false, 0));
        // The closing quote is left out of the search text on purpose, so it matches both
        // "keys.Pause" and a line about "keys" as a whole.
        Assert.True(_log.Contains("\"keys"), string.Join("\n", _log.Lines));
        // Matters for the row that gives W to Pause: the default owner of the key must keep it.
        Assert.Equal(Key.W, p.Bindings.Get(InputAction.SteerUp, false, 1));
    }

    [Fact]
    public void A_key_written_straight_into_the_settings_is_seen()
    {
        var s = new GameSettings();
        var p = Preferences.Load(s, _log);
        int v = p.Version;
        // Writes past the Preferences object. It must still give the new value and a different
        // Version, so code that compares versions to spot changes does not miss this one.
        s.Set("screenShake", false);
        Assert.False(p.ShakeAllowed);
        Assert.NotEqual(v, p.Version);
        p.Set(Setting.ScreenShake, true);
        p.Set(Setting.ReducedMotion, true);
        // Shake is switched on again here, yet reduced motion overrides it, and it turns flashes
        // off too.
        Assert.False(p.ShakeAllowed);
        Assert.False(p.FlashesAllowed);
    }
}
