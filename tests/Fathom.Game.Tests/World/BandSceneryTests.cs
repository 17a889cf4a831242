/*
 * Checks that scenery is chosen by depth: the frame of props goes by the band in view, each wall
 * tile by the band at its own height, and Palette.Darkness by y alone. The first test moves the
 * diver within a real run and lets frames pass before reading sprites, while the second calls the
 * function directly.
 */
using Fathom.Game.Content.Art;
using Fathom.Game.Tests.Run;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

/// <summary>The scenery dresses in the world of the band it is in.</summary>
public sealed class BandSceneryTests
{
    [Fact]
    public void The_frame_of_props_follows_the_view_into_each_band_and_a_wall_tile_takes_its_bands_look()
    {
        using var f = new RunFixture();
        f.UseTestTemplates(deepest: 3);
        f.StartRun();
        f.Still();
        SceneObject props = f.Host.Objects.Find("BandProps")!;
        f.Frames(2);
        Assert.Equal(SpriteNames.BandFrames[0], props.GetComponent<SpriteRenderer>()!.Sprite);

        f.PlaceDiver(-600f);
        f.Seconds(1);
        Assert.Equal(3, props.GetComponent<BandSprite>()!.Band);
        Assert.Equal(SpriteNames.BandFrames[3], props.GetComponent<SpriteRenderer>()!.Sprite);

        // The wall tiles in sight, restacked down to the diver, wear the walls of the bands they are in.
        int seen = 0;
        // Tiles in view can lie on both sides of a band's edge, so each is judged by its own y and
        // not the diver's. Inactive tiles are skipped, and the count of deep ones keeps the loop
        // from passing with nothing checked.
        for (int i = 0; i < Fathom.Game.Content.Scenes.MapScene.TileCount; i++)
        {
            SceneObject tile = f.Host.Objects.FindIncludingInactive("Tile" + i)!;
            if (!tile.ActiveInHierarchy) continue;
            float y = tile.Transform.Position.Y;
            Assert.Equal(SpriteNames.ForBand(SpriteNames.BandWalls, Fathom.Game.Core.Player.BandIndex(y)), tile.GetComponent<SpriteRenderer>()!.Sprite);
            if (y < -475f) seen++;
        }
        Assert.True(seen > 0, "no wall tile came down to the twilight");
    }

    /// <summary>
    /// No darkness down to -300, about 0.2 at -475 and 0.88 at -1370; the equal bounds of the last
    /// row pin it at 0.93 far below.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-300f, 0f, 0f)]
    [InlineData(-475f, 0.19f, 0.21f)]
    [InlineData(-1370f, 0.87f, 0.89f)]
    [InlineData(-5000f, 0.93f, 0.93f)]
    public void The_dark_closes_in_below_the_sunlit_bands(float y, float low, float high) =>
        Assert.InRange(Palette.Darkness(y), low, high);
}
