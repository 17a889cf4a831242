/*
 * Turns one JSON object of a template into a checked entry and serves its values by name. Parse
 * verifies the kind against KindRegistry, copies the values and reads the placement; each failure
 * throws LevelFormatException with the place in the file. A build reads through the Reader from
 * BeginRead, which records the names asked for. CheckAllRead must therefore run after the kind's
 * builder, or values not yet read would be reported as unknown.
 */
using System.Text.Json;

namespace Fathom.Game.Content.Templates;

/// <summary>One placed object of a template file, with its values by name.</summary>
public sealed class LevelEntry : ILevelEntry
{
    /// <summary>
    /// Parse handles these names for each kind, so CheckAllRead accepts them although no builder
    /// asks for them. Case counts: "X" is not "x".
    /// </summary>
    private static readonly HashSet<string> Placement = new(StringComparer.Ordinal) { "kind", "x", "y", "rotation" };

    /// <summary>
    /// Holds all the properties, the placement ones included.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _values;

    /// <summary>
    /// Private, so that an entry can only come from Parse or Mirrored, with its placement already
    /// checked.
    /// </summary>
    private LevelEntry(string where, string kind, int band, float x, float y, float rotation, Dictionary<string, JsonElement> values)
    {
        Where = where;
        Band = band;
        Kind = kind;
        X = x;
        Y = y;
        Rotation = rotation;
        _values = values;
    }

    /// <summary>"file: entry n (Kind)", the place named in messages.</summary>
    public string Where { get; }

    public string Kind { get; }
    public int Band { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }

    public IReadOnlyDictionary<string, JsonElement> Values => _values;

    /// <summary>
    /// Checks run from the outside in, and the message gains the kind's name as soon as that is
    /// known.
    /// </summary>
    internal static LevelEntry Parse(string file, int band, int index, JsonElement o)
    {
        string at = $"{file}: entry {index}";
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{at}: must be an object.");
        // A number, a null or an empty text counts as missing here.
        string kind = o.TryGetProperty("kind", out JsonElement k) && k.ValueKind == JsonValueKind.String && k.GetString() is { Length: > 0 } s
            ? s : throw new LevelFormatException($"{at}: missing text value 'kind'.");
        string where = $"{at} ({kind})";
        // Looking the kind up now makes a misspelt one fail on loading rather than when the level
        // is built.
        if (!KindRegistry.TryGet(kind, out _)) throw new LevelFormatException($"{where}: unknown kind '{kind}'.");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in o.EnumerateObject())
        {
            // JSON parsing lets a name occur twice, so { "x": 1, "x": 2 } is caught here instead
            // of one value winning. Clone detaches the element from its document, so the entry
            // stays readable after the document is disposed.
            if (!values.TryAdd(p.Name, p.Value.Clone())) throw new LevelFormatException($"{where}: value '{p.Name}' is given twice.");
        }
        float x = Number(where, values, "x", null);
        float y = Number(where, values, "y", null);
        float r = Number(where, values, "rotation", 0f);
        return new LevelEntry(where, kind, band, x, y, r, values);
    }

    /// <summary>
    /// The fallback stands in only for a missing value; one that is present but wrong still throws.
    /// </summary>
    private static float Number(string where, Dictionary<string, JsonElement> values, string name, float? fallback)
    {
        if (!values.TryGetValue(name, out JsonElement e))
            return fallback ?? throw new LevelFormatException($"{where}: missing value '{name}'.");
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite test refuses a literal too large for a float, such as 1e60.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new LevelFormatException($"{where}: value '{name}' must be a number.");
        return f;
    }

    /// <summary>This entry as it stands in the mirrored copy of its template.</summary>
    public LevelEntry Mirrored()
    {
        // LevelMirror supplies the changed values; x and rotation are read again from them, while
        // the height and band carry over. This entry keeps its own values.
        Dictionary<string, JsonElement> m = LevelMirror.Values(Kind, _values);
        string where = Where + " (mirrored)";
        return new LevelEntry(where, Kind, Band, Number(where, m, "x", null), Y, Number(where, m, "rotation", 0f), m);
    }

    /// <summary>A reader of this entry for one build; it notes which values the kind's builder read.</summary>
    internal Reader BeginRead() => new(this);

    public float Float(string name) => Number(Where, _values, name, null);

    public float Float(string name, float fallback) => Number(Where, _values, name, fallback);

    /// <summary>
    /// Only true and false count: 1 or "true" throws rather than being converted.
    /// </summary>
    public bool Bool(string name, bool fallback)
    {
        if (!_values.TryGetValue(name, out JsonElement e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LevelFormatException($"{Where}: value '{name}' must be true or false."),
        };
    }

    /// <summary>
    /// An empty text is returned as it is, not replaced by the fallback.
    /// </summary>
    public string String(string name, string fallback)
    {
        if (!_values.TryGetValue(name, out JsonElement e)) return fallback;
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new LevelFormatException($"{Where}: value '{name}' must be text.");
    }

    /// <summary>Reads an entry for one build and notes what was read.</summary>
    internal sealed class Reader(LevelEntry entry) : ILevelEntry
    {
        /// <summary>
        /// Belongs to one reader, so what an earlier build read cannot hide a value that this one
        /// misses.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    
        public string Kind => entry.Kind;
        public int Band => entry.Band;
        public float X => entry.X;
        public float Y => entry.Y;
        public float Rotation => entry.Rotation;

        /// <summary>
        /// The name is noted even when the fallback is used, which does no harm because
        /// CheckAllRead looks only at names the entry holds.
        /// </summary>
        public float Float(string name) { _read.Add(name); return entry.Float(name); }
        public float Float(string name, float fallback) { _read.Add(name); return entry.Float(name, fallback); }
        public bool Bool(string name, bool fallback) { _read.Add(name); return entry.Bool(name, fallback); }
        public string String(string name, string fallback) { _read.Add(name); return entry.String(name, fallback); }

        /// <summary>A value the kind never reads is a typo or belongs to another kind: an error, not a silent default.</summary>
        public void CheckAllRead()
        {
            // A Wall with a "style" throws here, since its builder asks only for "w" and "h". The
            // check stops at the first such name.
            foreach (string key in entry._values.Keys)
                if (!Placement.Contains(key) && !_read.Contains(key))
                    throw new LevelFormatException($"{entry.Where}: '{key}' is not a value of kind {entry.Kind}.");
        }
    }
}
