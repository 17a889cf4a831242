/*
 * Runs small scenes in a headless host and checks which contacts the physics world reports, to
 * whom and in what order. Most scenes pair a Mover, a circle with a body, with a Zone, a box
 * without one, and their probes write to the shared log. A test sets the scene up, runs frames or
 * seconds, then compares Contacts() or the world's ContactPairCount; the log is cleared in between
 * where only later lines matter. QueryTests separately checks box searches and shape bounds.
 */
using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Movers and zones sit on different layers so that a test can switch collision off for just
    /// this pair.
    /// </summary>
    private const int MoverLayer = 9, ZoneLayer = 11;

    private readonly HeadlessHost _h = new();
    private readonly EventLog _log = new();

    /// <summary>
    /// The body is added before the circle, so the shape finds it on coming up. The probe's id is
    /// always "mover", while the other party's lines show the object's Name; a test that renames
    /// the object therefore sees the new name only on the other side.
    /// </summary>
    private (SceneObject obj, PhysicsBody body) Mover(float x, Vector2 velocity)
    {
        var o = _h.Host.CreateObject("Mover");
        o.Layer = MoverLayer;
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<Probe>(p => { p.Log = _log; p.Id = "mover"; p.LogSteps = false; });
        PhysicsBody body = o.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        o.AddComponent<CircleShape>(c => c.Radius = 0.25f);
        body.Velocity = velocity;
        return (o, body);
    }

    /// <summary>
    /// There is no PhysicsBody here, so the box gets a static body of its own. It is 1 high and
    /// centred on x: at x = 0 the default width covers -0.5 to 0.5.
    /// </summary>
    private SceneObject Zone(string name, float x, bool trigger, float width = 1f)
    {
        var o = _h.Host.CreateObject(name);
        o.Layer = ZoneLayer;
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent<Probe>(p => { p.Log = _log; p.Id = name; p.LogSteps = false; });
        o.AddComponent<BoxShape>(b => { b.Size = new Vector2(width, 1f); b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// Drops the four routine kinds of line and keeps everything else, so "disable" and "destroy"
    /// lines would still show up here. ToList makes a copy, which a later Clear leaves as it is.
    /// </summary>
    private List<string> Contacts() => _log.Lines.Where(l => !l.EndsWith(":update") && !l.EndsWith(":start")
        && !l.EndsWith(":create") && !l.EndsWith(":enable")).ToList();

    [Fact]
    public void Passing_through_a_trigger_begins_and_ends_once_for_both_parties()
    {
        Mover(-2f, new Vector2(4f, 0));
        Zone("Zone", 0f, trigger: true);
        // At 4 units a second the circle travels from -2 to about 4. It touches the zone from
        // about -0.75 to 0.75, so it enters and leaves well within the run.
        _h.RunSeconds(1.5);
        Assert.Equal(["mover:trigger+ Zone", "Zone:trigger+ Mover", "mover:trigger- Zone", "Zone:trigger- Mover"], Contacts());
    }

    [Fact]
    public void A_solid_shape_stops_a_dynamic_body_and_both_hear_the_collision()
    {
        (_, PhysicsBody body) = Mover(-2f, new Vector2(4f, 0));
        Zone("Wall", 0f, trigger: false);
        _h.RunSeconds(1.5);
        Assert.Equal(["mover:hit Wall", "Wall:hit Mover"], Contacts());
        // The circle's centre should stop near -0.75, the wall's face at -0.5 less the radius of
        // 0.25; the limit of -0.7 leaves a little slack for the solver.
        Assert.True(body.Position.X < -0.7f, $"the body went through the wall: {body.Position.X}");
    }

    [Fact]
    public void Contacts_are_delivered_after_the_step_so_a_handler_may_remove_the_other_party()
    {
        Mover(-1f, new Vector2(4f, 0));
        SceneObject pickup = Zone("Pickup", 0f, trigger: true);
        _h.RunUntil(() => _log.Lines.Contains("mover:trigger+ Pickup"), 120);
        // The run stops as soon as the mover's line is logged, so the pickup is removed while the
        // two still overlap. The pair must then disappear without an end of overlap by movement,
        // and without an error being recorded.
        _h.Host.Objects.Remove(pickup);
        _h.RunFrames(2);
        Assert.False(pickup.IsLive);
        Assert.Equal(0, _h.Host.Physics.ContactPairCount);
        Assert.Empty(_h.Host.Errors.All);
    }

    [Fact]
    public void A_switched_off_shape_reports_nothing_until_switched_on()
    {
        Mover(0f, Vector2.Zero);
        // Three wide, the zone covers -1.5 to 1.5 around a mover at rest, so nothing but the
        // switch can end the contact.
        SceneObject zone = Zone("Zone", 0f, trigger: true, width: 3f);
        _h.RunFrames(3);
        Assert.Contains("Zone:trigger+ Mover", Contacts());
        // Without this the first "trigger+" line would still be in the log and satisfy the last
        // assertion by itself.
        _log.Clear();

        var shape = zone.GetComponent<BoxShape>()!;
        shape.Enabled = false;
        _h.RunFrames(10);
        // Only the shape is off; the zone's probe stays enabled and could still log. The mover's
        // own lines are not checked here.
        Assert.DoesNotContain(Contacts(), l => l.StartsWith("Zone:"));
        Assert.Equal(0, _h.Host.Physics.ContactPairCount);

        shape.Enabled = true;
        _h.RunFrames(3);
        Assert.Contains("Zone:trigger+ Mover", Contacts());
    }

    [Fact]
    public void Switching_a_layer_pair_off_during_a_contact_ends_it_and_on_again_begins_it()
    {
        Mover(0f, Vector2.Zero);
        Zone("Zone", 0f, trigger: true, width: 3f);
        _h.RunFrames(3);
        _log.Clear();

        _h.Host.Physics.SetLayerCollision(MoverLayer, ZoneLayer, false);
        _h.RunFrames(3);
        // Neither object moves, so the end lines can come only from the layer change, and both
        // parties get one.
        Assert.Equal(["mover:trigger- Zone", "Zone:trigger- Mover"], Contacts());
        _log.Clear();
        _h.RunFrames(10);
        Assert.Empty(Contacts());

        _h.Host.Physics.SetLayerCollision(MoverLayer, ZoneLayer, true);
        _h.RunFrames(3);
        Assert.Equal(["mover:trigger+ Zone", "Zone:trigger+ Mover"], Contacts());
    }

    [Fact]
    public void A_shape_with_contact_tags_meets_only_those_tags_and_the_others_hear_nothing_of_it()
    {
        // A sensor sweeping over three zones: it meets the tagged one; the rock and the untagged zone, and the
        // sensor itself for them, see no contact at all.
        (SceneObject sensor, _) = Mover(-3f, new Vector2(4f, 0));
        // The probe's id stays "mover", which is why the expected lines pair "mover:" with
        // "Sensor" for one and the same object.
        sensor.Name = "Sensor";
        sensor.GetComponent<CircleShape>()!.ContactTags = ["Wanted"];
        Zone("Plain", -1.5f, trigger: true, width: 0.5f);
        Zone("Wanted", 0f, trigger: true, width: 0.5f).Tag = "Wanted";
        Zone("Rock", 1.5f, trigger: false, width: 0.5f).Tag = "Obstacle";
        _h.RunSeconds(2);
        Assert.Equal(["mover:trigger+ Wanted", "Wanted:trigger+ Sensor", "mover:trigger- Wanted", "Wanted:trigger- Sensor"], Contacts());
        // The rock covers 1.25 to 1.75, so a circle of radius 0.25 blocked by it would stop near
        // 1.0. Beyond 2 it has left the rock entirely.
        Assert.True(sensor.Transform.Position.X > 2f, "the rock it ignores did not stop it");
    }

    [Fact]
    public void A_shape_with_contact_tags_meets_an_object_tagged_so_after_it_came_up()
    {
        // The zone is in the world, untagged, while the sensor already moves; tagged before the sensor reaches it,
        // it is met as one tagged from the start would be.
        (SceneObject sensor, _) = Mover(-3f, new Vector2(4f, 0));
        sensor.Name = "Sensor";
        sensor.GetComponent<CircleShape>()!.ContactTags = ["Wanted"];
        SceneObject zone = Zone("Late", 0f, trigger: true, width: 0.5f);
        // The sensor first touches the zone at about -0.5, which is 2.5 units or 0.6 seconds away,
        // so the tag is set before they meet.
        _h.RunFrames(10);
        Assert.Empty(Contacts());
        zone.Tag = "Wanted";
        _h.RunSeconds(2);
        Assert.Equal(["mover:trigger+ Late", "Late:trigger+ Sensor", "mover:trigger- Late", "Late:trigger- Sensor"], Contacts());
    }

    [Fact]
    public void Deactivating_the_object_takes_its_shapes_out_of_the_world()
    {
        (SceneObject mover, _) = Mover(0f, Vector2.Zero);
        Zone("Zone", 0f, trigger: true, width: 3f);
        _h.RunFrames(3);
        mover.SetActive(false);
        _h.RunFrames(2);
        Assert.Equal(0, _h.Host.Physics.ContactPairCount);
        mover.SetActive(true);
        _h.RunFrames(3);
        // The count is per pair and not per party: two objects in contact give 1.
        Assert.Equal(1, _h.Host.Physics.ContactPairCount);
    }

    [Fact]
    public void A_body_that_sleeps_and_wakes_again_keeps_its_shapes_and_allocates_nothing()
    {
        // Bare objects: the probes' own log lines would allocate.
        SceneObject Bare(string name, float x, BodyType type)
        {
            SceneObject o = _h.Host.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<PhysicsBody>(b => b.Type = type);
            // The circles are 0.5 apart with radii of 0.5 and so overlap, while the small boxes
            // end at 0.1 and begin at 0.4. With two shapes on each body, a shape lost on waking
            // would change the pair count.
            o.AddComponent<CircleShape>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            o.AddComponent<BoxShape>(b => b.Size = new Vector2(0.2f, 0.2f));
            return o;
        }
        SceneObject mover = Bare("Mover", 0f, BodyType.Dynamic), zone = Bare("Zone", 0.5f, BodyType.Kinematic);
        _h.RunFrames(3);
        // Taken from the running world rather than fixed, since the test needs only the same
        // number after waking.
        int pairs = _h.Host.Physics.ContactPairCount;
        Assert.True(pairs > 0);
        // A few rounds first, so the lists of the world and the lifecycle have grown to size.
        for (int i = 0; i < 3; i++)
        {
            mover.SetActive(false);
            zone.SetActive(false);
            mover.SetActive(true);
            zone.SetActive(true);
            _h.RunFrames(3);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        mover.SetActive(false);
        zone.SetActive(false);
        // Kept in a local and asserted later: between the two readings of the counter only the
        // switching and this read may run, as an assertion or a frame could allocate on this
        // thread.
        int pairsWhileAsleep = _h.Host.Physics.ContactPairCount;
        mover.SetActive(true);
        zone.SetActive(true);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.Equal(0, pairsWhileAsleep);

        _h.RunFrames(3);
        Assert.Equal(pairs, _h.Host.Physics.ContactPairCount);
    }

    [Fact]
    public void A_shape_resized_while_switched_off_comes_back_at_its_new_size()
    {
        // The circle's left edge is at 1.75 and the zone ends at 0.5, so they start apart. At a
        // width of 5 the zone reaches 2.5, and the contact appears only if the new size was taken
        // up.
        Mover(2f, Vector2.Zero);
        SceneObject zone = Zone("Zone", 0f, trigger: true, width: 1f);
        _h.RunFrames(3);
        Assert.Equal(0, _h.Host.Physics.ContactPairCount);
        zone.SetActive(false);
        zone.GetComponent<BoxShape>()!.Size = new Vector2(5f, 1f);
        zone.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        zone.SetActive(true);
        _h.RunFrames(3);
        Assert.Equal(1, _h.Host.Physics.ContactPairCount);
        Assert.True(zone.GetComponent<BoxShape>()!.TryGetBounds(out Vector2 min, out Vector2 max));
        // Width is 5 x 1 and height 1 x 2 from the scale. Comparing to one decimal lets the
        // engine's thin skin around the box pass.
        Assert.Equal(5f, max.X - min.X, 1);
        Assert.Equal(2f, max.Y - min.Y, 1);
    }

    [Fact]
    public void A_body_frozen_in_position_does_not_move_when_asked_to()
    {
        (_, PhysicsBody body) = Mover(1f, Vector2.Zero);
        // Replaces the FreezeRotation set by Mover. Both ways of moving are then tried, and the
        // position must equal the start exactly, with no tolerance.
        body.Constraints = BodyConstraints.FreezeAll;
        body.MovePosition(new Vector2(3f, 3f));
        body.Velocity = new Vector2(5f, 0f);
        _h.RunFrames(30);
        Assert.Equal(new Vector2(1f, 0f), body.Position);
    }

    [Fact]
    public void Move_position_reaches_the_target_in_one_step()
    {
        (_, PhysicsBody body) = Mover(0f, Vector2.Zero);
        _h.RunFrames(1);
        body.MovePosition(new Vector2(0.5f, -0.25f));
        _h.RunFrames(2);
        Assert.Equal(0.5f, body.Position.X, 3);
        Assert.Equal(-0.25f, body.Position.Y, 3);
        // The speed that carried the body to its target must not remain, or it would drift on in
        // later frames.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    // A shape without a body has a static one of its own that follows its object; the world resyncs it only when
    // a static shape may have moved, so every way of moving one must reach the world.
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("while switched off")]
    [InlineData("a second shape on the object")]
    public void A_shape_without_a_body_follows_its_object_into_and_out_of_contact(string moved)
    {
        Mover(0f, Vector2.Zero);
        SceneObject holder = _h.Host.CreateObject("Holder");
        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        SceneObject zone = Zone("Zone", 0f, trigger: true);
        // Two shapes with bodies of their own on one object: the small one, tested here, is the second.
        if (moved == "a second shape on the object")
        {
            // The default box would meet the mover as well and hide a failure of the second shape,
            // so it is shrunk and lifted 3 units.
            BoxShape first = zone.GetComponent<BoxShape>()!;
            first.Offset = new Vector2(0f, 3f);
            first.Size = new Vector2(0.1f, 0.1f);   // rebuilt at its offset, out of the mover's way
            zone.AddComponent<CircleShape>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        }
        // The zone was made on top of the mover, but no frame has run yet. A local position of
        // zero puts it at the holder's x = 5, so no contact is logged.
        zone.SetParent(holder);
        zone.Transform.LocalPosition = Vector3.Zero;
        _h.RunFrames(5);
        Assert.Empty(Contacts());

        void Place(float x)
        {
            switch (moved)
            {
                case "its parent": holder.Transform.Position = new Vector3(x, 0f, 0f); break;
                case "while switched off":
                    zone.SetActive(false);
                    zone.Transform.Position = new Vector3(x, 0f, 0f);
                    // These frames run while the zone is inactive, so the world steps with the
                    // shape gone and must pick up the new place when it returns.
                    _h.RunFrames(2);
                    zone.SetActive(true);
                    break;
                default: zone.Transform.Position = new Vector3(x, 0f, 0f); break;
            }
        }
        Place(0f);
        _h.RunFrames(3);
        Assert.Contains("Zone:trigger+ Mover", Contacts());
        _log.Clear();
        // The overlap continues at rest, and a lasting contact must not be reported again.
        _h.RunFrames(5);
        Assert.Empty(Contacts());
        Place(-5f);
        _h.RunFrames(3);
        Assert.Equal(0, _h.Host.Physics.ContactPairCount);
        // In the switched-off case deactivation ends the contact, not the move, and only the pair
        // count is checked.
        if (moved != "while switched off") Assert.Contains("mover:trigger- Zone", Contacts());
    }

    // A shape that came up before its body has a static body of its own; the body, when it comes, takes it over
    // (and only the shapes under it), so the shape moves with the body from then on.
    [Fact]
    public void Static_shapes_moved_in_one_frame_follow_their_objects_in_the_order_they_came_up()
    {
        // Three zones made in order, moved onto a resting body in the opposite order within one frame: they are
        // synced in the order they came into the world, whatever order they moved in (the library then reports the
        // contact made last first).
        Mover(0f, Vector2.Zero);
        SceneObject[] zones = [Zone("A", 20f, trigger: true), Zone("B", 30f, trigger: true), Zone("C", 40f, trigger: true)];
        _h.RunFrames(3);
        _log.Clear();
        for (int i = zones.Length - 1; i >= 0; i--) zones[i].Transform.Position = new Vector3(0f, 0f, 0f);
        _h.RunFrames(3);
        // Each pair logs a line for both parties; the mover's lines alone give one entry per zone.
        List<string> begun = Contacts().Where(l => l.StartsWith("mover:")).ToList();
        // This matches the order of the moves, yet it results from syncing A, B, C and the library
        // reporting the last first. Syncing in the order moved would give A, B, C here.
        Assert.Equal(["mover:trigger+ C", "mover:trigger+ B", "mover:trigger+ A"], begun);
        Assert.Equal(3, _h.Host.Physics.ContactPairCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_added_later_takes_over_the_shapes_under_it(bool bodyOnParent)
    {
        Zone("Zone", 2f, trigger: true);
        SceneObject carrier = _h.Host.CreateObject("Carrier");
        // With the body on the parent, the shape sits on a child and has to be found down the
        // hierarchy; otherwise both are on the same object.
        SceneObject shaped = bodyOnParent ? _h.Host.CreateObject("Shaped", carrier) : carrier;
        shaped.AddComponent<Probe>(p => { p.Log = _log; p.Id = "shaped"; p.LogSteps = false; });
        CircleShape shape = shaped.AddComponent<CircleShape>(c => c.Radius = 0.25f);
        SceneObject bystander = _h.Host.CreateObject("Bystander");
        bystander.Transform.Position = new Vector3(0f, -3f, 0f);
        CircleShape still = bystander.AddComponent<CircleShape>(c => c.Radius = 0.25f);
        _h.RunFrames(2);
        // The shape's own static body does not count as attached, so the property is null until a
        // PhysicsBody takes the shape over.
        Assert.Null(shape.AttachedBody);

        PhysicsBody body = carrier.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        carrier.Layer = shaped.Layer = MoverLayer;
        body.Velocity = new Vector2(4f, 0f);
        _h.RunSeconds(1.0);
        Assert.Same(body, shape.AttachedBody);
        Assert.Null(still.AttachedBody);
        Assert.Contains("shaped:trigger+ Zone", Contacts());
        // The body covers about 4 units in the second, starting from 0. Reading the shaped
        // object's position shows that a child is carried along too.
        Assert.True(shaped.Transform.Position.X > 2f, $"the shape stayed behind its body: {shaped.Transform.Position.X}");
    }

}

public class QueryTests
{
    [Fact]
    public void Query_box_finds_switched_on_shapes_it_overlaps_once_each()
    {
        var h = new HeadlessHost();
        SceneObject Make(string name, float x, float y)
        {
            var o = h.Host.CreateObject(name);
            o.Transform.Position = new Vector3(x, y, 0);
            o.AddComponent<BoxShape>(b => b.Size = new Vector2(1, 1));
            return o;
        }
        Make("Near", 0, 0);
        Make("Far", 10, 0);
        // At (0.5, 0.5) this box lies inside the searched area, so only its switched-off shape
        // keeps it out of the result.
        SceneObject off = Make("Off", 0.5f, 0.5f);
        off.GetComponent<BoxShape>()!.Enabled = false;
        var capsule = h.Host.CreateObject("Capsule");
        capsule.AddComponent<CapsuleShape>(c => c.Size = new Vector2(0.5f, 1.5f));

        var found = new List<Shape>();
        h.Host.Physics.QueryBox(new Vector2(-2, -2), new Vector2(2, 2), found);

        // Sorting makes the check independent of the order found, while comparing the whole list
        // still catches a shape reported twice.
        Assert.Equal(["Capsule", "Near"], found.Select(s => s.Object.Name).Order());
        Assert.True(found.Single(s => s.Object.Name == "Near").TryGetBounds(out Vector2 min, out Vector2 max));
        // The engine keeps a thin skin around polygons.
        Assert.InRange(min.X, -0.52f, -0.5f);
        Assert.InRange(max.Y, 0.5f, 0.52f);
    }
}
