using Fathom.Game.Content.Templates;
using Fathom.Host.Runtime;

namespace Fathom.Game.Content.Scenes;

/// <summary>
/// The main scene "Map": the menu and the dive. Parts of the scene owned by other subsystems are built by the
/// partial hooks below, each in its own file.
/// </summary>
public static partial class MapScene
{
    public const string Name = "Map";

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    public static void Build(GameHost host)
    {
        var ctx = new MapSceneContext(host) { Levels = host.GetService<LevelLibrary>() ?? LevelLibrary.Shipped };
        // The labels' numbers are made with the scene, not in the frames that first show them.
        Hud.LabelTexts.Of(host);
        BuildCore(ctx);
        BuildScenery(ctx);
        BuildShop(ctx);
        BuildScreens(ctx);
        BuildJournal(ctx);
        BuildSound(ctx);
        BuildSaveNotice(ctx);
        BuildSettings(ctx);
        BuildReplays(ctx);
    }

    /// <summary>Background tiles, parallax layers, side walls, collector and activator.</summary>
    static partial void BuildScenery(MapSceneContext ctx);

    /// <summary>Outfit browser, upgrade shop, pause panel.</summary>
    static partial void BuildShop(MapSceneContext ctx);

    /// <summary>Tutorial overlay, mystery map, counters, readouts, personal page.</summary>
    static partial void BuildScreens(MapSceneContext ctx);

    /// <summary>Goals, records, the daily dive and the depth marks.</summary>
    static partial void BuildJournal(MapSceneContext ctx);

    /// <summary>The sound manager with its clips, and the music and effects switches of the menu.</summary>
    static partial void BuildSound(MapSceneContext ctx);

    /// <summary>The settings screen, its menu and pause buttons, and the resume countdown.</summary>
    static partial void BuildSettings(MapSceneContext ctx);
}
