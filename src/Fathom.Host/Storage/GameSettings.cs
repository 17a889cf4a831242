using System.Text.Json;
using System.Text.Json.Nodes;
using Fathom.Host.Diagnostics;

namespace Fathom.Host.Storage;

/// <summary>
/// <c>settings.json</c> in the data folder. Keys the game does not know are kept when it writes the file back.
/// A malformed file is kept aside as <c>settings.json.unreadable</c>, named in one log line, and the defaults stand.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private JsonObject _root = new();

    public string? Path { get; private set; }

    /// <summary>Set when the file on disk could not be read; names the problem.</summary>
    public string? Problem { get; private set; }

    public static GameSettings Load(DataFolder folder, ILog log) => Load(folder.File(FileName), log);

    public static GameSettings Load(string path, ILog log)
    {
        var s = new GameSettings { Path = path };
        if (!File.Exists(path)) return s;
        try
        {
            string text = File.ReadAllText(path);
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject o)
                s._root = o;
            else
                throw new JsonException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string? aside = AtomicFile.MoveAside(path);
            s.Problem = $"{path}: {e.Message}";
            log.Warn($"Settings file {path} is malformed ({e.Message}); kept aside as {aside ?? "(could not move it)"}; using defaults.");
        }
        return s;
    }

    public bool Has(string key) => _root.ContainsKey(key);

    public bool GetBool(string key, bool fallback) =>
        _root[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    public int GetInt(string key, int fallback) =>
        _root[key] is JsonValue v && v.TryGetValue(out int i) ? i : fallback;

    public double GetDouble(string key, double fallback) =>
        _root[key] is JsonValue v && v.TryGetValue(out double d) ? d : fallback;

    public string? GetString(string key, string? fallback) =>
        _root[key] is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public void Set(string key, bool value)
    {
        _root[key] = value;
        Version++;
    }

    public void Set(string key, int value)
    {
        _root[key] = value;
        Version++;
    }

    public void Set(string key, double value)
    {
        _root[key] = value;
        Version++;
    }

    public void Set(string key, string? value)
    {
        _root[key] = value;
        Version++;
    }

    /// <summary>Writes the file atomically; returns false (and logs) when it cannot.</summary>
    public bool Save(ILog log)
    {
        if (Path is null) return false;
        try
        {
            AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(_root, WriteOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not write settings file {Path}: {e.Message}");
            return false;
        }
    }

    public string ToJson() => _root.ToJsonString(WriteOptions);

    /// <summary>The raw value of a key (objects such as the key bindings), or null.</summary>
    public JsonNode? GetNode(string key) => _root[key];

    /// <summary>Sets a raw value; null removes the key.</summary>
    public void SetNode(string key, JsonNode? value)
    {
        if (value is null) _root.Remove(key);
        else _root[key] = value;
        Version++;
    }

    /// <summary>Counts writes, so a typed view over these settings knows when to read them again.</summary>
    public int Version { get; private set; }
}
