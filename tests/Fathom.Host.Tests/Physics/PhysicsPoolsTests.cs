using Fathom.Host.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fathom.Host.Tests.Physics;

public class PhysicsPoolsTests
{
    // Proxy ids decide the order of new contacts: a tree grown ahead must hand out exactly the ids the library's
    // own doubling gives, whether it is grown fresh, with holes in its free list, or outgrown later.
    [Theory]
    [InlineData(1, 0, 512, 300)]     // grown fresh, never outgrown
    [InlineData(2, 40, 256, 200)]    // grown after adds and removals left holes
    [InlineData(3, 40, 64, 400)]     // grown, then outgrown: both double alike from there
    [InlineData(4, 10, 100, 150)]    // a size that is not a doubling rounds up to one
    public void A_grown_tree_hands_out_the_ids_the_library_would(int seed, int before, int reserve, int peak)
    {
        var rnd = new Random(seed);
        var plain = new DynamicTree<int>();
        var grown = new DynamicTree<int>();
        var live = new List<int>();
        void Step(int target)
        {
            // Toward the target count, with removals and moves on the way.
            if (live.Count < target || rnd.Next(3) > 0)
            {
                AABB box = Box(rnd);
                int a = plain.AddProxy(ref box), b = grown.AddProxy(ref box);
                Assert.Equal(a, b);
                live.Add(a);
            }
            else
            {
                int at = rnd.Next(live.Count);
                plain.RemoveProxy(live[at]);
                grown.RemoveProxy(live[at]);
                live.RemoveAt(at);
            }
            if (live.Count > 0)
            {
                int id = live[rnd.Next(live.Count)];
                AABB box = Box(rnd);
                var shift = new AVec(0.1f, -0.2f);
                Assert.Equal(plain.MoveProxy(id, ref box, shift), grown.MoveProxy(id, ref box, shift));
            }
        }
        for (int i = 0; i < before * 2; i++) Step(before);
        int capacity = PhysicsPools.TreeCapacity(grown);
        while (capacity < reserve) capacity *= 2;
        Assert.True(PhysicsPools.ReserveTree(grown, reserve, out string? why), why);
        Assert.Equal(capacity, PhysicsPools.TreeCapacity(grown));
        for (int i = 0; i < peak * 3; i++) Step(i < peak * 2 ? peak : peak / 3);
        Assert.Equal(Math.Max(capacity, PhysicsPools.TreeCapacity(plain)), PhysicsPools.TreeCapacity(grown));
        Assert.Equal(plain.Height, grown.Height);
        // And they answer queries alike.
        var q = new AABB(new AVec(2, 2), new AVec(9, 9));
        var fromPlain = new List<int>();
        var fromGrown = new List<int>();
        plain.Query(id => { fromPlain.Add(id); return true; }, ref q);
        grown.Query(id => { fromGrown.Add(id); return true; }, ref q);
        Assert.Equal(fromPlain, fromGrown);
    }

    private static AABB Box(Random rnd)
    {
        var min = new AVec((float)rnd.NextDouble() * 20, (float)rnd.NextDouble() * 20);
        return new AABB(min, min + new AVec(0.2f + (float)rnd.NextDouble(), 0.2f + (float)rnd.NextDouble()));
    }

    // A world with room steps exactly like one without: same contacts in the same order, same motion; and its
    // steps through a burst of new bodies and contacts grow nothing.
    [Fact]
    public void A_world_with_room_steps_as_before_and_grows_nothing_in_a_burst()
    {
        // The game's settings (continuous collision off), which the physics world's type sets.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PhysicsWorld).TypeHandle);
        (World world, PairBroadPhase broad) Make()
        {
            var broad = new PairBroadPhase();
            return (new World(broad) { Gravity = new AVec(0, -9) }, broad);
        }
        var (plain, _) = Make();
        var (roomy, broad) = Make();
        broad.Reserve(1024, 4096);
        Assert.Null(PhysicsPools.Reserve(roomy, broad.Tree, 1024, 1024, 512));
        Assert.Equal(new PhysicsPools.Room(1024, 1024, 512, 1152, 1024, 512, 512), PhysicsPools.Measure(roomy, broad.Tree));

        var log = new[] { new List<(int, int)>(4096), new List<(int, int)>(4096) };
        World[] worlds = [plain, roomy];
        for (int w = 0; w < 2; w++)
        {
            int k = w;
            worlds[w].ContactManager.BeginContact = c => { log[k].Add(((int)c.FixtureA.Tag!, (int)c.FixtureB.Tag!)); return true; };
            worlds[w].CreateRectangle(40, 1, 1, new AVec(0, 0)).FixtureList[0].Tag = -1;
        }
        // Warm both (first calls compile and make the tree's query stacks), then a burst on a world that never held so much.
        void Burst(World world, int from, int count)
        {
            for (int i = from; i < from + count; i++)
            {
                Body b = world.CreateBody(new AVec(-15 + (i % 30), 1 + i / 30 * 1.1f), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
                b.CreateCircle(0.5f, 1).Tag = i;
            }
        }
        for (int w = 0; w < 2; w++) { Burst(worlds[w], 0, 2); for (int s = 0; s < 30; s++) worlds[w].Step(1 / 60f); }
        Burst(plain, 2, 150);
        Burst(roomy, 2, 150);
        long plainBytes = 0, roomyBytes = 0;
        for (int s = 0; s < 90; s++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            plain.Step(1 / 60f);
            plainBytes += GC.GetAllocatedBytesForCurrentThread() - at;
            long was = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            roomy.Step(1 / 60f);
            // A collection another test's thread set off hands this thread a new allocation buffer, which the
            // counter shows as bytes: such a step proves nothing either way.
            if (GC.CollectionCount(0) == collections) roomyBytes += GC.GetAllocatedBytesForCurrentThread() - was;
        }
        // Growing the pools in these steps costs well over 100 KB (new contacts alone are 533 x 264 B); the room
        // leaves only what the runtime itself may put on the thread in a busy test run (tiering, a few hundred bytes).
        Assert.True(plainBytes > 100_000, $"the world without room grew its pools by only {plainBytes} B");
        Assert.True(roomyBytes < 1024, $"{roomyBytes} B in the world with room, {PhysicsPools.Measure(roomy, broad.Tree)}");
        Assert.True(log[0].Count > 150, $"{log[0].Count} contacts");
        Assert.Equal(log[0], log[1]);
        for (int i = 0; i < plain.BodyList.Count; i++)
            Assert.Equal(plain.BodyList[i].Position, roomy.BodyList[i].Position);
    }
}

public class PhysicsPoolsAtLoadTests
{
    [Theory]
    [InlineData(false, 16)]   // tests' loads leave the library's sizes alone
    [InlineData(true, PhysicsWorld.ReservedTreeNodes)]
    public void A_load_for_play_grows_the_pools_before_the_first_frame(bool forPlay, int treeNodes)
    {
        var h = new Fathom.Host.Runtime.HeadlessHost();
        h.Host.Scenes.ForPlay = forPlay;
        h.Host.Scenes.Register("A", _ => { });
        h.Host.Scenes.LoadNow("A");
        Assert.StartsWith($"Room {{ TreeNodes = {treeNodes},", h.Host.Physics.PoolRoom());
    }
}
