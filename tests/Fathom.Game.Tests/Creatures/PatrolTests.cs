/*
 * Covers the creatures that move by a fixed pattern (patroller, riser, circler and arc swimmer),
 * along with the laser's line set-up. Most tests place a diver for the run flag, add the boxes a
 * creature should react to, run the host for a set time and compare position, velocity or
 * direction with values worked out from speed and time. A scene without a diver is tested as well,
 * and there the creatures must stay still without raising errors.
 */
using System.Numerics;
using Fathom.Game.Enemies;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

public class PatrolTests : CreatureKit
{
    [Theory]
    [InlineData("LeftWall", false, true)]   // a left wall met going right still turns it: contacts only invert
    [InlineData("RightWall", false, true)]
    [InlineData("Obstacle", false, true)]
    [InlineData("RightWall", true, false)]  // going left into a right wall turns it right
    [InlineData("Untagged", false, false)]
    public void A_wall_or_rock_reverses_the_patroller_whichever_it_is(string tag, bool startLeft, bool endsLeft)
    {
        Diver(running: true);
        // The wall stands on the side the patroller swims towards. Contact comes after 2 - 0.2 -
        // 0.3 = 1.5 units, or 0.5 s at speed 3, so 0.8 s leaves time for one reversal and no
        // second wall to meet.
        float wallX = startLeft ? -2f : 2f;
        Box("Wall", wallX, 0f, 0.4f, 3f, tag);
        LeftRightEnemy e = Creature<LeftRightEnemy>(0f, 0f, l => { l.MovingSpeed = 3f; l.GoingLeft = startLeft; });
        Seconds(0.8);
        Assert.Equal(endsLeft, e.GoingLeft);
        Assert.Equal(endsLeft ? new Vector3(-1f, 1f, 1f) : Vector3.One, e.Transform.LocalScale);
    }

    /// <summary>
    /// The boxes meet at y 0, the height of the circle's centre, so both contacts begin in the same
    /// step. Each one inverts the direction and the pair cancels out, leaving the patroller pressed
    /// against the faces at 0.8 - 0.3 = 0.5.
    /// </summary>
    [Fact]
    public void Two_walls_met_in_one_step_leave_the_direction_unchanged()
    {
        Diver(running: true);
        Box("Upper", 1f, 0.25f, 0.4f, 0.5f, "RightWall");
        Box("Lower", 1f, -0.25f, 0.4f, 0.5f, "Obstacle");
        LeftRightEnemy e = Creature<LeftRightEnemy>(0f, 0f, l => l.MovingSpeed = 2f);
        Seconds(1);
        Assert.False(e.GoingLeft);
        Assert.InRange(e.Transform.Position.X, 0.4f, 0.6f);
    }

