using System.Numerics;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The world size (units, at scale 1) each picture is drawn for. Scene builders set a sprite's size from here so
/// that it keeps its proportions; the pictures are painted at <see cref="PixelsPerUnit"/> to match.
/// </summary>
public static class ArtSizes
{
    /// <summary>Texture pixels per world unit of a world picture (the camera shows about 135 a unit).</summary>
    public const int PixelsPerUnit = 128;

    private static readonly Dictionary<string, Vector2> Sizes = new(StringComparer.Ordinal)
    {
        [SpriteNames.WaterBackdrop] = new(9f, 16f),
        [SpriteNames.Boat] = new(2.8f, 1.3f),
        [SpriteNames.Surface] = new(8.4f, 1.4f),
        [SpriteNames.RockBoulder] = new(2f, 2f),
        [SpriteNames.RockLedge] = new(4f, 1.5f),
        [SpriteNames.Coral] = new(1.5f, 2f),
        [SpriteNames.ParallaxFar] = new(8.6f, 20f),
        [SpriteNames.ParallaxMid] = new(9f, 14.8f),
        [SpriteNames.ParallaxNear] = new(9f, 14.8f),
        [SpriteNames.LightZone] = new(2f, 2f),
        [SpriteNames.Pearl] = new(0.5f, 0.5f),
        [SpriteNames.BigPearl] = new(0.8f, 0.8f),
        [SpriteNames.ChestClosed] = new(1.2f, 1f),
        [SpriteNames.ChestOpen] = new(1.2f, 1.2f),
        [SpriteNames.Bubble] = new(0.3f, 0.3f),
        [SpriteNames.Glow] = new(2f, 2f),
        [SpriteNames.Fish] = new(2f, 1.25f),
        [SpriteNames.Shark] = new(3.5f, 1.5f),
        [SpriteNames.Jelly] = new(1.25f, 2f),
        [SpriteNames.Turtle] = new(1.75f, 2f),
        [SpriteNames.Eel] = new(1f, 2.75f),
        [SpriteNames.Angler] = new(2f, 1.75f),
        [SpriteNames.Stingray] = new(2.5f, 1.75f),
        [SpriteNames.Squid] = new(2.5f, 1.25f),
        [SpriteNames.LaserEmitter] = new(1f, 1f),
        [SpriteNames.Gulper] = new(2.25f, 1f),
    };

    static ArtSizes()
    {
        // Each band's pieces are painted at the size of the first band's.
        for (int b = 1; b < SpriteNames.BandWorlds.Length; b++)
        {
            Sizes[SpriteNames.BandBoulders[b]] = Sizes[SpriteNames.RockBoulder];
            Sizes[SpriteNames.BandLedges[b]] = Sizes[SpriteNames.RockLedge];
            Sizes[SpriteNames.BandCorals[b]] = Sizes[SpriteNames.Coral];
            Sizes[SpriteNames.BandWalls[b]] = Sizes[SpriteNames.ParallaxFar];
        }
        foreach (string f in SpriteNames.BandFrames) Sizes[f] = Sizes[SpriteNames.ParallaxNear];
    }

    /// <summary>The world size of a picture; 1 x 1 for names without one (icons and user-interface pieces).</summary>
    public static Vector2 Of(string sprite) => Sizes.TryGetValue(sprite, out Vector2 s) ? s : Vector2.One;

    public static bool Has(string sprite) => Sizes.ContainsKey(sprite);
}
