using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

/// <summary>
/// The scene "Upgrades": a patch of sea floor laid by the seeded grid generator, with coral standing on some
/// tiles, where the player looks at the diver in the outfit they wear; a button (or Esc) leads back to "Map".
/// </summary>
public static class UpgradesScene
{
    public const string Name = "Upgrades";

    public static readonly Vector2 GridSize = new(7f, 12f);
    public const int CoralCount = 14;
    public const float TileGap = 0.06f;

    /// <summary>The reef lies this deep, so the view is all water, well below the surface and its sky.</summary>
    public const float ReefDepth = -60f;

    private static readonly Rgba Water = new(12, 58, 92);

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    public static void Build(GameHost host)
    {
        SceneObject camera = host.CreateObject("Main Camera");
        camera.Layer = Layers.Scenery;
        camera.Transform.Position = new Vector3(0f, ReefDepth, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 6.6f;
            c.Background = Water;
        });

        // The generator lays its grid about the origin; the reef around it is then lowered into deep water.
        SceneObject reef = host.CreateObject("Reef");
        SceneObject floor = host.CreateObject("SeaFloor", reef);
        floor.Layer = Layers.Scenery;
        floor.AddComponent<MapGenerator>(g =>
        {
            g.EmptyTemplate = FloorTile;
            g.TreeTemplate = CoralTree;
            g.sizeOfMap = GridSize;
            g.obstacleCount = CoralCount;
            g.OutlinePercent = TileGap;
        });
        reef.AddComponent<SinkAfterStart>(k => k.Depth = ReefDepth);

        SceneObject diver = host.CreateObject("Diver");
        diver.Transform.Position = new Vector3(0f, ReefDepth + 0.5f, -1f);
        SkeletalFigure figure = diver.AddComponent<SkeletalFigure>(f =>
        {
            f.Rig = DiverRig.Create();
            f.Scale = 0.9f;
            f.SortingLayer = "Foreground";
        });
        diver.AddComponent<OutfitPreview>(p => p.Figure = figure);

        SceneObject controller = host.CreateObject("GameplayController");
        GameplayController gc = controller.AddComponent<GameplayController>();
        controller.AddComponent<BackKey>(k => k.LeavesScene = true);

        SceneObject canvas = ShopUi.Canvas(host, "Canvas", 10);
        SceneObject top = ShopUi.Box(host, canvas, "TitleBar", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 220f));
        ShopUi.Panel(top, ShopUi.Sheet);
        ShopUi.Label(host, top, "Title", "The reef", 80, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 110f), bold: true);
        ShopUi.Label(host, top, "Hint", "Your diver, in the outfit you wear", 40, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(900f, 70f));
        Button back = ShopUi.Button(host, canvas, "QuitTheGame", "Back", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(520f, 150f));
        back.Bind(gc, nameof(GameplayController.QuitTheGame));
        canvas.AddComponent<FocusScope>(f => f.MainButton = back);
    }

    /// <summary>A sea-floor tile: one unit of rocky reef.</summary>
    public static readonly ObjectTemplate FloorTile = new("FloorTile", o =>
    {
        o.Layer = Layers.Scenery;
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteNames.RockLedge;
            s.Size = Vector2.One;
            s.SortingLayer = "Background";
            s.Lumpy = true;
            s.TallSprite = SpriteNames.RockBoulder;
        });
    });

    /// <summary>A coral "tree" standing on its tile.</summary>
    public static readonly ObjectTemplate CoralTree = new("Coral", o =>
    {
        o.Layer = Layers.Scenery;
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteNames.Coral;
            s.Size = new Vector2(0.9f, 1.2f);
            s.SortingLayer = "Default";
            s.Lumpy = true;
        });
    });
}
