/*
 * Builds the fixed parts of a level: solid rocks, walls and corals, and the trigger zones that
 * mark a place. The solid kinds check their sizes with Positive, choose pictures by the template's
 * band and end in Solid. The zones end in Marker, which checks the sizes itself and adds a box
 * that only triggers.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Content.Templates;

public static partial class KindRegistry
{
    /// <summary>
    /// Fills the same table as the creature kinds and runs before them, so a name repeated there
    /// would replace the one given here.
    /// </summary>
    static partial void RegisterStaticKinds(Dictionary<string, KindBuilder> builders)
    {
        builders["Rock"] = BuildRock;
        builders["Wall"] = BuildWall;
        builders["Coral"] = BuildCoral;
        // The light is the one marker with a picture, and like the teleport it must state its
        // size; the markers below fall back to 8 by 1.
        builders["Light"] = (o, v) => Marker(o, v, "Light", Layers.Light, v.Float("w"), v.Float("h"), SpriteNames.LightZone);
        builders["Teleport"] = (o, v) => Marker(o, v, "Teleport", Layers.Markers, v.Float("w"), v.Float("h"), null);
        builders["Endless"] = (o, v) => Marker(o, v, "Endless", Layers.Markers, v.Float("w", 8f), v.Float("h", 1f), null);
        builders["Hand"] = (o, v) => Marker(o, v, "Hand", Layers.Markers, v.Float("w", 8f), v.Float("h", 1f), null);
        builders["Tutorial1Over"] = (o, v) => Marker(o, v, "Tutorial1Over", Layers.Markers, v.Float("w", 8f), v.Float("h", 1f), null);
    }

    /// <summary>
    /// The style chooses only the main picture; a tall rock is stacked from the band's boulders
    /// even when it is a ledge.
    /// </summary>
    private static void BuildRock(SceneObject o, ILevelEntry v)
    {
        float w = Positive(v, "w"), h = Positive(v, "h");
        string style = v.String("style", "boulder");
        string sprite = style switch
        {
            "boulder" => SpriteNames.ForBand(SpriteNames.BandBoulders, v.Band),
            "ledge" => SpriteNames.ForBand(SpriteNames.BandLedges, v.Band),
            _ => throw new LevelFormatException($"unknown rock style '{style}' (boulder or ledge)"),
        };
        Solid(o, "Obstacle", w, h, sprite, SpriteNames.ForBand(SpriteNames.BandBoulders, v.Band));
    }

    // Each band's rock is its own: the template's band picks the pictures.
    private static void BuildWall(SceneObject o, ILevelEntry v) =>
        Solid(o, "Obstacle", Positive(v, "w"), Positive(v, "h"), SpriteNames.ForBand(SpriteNames.BandLedges, v.Band), SpriteNames.ForBand(SpriteNames.BandBoulders, v.Band));

    /// <summary>
    /// Differs from a rock by its tag and by the empty tall picture, which makes a tall coral
    /// repeat its own.
    /// </summary>
    private static void BuildCoral(SceneObject o, ILevelEntry v) =>
        Solid(o, "ObstacleOpen", Positive(v, "w"), Positive(v, "h"), SpriteNames.ForBand(SpriteNames.BandCorals, v.Band), "");

    /// <summary>
    /// Unlike a size read with a fallback, this one is required, and zero is refused because it
    /// would leave nothing to draw or hit.
    /// </summary>
    private static float Positive(ILevelEntry v, string name)
    {
        float f = v.Float(name);
        if (!(f > 0f)) throw new LevelFormatException($"'{name}' must be above 0, not {f}");
        return f;
    }

    /// <summary>A rock or coral: drawn in lumps, a tall one as a stack of <paramref name="tallSprite"/> (empty: its own picture).</summary>
    private static void Solid(SceneObject o, string tag, float w, float h, string sprite, string tallSprite)
    {
        // Callers must pass sizes above 0; the lower bound of 0.05 on the box only keeps very thin
        // pieces solid.
        o.Tag = tag;
        o.Layer = Layers.Rocks;
        // The collision box is a little inside the picture, so a graze of the drawn edge is forgiven.
        o.AddComponent<BoxShape>(b => b.Size = new Vector2(MathF.Max(0.05f, w * 0.9f), MathF.Max(0.05f, h * 0.85f)));
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = new Vector2(w, h);
            s.SortingLayer = "Default";
            // Derived from the size, so equal pieces share a phase: 2 by 1 gives 14.6 + 3.1 =
            // 17.7, hence 0.7.
            s.Phase = (w * 7.3f + h * 3.1f) % 1f;
            s.Lumpy = true;
            s.TallSprite = tallSprite;
            s.ShowsInDark = true;
        });
    }

    /// <summary>
    /// The box is as large as the stated zone, without the shrinking that Solid applies.
    /// </summary>
    private static void Marker(SceneObject o, ILevelEntry v, string tag, int layer, float w, float h, string? sprite)
    {
        if (!(w > 0f) || !(h > 0f)) throw new LevelFormatException($"'w' and 'h' must be above 0 for {tag}");
        o.Tag = tag;
        o.Layer = layer;
        o.AddComponent<BoxShape>(b =>
        {
            b.Size = new Vector2(w, h);
            b.IsTrigger = true;
        });
        // Without a picture the marker is an invisible trigger.
        if (sprite is not null)
            o.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = sprite;
                s.Size = new Vector2(w, h);
                s.Color = new Rgba(255, 255, 255, 110);
            });
    }
}
