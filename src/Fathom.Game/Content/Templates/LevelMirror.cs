using System.Text.Json;

namespace Fathom.Game.Content.Templates;

/// <summary>
/// A template seen in a mirror, left for right: what each kind must change so that its mirrored copy behaves
/// as the mirror image of the original (a patroller starts the other way, a circler turns the other way, a
/// sweeper's left and right reaches swap, a beam's far end crosses over).
/// </summary>
public static class LevelMirror
{
    /// <summary>Kinds whose "goingLeft" is a direction of travel or turn, inverted in the mirror.</summary>
    private static readonly HashSet<string> Handed = new(StringComparer.Ordinal)
    {
        "LeftRightEnemy", "RotateEnemy", "Inf_Enemy", "Stingray", "ZigZagEnemy", "Gulper",
    };

    /// <summary>The values of one entry as they read in the mirror (placement included).</summary>
    public static Dictionary<string, JsonElement> Values(string kind, IReadOnlyDictionary<string, JsonElement> values)
    {
        var m = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
        Negate(m, "x");
        Negate(m, "rotation");
        Negate(m, "x2");
        bool hasLeft = m.TryGetValue("left", out JsonElement l), hasRight = m.TryGetValue("right", out JsonElement r);
        if (hasLeft) m["right"] = l; else m.Remove("right");
        if (hasRight) m["left"] = r; else m.Remove("left");
        if (Handed.Contains(kind))
        {
            bool goingLeft = m.TryGetValue("goingLeft", out JsonElement g) && g.ValueKind == JsonValueKind.True;
            m["goingLeft"] = JsonSerializer.SerializeToElement(!goingLeft, LevelJson.Default.Boolean);
        }
        return m;
    }

    private static void Negate(Dictionary<string, JsonElement> m, string name)
    {
        // A value that is not a number is left as it is: reading the original already named it as wrong.
        if (m.TryGetValue(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f))
            m[name] = JsonSerializer.SerializeToElement(f == 0f ? 0f : -f, LevelJson.Default.Single);
    }
}
