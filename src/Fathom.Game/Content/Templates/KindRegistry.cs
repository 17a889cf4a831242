using Fathom.Host.Scene;

namespace Fathom.Game.Content.Templates;

/// <summary>
/// The builders of every kind a level template may place, by kind name. Static geometry and markers register in
/// one file, creatures and pickups in another.
/// </summary>
public static partial class KindRegistry
{
    private static readonly Dictionary<string, KindBuilder> Builders = CreateBuilders();

    public static bool TryGet(string kind, out KindBuilder builder) => Builders.TryGetValue(kind, out builder!);

    public static IEnumerable<string> Kinds => Builders.Keys;

    private static Dictionary<string, KindBuilder> CreateBuilders()
    {
        var d = new Dictionary<string, KindBuilder>(StringComparer.Ordinal);
        RegisterStaticKinds(d);
        RegisterCreatureKinds(d);
        return d;
    }

    /// <summary>Rocks, walls, coral and the trigger markers.</summary>
    static partial void RegisterStaticKinds(Dictionary<string, KindBuilder> builders);

    /// <summary>Creatures, pearls and chests.</summary>
    static partial void RegisterCreatureKinds(Dictionary<string, KindBuilder> builders);
}
