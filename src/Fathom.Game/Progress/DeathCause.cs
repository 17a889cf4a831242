using Fathom.Game.Content.Templates;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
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

    /// <summary>
    /// Makes the lower-case names of every kind and hazard tag now (the diver's start, at the scene's load), so the
    /// first death of each kind makes no string and no table.
    /// </summary>
    public static void Prepare(GameHost host)
    {
        Names names = NamesOf(host);
        foreach (string kind in KindRegistry.Kinds) Add(names, kind);
        foreach (string tag in (string[])["Obstacle", "Enemy", "ObstacleOpen", "EnemyOpen", "Shark"]) Add(names, tag);
    }

    private static void Add(Names names, string name)
    {
        if (!names.Lower.ContainsKey(name)) names.Lower[name] = name.ToLowerInvariant();
    }

    private static Names NamesOf(GameHost host)
    {
        Names? names = host.GetService<Names>();
        if (names is null) host.SetService(names = new Names());
        return names;
    }

    /// <summary>The name in lower case, made once per name and game: a death is no time to make strings.</summary>
    private static string Lower(Shape hazard, string name)
    {
        Names names = NamesOf(hazard.Host);
        if (!names.Lower.TryGetValue(name, out string? lower)) names.Lower[name] = lower = name.ToLowerInvariant();
        return lower;
    }

    private sealed class Names
    {
        public readonly Dictionary<string, string> Lower = new(StringComparer.Ordinal);
    }
}
