/*
 * Checks how background tiles are recycled as a spawner moves through a vertical stack of them.
 * The spawner holds an array of tiles and the height of the lowest one, LastY; touching that
 * lowest tile moves switched-off tiles below it and lowers the mark. A separate culler switches
 * off tiles left above the view, which is what makes them available for reuse. Tests place or move
 * the spawner by hand, run a few frames for contacts to register, and compare tile heights, active
 * flags and LastY.
 */
using System.Numerics;
using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

public class ScenerySpawnerTests : SceneKit
{
    /// <summary>
    /// Tiles are 20 units tall and centred on y, so neighbours 20 apart meet edge to edge: a tile
    /// at -20 spans -30 to -10.
    /// </summary>
    private SceneObject Tile(string name, float y) => Box(name, 0f, y, 8f, 20f, Spawner.BackgroundTag, trigger: true);

    private Spawner SpawnerAt(float y, Vector2 velocity)
    {
        (SceneObject o, _) = Mover("Spawner", 0f, y, velocity, 1f, 1f);
        return o.AddComponent<Spawner>();
    }

    [Theory]
    [InlineData(true, -40f)]   // B found first, A second: A is reused below B
    [InlineData(false, 0f)]    // A found first: the first tile of the array is never reused
    public void Touching_the_lowest_tile_stacks_the_switched_off_tiles_below_it(bool lowerFirst, float expectedA)
    {
        SceneObject a, b;
        if (lowerFirst) { b = Tile("B", -20f); a = Tile("A", 0f); }
        else { a = Tile("A", 0f); b = Tile("B", -20f); }
        // Starts well clear of both tiles and sinks into B.
        Spawner s = SpawnerAt(-35f, new Vector2(0f, 4f));
        // These frames run while A is still on, because a tile that is off when the spawner
        // gathers its array is left out and could not be reused.
        Frames(2);
        Assert.Equal(-20f, s.LastY);
        a.SetActive(false);
        // The spawner's top edge at -34.5 meets B's lower edge at -30 after about 1.1 s. Three
        // seconds take it to -23, still short of A's old place, whose lower edge is at -10.
        Seconds(3);

        Assert.Equal(expectedA, a.Transform.Position.Y);
        Assert.Equal(lowerFirst, a.ActiveSelf);
        Assert.Equal(lowerFirst ? -40f : -20f, s.LastY);
        Assert.Equal(-20f, b.Transform.Position.Y);
    }

    [Fact]
    public void A_tile_that_is_not_the_lowest_recycles_nothing()
    {
        SceneObject top = Tile("Top", 0f);
        SceneObject low = Tile("Low", -20f);
        SceneObject spare = Tile("Spare", -40f);
        Spawner s = SpawnerAt(-20f, Vector2.Zero);
        // The spawner is created inside Low, so it is lifted clear of the stack before any frame
        // runs; otherwise it would start in contact with a tile.
        s.Transform.Position = new Vector3(0f, 30f, 0f);
        Frames(2);
        spare.SetActive(false);
        // Touch only the top tile (not the lowest one).
        s.Transform.Position = new Vector3(0f, 5f, 0f);
        Frames(6);
        Assert.False(spare.ActiveSelf);
        // The mark stays at -40 although the tile there is off: it records where the stack ends,
        // not which tile is lit. Touching Top at 0 therefore does not match it.
        Assert.Equal(-40f, s.LastY);
        Assert.Equal(-20f, low.Transform.Position.Y);
        Assert.True(top.ActiveSelf);
    }

    [Fact]
    public void A_tile_switched_off_before_the_start_is_never_reused()
    {
        SceneObject first = Tile("First", 0f);
        SceneObject low = Tile("Low", -20f);
        SceneObject hidden = Tile("Hidden", -60f);
        hidden.SetActive(false);
        Spawner s = SpawnerAt(-35f, new Vector2(0f, 4f));
        Seconds(3);
        // Only the two lit tiles are in the array, in creation order, and the mark comes from
        // them. The spawner does reach Low, the lowest of the two, yet Hidden is neither moved nor
        // lit.
        Assert.Equal(2, s.Backgrounds.Length);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(-60f, hidden.Transform.Position.Y);
        Assert.Same(first, s.Backgrounds[0]);
        Assert.Same(low, s.Backgrounds[1]);
    }

    [Fact]
    public void Back_at_the_surface_the_tiles_and_the_lowest_mark_go_home()
    {
        SceneObject top = Tile("Top", 0f);
        SceneObject mid = Tile("Mid", -20f);
        SceneObject low = Tile("Low", -40f);
        Spawner s = SpawnerAt(-20f, Vector2.Zero);
        Frames(2);
        mid.SetActive(false);
        // Dive onto the lowest tile: the spare goes below it.
        s.Transform.Position = new Vector3(0f, -45f, 0f);
        Frames(6);
        Assert.True(s.Restacked);
        Assert.Equal(-60f, mid.Transform.Position.Y);
        Assert.Equal(-60f, s.LastY);

        // The view glides back up to the top tile's height.
        s.Transform.Position = new Vector3(0f, 3f, 0f);
        Frames(2);
        Assert.False(s.Restacked);
        // Mid returns from -60 to its starting -20. The mark has to go back with it, or the next
        // dive would look for a lowest tile at -60 where none stands.
        Assert.Equal([0f, -20f, -40f], new[] { top, mid, low }.Select(t => t.Transform.Position.Y));
        Assert.True(top.ActiveSelf && mid.ActiveSelf && low.ActiveSelf);
        Assert.Equal(-40f, s.LastY);
    }

    [Fact]
    public void The_culler_switches_off_tiles_left_above_the_view()
    {
        SceneObject top = Tile("Top", 0f);
        SceneObject low = Tile("Low", -20f);
        Spawner s = SpawnerAt(-5f, Vector2.Zero);
        SceneObject cam = Object("Camera", 0f, -5f);
        cam.AddComponent<BackgroundCuller>(c => { c.Tiles = s; c.ViewHalfHeight = 7f; c.Margin = 2f; });
        Frames(2);
        Assert.True(top.ActiveSelf);
        // Top tile's lower edge is at -10; it goes once the view's top plus margin is below that.
        cam.Transform.Position = new Vector3(0f, -18.5f, 0f);
        Frames(1);
        Assert.True(top.ActiveSelf);
        cam.Transform.Position = new Vector3(0f, -19.5f, 0f);
        Frames(1);
        Assert.False(top.ActiveSelf);
        Assert.True(low.ActiveSelf);
    }

    [Fact]
    public void A_view_that_jumps_below_the_whole_stack_gets_the_tiles_laid_from_there()
    {
        SceneObject top = Tile("Top", 0f);
        SceneObject mid = Tile("Mid", -20f);
        SceneObject low = Tile("Low", -40f);
        Spawner s = SpawnerAt(-5f, Vector2.Zero);
        Frames(2);
        // The stack ends at -50, so no tile can be touched here. The first tile is centred half a
        // height above the spawner, at -283 + 10 = -273, and the others follow 20 apart. Unlike
        // reuse by touch, this moves the first tile of the array too, and none has to be switched
        // off.
        s.Transform.Position = new Vector3(0f, -283f, 0f);
        Frames(2);
        Assert.Equal([-273f, -293f, -313f], new[] { top, mid, low }.Select(t => t.Transform.Position.Y));
        Assert.Equal(-313f, s.LastY);
        Assert.True(s.Restacked);
        // Within the stack again: nothing more moves until the lowest tile is reached.
        s.Transform.Position = new Vector3(0f, -290f, 0f);
        Frames(2);
        Assert.Equal(-313f, s.LastY);
    }
}
