/*
 * Turns JSON text into an immutable list of goal definitions plus a lookup by id. Shipped reads
 * the embedded text on first use and hands it to Load, which also takes text from elsewhere. Load
 * checks the outer shape, passes each entry to Parse, and refuses repeated ids and lists that are
 * too short. Parse relies on Text and Whole for single fields, then checks rules that span fields.
 * The first failure throws GoalFormatException, so no partly filled catalogue gets out.
 */
using System.Reflection;
using System.Text.Json;

namespace Fathom.Game.Progress.Goals;

/// <summary>A goals file that cannot be used; the message names the file, the goal and the field.</summary>
public sealed class GoalFormatException(string message) : Exception(message);

/// <summary>
/// The goals the game draws from, read once from the embedded content file "Goals/goals.json" (it sits beside the
/// level templates) and checked whole: a bad entry stops the start with a message naming the file and the field.
/// </summary>
public sealed class GoalCatalogue
{
    public const string ResourceName = "Goals/goals.json";

    /// <summary>Fewer goals than this leaves the draws too little to choose from.</summary>
    public const int MinimumGoals = 40;

    /// <summary>The creature kinds a "meet" goal may name.</summary>
    public static readonly string[] Creatures = ["fish", "shark", "jelly", "turtle", "eel", "angler", "stingray", "squid"];

    /// <summary>
    /// Lazy puts the load off until Shipped is first read, by which time the static tables that
    /// Parse needs are set. A failed load is remembered too: later reads throw the same exception
    /// again.
    /// </summary>
    private static readonly Lazy<GoalCatalogue> ShippedCatalogue = new(() => Load(ResourceName, ShippedText()));

    /// <summary>
    /// Parse refuses any property not listed here, so a new field must be added both to this list
    /// and to Parse. The match is case-sensitive.
    /// </summary>
    private static readonly string[] Fields = ["id", "kind", "text", "target", "perTier", "reward", "rewardPerTier", "creature", "minTier"];

    private readonly Dictionary<string, GoalDef> _byId = new(StringComparer.Ordinal);

    /// <summary>
    /// Load has already refused repeated ids, so the indexer never overwrites a goal and All and
    /// _byId hold the same ones.
    /// </summary>
    private GoalCatalogue(List<GoalDef> goals)
    {
        All = goals;
        foreach (GoalDef g in goals) _byId[g.Id] = g;
    }

    public static GoalCatalogue Shipped => ShippedCatalogue.Value;

    /// <summary>Every goal, in file order.</summary>
    public IReadOnlyList<GoalDef> All { get; }

    /// <summary>
    /// Gives null for an id the catalogue does not hold, so callers must allow for that.
    /// </summary>
    public GoalDef? Find(string id) => _byId.GetValueOrDefault(id);

