using System.Globalization;
using System.Text.Json.Nodes;
using Fathom.Host.Diagnostics;
using Fathom.Host.Input;

namespace Fathom.Host.Storage;

/// <summary>The player's preferences, each stored under its own key in <c>settings.json</c>.</summary>
public enum Setting
{
    MasterVolume, MusicVolume, EffectsVolume,
    ScreenShake, ReducedMotion, HazardOutlines, TextScale,
    ResumeCountdown, GameSpeed, SteeringSensitivity, ReplayTutorial, Ghosts,
    Fullscreen, VSync, ShowFps, SoundEffects,
    Count,
}

/// <summary>One preference: its key in the file, the name scripts use, and the values a player can choose.</summary>
public sealed record SettingInfo(Setting Id, string Key, string ScriptName, bool IsToggle, double Default,
    double Min = 0, double Max = 1, double Step = 1, double[]? Choices = null)
{
    /// <summary>Whether a player could choose this value on the settings screen.</summary>
    public bool Allows(double v)
    {
        if (!double.IsFinite(v)) return false;
        if (IsToggle) return v is 0 or 1;
        if (Choices is not null)
        {
            foreach (double c in Choices)
                if (Math.Abs(c - v) < 1e-6) return true;
            return false;
        }
        if (v < Min - 1e-9 || v > Max + 1e-9) return false;
        double steps = (v - Min) / Step;
        return Math.Abs(steps - Math.Round(steps)) < 1e-6;
    }

    /// <summary>A number from the file: in range it is taken at the nearest step; out of range it is refused.</summary>
    internal double? FromFile(double v)
    {
        if (!double.IsFinite(v)) return null;
        if (Choices is not null) return Allows(v) ? Snap(v) : null;
        if (v < Min - 1e-9 || v > Max + 1e-9) return null;
        return Snap(Min + Math.Round((v - Min) / Step) * Step);
    }

    /// <summary>Rounded to the hundredths, so 0.6 + 0.1 is stored as 0.7.</summary>
    internal static double Snap(double v) => Math.Round(v, 2);

    public string Describe() => IsToggle ? "true or false"
        : Choices is not null ? "one of " + string.Join(", ", Array.ConvertAll(Choices, c => c.ToString(CultureInfo.InvariantCulture)))
        : $"{Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)} in steps of {Step.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>
/// The settings schema: typed, checked values over <see cref="GameSettings"/>. A value of the wrong kind or out of
/// range falls back to that key's default alone, with a log line naming the key; every other key, known or not,
/// stays in the file as it was. Changes write through to the settings object at once (others may read the keys
/// directly) and <see cref="Version"/> counts them, so readers that apply a value once notice a change cheaply.
/// </summary>
public sealed class Preferences
{
    public const int CurrentSchema = 1;
    public const string SchemaKey = "schemaVersion";
    public const string KeysKey = "keys";
    public const string PadKey = "pad";

    public static readonly SettingInfo[] All =
    [
        new(Setting.MasterVolume, "masterVolume", "MasterVolume", false, 100, 0, 100, 5),
        new(Setting.MusicVolume, "musicVolume", "MusicVolume", false, 100, 0, 100, 5),
        new(Setting.EffectsVolume, "effectsVolume", "EffectsVolume", false, 100, 0, 100, 5),
        new(Setting.ScreenShake, "screenShake", "ScreenShake", true, 1),
        new(Setting.ReducedMotion, "reducedMotion", "ReducedMotion", true, 0),
        new(Setting.HazardOutlines, "hazardOutlines", "HazardOutlines", true, 0),
        new(Setting.TextScale, "textScale", "TextScale", false, 1.0, 1.0, 1.5, 0.25, [1.0, 1.25, 1.5]),
        new(Setting.ResumeCountdown, "resumeCountdown", "ResumeCountdown", true, 1),
        new(Setting.GameSpeed, "gameSpeed", "GameSpeed", false, 1.0, 0.6, 1.0, 0.1),
        new(Setting.SteeringSensitivity, "steeringSensitivity", "SteeringSensitivity", false, 1.0, 0.5, 1.5, 0.1),
        new(Setting.ReplayTutorial, "replayTutorial", "ReplayTutorial", true, 0),
        new(Setting.Ghosts, "ghosts", "Ghosts", true, 1),
        new(Setting.Fullscreen, "window.fullscreen", "Fullscreen", true, 0),
        new(Setting.VSync, "vSync", "VSync", true, 1),
        new(Setting.ShowFps, "hud.showFps", "ShowFps", true, 0),
        new(Setting.SoundEffects, "soundEffects", "SoundEffects", true, 1),
    ];

    private readonly double[] _values = new double[(int)Setting.Count];
    private readonly ILog _log;
    private int _synced = -1;

    public Preferences(GameSettings settings, ILog log)
    {
        Settings = settings;
        _log = log;
        for (int i = 0; i < All.Length; i++) _values[i] = All[i].Default;
    }

    public GameSettings Settings { get; }

    public KeyBindings Bindings { get; } = new();

    /// <summary>Counts changes of any value (bindings count on their own).</summary>
    public int Version
    {
        get
        {
            Sync();
            return _version;
        }
        private set => _version = value;
    }

    private int _version;

    /// <summary>The schema version the file was written with (0: before versions were written).</summary>
    public int FileSchema { get; private set; }

    public static SettingInfo Info(Setting s) => All[(int)s];

    /// <summary>The preference a script names ("MusicVolume"), or null.</summary>
    public static SettingInfo? ByScriptName(string name)
    {
        foreach (SettingInfo i in All)
            if (string.Equals(i.ScriptName, name, StringComparison.Ordinal)) return i;
        return null;
    }

    public static Preferences Load(GameSettings settings, ILog log)
    {
        var p = new Preferences(settings, log);
        p.Read();
        return p;
    }

    /// <summary>Someone wrote a key straight into the settings: read every value again (quietly; the file's problems were logged once).</summary>
    private void Sync()
    {
        if (_synced == Settings.Version) return;
        for (int i = 0; i < All.Length; i++) _values[i] = All[i].Default;
        Bindings.RestoreDefaults();
        ILog quiet = new NullLog();
        ReadValues(quiet);
        _synced = Settings.Version;
        Version++;
    }

    private void Read()
    {
        JsonNode? schema = Settings.GetNode(SchemaKey);
        if (schema is null) FileSchema = 0;
        else if (schema is JsonValue sv && sv.TryGetValue(out int n) && n >= 0) FileSchema = n;
        else
        {
            _log.Warn($"Settings: \"{SchemaKey}\" is not a version number; reading the file as version {CurrentSchema}.");
            FileSchema = CurrentSchema;
        }
        if (FileSchema > CurrentSchema)
            _log.Warn($"Settings were written by a newer version of the game (schema {FileSchema}); what this one knows is read, the rest is kept.");
        else Settings.Set(SchemaKey, CurrentSchema);
        ReadValues(_log);
        _synced = Settings.Version;
    }

    private void ReadValues(ILog log)
    {
        foreach (SettingInfo info in All)
        {
            JsonNode? node = Settings.GetNode(info.Key);
            if (node is null && !Settings.Has(info.Key)) continue;
            double? v = node is null ? null : ReadValue(info, node);
            if (v is { } ok) _values[(int)info.Id] = ok;
            else log.Warn($"Settings: \"{info.Key}\" is {(node is null ? "null" : Shown(node))}, not {info.Describe()}; using its default {Format(info, info.Default)}.");
        }
        ReadBindings(KeysKey, pad: false, log);
        ReadBindings(PadKey, pad: true, log);
    }

    private static double? ReadValue(SettingInfo info, JsonNode node)
    {
        if (node is not JsonValue v) return null;
        if (info.IsToggle) return v.TryGetValue(out bool b) ? (b ? 1 : 0) : null;
        return v.TryGetValue(out double d) ? info.FromFile(d) : null;
    }

    private static string Shown(JsonNode node)
    {
        string s = node.ToJsonString();
        return s.Length > 40 ? s[..40] + "..." : s;
    }

    private void ReadBindings(string key, bool pad, ILog log)
    {
        JsonNode? node = Settings.GetNode(key);
        if (node is null) return;
        if (node is not JsonObject o)
        {
            log.Warn($"Settings: \"{key}\" is not an object of actions; using the default {(pad ? "buttons" : "keys")}.");
            return;
        }
        foreach (KeyValuePair<string, JsonNode?> kv in o)
        {
            if (!Enum.TryParse(kv.Key, ignoreCase: false, out InputAction action) || action is < 0 or >= InputAction.Count || !char.IsLetter(kv.Key[0]))
            {
                log.Warn($"Settings: \"{key}.{kv.Key}\" is not an action; kept in the file, not used.");
                continue;
            }
            Key[]? keys = ReadKeys(kv.Value);
            if (keys is null || !Bindings.Load(action, pad, keys))
                log.Warn($"Settings: \"{key}.{kv.Key}\" is {(kv.Value is null ? "null" : Shown(kv.Value))}, not {(keys is null ? "one or two " + (pad ? "button" : "key") + " names" : "free of other actions' keys")}; using the default.");
        }
    }

    private static Key[]? ReadKeys(JsonNode? node)
    {
        if (node is JsonValue v && v.TryGetValue(out string? one)) return KeyNames.Parse(one) is { } k ? [k] : null;
        if (node is not JsonArray a || a.Count is 0 or > KeyBindings.Slots) return null;
        var keys = new Key[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is JsonValue e && e.TryGetValue(out string? name) && (name == "" || KeyNames.Parse(name) is not null))
                keys[i] = name == "" ? Key.None : KeyNames.Parse(name)!.Value;
            else return null;
        }
        return keys;
    }

    // ---- Values ----

    public double Get(Setting s)
    {
        Sync();
        return _values[(int)s];
    }

    public bool IsOn(Setting s) => Get(s) != 0;

    /// <summary>Sets a value a player could choose; returns the reason when it is not one.</summary>
    public string? TrySet(Setting s, double value)
    {
        SettingInfo info = Info(s);
        if (!info.Allows(value)) return $"{info.ScriptName} takes {info.Describe()}, not {value.ToString(CultureInfo.InvariantCulture)}";
        value = SettingInfo.Snap(value);
        if (Get(s) == value) return null;
        _values[(int)s] = value;
        if (info.IsToggle) Settings.Set(info.Key, value != 0);
        else if (info.Step >= 1) Settings.Set(info.Key, (int)value);
        else Settings.Set(info.Key, value);
        _synced = Settings.Version;
        Version++;
        return null;
    }

    public void Set(Setting s, bool on) => TrySet(s, on ? 1 : 0);

    public int MasterVolume => (int)Get(Setting.MasterVolume);
    public int MusicVolume => (int)Get(Setting.MusicVolume);
    public int EffectsVolume => (int)Get(Setting.EffectsVolume);
    public float TextScale => (float)Get(Setting.TextScale);
    public float GameSpeed => (float)Get(Setting.GameSpeed);
    public float SteeringSensitivity => (float)Get(Setting.SteeringSensitivity);
    public bool ReducedMotion => IsOn(Setting.ReducedMotion);

    /// <summary>Shakes happen only with shake on and reduced motion off.</summary>
    public bool ShakeAllowed => IsOn(Setting.ScreenShake) && !ReducedMotion;

    /// <summary>Camera zooms and flashes happen only without reduced motion.</summary>
    public bool ZoomAllowed => !ReducedMotion;

    public bool FlashesAllowed => !ReducedMotion;

    /// <summary>How far background layers move against the camera: gentler with reduced motion.</summary>
    public float ParallaxScale => ReducedMotion ? 0.4f : 1f;

    public bool BoldHazardOutlines => IsOn(Setting.HazardOutlines);

    // ---- Bindings ----

    /// <summary>Binds a key and writes the action's keys to the file; returns the reason it was refused.</summary>
    public string? Bind(InputAction action, bool pad, int slot, Key key)
    {
        Sync();
        string? why = Bindings.TryBind(action, pad, slot, key);
        if (why is null) WriteBindings(pad);
        return why;
    }

    public void RestoreDefaultBindings()
    {
        Sync();
        Bindings.RestoreDefaults();
        WriteBindings(false);
        WriteBindings(true);
    }

    /// <summary>Only actions that differ from the defaults are stored; names the game does not know are kept.</summary>
    private void WriteBindings(bool pad)
    {
        string key = pad ? PadKey : KeysKey;
        var o = new JsonObject();
        if (Settings.GetNode(key) is JsonObject old)
            foreach (KeyValuePair<string, JsonNode?> kv in old)
                if (!Enum.TryParse(kv.Key, ignoreCase: false, out InputAction a) || a is < 0 or >= InputAction.Count || !char.IsLetter(kv.Key[0]))
                    o[kv.Key] = kv.Value?.DeepClone();
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            if (Bindings.IsDefault(action, pad)) continue;
            var names = new JsonArray();
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                Key k = Bindings.Get(action, pad, s);
                names.Add((JsonNode)JsonValue.Create(k == Key.None ? "" : k.ToString()));
            }
            o[action.ToString()] = names;
        }
        Settings.SetNode(key, o.Count == 0 ? null : o);
        _synced = Settings.Version;
        Version++;
    }

    /// <summary>Writes the file (atomically); false when it could not.</summary>
    public bool Save() => Settings.Save(_log);

    /// <summary>The values in force, by key, with every action's keys and buttons (reports).</summary>
    public SortedDictionary<string, object> Snapshot()
    {
        Sync();
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (SettingInfo info in All)
        {
            double v = _values[(int)info.Id];
            d[info.Key] = info.IsToggle ? v != 0 : info.Step >= 1 ? (int)v : v;
        }
        d[KeysKey] = BindingNames(false);
        d[PadKey] = BindingNames(true);
        return d;
    }

    private SortedDictionary<string, string[]> BindingNames(bool pad)
    {
        var d = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var list = new List<string>();
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (Bindings.Get((InputAction)a, pad, s) is var k && k != Key.None) list.Add(k.ToString());
            d[((InputAction)a).ToString()] = list.ToArray();
        }
        return d;
    }

    public static string Format(SettingInfo info, double v) => info.IsToggle ? (v != 0 ? "on" : "off")
        : info.Id is Setting.TextScale or Setting.GameSpeed or Setting.SteeringSensitivity ? $"{Math.Round(v * 100):0} %"
        : v.ToString(CultureInfo.InvariantCulture);
}
