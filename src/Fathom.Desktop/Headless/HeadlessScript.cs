/*
 * Turns a script file into the ordered list of events that a headless run plays. Load reads the
 * file whole and hands its text to Parse, which checks one event at a time and throws
 * ScriptFormatException at the first bad one, so a caller gets the complete list or nothing.
 * HeadlessRunner loads the script before it boots the game, then walks the list with a single
 * forward index, applying the events that are due before each frame.
 */
using System.Numerics;
using System.Text.Json;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Headless;

/// <summary>One scripted event at a moment of game time: a button press, a pointer change, or a setting's control set.</summary>
public sealed record ScriptEvent(double At, string? Press, string? Pointer, Vector2 Position, int Index)
{
    /// <summary>The setting whose shown control is set ("MusicVolume"), with <see cref="Value"/> (a switch: 1 or 0).</summary>
    public string? Set { get; init; }

    /// <summary>
    /// Read only when Set is not null; for a press or pointer event it stays 0.
    /// </summary>
    public double Value { get; init; }
}

/// <summary>A headless script file: a JSON array of events in order of "at".</summary>
public static class HeadlessScript
{
    /// <summary>Scripts are written by hand or by tools; even an hour of pointer moves stays far below this.</summary>
    public const int MaxSize = 16 * 1024 * 1024;

    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            // A byte order mark picks the encoding; without one the text is read as UTF-8.
            using var reader = new StreamReader(new MemoryStream(BoundedFile.ReadAllBytes(path, MaxSize)), detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Read failures become the one exception type that the runner's Validate catches and
            // turns into exit code 2.
            throw new ScriptFormatException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(path, text);
    }

    /// <summary>
    /// The path only labels error messages and is not opened here. An empty array gives an empty
    /// list, while empty text is invalid JSON and throws.
    /// </summary>
    public static IReadOnlyList<ScriptEvent> Parse(string path, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ScriptFormatException($"{path}: not valid JSON: {e.Message}"); }
        // Elements are views into the document, so each event copies out its strings and numbers
        // before disposal.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new ScriptFormatException($"{path}: the top level must be an array of events.");
            var list = new List<ScriptEvent>();
            int i = 0;
            double last = double.NegativeInfinity;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                string at = $"{path}: event {i}";
                if (e.ValueKind != JsonValueKind.Object) throw new ScriptFormatException($"{at}: must be an object.");
                // The kind is tested first because GetDouble throws on anything but a number; a
                // literal such as 1e999 can parse to infinity, hence the finite test.
                if (!e.TryGetProperty("at", out JsonElement t) || t.ValueKind != JsonValueKind.Number || !double.IsFinite(t.GetDouble()) || t.GetDouble() < 0)
                    throw new ScriptFormatException($"{at}: needs \"at\", seconds of game time (a number, 0 or more).");
                double time = t.GetDouble();
                // The runner stops at the first event not yet due, so times 5 then 2 would hold
                // the second back until 5. Equal times pass and keep file order.
                if (time < last) throw new ScriptFormatException($"{at}: \"at\" {time} comes before the previous event's {last}; events go in order of time.");
                last = time;
                bool hasPress = e.TryGetProperty("press", out JsonElement press);
                bool hasPointer = e.TryGetProperty("pointer", out JsonElement pointer);
                bool hasSet = e.TryGetProperty("set", out JsonElement set);
                // Presence is counted, not content: "press": null counts here and fails at its own
                // check below.
                if ((hasPress ? 1 : 0) + (hasPointer ? 1 : 0) + (hasSet ? 1 : 0) != 1)
                    throw new ScriptFormatException($"{at}: needs exactly one of \"press\", \"pointer\" or \"set\".");
                foreach (JsonProperty p in e.EnumerateObject())
                    if (p.Name is not ("at" or "press" or "pointer" or "x" or "y" or "set" or "value"))
                        throw new ScriptFormatException($"{at}: unknown member \"{p.Name}\".");
                if (hasSet)
                {
                    if (set.ValueKind != JsonValueKind.String || set.GetString() is not { Length: > 0 } setting)
                        throw new ScriptFormatException($"{at}: \"set\" must be the name of a setting, such as \"MusicVolume\".");
                    // A switch's true and false become 1 and 0, so the control receives a number
                    // either way.
                    double value = !e.TryGetProperty("value", out JsonElement v) ? throw new ScriptFormatException($"{at}: \"set\" needs a \"value\".")
                        : v.ValueKind == JsonValueKind.True ? 1
                        : v.ValueKind == JsonValueKind.False ? 0
                        : v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble()
                        : throw new ScriptFormatException($"{at}: \"value\" must be a number, or true or false for a switch.");
                    list.Add(new ScriptEvent(time, null, null, default, i) { Set = setting, Value = value });
                }
                else if (hasPress)
                {
                    if (press.ValueKind != JsonValueKind.String || press.GetString() is not { Length: > 0 } name)
                        throw new ScriptFormatException($"{at}: \"press\" must be a button name.");
                    list.Add(new ScriptEvent(time, name, null, default, i));
                }
                else
                {
                    // A value that is not a string becomes null and falls into the same error as
                    // an unknown word.
                    string? kind = pointer.ValueKind == JsonValueKind.String ? pointer.GetString() : null;
                    if (kind is not ("down" or "move" or "up")) throw new ScriptFormatException($"{at}: \"pointer\" must be \"down\", \"move\" or \"up\".");
                    float x = Coordinate(e, "x", at), y = Coordinate(e, "y", at);
                    list.Add(new ScriptEvent(time, null, kind, new Vector2(x, y), i));
                }
                // Counts from 0, so "event 2" in a message is the third in the array.
                i++;
            }
            return list;
        }
    }

    private static float Coordinate(JsonElement e, string name, string at)
    {
        // TryGetSingle also throws on other kinds, so the kind test must precede it. A number
        // beyond float range, such as 1e39, comes back infinite and is refused.
        if (!e.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new ScriptFormatException($"{at}: needs \"{name}\", a screen position in pixels.");
        return f;
    }
}

/// <summary>
/// Validate prints only the message, so it has to name the file and event itself.
/// </summary>
public sealed class ScriptFormatException(string message) : Exception(message);
