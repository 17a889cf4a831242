/*
 * Checks the camera both directly, by stepping SmoothDamp with its velocity carried in a ref
 * variable, and inside a RunFixture, by letting frames pass or calling one method and reading the
 * camera's position and orthographic size.
 */
using System.Numerics;
using Fathom.Game.World;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Run;

public sealed class CameraTests
{
    [Fact]
    public void The_smoothing_holds_a_settled_camera_and_never_overshoots()
    {
        float v = 0f;
        Assert.Equal(-104f, CameraMovement.SmoothDamp(-104f, -104f, ref v, 0.05f, 0.02f));
        float c = 0f;
        v = 0f;
        for (int i = 0; i < 200; i++)
        {
            c = CameraMovement.SmoothDamp(c, -10f, ref v, 0.05f, 0.02f);
            // The bound has no tolerance: on the way from 0 down to -10 a single step past the
            // target fails.
            Assert.True(c >= -10f);
        }
        Assert.Equal(-10f, c, 3);
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 1f)]
    public void The_camera_settles_below_the_diver_closer_on_a_shark_alert(bool shark, float below)
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(-100f);
        f.Camera.Shark = shark;
        // The camera body does not move by itself, so each step starts the smoothing from rest: slow on an alert.
        f.Seconds(12);
        // Compared to one decimal: -104 without a shark, -101 on an alert.
        Assert.Equal(-100f - below, f.Camera.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_zoom_fits_a_fixed_width_of_the_world()
    {
        using var f = new RunFixture();
        Assert.Equal(7.115f, f.Host.Render.MainCamera!.OrthographicSize, 3);
        f.Host.Input.ScreenHeight = 2340;
        f.Camera.GetComponent<ScaleCamera>()!.ScaleByWidth();
        // The taller screen keeps its width, so the size has to grow from 7.115 to 8.67 for the
        // visible width to stay the same.
        Assert.Equal(8.67f, f.Host.Render.MainCamera.OrthographicSize, 3);
    }

    [Fact]
    public void A_shake_moves_the_camera_sideways_and_leaves_the_offset()
    {
        using var f = new RunFixture();
        f.Frames(2);
        Vector3 before = f.Camera.Transform.Position;
        f.Camera.SetTimer(0.5f);
        f.Seconds(1);
        Assert.True(f.Camera.ShakeTimer <= 0f);
        // The 0.5 s timer is over within the second, yet X still differs: the sideways offset is
        // not taken back.
        Assert.NotEqual(before.X, f.Camera.Transform.Position.X);
    }
}
