using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.Hud;
using Fathom.Game.Menus;
using Fathom.Game.Services;
using Fathom.Game.World;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>The spawner's height: band templates land at the band tops (band 1 at y = 0).</summary>
    public const float SpawnerY = -2145.74f;

    /// <summary>The diver, the camera, the spawner, the walls, the app-wide records and every screen of the run.</summary>
    private static void BuildCore(MapSceneContext ctx)
    {
        BuildServices(ctx);
        BuildWorld(ctx);
        BuildDiver(ctx);
        BuildCamera(ctx);
        BuildUi(ctx);
        Wire(ctx);
    }

    private static void BuildServices(MapSceneContext ctx)
    {
        // App-wide records: a copy built by a later load of this scene removes itself and the live one stays.
        ctx.Node("GameManager").AddComponent<GameManager>();
        ctx.Node("FacebookAnalytics").AddComponent<FacebookAnalytics>();
        ctx.Ads = ctx.Node("AdManager").AddComponent<AdManager>();
    }

    private static void BuildWorld(MapSceneContext ctx)
    {
        SceneObject world = ctx.Node("World");
        ctx.World = world;
        SceneObject spawnerObj = ctx.Node("Spawner", world);
        spawnerObj.Transform.Position = new Vector3(0f, SpawnerY, 0f);
        ctx.Spawner = spawnerObj.AddComponent<TemplateSpawner>(s =>
        {
            s.Level1 = ctx.Levels.Templates("1");
            s.Level1_5 = ctx.Levels.Templates("1.5");
            s.Level2 = ctx.Levels.Templates("2");
            s.Level2_5 = ctx.Levels.Templates("2.5");
            s.Level3 = ctx.Levels.Templates("3");
            s.Level3_5 = ctx.Levels.Templates("3.5");
            s.Level3_5Mirrored = ctx.Levels.MirroredTemplates("3.5");
            s.OpeningStretch = OpeningStretch;
        });
        // The opening stretch is the spawner's first child from the start.
        ctx.Host.Spawn(OpeningStretch, Vector3.Zero, 0f, spawnerObj);
        if (ctx.Host.Scenes.ForPlay) ctx.Spawner.PrepareCopies();
    }

    /// <summary>The surface, the boat and the water down to band 1.</summary>
    public static readonly ObjectTemplate OpeningStretch = new("Opening", Opening) { Reused = true };

    private static void Opening(SceneObject root)
    {
        SceneObject surface = root.Host.CreateObject("Surface", root);
        surface.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        surface.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.Surface; s.Size = new Vector2(8.4f, 1.4f); s.SortingLayer = "Background"; });
        SceneObject boat = root.Host.CreateObject("Boat", root);
        // Low enough that the diver idling at the surface stands on the deck, with the hull half under water.
        boat.Transform.LocalPosition = new Vector3(0.76f, 0.05f, 0f);
        boat.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.Boat; s.Size = new Vector2(2.8f, 1.3f); s.SortingLayer = "Foreground"; });
    }

    private static void BuildDiver(MapSceneContext ctx)
    {
        SceneObject diver = ctx.Node("Player");
        diver.Tag = "Player";
        diver.Layer = Layers.Diver;
        diver.Transform.Position = Player.SurfacePosition;
        ctx.Diver = diver;

        SceneObject figureObj = ctx.Node("Figure", diver);
        SkeletalFigure figure = figureObj.AddComponent<SkeletalFigure>(f =>
        {
            f.Rig = DiverRig.Create();
            f.SetSkin("Standard");
            f.SortingLayer = "Default";
            f.SortingOrder = 20;
        });

        SceneObject bubbles = Effect(ctx, "Bubbles", diver, "bubbles", 2f, true, new Vector3(-0.1f, 0.6f, 0f));
        SceneObject dive = Effect(ctx, "DiveParticles", diver, "splash", 0.8f, false, Vector3.Zero);
        SceneObject death = Effect(ctx, "DeathParticles", null, "burst", 1.2f, false, Vector3.Zero);
        SceneObject coin = Effect(ctx, "CoinParticles", null, "sparkle", 0.6f, false, Vector3.Zero);

        diver.AddComponent<PhysicsBody>(b =>
        {
            b.Type = BodyType.Dynamic;
            b.Constraints = BodyConstraints.FreezeRotation;
        });
        CapsuleShape capsule = diver.AddComponent<CapsuleShape>(c => c.Size = new Vector2(0.5f, 1f));
        ctx.Player = diver.AddComponent<Player>(p =>
        {
            p.skeleton = figure;
            p.HitShape = capsule;
            p.StartingSpeed = 3f;
            p.CurrentSpeed = 3f;
            p.MaxSpeed = 5f;
            p.Acceleration = 0.002f;
            p.Backgrounds = ctx.Spawner!.Object;
            p.Bubbles = bubbles;
            p.DiveParticles = dive;
            p.DeathParticles = death;
            p.CoinParticles = coin;
        });

        // The shark sensor: its own body, so what it touches never reaches the diver's own contacts.
        SceneObject steer = ctx.Node("Steering");
        steer.Layer = Layers.Diver;
        steer.Transform.Position = Player.SurfacePosition;
        steer.AddComponent<PhysicsBody>(b => { b.Type = BodyType.Dynamic; b.Constraints = BodyConstraints.FreezeRotation; });
        steer.AddComponent<CircleShape>(c => { c.Radius = 3f; c.IsTrigger = true; c.ContactTags = [MainButton.SharkTag]; });
        steer.AddComponent<Follow>(f => { f.Target = diver; f.FollowX = true; });
        ctx.Steering = steer.AddComponent<MainButton>();
    }

    private static SceneObject Effect(MapSceneContext ctx, string name, SceneObject? parent, string kind, float duration, bool loop, Vector3 local)
    {
        SceneObject o = ctx.Node(name, parent);
        o.Transform.LocalPosition = local;
        o.AddComponent<ParticleEffect>(e =>
        {
            e.Kind = kind;
            e.Duration = duration;
            e.Loop = loop;
            e.SortingLayer = "Effects";
        });
        return o;
    }

    private static void BuildCamera(MapSceneContext ctx)
    {
        SceneObject cam = ctx.Node("Main Camera");
        cam.Layer = Layers.Scenery;
        cam.Transform.Position = new Vector3(0f, CameraMovement.TopY, -10f);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 7.115f; c.Background = new Rgba(12, 58, 96); });
        cam.AddComponent<PhysicsBody>(b => b.Type = BodyType.Kinematic);
        cam.AddComponent<ScaleCamera>();
        ctx.CameraMovement = cam.AddComponent<CameraMovement>(m => m.ShakeAmount = 0.15f);
        ctx.Camera = cam;

        // The heading runs from the diver to the finger: the diver swims towards where the player points.
        ctx.Steering!.button = ctx.Player!.Object;

        // Side walls: tall, and kept level with the camera, so they bound every depth.
        SceneObject walls = ctx.Node("Walls");
        walls.Transform.Position = new Vector3(0f, CameraMovement.TopY, 0f);
        walls.AddComponent<Follow>(f => { f.Target = cam; f.Snap = 10f; });
        Wall(ctx, walls, "LeftWall", -4f);
        Wall(ctx, walls, "RightWall", 4f);
        ctx.Walls = walls;
    }

    private static void Wall(MapSceneContext ctx, SceneObject parent, string name, float x)
    {
        SceneObject w = ctx.Node(name, parent);
        w.Tag = name;
        w.Layer = Layers.Walls;
        w.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        w.AddComponent<BoxShape>(b => b.Size = new Vector2(0.2f, 60f));
    }

    private static void Wire(MapSceneContext ctx)
    {
        // Every scene field the core's components share is set by now; the other parts add theirs after this.
        ctx.Player!.Hand = ctx.GameUi!.FindChild("Hand");
    }
}
