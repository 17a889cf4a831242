/*
 * Reads the player, upgrades and journal files of one data folder and prints their contents as a
 * single indented JSON object. Show decodes each file through Peek, which returns null and may add
 * a line to a shared list of problems, so one bad file does not hide the others. The two save
 * records are written field by field through reflection, in the order of their Members lists,
 * while the journal has its own layout in WriteJournal. The list of problems is printed last and
 * also decides the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Progress;
using Fathom.Game.Progress.Goals;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Commands;

/// <summary>
/// `progress show`: prints both save files and the journal (goals, tier, records, statistics, daily dives) as
/// stored, as one JSON document. It only reads: no game logic runs,
/// nothing is written, moved or created. Exit code 1 when a file exists but cannot be read.
/// </summary>
public static class ProgressCommand
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder to read (overrides {DataFolder.EnvironmentVariable}).", HelpName = "DIR" };
        var show = new Command("show", "Print the progress and upgrade files as stored, as JSON (reads only).");
        show.Options.Add(dataDir);
        show.SetAction(pr =>
        {
            string? dir = pr.GetValue(dataDir);
            // Null means the option was not given and goes on to DataFolder.Resolve. Only a value
            // that was given but is blank is refused, with exit code 2.
            if (dir is not null && string.IsNullOrWhiteSpace(dir))
            {
                Console.Error.WriteLine("--data-dir needs a folder path; it was given an empty one.");
                return 2;
            }
            return Show(DataFolder.Resolve(dir), Console.Out);
        });
        var cmd = new Command("progress", "The stored progress.");
        cmd.Subcommands.Add(show);
        return cmd;
    }

    /// <summary>
    /// Builds the whole document in memory before printing, so an exception on the way leaves the
    /// output without half a document. Returns 1 if Peek noted any problem; the JSON is printed in
    /// that case too.
    /// </summary>
    public static int Show(DataFolder folder, TextWriter output)
    {
        var problems = new List<string>();
        PlayerData? player = Peek(folder.File(PlayerFile.FileName), PlayerFile.Decode, problems);
        UpgradesData? upgrades = Peek(folder.File(UpgradesFile.FileName), UpgradesFile.Decode, problems);
        JournalRead? journal = Peek(folder.File(Journal.FileName), JournalFile.Decode, problems);

        using var ms = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest into the stream. This
        // block must therefore end before the stream is read below.
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("dataDir", folder.Path);
            w.WritePropertyName("player");
            WriteRecord(w, player, PlayerFile.Members);
            w.WritePropertyName("upgrades");
            WriteRecord(w, upgrades, UpgradesFile.Members);
            w.WritePropertyName("journal");
            WriteJournal(w, journal?.Data);
            w.WriteStartArray("problems");
            foreach (string p in problems) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so Length marks where the text ends.
        output.WriteLine(Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
        output.Flush();
        return problems.Count == 0 ? 0 : 1;
    }

    private static void WriteJournal(Utf8JsonWriter w, JournalData? d)
    {
        if (d is null)
        {
            w.WriteNullValue();
            return;
        }
        GoalCatalogue catalogue = GoalCatalogue.Shipped;
        w.WriteStartObject();
        w.WriteStartObject("goals");
        w.WriteNumber("tier", d.Goals.Tier);
        w.WriteNumber("met", d.Goals.Met);
        w.WriteNumber("rewardDue", d.Goals.RewardDue);
        w.WriteStartArray("active");
        foreach (GoalSlot s in d.Goals.Active)
        {
            // A stored goal whose id the catalogue does not know is still listed with its id,
            // progress and met flag, but without text and target, which come from the catalogue.
            GoalDef? def = catalogue.Find(s.Id);
            w.WriteStartObject();
            w.WriteString("id", s.Id);
            if (def is not null) w.WriteString("text", def.TextAt(d.Goals.Tier));
            w.WriteNumber("progress", s.Progress);
            if (def is not null) w.WriteNumber("target", def.TargetAt(d.Goals.Tier));
            w.WriteBoolean("met", s.Met);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartArray("records");
        foreach (DiveRecord r in d.Records) JournalFile.WriteRecord(w, r);
        w.WriteEndArray();
        JournalFile.WriteStats(w, d.Stats);
        JournalFile.WriteDaily(w, d.Daily);
        w.WriteNumber("lastDiveEnd", d.LastDiveEnd);
        w.WriteEndObject();
    }

    /// <summary>
    /// Returns the decoded value only for the state Read. Unreadable and Damaged give null and add
    /// a problem line; any other state gives null silently, so its section prints as null without
    /// affecting the exit code.
    /// </summary>
    private static T? Peek<T>(string path, Func<byte[], T> decode, List<string> problems) where T : class
    {
        SaveFileState state = SaveFile.Peek(path, decode, out T? value, out string? problem);
        if (state is SaveFileState.Unreadable or SaveFileState.Damaged) problems.Add($"{path}: {problem}");
        return state == SaveFileState.Read ? value : null;
    }

    /// <summary>
    /// Writes a record as an object with one property per listed member. The attribute tells the
    /// trimmer to keep the public fields of T, which are found here by name only.
    /// </summary>
    private static void WriteRecord<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(Utf8JsonWriter w, T? record, IReadOnlyList<NrbfMember> members)
        where T : class
    {
        if (record is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        foreach (NrbfMember m in members)
        {
            // Each member name must match a public field of T exactly, including case. A mismatch
            // throws instead of dropping the value from the output.
            FieldInfo field = typeof(T).GetField(m.Name) ?? throw new InvalidOperationException($"{typeof(T).Name} has no member {m.Name}.");
            w.WritePropertyName(m.Name);
            WriteValue(w, field.GetValue(record));
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Picks the JSON form from the runtime type of the boxed field. A record that gains a field of
    /// another type needs a case here, or the default branch throws.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            // JSON has no number for NaN or the infinities, so they become strings. These guarded
            // cases must stay above the plain float case, which would write them as invalid raw
            // text.
            case float f when float.IsNaN(f):
                w.WriteStringValue("NaN");
                break;
            case float f when float.IsInfinity(f):
                w.WriteStringValue(f > 0 ? "Infinity" : "-Infinity");
                break;
            case float f:
                // The invariant culture keeps the decimal point a dot on every machine. Validation
                // can be skipped because a finite float in this format is a valid JSON number, for
                // example 0.1 or 1E+10.
                w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case DateTime d:
                // The round-trip format keeps all seven decimals of the seconds and the kind of
                // time: a UTC value ends in Z, while an unspecified one has no suffix.
                w.WriteStringValue(d.ToString("O", CultureInfo.InvariantCulture));
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool[] a:
                w.WriteStartArray();
                foreach (bool b in a) w.WriteBooleanValue(b);
                w.WriteEndArray();
                break;
            default:
                throw new InvalidOperationException($"No JSON form for {value.GetType().Name}.");
        }
    }
}
