/*
 * Holds a pointer at chosen screen points around the diver and checks the heading, the knob and
 * the movement that follow. Deep prepares a diver with no speed at a given depth, and FromOrigin
 * turns a pixel offset from the steering origin into a screen point. Depth matters: above -3 the
 * diver straightens, below it the finger steers, and exactly at -3 neither happens. A rotation of
 * 0 is straight down and +90 is to the right. SharkAlertTests checks the camera's alert for a
 * nearby shark, and the Steering extension finds the steering button.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Run;

public sealed class SteeringTests
{
    private static RunFixture Deep(float y = -50f)
    {
        var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(y);
        // Long enough for the camera to settle on the diver, so a screen point stays put beside it.
        f.Frames(180);
        return f;
    }

    /// <summary>The screen point <paramref name="dx"/>, <paramref name="dy"/> pixels from the steering origin (the diver).</summary>
    private static Vector2 FromOrigin(RunFixture f, float dx, float dy)
    {
        Camera cam = f.Host.Render.MainCamera!;
        Vector2 origin = cam.WorldToScreen(f.Steering().button!.Transform.Position);
        return origin + new Vector2(dx, dy);
    }

    [Fact]
    public void The_diver_turns_a_tenth_of_the_way_towards_the_finger_each_frame_and_keeps_its_heading_when_released()
    {
        using RunFixture f = Deep();
        Vector2 right = FromOrigin(f, 300f, 0f);
        f.Headless.Input.Pointer(true, right.X, right.Y);
        // One frame only, so that a single blend can be checked: 0.9 of no rotation plus 0.1 of
        // +90 has the half-angle parts 0.971 and 0.071, which make 4.17 degrees, doubled 8.33.
        f.Frames(1);
        // Finger to the right of the origin: the swimming direction points right, a rotation of +90; the
        // normalised blend of the two rotations a tenth of the way gives 8.33 degrees.
        Assert.Equal(8.33f, f.Diver.Transform.Rotation, 2);
        f.Frames(60);
        Assert.Equal(90f, f.Diver.Transform.Rotation, 0);
        f.Headless.Input.Pointer(false, right.X, right.Y);
        f.Frames(30);
        Assert.Equal(90f, f.Diver.Transform.Rotation, 0);
        Assert.Equal(0f, f.Diver.Body!.Velocity.X, 3);
    }

    [Fact]
    public void A_finger_exactly_on_the_origin_and_a_zero_base_speed_give_no_NaN()
    {
        using RunFixture f = Deep();
        // On the origin the finger gives no direction (a zero vector), so the heading of 30 has to
        // stay as it is.
        f.Diver.Transform.Rotation = 30f;
        Vector2 on = FromOrigin(f, 0f, 0f);
        f.Headless.Input.Pointer(true, on.X, on.Y);
        f.Frames(5);
        Assert.Equal(30f, f.Diver.Transform.Rotation, 3);

        // Moves into the zone where the diver straightens, with a base speed of zero; IsFinite
        // fails on NaN and on infinity alike.
        f.PlaceDiver(-1f);
        f.Diver.StartingSpeed = 0f;
        f.Headless.Input.Pointer(false, on.X, on.Y);
        f.Frames(5);
        Assert.True(float.IsFinite(f.Diver.Transform.Rotation));
        Assert.True(float.IsFinite(f.Diver.Transform.Position.X));
    }

    [Fact]
    public void Near_the_surface_the_diver_straightens_and_cannot_be_steered()
    {
        using RunFixture f = Deep(-1f);
        f.Diver.Transform.Rotation = 40f;
        Vector2 right = FromOrigin(f, 300f, 0f);
        f.Headless.Input.Pointer(true, right.X, right.Y);
        // The finger is held to the right but has no say: 2.5 / 60 is about 0.0417, so 40 falls to
        // 38.33 in one frame, towards 0 and not towards 90.
        f.Frames(1);
        // Factor: 1/60 x 2.5 x (3 / 3).
        Assert.Equal(40f * (1f - 2.5f / 60f), f.Diver.Transform.Rotation, 1);
        f.Frames(300);
        Assert.Equal(0f, f.Diver.Transform.Rotation, 1);
    }

    [Fact]
    public void At_exactly_three_below_the_surface_neither_happens_and_the_knob_stays()
    {
        using RunFixture f = Deep(-3f);
        // A tilt of 20 would reveal either effect: straightening would lower it and steering to
        // the right would raise it.
        f.Diver.Transform.Rotation = 20f;
        MainButton steer = f.Steering();
        Vector2 right = FromOrigin(f, 300f, 0f);
        f.Headless.Input.Pointer(true, right.X, right.Y);
        f.Frames(3);
        Assert.Equal(20f, f.Diver.Transform.Rotation, 3);
        Assert.Equal(Vector2.Zero, steer.Knob);
    }

    [Fact]
    public void The_steering_origin_is_the_diver_so_it_swims_towards_the_pointer()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        // Still is not called, because this test needs the diver's own speed to see where it
        // swims.
        f.PlaceDiver(-60f);
        f.Frames(30);
        Camera cam = f.Host.Render.MainCamera!;

        // Below-left of the diver: deeper and to the left.
        Vector3 start = f.Diver.Transform.Position;
        Vector2 at = cam.WorldToScreen(start) + new Vector2(-250f, -250f);
        f.Headless.Input.Pointer(true, at.X, at.Y);
        for (int i = 0; i < 90; i++)
        {
            // The target is worked out again each frame, since the diver moves and a fixed point
            // would change its direction from it.
            at = cam.WorldToScreen(f.Diver.Transform.Position) + new Vector2(-250f, -250f);
            f.Headless.Input.Pointer(true, at.X, at.Y);
            f.Frames(1);
        }
        Vector3 after = f.Diver.Transform.Position;
        Assert.True(after.X < start.X - 1f, $"x went from {start.X} to {after.X}");
        Assert.True(after.Y < start.Y - 1f, $"y went from {start.Y} to {after.Y}");

        // Above it: back towards the surface.
        for (int i = 0; i < 90; i++)
        {
            at = cam.WorldToScreen(f.Diver.Transform.Position) + new Vector2(0f, 300f);
            f.Headless.Input.Pointer(true, at.X, at.Y);
            f.Frames(1);
        }
        Assert.True(f.Diver.Transform.Position.Y > after.Y + 1f, $"y went from {after.Y} to {f.Diver.Transform.Position.Y}");
    }

    [Fact]
    public void The_knob_shows_the_heading_on_a_ring_around_the_diver_and_returns_by_thirty_percent_a_frame()
    {
        using RunFixture f = Deep();
        MainButton steer = f.Steering();
        f.Diver.Transform.Rotation = 90f; // swimming to the right
        Vector2 right = FromOrigin(f, 300f, 0f);
        f.Headless.Input.Pointer(true, right.X, right.Y);
        f.Frames(40);
        Assert.Equal(MainButton.KnobReach, steer.Knob.X, 1);
        Assert.Equal(0f, steer.Knob.Y, 1);
        // The ring is centred on the diver's place on the screen.
        Vector2 diver = f.Host.Render.MainCamera!.WorldToScreen(f.Diver.Transform.Position);
        Assert.Equal(diver, steer.pad!.ScreenRect.Center);

        f.Headless.Input.Pointer(false, right.X, right.Y);
        // The knob is already on its way back when k is read; one more frame keeps 0.7 of the
        // offset, so 10 would become 7.
        f.Frames(2);
        Vector2 k = steer.Knob;
        f.Frames(1);
        Assert.Equal(k.X * 0.7f, steer.Knob.X, 3);
        Assert.Equal(k.Y * 0.7f, steer.Knob.Y, 3);
    }
}

public sealed class SharkAlertTests
{
    [Fact]
    public void A_shark_near_the_diver_raises_the_camera_alert_and_its_going_lowers_it()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(-50f);
        f.Frames(5);
        Host.Scene.SceneObject shark = f.Host.CreateObject("Shark");
        shark.Tag = "Shark";
        shark.Layer = Layers.Sharks;
        // 2.2 to the side is near enough for the alert and yet no hit, as HitPending shows.
        shark.Transform.Position = f.Diver.Transform.Position + new Vector3(2.2f, 0f, 0f);
        shark.AddComponent<Host.Physics.BoxShape>(b => b.Size = new Vector2(1f, 0.5f));
        f.Frames(3);
        Assert.True(f.Camera.Shark);
        Assert.False(f.Diver.HitPending);
        // The shark is moved away and not removed, so the alert must fall because of distance
        // alone.
        shark.Transform.Position += new Vector3(0f, 30f, 0f);
        f.Frames(3);
        Assert.False(f.Camera.Shark);
    }
}

internal static class SteeringLookup
{
    /// <summary>
    /// Searches the objects of the fixture's own host. If there were no MainButton, the null would
    /// pass the ! and fail at the caller's first use.
    /// </summary>
    public static MainButton Steering(this RunFixture f) => f.Host.Objects.FindComponent<MainButton>()!;
}
