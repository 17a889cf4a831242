/*
 * Checks the drawing flags and picture names that end up on sprites. In SpriteLookTests, Placed
 * wraps one JSON entry in a small template, loads it through LevelLibrary and spawns it on a new
 * headless host, and Built picks the sprite from the result, so loader and builder are both
 * exercised. SceneSpriteLookTests instead starts the whole game through RunFixture and looks over
 * the renderer's items.
 */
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
    private static SpriteRenderer Built(string entry, string band = "2") => Placed(entry, band).GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// The band in the made-up path decides which band the template is filed under, hence
    /// Band(band)[0]. The spawned root is the template itself, and its first child is the object
    /// built from the entry.
    /// </summary>
    private static SceneObject Placed(string entry, string band = "2")
    {
        // With two dollar signs, single braces are plain JSON text and only double braces insert a
        // value.
        string json = $$"""{ "name": "probe", "length": 40, "objects": [ {{entry}} ] }""";
        LevelTemplate t = LevelLibrary.Load([($"Levels/{band}/probe.json", json)]).Band(band)[0];
        return new HeadlessHost().Host.Spawn(t.Template, Vector3.Zero).GetChild(0);
    }

    /// <summary>
    /// These rows are built in band 2, so the tall picture expected is the wreck's boulder; a ledge
    /// and a wall carry it too, while coral is lumpy but has none.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"Pearl","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"BigPearl","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"Chest","x":0,"y":-5}""", true, false, "")]
    [InlineData("""{"kind":"Rock","x":0,"y":-5,"w":2,"h":6}""", false, true, "rock/boulder-wreck")]
    [InlineData("""{"kind":"Rock","x":0,"y":-5,"w":6,"h":1,"style":"ledge"}""", false, true, "rock/boulder-wreck")]
    [InlineData("""{"kind":"Wall","x":0,"y":-5,"w":1,"h":9}""", false, true, "rock/boulder-wreck")]
    [InlineData("""{"kind":"Coral","x":0,"y":-5,"w":1,"h":3}""", false, true, "")]
    [InlineData("""{"kind":"Light","x":0,"y":-5,"w":3,"h":3}""", false, false, "")]
    public void Template_kinds_mark_their_sprites(string entry, bool glints, bool lumpy, string tall)
    {
        SpriteRenderer s = Built(entry);
        // Comparing one tuple shows all four values when a row fails. The last one is false
        // throughout: pieces placed by a template are not clipped at the surface.
        Assert.Equal((glints, lumpy, tall, false), (s.Glints, s.Lumpy, s.TallSprite, s.ClipAtSurface));
        // What play depends on shows through the dark of the deep; a wake light is scenery.
        Assert.Equal(glints || lumpy, s.ShowsInDark);
    }

    /// <summary>
    /// The index is the band's place in the shallow to deep order, half steps included: 1, 1.5, 2,
    /// 2.5, 3, 3.5 become 0 to 5.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("1.5", 1)]
    [InlineData("2.5", 3)]
    [InlineData("3.5", 5)]
    public void Each_band_builds_its_rocks_and_coral_in_its_own_pictures(string band, int index)
    {
        Assert.Equal(SpriteNames.BandLedges[index], Built("""{"kind":"Rock","x":0,"y":-5,"w":6,"h":1,"style":"ledge"}""", band).Sprite);
        Assert.Equal(SpriteNames.BandBoulders[index], Built("""{"kind":"Rock","x":0,"y":-5,"w":2,"h":2}""", band).Sprite);
        // A wall wider than it is tall is drawn with the ledge picture.
        Assert.Equal(SpriteNames.BandLedges[index], Built("""{"kind":"Wall","x":0,"y":-5,"w":6,"h":1}""", band).Sprite);
        Assert.Equal(SpriteNames.BandCorals[index], Built("""{"kind":"Coral","x":0,"y":-5,"w":2,"h":1}""", band).Sprite);
    }

    [Fact]
    public void Creatures_show_through_the_dark_with_a_glow_of_their_own()
    {
        foreach (string entry in new[]
        {
            """{"kind":"LeftRightEnemy","x":0,"y":-20,"speed":1}""",
            """{"kind":"Gulper","x":4.3,"y":-20,"speed":3,"reach":2,"wait":1,"goingLeft":true}""",
        })
        {
            // A creature's sprite sits one level deeper than a rock's, on the first child of the
            // placed object, so Built would not find it.
            SpriteRenderer s = Placed(entry).GetChild(0).GetComponent<SpriteRenderer>()!;
            Assert.True(s.ShowsInDark);
            Assert.True(s.Glow.A > 0);
        }
        Assert.Equal(SpriteNames.Gulper, Placed("""{"kind":"Gulper","x":4.3,"y":-20,"speed":3,"reach":2,"wait":1}""").GetChild(0).GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_opened_chest_no_longer_glints()
    {
        // The opened look is a separate descendant with its own renderer, so its glint flag is
        // checked apart from the closed chest's.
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
        Assert.Contains(SpriteNames.BandFrames[0], clipped);
        // The checks above prove the expected sprites are clipped; this one proves nothing else
        // is, so a clipped rock or creature would fail by name.
        Assert.All(clipped, n => Assert.True(n == SpriteNames.WaterBackdrop || n.StartsWith("parallax/", StringComparison.Ordinal), n));
    }
}
