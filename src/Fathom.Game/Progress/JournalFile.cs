/*
 * Converts JournalData to indented JSON bytes and back. Encoder streams the fields through one
 * reused writer, with a helper for each section. Decode parses the whole document, checks the
 * version, then fills a fresh JournalData section by section, adding up the entries each reader
 * leaves out. Property names and date forms are spelled out separately on the two sides, so a
 * change to one needs the same change in the other. Small typed getters at the end turn missing or
 * mistyped values into null or a fallback, which keeps the section readers free of exceptions for
 * such values.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Fathom.Game.Progress;

/// <summary>What reading "journal.json" gave: the data and how many entries were dropped as nonsense.</summary>
public sealed record JournalRead(JournalData Data, int Dropped);

/// <summary>
/// The journal's JSON form. Reading trusts nothing: lists are cut to their size, numbers are clamped to what a
/// player can reach, texts are short, and an entry that makes no sense is dropped (and counted) rather than kept.
/// A file that is not a journal at all, or from a newer version, is refused whole.
/// </summary>
public static class JournalFile
{
    /// <summary>
    /// Shared by Text and IsName: longer strings are refused, not shortened.
    /// </summary>
    private const int MaxText = 40;
    /// <summary>
    /// Ceiling for lifetime totals and goal progress. It lies far below the range of a long, which
    /// leaves room to keep adding after a load.
    /// </summary>
    private const long MaxCount = 1_000_000_000_000;
    /// <summary>
    /// The writer nests four levels at its deepest (root, goals, active, one slot), so 8 leaves
    /// room. Deeper input fails in the parser and is refused as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    /// <summary>
    /// Copies the bytes out, so the result stays valid on its own, at the cost of a new encoder and
    /// array for each call.
    /// </summary>
    public static byte[] Encode(JournalData d) => new Encoder().Encode(d).ToArray();

    /// <summary>Bytes a full journal's JSON stays within, with room to spare (ten records and a bot's half hour make about 3 KB).</summary>
    public const int Capacity = 16 * 1024;

    /// <summary>
    /// Encodes journals into one buffer it keeps: the journal saves at a dive's end, inside the frame, and once the
    /// buffer has grown to a journal's size that save allocates nothing.
    /// </summary>
    public sealed class Encoder
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(Capacity);
        private readonly Utf8JsonWriter _writer;

        public Encoder() => _writer = new Utf8JsonWriter(_buffer, WriteOptions);

        /// <summary>The journal's bytes, valid until the next call.</summary>
        public ReadOnlySpan<byte> Encode(JournalData d)
        {
            // Both resets are needed. The first empties the buffer but keeps its memory; the
            // second clears the writer's own state, since a writer that has finished one root
            // object refuses to start another.
            _buffer.ResetWrittenCount();
            _writer.Reset(_buffer);
            Utf8JsonWriter w = _writer;
            w.WriteStartObject();
            w.WriteNumber("version", JournalData.Version);
            w.WriteNumber("nextId", d.NextId);
            w.WriteStartArray("records");
            foreach (DiveRecord r in d.Records) WriteRecord(w, r);
            w.WriteEndArray();
            WriteStats(w, d.Stats);
            WriteGoals(w, d.Goals);
            WriteDaily(w, d.Daily);
            w.WriteNumber("lastDiveEnd", d.LastDiveEnd);
            w.WriteEndObject();
            // The writer reports its bytes to the buffer only when flushed; without this,
            // WrittenSpan would miss the end of the JSON.
            w.Flush();
            return _buffer.WrittenSpan;
        }
    }

    /// <summary>A date in the given form, formatted on the stack.</summary>
    private static void WriteDate<T>(Utf8JsonWriter w, string name, T date, string format) where T : ISpanFormattable
    {
        // The longer of the two forms in use takes 19 characters, so 32 is enough. The generic
        // parameter lets DateTime and DateOnly share this without boxing.
        Span<char> text = stackalloc char[32];
        if (!date.TryFormat(text, out int n, format, CultureInfo.InvariantCulture)) throw new FormatException("a date longer than its form");
        w.WriteString(name, text[..n]);
    }

    /// <summary>
    /// The date is written in whole seconds with no time zone. ReadRecord parses exactly this form,
    /// so both must change together.
    /// </summary>
    public static void WriteRecord(Utf8JsonWriter w, DiveRecord r)
    {
        w.WriteStartObject();
        w.WriteNumber("id", r.Id);
        w.WriteNumber("depth", r.Depth);
        w.WriteNumber("pearls", r.Pearls);
        w.WriteString("band", r.Band);
        w.WriteNumber("outfit", r.Outfit);
        WriteDate(w, "date", r.Date, "yyyy-MM-dd'T'HH:mm:ss");
        w.WriteNumber("seed", r.Seed);
        w.WriteBoolean("daily", r.Daily);
        // Only an assisted dive carries its speed.
        if (r.Speed < 100) w.WriteNumber("speed", r.Speed);
        w.WriteEndObject();
    }

    public static void WriteStats(Utf8JsonWriter w, LifetimeStats s)
    {
        w.WriteStartObject("stats");
        w.WriteNumber("dives", s.Dives);
        w.WriteNumber("metres", s.Metres);
        w.WriteNumber("pearlsFound", s.PearlsFound);
        w.WriteNumber("pearlsSpent", s.PearlsSpent);
        w.WriteNumber("chests", s.Chests);
        w.WriteNumber("continues", s.Continues);
        // Rounds only what goes into the file, 12.3456 to 12.35; the total in memory keeps its
        // full precision.
        w.WriteNumber("secondsUnderWater", Math.Round(s.SecondsUnderWater, 2));
        w.WriteStartObject("deaths");
        // Keys and Values of a sorted list run in the same order, so index i gives a cause and its
        // own count.
        IList<string> causes = s.Deaths.Keys;
        IList<long> counts = s.Deaths.Values;
        for (int i = 0; i < causes.Count; i++) w.WriteNumber(causes[i], counts[i]);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// A slot is stored as id, progress and met flag only. The goal's text, target and reward are
    /// not in the file.
    /// </summary>
    public static void WriteGoals(Utf8JsonWriter w, GoalState g)
    {
        w.WriteStartObject("goals");
        w.WriteNumber("tier", g.Tier);
        w.WriteNumber("met", g.Met);
        w.WriteNumber("rewardDue", g.RewardDue);
        w.WriteStartArray("active");
        foreach (GoalSlot s in g.Active)
        {
            w.WriteStartObject();
            w.WriteString("id", s.Id);
            w.WriteNumber("progress", s.Progress);
            w.WriteBoolean("met", s.Met);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("lastSet");
        foreach (string id in g.LastSet) w.WriteStringValue(id);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Days go out in list order; ReadDaily sorts them again and does not depend on it.
    /// </summary>
    public static void WriteDaily(Utf8JsonWriter w, DailyState d)
    {
        w.WriteStartObject("daily");
        w.WriteNumber("daysPlayed", d.DaysPlayed);
        w.WriteStartArray("days");
        foreach (DailyDay day in d.Days)
        {
            w.WriteStartObject();
            WriteDate(w, "date", day.Date, "yyyy-MM-dd");
            w.WriteNumber("best", day.Best);
            w.WriteNumber("tries", day.Tries);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads a journal; throws <see cref="InvalidDataException"/> when the file is not one this game can read.</summary>
    public static JournalRead Decode(byte[] bytes)
    {
        // Parser errors are rethrown as InvalidDataException, the one type used here to refuse a
        // file.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReadOptions); }
        catch (JsonException e) { throw new InvalidDataException("not valid JSON (" + e.Message + ")"); }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            // The kind is tested before TryGetInt32, which throws on an element that is not a
            // number. A version that is missing, fractional or below 1 is refused.
            if (!root.TryGetProperty("version", out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version < 1)
                throw new InvalidDataException("it has no schema version");
            if (version > JournalData.Version)
                throw new InvalidDataException($"it is from a newer version of the game (schema {version}, this game reads {JournalData.Version})");
            // Sections that are absent or of the wrong type leave the defaults of this new object
            // in place and add nothing to the dropped count.
            var d = new JournalData();
            int dropped = 0;
            d.NextId = Math.Max(1, Long(root, "nextId", 1));
            if (Array(root, "records") is { } records)
                foreach (JsonElement e in records.EnumerateArray())
                {
                    // The size is tested first, so once ten entries are kept the rest count as
                    // dropped. Of two entries with the same id, the earlier one stays.
                    if (d.Records.Count < JournalData.TableSize && ReadRecord(e) is { } r && !HasId(d, r.Id)) d.Records.Add(r);
                    else dropped++;
                }
            // Deepest first, whatever order the file had; ids stay ahead of every entry kept.
            d.Records.Sort(DiveRecords.Deeper);
            // For example, a stored nextId of 5 beside a kept entry with id 9 gives 10, so the
            // next new entry cannot share an id with it.
            foreach (DiveRecord r in d.Records) d.NextId = Math.Max(d.NextId, r.Id + 1);
            if (Object(root, "stats") is { } stats) dropped += ReadStats(stats, d.Stats);
            if (Object(root, "goals") is { } goals) dropped += ReadGoals(goals, d.Goals);
            if (Object(root, "daily") is { } daily) dropped += ReadDaily(daily, d.Daily);
            // Clamping happens while the value is still a long; casting first could wrap a large
            // number into a negative one.
            d.LastDiveEnd = (int)Math.Clamp(Long(root, "lastDiveEnd", 0), 0, int.MaxValue);
            return new JournalRead(d, dropped);
        }
    }

    private static bool HasId(JournalData d, long id)
    {
        foreach (DiveRecord r in d.Records)
            if (r.Id == id) return true;
        return false;
    }

    /// <summary>
    /// Returns null as soon as one required field fails, and Decode then counts the entry as
    /// dropped. Only daily and speed may be missing.
    /// </summary>
    private static DiveRecord? ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        // The fallback of -1 lies outside each allowed range, so the single test below catches
        // missing, mistyped and negative values alike.
        long id = Long(e, "id", -1), depth = Long(e, "depth", -1), pearls = Long(e, "pearls", -1), outfit = Long(e, "outfit", -1);
        if (id < 1 || depth < 0 || depth > int.MaxValue || pearls < 0 || pearls > int.MaxValue || outfit < 0 || outfit > 4) return null;
        string? band = Text(e, "band");
        // System.Array is written in full because this class has a method named Array that hides
        // the type.
        if (band is null || System.Array.IndexOf(DiveRecords.BandNames, band) < 0) return null;
        if (Text(e, "date") is not { } dateText || !DateTime.TryParseExact(dateText, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime date))
            return null;
        // Any int is a valid seed, negative ones included, so no fallback could mark a missing
        // one; it is read directly instead.
        if (!e.TryGetProperty("seed", out JsonElement seed) || seed.ValueKind != JsonValueKind.Number || !seed.TryGetInt32(out int s)) return null;
        bool daily = e.TryGetProperty("daily", out JsonElement dl) && dl.ValueKind == JsonValueKind.True;
        // An absent speed means 100, matching WriteRecord, which leaves out full speed. Values out
        // of range are pulled in, not dropped: 30 becomes 60.
        int speed = (int)Math.Clamp(Long(e, "speed", 100), 60, 100);
        return new DiveRecord { Id = id, Depth = (int)depth, Pearls = (int)pearls, Band = band, Outfit = (int)outfit, Date = date, Seed = s, Daily = daily, Speed = speed };
    }

    /// <summary>
    /// Bad totals become 0 or are clamped without being counted; the returned number covers only
    /// entries of the deaths object.
    /// </summary>
    private static int ReadStats(JsonElement e, LifetimeStats s)
    {
        s.Dives = Count(e, "dives");
        s.Metres = Count(e, "metres");
        s.PearlsFound = Count(e, "pearlsFound");
        s.PearlsSpent = Count(e, "pearlsSpent");
        s.Chests = Count(e, "chests");
        s.Continues = Count(e, "continues");
        double secs = e.TryGetProperty("secondsUnderWater", out JsonElement t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out double x) ? x : 0;
        // The finite test comes first because Math.Clamp lets NaN through and would turn infinity
        // into the upper limit; both become 0 here.
        s.SecondsUnderWater = double.IsFinite(secs) ? Math.Clamp(secs, 0, 1e12) : 0;
        int dropped = 0;
        if (Object(e, "deaths") is { } deaths)
            foreach (JsonProperty p in deaths.EnumerateObject())
            {
                // Causes with a count of zero or less are dropped. A cause listed twice keeps its
                // later count while there is still room in the list.
                if (s.Deaths.Count < LifetimeStats.MaxCauses && IsName(p.Name) && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long n) && n > 0)
                    s.Deaths[p.Name] = Math.Min(n, MaxCount);
                else dropped++;
            }
        return dropped;
    }

    private static int ReadGoals(JsonElement e, GoalState g)
    {
        // Tier starts at 1 and is held to the limits GoalBook sets, so a stored value beyond them
        // is lowered instead of refused.
        g.Tier = (int)Math.Clamp(Long(e, "tier", 1), 1, Goals.GoalBook.MaxTier);
        g.Met = (int)Math.Clamp(Long(e, "met", 0), 0, int.MaxValue);
        g.RewardDue = (int)Math.Clamp(Long(e, "rewardDue", 0), 0, Goals.GoalBook.MaxRewardDue);
        int dropped = 0;
        if (Array(e, "active") is { } active)
            foreach (JsonElement s in active.EnumerateArray())
            {
                string? id = s.ValueKind == JsonValueKind.Object ? Text(s, "id") : null;
                // A goal may fill only one slot, so a repeated id is dropped. A non-null id also
                // proves that s is an object, which the property reads below need.
                if (g.Active.Count >= GoalState.Slots || id is null || !IsName(id) || ContainsSlot(g, id))
                {
                    dropped++;
                    continue;
                }
                g.Active.Add(new GoalSlot
                {
                    Id = id,
                    Progress = Math.Clamp(Long(s, "progress", 0), 0, MaxCount),
                    Met = s.TryGetProperty("met", out JsonElement m) && m.ValueKind == JsonValueKind.True,
                });
            }
        if (Array(e, "lastSet") is { } last)
            foreach (JsonElement s in last.EnumerateArray())
            {
                // GetString is used directly here, so IsName alone keeps out empty and overlong
                // ids.
                if (g.LastSet.Count < GoalState.Slots && s.ValueKind == JsonValueKind.String && s.GetString() is { } id && IsName(id)) g.LastSet.Add(id);
                else dropped++;
            }
        return dropped;
    }

    private static bool ContainsSlot(GoalState g, string id)
    {
        foreach (GoalSlot s in g.Active)
            if (s.Id == id) return true;
        return false;
    }

    private static int ReadDaily(JsonElement e, DailyState d)
    {
        d.DaysPlayed = (int)Math.Clamp(Long(e, "daysPlayed", 0), 0, int.MaxValue);
        int dropped = 0;
        if (Array(e, "days") is { } days)
            foreach (JsonElement day in days.EnumerateArray())
            {
                // Each date is kept once, its first entry winning, so that Find has a single
                // answer for a day. A bad best or tries does not drop the day; they become 0 and 1
                // or are clamped.
                if (day.ValueKind == JsonValueKind.Object && Text(day, "date") is { } t
                    && DateOnly.TryParseExact(t, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date)
                    && d.Find(date) is null)
                {
                    d.Days.Add(new DailyDay
                    {
                        Date = date,
                        Best = (int)Math.Clamp(Long(day, "best", 0), 0, int.MaxValue),
                        Tries = (int)Math.Clamp(Long(day, "tries", 1), 1, int.MaxValue),
                    });
                }
                else dropped++;
            }
        // Sorting must come before the cut: RemoveAt(0) then takes the oldest date. With 33 valid
        // dates, the three oldest go and count as dropped.
        d.Days.Sort(static (a, b) => a.Date.CompareTo(b.Date));
        while (d.Days.Count > DailyState.KeptDays)
        {
            d.Days.RemoveAt(0);
            dropped++;
        }
        // Days played never counts fewer than the dates the file still lists.
        d.DaysPlayed = Math.Max(d.DaysPlayed, d.Days.Count);
        return dropped;
    }

    /// <summary>
    /// Null stands for both a missing property and one of another type. The element passed in must
    /// be an object, as TryGetProperty throws otherwise; the callers check that first.
    /// </summary>
    private static JsonElement? Array(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement a) && a.ValueKind == JsonValueKind.Array ? a : null;

    private static JsonElement? Object(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement o) && o.ValueKind == JsonValueKind.Object ? o : null;

    /// <summary>
    /// Fractions, quoted numbers and values too large for a long all give the fallback; nothing is
    /// rounded or converted.
    /// </summary>
    private static long Long(JsonElement e, string name, long fallback) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : fallback;

    /// <summary>
    /// A missing total reads as 0, a negative one is raised to 0, and one above MaxCount is lowered
    /// to it.
    /// </summary>
    private static long Count(JsonElement e, string name) => Math.Clamp(Long(e, name, 0), 0, MaxCount);

    /// <summary>
    /// Null covers an absent, mistyped, empty or overlong string, so callers need only one test.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= MaxText } s ? s : null;

    /// <summary>Identifiers and cause names: short, of letters, digits, '-', '_' and '.'.</summary>
    public static bool IsName(string s)
    {
        // The empty string is refused here, since the loop below would let it pass. Letters and
        // digits are ASCII only, so "é" or a space fails.
        if (s.Length is 0 or > MaxText) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }
}
