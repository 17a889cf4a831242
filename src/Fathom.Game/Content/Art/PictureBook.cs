/*
 * Gathers the recipes of nine picture groups into one name-to-recipe table, built once when the
 * class is first used and only read afterwards. Names are compared ordinally, so case matters, and
 * an unknown one gives null from Find. Missing is held apart from the table, so a caller has to
 * choose it when a lookup fails.
 */
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>The catalogue of every picture the game can draw, by name.</summary>
internal static class PictureBook
{
    private static readonly Dictionary<string, PictureRecipe> ByName = Build();

    public static IEnumerable<PictureRecipe> All => ByName.Values;

    public static PictureRecipe? Find(string name) => ByName.TryGetValue(name, out PictureRecipe? s) ? s : null;

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>What an unknown name shows: a magenta box with a cross, impossible to miss in play.</summary>
    public static readonly PictureRecipe Missing = new("missing", 64, 64, p =>
    {
        p.Rect(-30, -30, 30, 30, new Rgba(255, 0, 255));
        p.Capsule(new(-24, -24), new(24, 24), 4, Rgba.Black);
        p.Capsule(new(-24, 24), new(24, -24), 4, Rgba.Black);
    });

    private static Dictionary<string, PictureRecipe> Build()
    {
        var d = new Dictionary<string, PictureRecipe>(StringComparer.Ordinal);
        // A name used twice, within one group or across two, throws here; since a static
        // initialiser runs this, the class then fails on first use with a
        // TypeInitializationException.
        foreach (IEnumerable<PictureRecipe> group in new[] { WorldPictures.Recipes(), CreaturePictures.Recipes(), PickupPictures.Recipes(), MapPictures.Recipes(), UiPictures.Recipes(), DiverPictures.Recipes(), EffectPictures.Recipes(), IconPictures.Recipes(), BandPictures.Recipes() })
            foreach (PictureRecipe s in group)
                if (!d.TryAdd(s.Name, s)) throw new InvalidOperationException($"Two pictures are named '{s.Name}'.");
        return d;
    }
}
