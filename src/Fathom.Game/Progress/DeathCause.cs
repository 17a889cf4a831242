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
            if (KindRegistry.TryGet(o.Name, out _)) return o.Name.ToLowerInvariant();
        return hazard.Tag.ToLowerInvariant();
    }
}
