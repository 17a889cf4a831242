using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.World;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Activator = Fathom.Game.World.Activator;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>Width and height of one background tile; four of them cover the view with room to restack.</summary>
    public static readonly Vector2 TileSize = new(8.6f, 20f);
    public const int TileCount = 4;

    /// <summary>Half the visible height the scenery is laid out for (the camera's size on a portrait screen).</summary>
    public const float ViewHalfHeight = 7.2f;

    /// <summary>Creatures wake this far below the view's lower edge.</summary>
    public const float WakeAhead = 9f;

    /// <summary>The collector waits this far above the view's upper edge, further than any hazard is tall.</summary>
    public const float CollectAbove = 4f;

    static partial void BuildScenery(MapSceneContext ctx)
    {
        SceneObject? cam = ctx.Camera;
        if (cam is null) return;

        // Screen-filling water behind everything, darker with depth.
        SceneObject water = ctx.Host.CreateObject("WaterBackdrop", cam);
        water.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        SpriteRenderer waterSprite = water.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteNames.WaterBackdrop;
            s.Size = Vector2.One;
            s.SortingLayer = "Backdrop";
            s.SortingOrder = -10;
            s.ClipAtSurface = true;
            s.Far = true;
        });
        water.AddComponent<ScaleBG>();
        water.AddComponent<DepthTint>(t => t.Target = waterSprite);

        // The far rock walls: tiles restacked below the lowest one as the dive goes on.
        SceneObject backdrop = ctx.Host.CreateObject("Backdrop");
        for (int i = 0; i < TileCount; i++)
        {
            SceneObject tile = ctx.Host.CreateObject("Tile" + i, backdrop);
            tile.Tag = Spawner.BackgroundTag;
            tile.Layer = Layers.Scenery;
            tile.Transform.Position = new Vector3(0f, -TileSize.Y * (i + 0.5f), 0f);
            tile.AddComponent<BoxShape>(b => { b.Size = TileSize; b.IsTrigger = true; });
            SpriteRenderer sprite = tile.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = SpriteNames.ParallaxFar;
                s.Size = new Vector2(TileSize.X, TileSize.Y + 0.05f);
                s.SortingLayer = "Backdrop";
                s.Phase = i * 0.25f;
                s.ClipAtSurface = true;
                s.Far = true;
            });
            tile.AddComponent<DepthTint>(t => { t.Target = sprite; t.Shallow = new Rgba(150, 205, 230); t.Deep = new Rgba(30, 44, 70); });
            tile.AddComponent<BandSprite>(b => { b.Target = sprite; b.Sprites = SpriteNames.BandWalls; });
        }
        ctx.Backdrop = backdrop;

        Spawner tiles = Rider(ctx, cam, "BackdropSpawner", 0f, new Vector2(8f, 2f * ViewHalfHeight), [Spawner.BackgroundTag]).AddComponent<Spawner>();
        ctx.Tiles = tiles;
        cam.AddComponent<BackgroundCuller>(c => { c.Tiles = tiles; c.ViewHalfHeight = ViewHalfHeight; c.Margin = 2f; });

        // Wake the creatures from just above the view down to a stretch below it, so patterns start as they come
        // into sight; remove what has gone out of sight above.
        float wakeTop = ViewHalfHeight + 0.5f, wakeBottom = -(ViewHalfHeight + WakeAhead);
        Rider(ctx, cam, "Activator", (wakeTop + wakeBottom) * 0.5f, new Vector2(8.4f, wakeTop - wakeBottom), [Activator.LevelTag]).AddComponent<Activator>();
        Rider(ctx, cam, "Collector", ViewHalfHeight + CollectAbove, new Vector2(8.4f, 1f), Collector.CollectedTags()).AddComponent<Collector>();
        // Creatures the collector leaves (sharks, open hazards) or never meets (those that swam out of the column).
        cam.AddComponent<CreatureCuller>(c => { c.Templates = ctx.Spawner; c.ViewHalfHeight = ViewHalfHeight; });

        // Two layers of mid-water silhouettes that drift against the camera's shake.
        SceneObject mid = ParallaxLayer(ctx, cam, "ParallaxMid", SpriteNames.ParallaxMid, -0.6f, 1);
        SceneObject near = ParallaxLayer(ctx, cam, "ParallaxNear", SpriteNames.ParallaxNear, -1.4f, 2);
        // The nearest frame carries the band's own props: kelp, sea fans, the wreck's chain, glowing growths, the
        // trench's black edges, the abyss's tendrils.
        SceneObject props = ParallaxLayer(ctx, cam, "BandProps", SpriteNames.BandFrames[0], -1.0f, 3);
        props.AddComponent<BandSprite>(b => { b.Target = props.GetComponent<SpriteRenderer>(); b.Sprites = SpriteNames.BandFrames; });
        ctx.Host.CreateObject("Parallax").AddComponent<Paralaxing>(p => { p.background = [mid, near, props]; p.smoothing = 4f; });

        ctx.Host.CreateObject("ObstacleSpawner").AddComponent<ObstacleSpawner>();

        // Creatures pass through each other, and through pearls.
        PhysicsWorld physics = ctx.Host.Physics;
        int[] creatures = [Layers.Creatures, Layers.Sharks];
        foreach (int a in creatures)
        {
            foreach (int b in creatures) physics.SetLayerCollision(a, b, false);
            physics.SetLayerCollision(a, Layers.Pickups, false);
            physics.SetLayerCollision(a, Layers.Lasers, false);
        }
    }

    /// <summary>
    /// A trigger box that rides on the camera; it carries a body of its own, as a trigger needs one moving body to
    /// see static shapes. It meets only the tags its handler reacts to: the rider is untagged, so nothing else reacts
    /// to it, and the rocks, pearls and tiles it passes over would otherwise make contacts tested every step.
    /// </summary>
    private static SceneObject Rider(MapSceneContext ctx, SceneObject cam, string name, float dy, Vector2 size, string[] meets)
    {
        SceneObject o = ctx.Host.CreateObject(name, cam);
        o.Layer = Layers.Scenery;
        o.Transform.LocalPosition = new Vector3(0f, dy, 0f);
        o.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        o.AddComponent<BoxShape>(b => { b.Size = size; b.IsTrigger = true; b.ContactTags = meets; });
        return o;
    }

    private static SceneObject ParallaxLayer(MapSceneContext ctx, SceneObject cam, string name, string sprite, float depth, int order)
    {
        SceneObject o = ctx.Host.CreateObject(name);
        o.Transform.Position = new Vector3(0f, cam.Transform.Position.Y, depth);
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = new Vector2(9f, 2f * ViewHalfHeight + 0.4f);
            s.SortingLayer = "Background";
            s.SortingOrder = order;
            s.ClipAtSurface = true;
            s.Far = true;
        });
        o.AddComponent<SideBounds>(b => b.Camera = cam);
        return o;
    }
}
