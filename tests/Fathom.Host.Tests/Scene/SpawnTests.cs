/*
 * Checks copies spawned from templates, above all those of a reused template, which are kept on
 * removal and handed out again. Kept builds the template that these tests share. Remove waits for
 * the end of the frame while RemoveNow acts at once, and the tests use both to reach different
 * moments. Counts of live objects, kept copies, shapes and bodies show whether anything stays
 * behind.
 */
using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Tests;

namespace Fathom.Host.Tests.Scene;

public class SpawnTests
{
    [Fact]
    public void A_copy_spawned_under_a_parent_during_play_is_live_with_its_shapes_in_the_world()
    {
        var h = new HeadlessHost();
        SceneObject holder = h.Host.CreateObject("Holder");
        holder.Transform.Position = new Vector3(0f, -10f, 0f);
        var template = new ObjectTemplate("Piece", root =>
        {
            SceneObject rock = root.Host.CreateObject("Rock", root);
            rock.AddComponent<BoxShape>();
        });
        // One frame first, so that the spawn happens during play.
        h.RunFrames(1);

        SceneObject copy = h.Host.Spawn(template, Vector3.Zero, 0f, holder);

        Assert.Same(holder, copy.Parent);
        BoxShape shape = copy.GetChild(0).GetComponent<BoxShape>()!;
        Assert.True(shape.IsActiveAndEnabled);
        // The shape is counted straight after the spawn, with no frame in between.
        Assert.Equal(1, h.Host.Physics.ShapeCount);
    }

    /// <summary>A probe that may be kept with its template copy.</summary>
    private sealed class KeptProbe : Probe
    {
        protected internal override bool Reusable => true;
    }

    /// <summary>
    /// The order of the parts matters, as the tests reach Rock as child 0 and Asleep as child 1.
    /// Rock's offset of 1 shows whether its place is restored. Asleep is switched off before it
    /// gets its components, so its body and shape stay out of the world until a test wakes it.
    /// </summary>
    private static ObjectTemplate Kept(EventLog log) => new("Piece", root =>
    {
        root.AddComponent<KeptProbe>(p => { p.Log = log; p.Id = "piece"; p.LogSteps = false; });
        SceneObject rock = root.Host.CreateObject("Rock", root);
        rock.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        rock.AddComponent<BoxShape>(b => b.Size = new Vector2(2f, 1f));
        SceneObject off = root.Host.CreateObject("Asleep", root);
        off.SetActive(false);
        off.AddComponent<PhysicsBody>();
        off.AddComponent<CircleShape>();
    }) { Reused = true };

    [Fact]
    public void A_removed_copy_of_a_reused_template_is_kept_and_placed_again_as_a_new_one()
    {
        var h = new HeadlessHost();
        var log = new EventLog();
        ObjectTemplate template = Kept(log);
        SceneObject copy = h.Host.Spawn(template, new Vector3(0f, -3f, 0f));
        h.RunFrames(2);
        // Play moves and switches things; a part is removed.
        SceneObject rock = copy.GetChild(0), asleep = copy.GetChild(1);
        asleep.SetActive(true);
        rock.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        h.Host.Objects.Remove(rock);
        h.RunFrames(1);
        // Rock is gone by now, so of this copy only the root and Asleep are counted; that is why
        // removing the copy takes off 2.
        int live = h.Host.Objects.LiveCount;
        h.Host.Objects.Remove(copy);
        h.RunFrames(1);
        Assert.False(copy.IsLive || rock.IsLive || asleep.IsLive);
        Assert.Equal(live - 2, h.Host.Objects.LiveCount);
        Assert.Equal(0, h.Host.Physics.ShapeCount);
        Assert.Equal(1, h.Host.Objects.KeptCopies);
        // Removal of a kept copy: its disable handlers ran, nothing was destroyed.
        Assert.Equal(["piece:create", "piece:enable", "piece:start", "piece:disable"], log.Take().Where(l => !l.EndsWith(":update")));

        SceneObject again = h.Host.Spawn(template, new Vector3(0f, -7f, 0f));
        h.RunFrames(1);
        Assert.Same(copy, again);
        // The part removed in play is back with it.
        Assert.Equal(live + 1, h.Host.Objects.LiveCount);
        Assert.Equal(["Rock", "Asleep"], again.Children.Select(c => c.Name));
        // The spawn point (0, -7, 0) plus the template's offset (1, 0, 0): the move to (5, 5, 0)
        // made in play is undone.
        Assert.Equal(new Vector3(1f, -7f, 0f), again.GetChild(0).Transform.Position);
        Assert.False(again.GetChild(1).ActiveSelf);
        Assert.Equal(1, h.Host.Physics.ShapeCount);
        // The same instance goes through create, enable and start once more, as a fresh one would.
        Assert.Equal(["piece:create", "piece:enable", "piece:start"], log.Take().Where(l => !l.EndsWith(":update")));
        Assert.Empty(h.Host.Errors.All);
    }

    [Fact]
    public void A_part_waiting_for_removal_when_its_copy_goes_and_comes_back_in_one_frame_stays()
    {
        var h = new HeadlessHost();
        ObjectTemplate template = Kept(new EventLog());
        SceneObject copy = h.Host.Spawn(template, Vector3.Zero);
        h.RunFrames(1);
        // This removal is only queued. The copy is then kept and spawned again before the frame
        // ends, and the old request must not take the part from the new life.
        h.Host.Objects.Remove(copy.GetChild(0));
        h.Host.Objects.RemoveNow(copy);
        SceneObject again = h.Host.Spawn(template, Vector3.Zero);
        h.RunFrames(1);
        Assert.True(again.GetChild(0).IsLive);
        Assert.Equal(2, again.ChildCount);
    }

    [Fact]
    public void Kept_copies_leave_nothing_in_the_physics_world_and_go_with_their_scene()
    {
        var h = new HeadlessHost();
        ObjectTemplate template = Kept(new EventLog());
        SceneObject? inPlay = null;
        h.Host.Scenes.Register("A", host =>
        {
            // Two copies are made ready. The first spawn takes one and RemoveNow gives it back;
            // the second takes one again, which leaves a single kept copy.
            host.Prepare(template, 2);
            host.Objects.RemoveNow(host.Spawn(template, Vector3.Zero));
            inPlay = host.Spawn(template, Vector3.Zero);
        });
        h.Host.Scenes.Register("B", _ => { });
        // Taken before the scene loads, so the checks below hold whatever bodies the world has of
        // its own.
        int bodies = h.Host.Physics.World.BodyList.Count;
        h.Host.Scenes.Load("A");
        h.RunFrames(1);
        inPlay!.GetChild(1).SetActive(true);
        h.RunFrames(1);
        // The one in play: the rock's own body and the woken body; the kept one: nothing.
        Assert.Equal(1, h.Host.Objects.KeptCopies);
        Assert.Equal(bodies + 2, h.Host.Physics.World.BodyList.Count);
        h.Host.Objects.RemoveNow(inPlay);
        // The bodies go at once, with no frame run, though the copy itself is kept.
        Assert.Equal(bodies, h.Host.Physics.World.BodyList.Count);
        Assert.Equal(0, h.Host.Physics.ShapeCount);
        h.Host.Scenes.Load("B");
        h.RunFrames(1);
        // Loading another scene drops the kept copies too.
        Assert.Equal(0, h.Host.Objects.KeptCopies);
        Assert.Equal(bodies, h.Host.Physics.World.BodyList.Count);
    }
}
