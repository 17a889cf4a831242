using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Game.Content.Templates;

/// <summary>One level template: its file, band, length and the object template that places its content.</summary>
public sealed record LevelTemplate(string File, string Band, string Name, float Length, IReadOnlyList<LevelEntry> Entries, ObjectTemplate Template)
{
    /// <summary>The same template seen in a mirror, left for right (the endless band places it so).</summary>
    public LevelTemplate? Mirror { get; init; }
}

/// <summary>
/// The level templates of every band, loaded once from the embedded template files. A malformed file, an unknown
/// kind or a missing or misspelt value is an error naming the file and the entry.
/// </summary>
public sealed class LevelLibrary
{
    public static readonly string[] Bands = ["1", "1.5", "2", "2.5", "3", "3.5"];

    /// <summary>The band whose templates also serve the endless band, where they may be placed mirrored.</summary>
    public const string MirroredBand = "3.5";

    private const string ResourcePrefix = "Levels/";

    private static readonly Lazy<LevelLibrary> ShippedLibrary = new(() => Load(ShippedFiles()));

    private readonly Dictionary<string, List<LevelTemplate>> _bands = new(StringComparer.Ordinal);

    private LevelLibrary()
    {
        foreach (string b in Bands) _bands[b] = new List<LevelTemplate>();
    }

    /// <summary>The templates that ship with the game (read and checked once per process).</summary>
    public static LevelLibrary Shipped => ShippedLibrary.Value;

    /// <summary>The templates of a band, in file-name order.</summary>
    public IReadOnlyList<LevelTemplate> Band(string band) =>
        _bands.TryGetValue(band, out List<LevelTemplate>? l) ? l : throw new ArgumentException($"No band '{band}'.", nameof(band));

    /// <summary>The object templates of a band, in file-name order.</summary>
    public ObjectTemplate[] Templates(string band)
    {
        IReadOnlyList<LevelTemplate> l = Band(band);
        var a = new ObjectTemplate[l.Count];
        for (int i = 0; i < a.Length; i++) a[i] = l[i].Template;
        return a;
    }

    /// <summary>The mirrored copies of a band's object templates, in the same order (empty for a band without them).</summary>
    public ObjectTemplate[] MirroredTemplates(string band)
    {
        IReadOnlyList<LevelTemplate> l = Band(band);
        if (l.Count == 0 || l[0].Mirror is null) return [];
        var a = new ObjectTemplate[l.Count];
        for (int i = 0; i < a.Length; i++) a[i] = l[i].Mirror!.Template;
        return a;
    }

