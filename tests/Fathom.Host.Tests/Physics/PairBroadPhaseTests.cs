using Fathom.Host.Physics;
using nkast.Aether.Physics2D.Collision;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fathom.Host.Tests.Physics;

public class PairBroadPhaseTests
{
    // The world's contacts are made in the order the broad phase reports pairs: ours must report exactly the
    // library's pairs in the library's order, or seeded runs would change.
    [Theory]
    [InlineData(1, 6, false)]     // a step's few pairs (insertion sort)
    [InlineData(2, 40, false)]
    [InlineData(3, 300, false)]   // a scene's first search (heap sort)
    [InlineData(4, 6, true)]      // with a filter: the library's pairs that the filter accepts, in its order
    [InlineData(5, 40, true)]
    [InlineData(6, 300, true)]
    public void Reports_the_same_pairs_in_the_same_order_as_the_library(int seed, int proxies, bool filtered)
    {
        var rnd = new Random(seed);
        // The filter refuses a third of the pairs, by what the two fixtures carry, from either side.
        static bool Meets(Fixture a, Fixture b) => ((int)a.Tag! + (int)b.Tag!) % 3 != 0;
        var ours = new PairBroadPhase(filtered ? Meets : null);
        var theirs = new DynamicTreeBroadPhase();
        var fixtures = new Dictionary<int, Fixture>();
        var ids = new List<int>();
        for (int round = 0; round < 30; round++)
        {
            // Add, move and remove proxies the same way on both, then compare what each reports.
            int adds = round == 0 ? proxies : rnd.Next(0, 4);
            for (int i = 0; i < adds; i++)
            {
                AABB box = Box(rnd, proxies);
                int a = ours.AddProxy(ref box), b = theirs.AddProxy(ref box);
                Assert.Equal(b, a);
                var proxy = new FixtureProxy { AABB = box, ProxyId = a, Fixture = new Fixture(new ACircle(0.1f, 1f)) { Tag = rnd.Next(100) } };
                ours.SetProxy(a, ref proxy);
                theirs.SetProxy(a, ref proxy);
                fixtures[a] = proxy.Fixture;
                ids.Add(a);
            }
            for (int i = 0; i < Math.Min(ids.Count, 1 + proxies / 5); i++)
            {
                int id = ids[rnd.Next(ids.Count)];
                AABB box = Box(rnd, proxies);
                var shift = new AVec((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f);
                ours.MoveProxy(id, ref box, shift);
                theirs.MoveProxy(id, ref box, shift);
                if (rnd.Next(4) == 0) { ours.TouchProxy(id); theirs.TouchProxy(id); }
            }
            if (ids.Count > 2 && rnd.Next(3) == 0)
            {
                int at = rnd.Next(ids.Count);
                ours.RemoveProxy(ids[at]);
                theirs.RemoveProxy(ids[at]);
                ids.RemoveAt(at);
            }
            var got = new List<(int, int)>();
            var want = new List<(int, int)>();
            ours.UpdatePairs((a, b) => got.Add((a, b)));
            theirs.UpdatePairs((a, b) =>
            {
                if (!filtered || Meets(fixtures[a], fixtures[b])) want.Add((a, b));
            });
            Assert.Equal(want, got);
            Assert.Equal(theirs.ProxyCount, ours.ProxyCount);
        }
    }

    // A fixture's part in the filter below: a number, a tag, and the tags it meets only (null: any).
    private sealed class Carried(int n, string tag, string[]? only)
    {
        public int N = n;
        public string Tag = tag;
        public string[]? Only = only;
    }

    private static readonly string[] TagNames = ["Money", "Level", "Obstacle", "Background", "Enemy"];

    // Proxies that meet only a few tags are looked over by tag rather than searched for in the tree: the pairs must
    // still be exactly the library's pairs that the filter accepts, in its order, as tags change and proxies come,
    // move and go. Some fixtures carry no tag the filter reads; some lists grow past what is looked over directly.
    [Theory]
    [InlineData(11, 8)]
    [InlineData(12, 60)]
    [InlineData(13, 400)]
    public void Looking_proxies_over_by_tag_reports_the_same_pairs_as_searching_the_tree(int seed, int proxies)
    {
        var rnd = new Random(seed);
        static bool Meets(Fixture a, Fixture b)
        {
            if (a.Tag is not Carried ca || b.Tag is not Carried cb) return true;
            if (ca.Only is { } oa && Array.IndexOf(oa, cb.Tag) < 0) return false;
            if (cb.Only is { } ob && Array.IndexOf(ob, ca.Tag) < 0) return false;
            return (ca.N + cb.N) % 3 != 0;
        }
        var ours = new PairBroadPhase(Meets, f => (f.Tag as Carried)?.Only, f => (f.Tag as Carried)?.Tag);
        var theirs = new DynamicTreeBroadPhase();
        var fixtures = new Dictionary<int, Fixture>();
        var ids = new List<int>();
        int byTags = 0;
        for (int round = 0; round < 40; round++)
        {
            int adds = round == 0 ? proxies : rnd.Next(0, 5);
            for (int i = 0; i < adds; i++)
            {
                AABB box = Box(rnd, proxies);
                int a = ours.AddProxy(ref box), b = theirs.AddProxy(ref box);
                Assert.Equal(b, a);
                object? carried = rnd.Next(10) == 0
                    ? null
                    : new Carried(rnd.Next(100), TagNames[rnd.Next(TagNames.Length)],
                        rnd.Next(3) == 0 ? [TagNames[rnd.Next(TagNames.Length)], TagNames[rnd.Next(TagNames.Length)]] : null);
                var proxy = new FixtureProxy { AABB = box, ProxyId = a, Fixture = new Fixture(new ACircle(0.1f, 1f)) { Tag = carried } };
                ours.SetProxy(a, ref proxy);
                theirs.SetProxy(a, ref proxy);
                fixtures[a] = proxy.Fixture;
                ids.Add(a);
            }
            for (int i = 0; i < Math.Min(ids.Count, 1 + proxies / 4); i++)
            {
                int id = ids[rnd.Next(ids.Count)];
                if (fixtures[id].Tag is Carried { Only: not null }) byTags++;
                AABB box = Box(rnd, proxies);
                var shift = new AVec((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f);
                ours.MoveProxy(id, ref box, shift);
                theirs.MoveProxy(id, ref box, shift);
                if (rnd.Next(4) == 0) { ours.TouchProxy(id); theirs.TouchProxy(id); }
            }
            if (rnd.Next(3) == 0 && ids.Count > 0 && fixtures[ids[rnd.Next(ids.Count)]].Tag is Carried retagged)
            {
                retagged.Tag = TagNames[rnd.Next(TagNames.Length)];
                ours.TagsChanged();
            }
            if (ids.Count > 2 && rnd.Next(3) == 0)
            {
                int at = rnd.Next(ids.Count);
                ours.RemoveProxy(ids[at]);
                theirs.RemoveProxy(ids[at]);
                ids.RemoveAt(at);
            }
            var got = new List<(int, int)>();
            var want = new List<(int, int)>();
            ours.UpdatePairs((a, b) => got.Add((a, b)));
            theirs.UpdatePairs((a, b) =>
            {
                if (Meets(fixtures[a], fixtures[b])) want.Add((a, b));
            });
            Assert.Equal(want, got);
            // The boxes of proxies held out of the tree's moves, and what overlap tests and box searches read of
            // them, are the library's.
            foreach (int id in ids)
            {
                ours.GetFatAABB(id, out AABB mine);
                theirs.GetFatAABB(id, out AABB library);
                Assert.Equal((library.LowerBound, library.UpperBound), (mine.LowerBound, mine.UpperBound));
            }
            for (int i = 0; i + 1 < ids.Count; i += 2)
                Assert.Equal(theirs.TestOverlap(ids[i], ids[i + 1]), ours.TestOverlap(ids[i], ids[i + 1]));
            AABB view = Box(rnd, proxies);
            view.UpperBound += new AVec(3f, 3f);
            var seenOurs = new List<int>();
            var seenTheirs = new List<int>();
            ours.Query(id => { seenOurs.Add(id); return true; }, ref view);
            theirs.Query(id => { seenTheirs.Add(id); return true; }, ref view);
            seenOurs.Sort();
            seenTheirs.Sort();
            Assert.Equal(seenTheirs, seenOurs);
        }
        Assert.True(byTags > 10);
    }

    private static AABB Box(Random rnd, int proxies)
    {
        float side = MathF.Sqrt(proxies);
        var min = new AVec((float)rnd.NextDouble() * side, (float)rnd.NextDouble() * side);
        return new AABB(min, min + new AVec(0.3f + (float)rnd.NextDouble(), 0.3f + (float)rnd.NextDouble()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(1000)]
    public void Sorts_as_the_runtime_does(int count)
    {
        var rnd = new Random(count);
        long[] keys = new long[count];
        // Few distinct values, so equal keys meet.
        for (int i = 0; i < count; i++) keys[i] = ((long)rnd.Next(20) << 32) | (uint)rnd.Next(20);
        long[] expected = (long[])keys.Clone();
        Array.Sort(expected);
        PairBroadPhase.Sort(keys);
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Finding_pairs_allocates_nothing_once_the_buffers_have_grown()
    {
        var ours = new PairBroadPhase();
        var rnd = new Random(7);
        var ids = new int[50];
        for (int i = 0; i < ids.Length; i++) { AABB box = Box(rnd, ids.Length); ids[i] = ours.AddProxy(ref box); }
        int pairs = 0;
        BroadphaseDelegate count = (_, _) => pairs++;
        ours.UpdatePairs(count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ids.Length; i++) ours.TouchProxy(ids[i]);
        ours.UpdatePairs(count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pairs > 0);
    }
}