    public static string ShippedText()
    {
        Assembly asm = typeof(GoalCatalogue).Assembly;
        using Stream s = asm.GetManifestResourceStream(ResourceName) ?? throw new GoalFormatException($"{ResourceName}: missing from the game.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>
    /// The file argument only labels the error messages; nothing is opened here.
    /// </summary>
    public static GoalCatalogue Load(string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new GoalFormatException($"{file}: not valid JSON: {e.Message}"); }
        // The elements are views into the document and die with it. A GoalDef holds only strings
        // and numbers of its own, so the catalogue outlives the disposal.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("goals", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw new GoalFormatException($"{file}: the top level must be an object with a list 'goals'.");
            var goals = new List<GoalDef>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            // Counts from zero, so the third entry is reported as "goal 2".
            int i = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                GoalDef g = Parse(file, i, e);
                if (!ids.Add(g.Id)) throw new GoalFormatException($"{file}: goal {i}: 'id' \"{g.Id}\" is used twice.");
                goals.Add(g);
                i++;
            }
            if (goals.Count < MinimumGoals) throw new GoalFormatException($"{file}: 'goals' has {goals.Count} goals; at least {MinimumGoals} are needed.");
            return new GoalCatalogue(goals);
        }
    }

    private static GoalDef Parse(string file, int index, JsonElement e)
    {
        string at = $"{file}: goal {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new GoalFormatException($"{at}: must be an object.");
        // The id is read before the other fields so that later messages can carry it. It passes
        // the same name test that JournalFile applies to stored goal ids, so an accepted id
        // survives a save and a load.
        string id = Text(e, "id", at);
        if (!JournalFile.IsName(id)) throw new GoalFormatException($"{at}: 'id' must be up to 40 letters, digits, '-', '_' or '.'.");
        at += $" (\"{id}\")";
        // Without this, a misspelt optional field such as "pertier" would go unnoticed and its
        // fallback would be used.
        foreach (JsonProperty p in e.EnumerateObject())
            if (Array.IndexOf(Fields, p.Name) < 0) throw new GoalFormatException($"{at}: unknown field '{p.Name}'.");
        string kindText = Text(e, "kind", at);
        // Enum.TryParse also accepts numbers, so the first character must be a lower-case letter:
        // "totalMetres" passes, "TotalMetres" and "5" do not. Text never returns an empty string,
        // so index 0 exists.
        if (!Enum.TryParse(kindText, ignoreCase: true, out GoalKind kind) || !char.IsAsciiLetterLower(kindText[0]))
            throw new GoalFormatException($"{at}: 'kind' \"{kindText}\" is not one of {KindNames()}.");
        string text = Text(e, "text", at);
        // The length is that of the template, before the placeholders are filled in.
        if (!text.Contains("{n}", StringComparison.Ordinal) || text.Length > 60)
            throw new GoalFormatException($"{at}: 'text' must hold \"{{n}}\" (the target) and be at most 60 characters.");
        // A null fallback makes a field required. perTier and rewardPerTier fall back to 0 (no
        // growth by tier), minTier to 1.
        int target = Whole(e, "target", at, 1, 1_000_000, null);
        int perTier = Whole(e, "perTier", at, 0, 1_000_000, 0);
        int reward = Whole(e, "reward", at, 1, 10_000, null);
        int rewardPerTier = Whole(e, "rewardPerTier", at, 0, 10_000, 0);
        int minTier = Whole(e, "minTier", at, 1, GoalBook.MaxTier, 1);
        string? creature = null;
        // Once the field is present it must hold a non-empty string; a JSON null is an error, not
        // the same as leaving it out.
        if (e.TryGetProperty("creature", out _)) creature = Text(e, "creature", at);
        if (kind == GoalKind.Meet && (creature is null || Array.IndexOf(Creatures, creature) < 0))
            throw new GoalFormatException($"{at}: 'creature' must be one of {string.Join(", ", Creatures)} for a meet goal.");
        if (kind != GoalKind.Meet && creature is not null)
            throw new GoalFormatException($"{at}: 'creature' belongs only to meet goals.");
        return new GoalDef(id, kind, text, target, perTier, reward, rewardPerTier, creature, minTier);
    }

    private static string KindNames()
    {
        string[] names = Enum.GetNames<GoalKind>();
        // Lowers the first letter only, to match the spelling Parse accepts: CleanBand becomes
        // cleanBand.
        for (int i = 0; i < names.Length; i++) names[i] = char.ToLowerInvariant(names[i][0]) + names[i][1..];
        return string.Join(", ", names);
    }

    /// <summary>
    /// A missing field, a value of another type and an empty string all end in the same exception.
    /// </summary>
    private static string Text(JsonElement e, string name, string at) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s : throw new GoalFormatException($"{at}: missing text value '{name}'.");

    /// <summary>
    /// The fallback serves only an absent field and is not range-checked. A value that is present
    /// but wrong, such as 2.5, "3" or one outside min to max, throws instead of falling back.
    /// </summary>
    private static int Whole(JsonElement e, string name, string at, int min, int max, int? fallback)
    {
        if (!e.TryGetProperty(name, out JsonElement v))
            return fallback ?? throw new GoalFormatException($"{at}: missing value '{name}' (a whole number from {min} to {max}).");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new GoalFormatException($"{at}: '{name}' must be a whole number from {min} to {max}.");
        return n;
    }
}
