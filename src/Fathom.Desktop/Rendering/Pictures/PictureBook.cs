using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;

namespace Fathom.Desktop.Rendering.Pictures;

/// <summary>The catalogue of every picture the game can draw, by name.</summary>
internal static class PictureBook
{
    private static readonly Dictionary<string, PictureSpec> ByName = Build();

    public static IEnumerable<PictureSpec> All => ByName.Values;

    public static PictureSpec? Find(string name) => ByName.TryGetValue(name, out PictureSpec? s) ? s : null;

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>What an unknown name shows: a magenta box with a cross, impossible to miss in play.</summary>
    public static readonly PictureSpec Missing = new("missing", 64, 64, p =>
    {
        p.Rect(-30, -30, 30, 30, new Rgba(255, 0, 255));
        p.Capsule(new(-24, -24), new(24, 24), 4, Rgba.Black);
        p.Capsule(new(-24, 24), new(24, -24), 4, Rgba.Black);
    });

    private static Dictionary<string, PictureSpec> Build()
    {
        var d = new Dictionary<string, PictureSpec>(StringComparer.Ordinal);
        foreach (IEnumerable<PictureSpec> group in new[] { WorldPictures.Specs(), CreaturePictures.Specs(), PickupPictures.Specs(), MapPictures.Specs(), UiPictures.Specs(), DiverPictures.Specs(), EffectPictures.Specs() })
            foreach (PictureSpec s in group)
                if (!d.TryAdd(s.Name, s)) throw new InvalidOperationException($"Two pictures are named '{s.Name}'.");
        return d;
    }
}
