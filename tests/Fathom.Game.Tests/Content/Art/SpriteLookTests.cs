using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Content.Templates;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Content.Art;

/// <summary>The builders say how their sprites are drawn: treasure glints, rocks go in lumps, view-riding scenery stays under water.</summary>
public class SpriteLookTests
{
    private static SpriteRenderer Built(string entry)
    {
        string json = $$"""{ "name": "probe", "length": 40, "objects": [ {{entry}} ] }""";
        LevelTemplate t = LevelLibrary.Load([("Levels/2/probe.json", json)]).Band("2")[0];
        SceneObject o = new HeadlessHost().Host.Spawn(t.Template, Vector3.Zero).GetChild(0);
        return o.GetComponent<SpriteRenderer>()!;
    }

    [Theory]
    [InlineData("""{"kind":"Pearl","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"BigPearl","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"Chest","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"Rock","x":0,"y":-5,"w":2,"h":6}""", false, true, SpriteNames.RockBoulder)]
    [InlineData("""{"kind":"Rock","x":0,"y":-5,"w":6,"h":1,"style":"ledge"}""", false, true, SpriteNames.RockBoulder)]
    [InlineData("""{"kind":"Wall","x":0,"y":-5,"w":1,"h":9}""", false, true, SpriteNames.RockBoulder)]
    [InlineData("""{"kind":"Coral","x":0,"y":-5,"w":1,"h":3}""", false, true, "")]
    [InlineData("""{"kind":"Light","x":0,"y":-5,"w":3,"h":3}""", false, false, "")]
    public void Template_kinds_mark_their_sprites(string entry, bool glints, bool lumpy, string tall)
    {
        SpriteRenderer s = Built(entry);
        Assert.Equal((glints, lumpy, tall, false), (s.Glints, s.Lumpy, s.TallSprite, s.ClipAtSurface));
    }

    [Fact]
    public void An_opened_chest_no_longer_glints()
    {
        SpriteRenderer chest = Built("""{"kind":"Chest","x":0,"y":-5}""");
        SpriteRenderer open = chest.Object.FindDescendant("OpenChest")!.GetComponent<SpriteRenderer>()!;
        Assert.False(open.Glints);
    }
}

/// <summary>In the real scene, only the scenery that rides with the view is kept under the water line.</summary>
public class SceneSpriteLookTests
{
    [Fact]
    public void The_water_the_walls_and_the_frames_stay_below_the_surface()
    {
        using var f = new Fathom.Game.Tests.Run.RunFixture();
        var clipped = new List<string>();
        foreach (Renderable r in f.Host.Render.Items)
            if (r is SpriteRenderer { ClipAtSurface: true } s) clipped.Add(s.Sprite);
        Assert.Contains(SpriteNames.WaterBackdrop, clipped);
        Assert.Contains(SpriteNames.ParallaxFar, clipped);
        Assert.Contains(SpriteNames.ParallaxMid, clipped);
        Assert.Contains(SpriteNames.ParallaxNear, clipped);
        Assert.All(clipped, n => Assert.True(n == SpriteNames.WaterBackdrop || n.StartsWith("parallax/", StringComparison.Ordinal), n));
    }
}