    /// <summary>The embedded files as (resource path, text), e.g. ("Levels/1/01-tutorial.json", "{...}").</summary>
    public static IEnumerable<(string Path, string Json)> ShippedFiles()
    {
        Assembly asm = typeof(LevelLibrary).Assembly;
        foreach (string name in asm.GetManifestResourceNames())
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            using Stream s = asm.GetManifestResourceStream(name)!;
            using var r = new StreamReader(s);
            yield return (name.Replace('\\', '/'), r.ReadToEnd());
        }
    }

    /// <summary>Parses and checks every file; the first problem throws a <see cref="LevelFormatException"/>.</summary>
    public static LevelLibrary Load(IEnumerable<(string Path, string Json)> files)
    {
        var lib = new LevelLibrary();
        var sorted = new List<(string Path, string Json)>(files);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach ((string path, string json) in sorted)
        {
            string rel = path.StartsWith(ResourcePrefix, StringComparison.Ordinal) ? path[ResourcePrefix.Length..] : path;
            int slash = rel.LastIndexOf('/');
            string band = slash > 0 ? rel[..slash] : "";
            if (!lib._bands.TryGetValue(band, out List<LevelTemplate>? list))
                throw new LevelFormatException($"{path}: the folder '{band}' is not a band (one of {string.Join(", ", Bands)}).");
            list.Add(Parse(path, band, json));
        }
        lib.Check();
        return lib;
    }

    private static LevelTemplate Parse(string path, string band, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"{path}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException($"{path}: the top level must be an object.");
            string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s
                ? s : throw new LevelFormatException($"{path}: missing text value 'name'.");
            if (!root.TryGetProperty("length", out JsonElement len) || len.ValueKind != JsonValueKind.Number || !(len.GetSingle() > 0f))
                throw new LevelFormatException($"{path}: missing value 'length' (a number above 0).");
            if (!root.TryGetProperty("objects", out JsonElement objs) || objs.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException($"{path}: missing list 'objects'.");
            var entries = new List<LevelEntry>();
            int index = 0;
            foreach (JsonElement o in objs.EnumerateArray())
            {
                entries.Add(LevelEntry.Parse(path, Array.IndexOf(Bands, band), index, o));
                index++;
            }
            float length = len.GetSingle();
            LevelEntry[] frozen = entries.ToArray();
            // Only the deepest band's templates are placed mirrored (in the endless band), so only they get a mirror.
            LevelTemplate? mirror = null;
            if (band == MirroredBand)
            {
                var mirrored = new LevelEntry[frozen.Length];
                for (int i = 0; i < frozen.Length; i++) mirrored[i] = frozen[i].Mirrored();
                mirror = new LevelTemplate(path, band, name + " (mirrored)", length, mirrored, Built(name + " (mirrored)", mirrored));
            }
            return new LevelTemplate(path, band, name, length, frozen, Built(name, frozen)) { Mirror = mirror };
        }
    }

    private static ObjectTemplate Built(string name, LevelEntry[] entries)
    {
        // The first build (at load) checks every value; later placements mid-dive skip the bookkeeping.
        bool checkedOnce = false;
        // Placed copies are kept when removed and placed again, so a placement mid-dive allocates nothing.
        return new ObjectTemplate(name, root =>
        {
            BuildContent(root, entries, !checkedOnce);
            checkedOnce = true;
        }) { Reused = true };
    }

    private static void BuildContent(SceneObject root, LevelEntry[] entries, bool check)
    {
        GameHost host = root.Host;
        foreach (LevelEntry e in entries)
        {
            if (!KindRegistry.TryGet(e.Kind, out KindBuilder builder))
                throw new LevelFormatException($"{e.Where}: unknown kind '{e.Kind}'.");
            SceneObject o = host.CreateObject(e.Kind, root);
            o.Transform.LocalPosition = new Vector3(e.X, e.Y, 0f);
            o.Transform.LocalRotation = e.Rotation;
            try
            {
                if (check)
                {
                    LevelEntry.Reader reader = e.BeginRead();
                    builder(o, reader);
                    reader.CheckAllRead();
                }
                else
                {
                    builder(o, e);
                }
            }
            catch (LevelFormatException x) when (!x.Message.StartsWith(e.Where, StringComparison.Ordinal))
            {
                throw new LevelFormatException($"{e.Where}: {x.Message}");
            }
        }
    }

    /// <summary>Builds every template once in a scratch host, so a missing value fails at start-up, not mid-dive.</summary>
    private void Check()
    {
        // Building a host makes it the thread's current one: hand the thread back to the game that asked.
        GameHost? caller = GameHost.Current;
        var scratch = new GameHost(new PlatformServices { Data = new DataFolder(Path.GetTempPath()) });
        try
        {
            foreach (List<LevelTemplate> band in _bands.Values)
                foreach (LevelTemplate t in band)
                {
                    scratch.Objects.RemoveNow(scratch.Spawn(t.Template, Vector3.Zero));
                    if (t.Mirror is not null) scratch.Objects.RemoveNow(scratch.Spawn(t.Mirror.Template, Vector3.Zero));
                }
        }
        finally
        {
            caller?.MakeCurrent();
        }
    }
}
