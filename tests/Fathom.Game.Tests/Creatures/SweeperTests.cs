/*
 * Tests the shared sweeping motion: a steady swim sideways between two distances, combined with an
 * eased sway up and down. `Make` turns a kind's name into the matching creature and returns it as
 * a `Sweeper`, so each theory can run the same steps on either type. Tests aimed at walls or rocks
 * set the distances to 50, out of reach, so that a turn can come from nothing but the contact.
 */
using System.Numerics;
using Fathom.Game.Enemies;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

/// <summary>The stingray and the zig-zag swimmer behave the same; every case runs on both.</summary>
public class SweeperTests : CreatureKit
{
    public static TheoryData<string> Kinds => new() { nameof(Stingray), nameof(ZigZagEnemy) };

    /// <summary>
    /// One `Action&lt;Sweeper&gt;` serves both types because `Action` is contravariant. Any name
    /// other than the stingray's produces a zig-zag swimmer.
    /// </summary>
    private Sweeper Make(string kind, float x, float y, float speed, bool left, bool down, float l, float r, float ud)
    {
        Action<Sweeper> set = s => { s.MovingSpeed = speed; s.GoingLeft = left; s.Down = down; s.LeftDistance = l; s.RightDistance = r; s.UpDownDistance = ud; };
        return kind == nameof(Stingray) ? Creature<Stingray>(x, y, set) : Creature<ZigZagEnemy>(x, y, set);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void One_step_eases_the_sway_a_fifth_of_the_way_to_half_the_speed(string kind)
    {
        Diver(running: true);
        Sweeper s = Make(kind, 0f, 0f, 2f, false, true, 5f, 5f, 5f);
        // Stops at the first frame with a velocity, since a frame may pass without a physics step.
        // The sway aims for half of 2 downwards, and a fifth of the way from 0 to -1 is -0.2.
        for (int i = 0; i < 10 && BodyOf(s).Velocity == Vector2.Zero; i++) Frames(1);
        Assert.Equal(-0.2f, BodyOf(s).Velocity.Y, 4);
        Assert.Equal(2f, BodyOf(s).Velocity.X, 4);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_sweep_turns_at_its_distances_and_sways_between_its_heights(string kind)
    {
        Diver(running: true);
        Sweeper s = Make(kind, 0f, -20f, 2f, false, false, 1f, 2f, 0.3f);
        float minX = 0f, maxX = 0f, minY = -20f, maxY = -20f;
        // Eight seconds are enough to reach both ends more than once: a sweep from -1 to 2 and
        // back is 6 units, or 3 s at speed 2.
        for (int i = 0; i < 60 * 8; i++)
        {
            Frames(1);
            Vector3 p = s.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // Overshoots are at most one step's travel, plus the easing's lag on the sway.
        Assert.InRange(maxX, 2f, 2.1f);
        Assert.InRange(minX, -1.1f, -1f);
        Assert.InRange(maxY, -19.7f, -19.5f);
        Assert.InRange(minY, -20.5f, -20.3f);
    }

    /// <summary>
    /// The wall's tag decides the direction, not the side it was met on: a stingray going left into
    /// a right wall keeps going left, where a plain inversion would turn it.
    /// </summary>
    [Theory]
    [InlineData(nameof(Stingray), false, "RightWall", true)]
    [InlineData(nameof(Stingray), true, "RightWall", true)]
    [InlineData(nameof(Stingray), true, "LeftWall", false)]
    [InlineData(nameof(ZigZagEnemy), false, "RightWall", true)]
    [InlineData(nameof(ZigZagEnemy), true, "LeftWall", false)]
    public void A_wall_sends_the_sweeper_away_from_itself(string kind, bool startLeft, string wall, bool endsLeft)
    {
        Diver(running: true);
        // The wall stands in the sweeper's way whichever way it swims at first.
        Box(wall, startLeft ? -1f : 1f, 0f, 0.4f, 4f, wall);
        Sweeper s = Make(kind, 0f, 0f, 3f, startLeft, false, 50f, 50f, 50f);
        Seconds(0.5);
        Assert.Equal(endsLeft, s.GoingLeft);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_rock_flips_the_sway_at_once(string kind)
    {
        Diver(running: true);
        Box("Rock", 0f, -1f, 6f, 0.4f, "Obstacle");
        Sweeper s = Make(kind, 0f, 0f, 4f, false, true, 50f, 50f, 50f);
        for (int i = 0; i < 120 && s.Down; i++) Frames(1);
        Assert.False(s.Down);
        // The rock's top is at y -0.8 and the circle's radius is 0.3, so the centre should turn
        // near -0.5. Being above -0.8 shows that it did not sink into the rock.
        Assert.True(s.Transform.Position.Y > -0.8f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Outside_a_run_the_sweeper_freezes_and_resumes_with_the_same_states(string kind)
    {
        var diver = Diver(running: true);
        Sweeper s = Make(kind, 0f, 0f, 2f, true, true, 5f, 5f, 5f);
        Seconds(0.5);
        diver.GameRunning = false;
        // Lets the stop take effect before the position is recorded, because the comparison that
        // follows is exact.
        Frames(2);
        Vector3 p = s.Transform.Position;
        Seconds(1);
        Assert.Equal(p, s.Transform.Position);
        Assert.True(s.GoingLeft && s.Down);
        diver.GameRunning = true;
        Seconds(0.3);
        Assert.True(s.Transform.Position.X < p.X - 0.4f);
    }
}
