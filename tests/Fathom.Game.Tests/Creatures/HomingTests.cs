/*
 * Follows the chaser through its states: woken by a light, homing on the diver while it spends
 * `CurrentDistance` against `Distance`, halted by darkness or a rock, and finally giving up. Each
 * test builds a diver, a trigger box tagged "Light" and one chaser, then runs frames and reads the
 * chaser's counters beside its body's velocities. Rotation is left free on these bodies, because
 * the chaser steers through angular velocity.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Enemies;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

public class HomingTests : CreatureKit
{
    private ChaserEnemy Chaser(float x, float y, float distance = 10f, float rotation = 0f) =>
        Creature<ChaserEnemy>(x, y, c => { c.MovingSpeed = 1f; c.RotatingSpeed = 90f; c.Distance = distance; },
            freezeRotation: false, rotation: rotation);

    /// <summary>
    /// The diver is at a right angle to the chaser's heading, so the turn error is at its full
    /// value of 1 and the angular velocity equals the gain of 90. With a speed of 0 the chaser
    /// stays put, which keeps that angle exact.
    /// </summary>
    [Fact]
    public void A_chaser_facing_right_with_the_diver_straight_above_turns_counter_clockwise_at_its_gain()
    {
        Diver(running: true, x: 10f, y: 25f);
        Box("Light", 10f, 20f, 3f, 3f, "Light", trigger: true);
        ChaserEnemy c = Creature<ChaserEnemy>(10f, 20f, e => { e.MovingSpeed = 0f; e.RotatingSpeed = 90f; e.Distance = 10f; },
            freezeRotation: false);
        // Read right after the first homing step, before the turn changes the error.
        for (int i = 0; i < 10 && c.CurrentDistance == 0f; i++) Frames(1);
        Assert.True(c.IsActivated);
        Assert.Equal(90f, BodyOf(c).AngularVelocity, 2);
    }

    [Fact]
    public void A_chaser_whose_light_leaves_stops_but_keeps_turning_and_resumes_with_what_is_left()
    {
        Player diver = Diver(running: true, x: 0f, y: 5f);
        SceneObject light = Box("Light", 0f, 0f, 4f, 4f, "Light", trigger: true);
        ChaserEnemy c = Chaser(0f, 0f);
        Seconds(0.5);
        Assert.InRange(c.CurrentDistance, 0.4f, 0.5f);

        // Switching the light off ends the overlap; a few frames are run so that the physics can
        // report it before the state is read.
        light.SetActive(false);
        Frames(3);
        float spent = c.CurrentDistance;
        float turn = BodyOf(c).AngularVelocity;
        Assert.False(c.IsActivated);
        Assert.Equal(Vector2.Zero, BodyOf(c).Velocity);
        Assert.NotEqual(0f, turn);
        Seconds(0.5);
        Assert.Equal(Vector2.Zero, BodyOf(c).Velocity);
        Assert.Equal(spent, c.CurrentDistance, 2);

        // The chaser has moved since the start, so the light is brought to it to make sure a new
        // overlap begins.
        light.Transform.Position = c.Transform.Position;
        light.SetActive(true);
        Seconds(0.5);
        Assert.True(c.IsActivated);
        Assert.True(c.CurrentDistance > spent + 0.3f);
        Assert.NotEqual(Vector2.Zero, BodyOf(c).Velocity);
        Assert.True(diver.GameRunning);
    }

    /// <summary>
    /// The rock's face is at x 0.8 and the chaser's radius is 0.3, so they touch near x 0.5, about
    /// half a second in. The light covers the whole path and never leaves, so the halt comes from
    /// the contact, and staying inside the same light does not wake the chaser again.
    /// </summary>
    [Fact]
    public void A_chaser_that_hits_a_rock_while_lit_stays_halted_until_a_new_light_begins()
    {
        Diver(running: true, x: 3f, y: 0f);
        Box("Light", 0f, 0f, 6f, 6f, "Light", trigger: true);
        Box("Rock", 1f, 0f, 0.4f, 3f, "Obstacle");
        ChaserEnemy c = Chaser(0f, 0f);
        Seconds(1.5);
        Assert.False(c.IsActivated);
        Assert.Equal(Vector2.Zero, BodyOf(c).Velocity);
        float spent = c.CurrentDistance;
        Seconds(1);
        Assert.Equal(spent, c.CurrentDistance, 3);
    }

    [Fact]
    public void A_chaser_out_of_budget_gives_up_and_heads_for_the_origin_even_outside_a_run()
    {
        Player diver = Diver(running: true, x: 20f, y: -60f);
        Box("Light", 10f, -50f, 40f, 40f, "Light", trigger: true);
        ChaserEnemy c = Creature<ChaserEnemy>(10f, -50f, e => { e.MovingSpeed = 3f; e.RotatingSpeed = 200f; e.Distance = 3f; },
            freezeRotation: false);
        BodyOf(c).AngularDamping = 4f;
        Seconds(3.2);
        Assert.True(c.CurrentDistance >= 3f);
        float spent = c.CurrentDistance;

        // From here the run is off, yet the chaser must still move. Four seconds at speed 3 cover
        // 12 units, and asking for 8 leaves room for the turn towards the origin.
        diver.GameRunning = false;
        float before = Pos(c).Length();
        Seconds(4);
        // Compared without tolerance: once the chaser has given up, further travel adds nothing to
        // the count.
        Assert.Equal(spent, c.CurrentDistance);
        Assert.True(Pos(c).Length() < before - 8f, $"still {Pos(c).Length()} from the origin (was {before})");
        Assert.Equal(3f, BodyOf(c).Velocity.Length(), 2);
    }
}
