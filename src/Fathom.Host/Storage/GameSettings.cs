using System.Buffers;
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

    /// <summary>A settings file is a few hundred bytes; a bigger one than this is not one.</summary>
    public const int MaxSize = 256 * 1024;

    private JsonObject _root = new();
    private bool _leaveAlone;

    public string? Path { get; private set; }

    /// <summary>Set when the file on disk could not be read; names the problem.</summary>
    public string? Problem { get; private set; }

    public static GameSettings Load(DataFolder folder, ILog log) => Load(folder.File(FileName), log);

    public static GameSettings Load(string path, ILog log)
    {
        var s = new GameSettings { Path = path };
        if (BoundedFile.KindOf(path) == FileKind.Missing) return s;
        JsonObject root;
        try
        {
            root = Parse(BoundedFile.ReadAllBytes(path, MaxSize));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file is there but may not be opened (or is a pipe or a device). It stays as it is,
            // and the game does not write over it.
            s.Problem = $"{path}: {e.Message}";
            s._leaveAlone = true;
            log.Warn($"Settings file {path} cannot be read ({e.Message}); left as it is; using defaults.");
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            string? aside = AtomicFile.MoveAside(path);
            s.Problem = $"{path}: {e.Message}";
            log.Warn($"Settings file {path} is malformed ({e.Message}); kept aside as {aside ?? "(could not move it)"}; using defaults.");
            return s;
        }
        s._root = root;
        return s;
    }

    /// <summary>
    /// Parses the whole document here, so every fault (a duplicate key included) is a malformed file now rather
    /// than an exception at the first lookup.
    /// </summary>
    private static JsonObject Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
        try
        {
            return JsonNode.Parse(json, documentOptions: options) as JsonObject ?? throw new JsonException("the top level is not an object");
        }
        catch (ArgumentException e)
        {
            // Invalid UTF-8 and the like.
            throw new JsonException(e.Message, e);
        }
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
        if (_leaveAlone && BoundedFile.KindOf(Path) != FileKind.Missing) return false;
        try
        {
            AtomicFile.WriteAllBytes(Path, Serialise().WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not write settings file {Path}: {e.Message}");
            return false;
        }
    }

    public string ToJson() => System.Text.Encoding.UTF8.GetString(Serialise().WrittenSpan);

    private ArrayBufferWriter<byte> Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) _root.WriteTo(w);
        return buffer;
    }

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