    [Fact]
    public void Outside_a_run_the_patroller_keeps_its_facing_and_stands_still_then_moves_on_the_same_way()
    {
        var diver = Diver(running: false);
        LeftRightEnemy e = Creature<LeftRightEnemy>(0f, 0f, l => { l.MovingSpeed = 2f; l.GoingLeft = true; });
        // An unusual scale reveals whether anything writes the facing: it must survive while the
        // run is off and be replaced by the mirrored unit scale once the run starts.
        e.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Seconds(1);
        Assert.Equal(0f, e.Transform.Position.X);
        Assert.Equal(Vector2.Zero, BodyOf(e).Velocity);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), e.Transform.LocalScale);

        diver.GameRunning = true;
        Seconds(1);
        Assert.True(e.GoingLeft);
        Assert.InRange(e.Transform.Position.X, -2.1f, -1.8f);
        Assert.Equal(new Vector3(-1f, 1f, 1f), e.Transform.LocalScale);
    }

    [Fact]
    public void A_teleport_trigger_sends_the_patroller_back_to_its_start_keeping_its_direction()
    {
        Diver(running: true);
        Box("Teleport", 2.5f, 0f, 0.5f, 3f, "Teleport", trigger: true);
        LeftRightEnemy e = Creature<LeftRightEnemy>(-1f, 0.5f, l => l.MovingSpeed = 4f);
        // Reaches the trigger after about 0.8 s.
        Seconds(0.9);
        // The trigger is touched after 2.95 units, about 0.74 s at speed 4. The remaining time
        // carries the patroller from -1 to roughly -0.4, whereas without the teleport it would be
        // at 2.6.
        Assert.InRange(e.Transform.Position.X, -1f, 0f);
        Assert.Equal(0.5f, e.Transform.Position.Y, 3);
        Assert.False(e.GoingLeft);
    }

    [Fact]
    public void A_riser_moves_only_while_lit_and_stops_dead_when_the_light_leaves()
    {
        Diver(running: true);
        SceneObject light = Box("Light", 0f, 0f, 3f, 3f, "Light", trigger: true);
        DownUpEnemy e = Creature<DownUpEnemy>(0f, 0f, d => { d.MovingSpeed = 1.5f; d.Down = true; });
        Seconds(0.5);
        Assert.True(e.IsActivated);
        Assert.Equal(-1.5f, BodyOf(e).Velocity.Y, 3);
        Assert.True(e.Transform.Position.Y < -0.5f);

        // The riser itself drives the vertical axis, so a sideways speed is added by hand to prove
        // that losing the light clears both axes.
        BodyOf(e).Velocity = new Vector2(0.7f, BodyOf(e).Velocity.Y);
        light.SetActive(false);
        Seconds(0.2);
        Assert.False(e.IsActivated);
        Assert.Equal(Vector2.Zero, BodyOf(e).Velocity);
        float y = e.Transform.Position.Y;
        Seconds(0.5);
        Assert.Equal(y, e.Transform.Position.Y);
    }

    /// <summary>
    /// The light reaches x 1.5 and the dark riser's edge begins at 2.7, so just one of the two is
    /// lit. The lit one enters the light before the run starts and must still rise afterwards,
    /// which shows that the overlap is remembered while the run is off.
    /// </summary>
    [Fact]
    public void A_riser_in_the_dark_or_outside_a_run_stays_put()
    {
        var diver = Diver(running: false);
        Box("Light", 0f, 0f, 3f, 3f, "Light", trigger: true);
        DownUpEnemy lit = Creature<DownUpEnemy>(0f, 0f, d => d.MovingSpeed = 2f);
        DownUpEnemy dark = Creature<DownUpEnemy>(3f, 0f, d => d.MovingSpeed = 2f);
        Seconds(0.5);
        Assert.Equal(0f, lit.Transform.Position.Y);
        diver.GameRunning = true;
        Seconds(0.5);
        Assert.True(lit.Transform.Position.Y > 0.8f);
        Assert.Equal(0f, dark.Transform.Position.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(500f)]   // the circle's turn rate is fixed, whatever the template says
    public void The_circler_closes_its_circle_every_3_6_seconds(float rotatingSpeed)
    {
        Diver(running: true);
        RotateEnemy e = Creature<RotateEnemy>(0f, 0f, r => { r.MovingSpeed = 2f; r.RotatingSpeed = rotatingSpeed; r.GoingLeft = true; });
        Frames(1);
        Vector2 start = Pos(e);
        Seconds(1.8);
        // A lap in 3.6 s is 100 degrees per second. Speed divided by that rate in radians gives
        // the radius, 2 / 1.745 = 1.146, so after half a lap the creature is one diameter, about
        // 2.29, from its start.
        float radius = 2f * 360f / (100f * 2f * MathF.PI);
        Assert.Equal(2f * radius, Vector2.Distance(start, Pos(e)), 1);
        // Counter-clockwise while going left, starting along its up axis: the far point lies to its left.
        Assert.True(Pos(e).X < start.X - 2f);
        Seconds(1.8);
        Assert.True(Vector2.Distance(start, Pos(e)) < 0.1f, $"ended {Pos(e)} from {start}");
    }

    [Fact]
    public void The_arc_swimmer_flips_its_turn_every_limit_of_running_time_and_halts_on_the_flip()
    {
        var diver = Diver(running: false);
        // The timer starts at 0.5 against a limit of 2, which leaves 1.5 s until the first flip.
        // The second spent outside the run must not use up any of it.
        Inf_Enemy e = Creature<Inf_Enemy>(0f, 0f, i => { i.MovingSpeed = 0.05f; i.RotatingSpeed = 2f; i.Limit = 2f; i.Timer = 0.5f; });
        Seconds(1);
        Assert.Equal(0.5f, e.Timer);
        Assert.Equal(0f, e.Transform.Rotation);

        diver.GameRunning = true;
        // 1.5 s more of running time: 75 steps, the last one flips.
        bool flippedAt = false;
        float lastRotation = 0f;
        // Goes frame by frame so that the rotation, timer and velocity are read at the flip
        // itself, before the next turn changes them. The cap of 100 frames ends the loop if no
        // flip comes.
        for (int step = 1; step <= 100 && !flippedAt; step++)
        {
            Frames(1);
            if (e.GoingLeft) { flippedAt = true; lastRotation = e.Transform.Rotation; }
        }
        Assert.True(flippedAt);
        Assert.InRange(e.Timer, 0f, 0.05f);
        // Turned counter-clockwise 2 degrees per step while going right.
        Assert.InRange(lastRotation, 140f, 155f);
        Assert.Equal(Vector2.Zero, BodyOf(e).Velocity);

        // From now on clockwise.
        Seconds(0.5);
        // Half a second is 25 steps of 2 degrees, about 50 degrees back, so the 40 asked for
        // leaves a margin.
        Assert.True(e.Transform.Rotation < lastRotation - 40f);
    }

    /// <summary>
    /// The line renderer sits on a child, so the laser has to search below its own object. With no
    /// renderer to find, `Line` stays null and the frame still runs.
    /// </summary>
    [Fact]
    public void A_laser_puts_its_line_on_the_effects_layer()
    {
        SceneObject o = Object("Laser");
        SceneObject beam = Object("Beam", parent: o);
        LineRenderer line = beam.AddComponent<LineRenderer>();
        Laser l = o.AddComponent<Laser>();
        Frames(1);
        Assert.Equal("OE", line.SortingLayer);
        Assert.Same(line, l.Line);

        SceneObject bare = Object("Bare");
        bare.AddComponent<Laser>();
        Frames(1);
        Assert.Null(bare.GetComponent<Laser>()!.Line);
    }

    [Fact]
    public void Creatures_without_a_diver_in_the_scene_do_nothing()
    {
        LeftRightEnemy e = Creature<LeftRightEnemy>(0f, 0f, l => l.MovingSpeed = 3f);
        RotateEnemy r = Creature<RotateEnemy>(3f, 0f, l => l.MovingSpeed = 3f);
        Seconds(0.5);
        Assert.Equal(0f, e.Transform.Position.X);
        Assert.Equal(3f, r.Transform.Position.X);
        // Standing still is not proof enough, since a creature whose update threw would also not
        // move; the error count rules that out.
        Assert.Equal(0, Host.Errors.ThrownCount);
    }
}
