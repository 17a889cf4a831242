using Fathom.Game.Content.Templates;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Progress;

/// <summary>Names what killed the diver: the creature's kind ("shark") or the hazard's kind ("rock", "laser").</summary>
public static class DeathCause
{
    public static string Of(Shape hazard)
    {
        // A creature's body is a child of its section, which knows the kind of creature.
        for (SceneObject? o = hazard.Object; o is not null; o = o.Parent)
            if (o.GetComponent<Encounter>() is { } e) return e.Species;
        for (SceneObject? o = hazard.Object; o is not null; o = o.Parent)
            if (KindRegistry.TryGet(o.Name, out _)) return Lower(hazard, o.Name);
        return Lower(hazard, hazard.Tag);
    }

    /// <summary>The name in lower case, made once per name and game: a death is no time to make strings.</summary>
    private static string Lower(Shape hazard, string name)
    {
        Names? names = hazard.Host.GetService<Names>();
        if (names is null) hazard.Host.SetService(names = new Names());
        if (!names.Lower.TryGetValue(name, out string? lower)) names.Lower[name] = lower = name.ToLowerInvariant();
        return lower;
    }

    private sealed class Names
    {
        public readonly Dictionary<string, string> Lower = new(StringComparer.Ordinal);
    }
}
