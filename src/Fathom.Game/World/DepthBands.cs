namespace Fathom.Game.World;

/// <summary>
/// The worlds of the water column, one per depth band (1, 1.5, 2, 2.5, 3, 3.5, then the endless band): the name a
/// player meets on entering each, and the depth at which it begins.
/// </summary>
public static class DepthBands
{
    /// <summary>Number of bands, the endless one included.</summary>
    public const int Count = 7;

    public static readonly string[] Names =
    [
        "The Kelp Shallows", "The Coral Shelves", "The Sunken Wreck", "The Twilight Shelf", "The Black Trenches", "The Abyss",
        "The Endless Deep",
    ];

    /// <summary>Where each band begins, in the metres of the distance readout (two per world unit).</summary>
    public static readonly int[] Metres = [0, 260, 560, 950, 1460, 2060, 2740];

    /// <summary>The name card's line for each band, "The Twilight Shelf, 950 m", made once.</summary>
    public static readonly string[] Cards = MakeCards();

    private static string[] MakeCards()
    {
        var a = new string[Count];
        for (int i = 0; i < Count; i++) a[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Names[i]}, {Metres[i]} m");
        return a;
    }
}
