/*
 * Checks the generator that lays a grid of tiles and scatters trees over its cells in a seeded,
 * shuffled order. Make sets up a generator and runs one frame, in which it builds its map under a
 * holder object. Placed then reads the positions back from the holder's children by name. The
 * order of those children is the order of placing, which many of the checks rely on. The last
 * tests call the shuffle directly.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.World;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Upgrades;

public sealed class MapGeneratorTests
{
    /// <summary>
    /// The generators of one test share this host, so maps from different seeds can be compared
    /// side by side.
    /// </summary>
    private readonly HeadlessHost _h = new();

    /// <summary>
    /// The templates add nothing to their objects; the names alone tell tiles from trees in Placed.
    /// </summary>
    private static readonly ObjectTemplate Tile = new("Tile", _ => { });
    private static readonly ObjectTemplate Tree = new("Tree", _ => { });

    private MapGenerator Make(float w, float h, int trees, int seed = 10, float outline = 0f)
    {
        SceneObject o = _h.Host.CreateObject("Map generator");
        // The fields are set in the callback, before the frame that follows builds the map from
        // them.
        MapGenerator g = o.AddComponent<MapGenerator>(m =>
        {
            m.EmptyTemplate = Tile;
            m.TreeTemplate = Tree;
            m.sizeOfMap = new Vector2(w, h);
            m.obstacleCount = trees;
            m.Seed = seed;
            m.OutlinePercent = outline;
        });
        _h.RunFrames(1);
        return g;
    }

    private static SceneObject Holder(MapGenerator g) => g.Object.FindChild(MapGenerator.HolderName)!;

    private static List<Vector2> Placed(MapGenerator g, string name)
    {
        var list = new List<Vector2>();
        foreach (SceneObject c in Holder(g).Children)
            if (c.Name == name) list.Add(new Vector2(c.Transform.Position.X, c.Transform.Position.Y));
        return list;
    }

    /// <summary>
    /// A tile's centre is -size / 2 + 0.5 + index: width 3 gives -1, 0, 1 and height 2 gives -0.5,
    /// 0.5. A width of 2.5 still gets three columns, at -0.75, 0.25 and 1.25, so a part of a column
    /// counts as a whole one.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, new[] { -1f, -1f, 0f, 0f, 1f, 1f }, new[] { -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f })]
    [InlineData(2.5f, 1f, new[] { -0.75f, 0.25f, 1.25f }, new[] { 0f, 0f, 0f })]
    public void Tiles_are_laid_column_by_column_centred_on_the_origin(float w, float h, float[] xs, float[] ys)
    {
        MapGenerator g = Make(w, h, 0);
        List<Vector2> tiles = Placed(g, "Tile");
        Assert.Equal(xs.Length, tiles.Count);
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(xs[i], tiles[i].X, 5);
            Assert.Equal(ys[i], tiles[i].Y, 5);
        }
    }

    [Fact]
    public void Tiles_keep_the_outline_gap_as_their_scale_under_the_holder()
    {
        MapGenerator g = Make(2f, 2f, 0, outline: 0.1f);
        // The scale is 1 - 0.1 = 0.9, measured in the world, so it also shows that the holder adds
        // no scaling of its own.
        foreach (SceneObject t in Holder(g).Children)
            Assert.Equal(new Vector3(0.9f), t.Transform.LossyScale);
        Assert.Single(g.Object.Children);
    }

    [Fact]
    public void One_seed_gives_one_layout_and_the_layout_is_pinned()
    {
        MapGenerator a = Make(4f, 3f, 5, seed: 10);
        MapGenerator b = Make(4f, 3f, 5, seed: 10);
        MapGenerator c = Make(4f, 3f, 5, seed: 11);
        List<Vector2> trees = Placed(a, "Tree");
        Assert.Equal(trees, Placed(b, "Tree"));
        Assert.NotEqual(trees, Placed(c, "Tree"));
        // Comparing two maps of one seed would miss a change that alters both alike; the fixed
        // list catches it. Its first cell, (3, 2), lies at -2 + 0.5 + 3 = 1.5 and -1.5 + 0.5 + 2 =
        // 1.
        Assert.Equal(PinnedSeed10, trees);
        Assert.Equal(5, trees.Distinct().Count());
    }

    // Cells (3, 2), (3, 0), (0, 1), (0, 2), (1, 0) of a 4 x 3 grid: the class library's seeded generator.
    private static readonly Vector2[] PinnedSeed10 = [new(1.5f, 1f), new(1.5f, -1f), new(-1.5f, 0f), new(-1.5f, 1f), new(-0.5f, -1f)];

    [Fact]
    public void More_trees_than_cells_wrap_round_the_shuffled_order()
    {
        MapGenerator g = Make(2f, 2f, 6);
        List<Vector2> trees = Placed(g, "Tree");
        Assert.Equal(6, trees.Count);
        Assert.Equal(4, trees.Take(4).Distinct().Count());
        // Four cells serve the first four trees, so the fifth and sixth land on the first two
        // cells again.
        Assert.Equal(trees[0], trees[4]);
        Assert.Equal(trees[1], trees[5]);
    }

    [Theory]
    [InlineData(0f, 3f, 4)]
    [InlineData(3f, -1f, 4)]
    [InlineData(3f, 3f, 0)]
    [InlineData(3f, 3f, -2)]
    public void Empty_grids_and_no_trees_place_nothing_and_never_fail(float w, float h, int trees)
    {
        MapGenerator g = Make(w, h, trees);
        Assert.Empty(_h.Host.Errors.All);
        Assert.Empty(Placed(g, "Tree"));
        // Only the size decides the tiles: 3 x 3 gives 9 even without trees, and a side of zero or
        // less gives none. The holder exists in either case, since Placed reads its children.
        Assert.Equal(w > 0 && h > 0 ? 9 : 0, Placed(g, "Tile").Count);
    }

    [Fact]
    public void A_second_run_replaces_the_holder_and_restarts_the_cycle()
    {
        MapGenerator g = Make(3f, 3f, 2);
        List<Vector2> first = Placed(g, "Tree");
        SceneObject oldHolder = Holder(g);
        g.GenerateMap();
        // The old holder is gone as soon as GenerateMap returns, with no frame in between. Equal
        // trees show that the second run starts from the first shuffled cell and does not carry on
        // from the third.
        Assert.False(oldHolder.IsLive);
        Assert.Single(g.Object.Children);
        Assert.Equal(first, Placed(g, "Tree"));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_short_arrays_alone()
    {
        Assert.Empty(Utility.ShuffleArray(Array.Empty<int>(), 3));
        Assert.Equal([7], Utility.ShuffleArray(new[] { 7 }, 3));
        int[] big = Enumerable.Range(0, 50).ToArray();
        // A copy is shuffled so that the ordered array stays intact for the comparisons.
        int[] shuffled = Utility.ShuffleArray((int[])big.Clone(), 42);
        Assert.Equal(big, shuffled.Order());
        Assert.NotEqual(big, shuffled);
        Assert.Equal(shuffled, Utility.ShuffleArray((int[])big.Clone(), 42));
    }

    [Fact]
    public void A_two_element_shuffle_swaps_exactly_when_its_one_draw_is_one()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            // A generator with the same seed repeats the draw made inside the shuffle. Next(0, 2)
            // gives 0 or 1, and with two elements that one draw settles the order.
            bool swap = new Random(seed).Next(0, 2) == 1;
            Assert.Equal(swap ? new[] { 2, 1 } : new[] { 1, 2 }, Utility.ShuffleArray(new[] { 1, 2 }, seed));
        }
    }
}
