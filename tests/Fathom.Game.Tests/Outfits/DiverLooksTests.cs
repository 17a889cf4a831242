/*
 * Checks the diver's trail and light, whose values are worked out again from distance and depth as
 * frames run. Each test sets the input by hand, runs a frame and reads the component found under
 * the diver object.
 */
using Fathom.Game.Core;
using Fathom.Game.Tests.Run;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Outfits;

public sealed class DiverLooksTests : IDisposable
{
    private readonly RunFixture _f = new(pastTutorial: true);


    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The time is 0.4 + distance * 0.000275, capped at 1.5: 1000 gives 0.675 and 4000 just reaches
    /// the cap. int.MaxValue shows that the cap also holds at the largest distance.
    /// </summary>
    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(1000, 0.675f)]
    [InlineData(4000, 1.5f)]
    [InlineData(40000, 1.5f)]
    [InlineData(int.MaxValue, 1.5f)]
    public void Trail_time_grows_with_the_distance_up_to_a_second_and_a_half(int distance, float seconds)
    {
        Trail trail = _f.Diver.Object.FindDescendant("Trail")!.GetComponent<Trail>()!;
        _f.StartRun();
        _f.Host.Time.TimeScale = 0f; // no physics step recomputes the distance
        _f.Diver.DistanceCount = distance;
        _f.Frames(1);
        Assert.Equal(seconds, trail.Time, 4);
    }

    [Fact]
    public void The_trail_is_drawn_on_its_layer_only_while_a_run_goes()
    {
        Trail trail = _f.Diver.Object.FindDescendant("Trail")!.GetComponent<Trail>()!;
        _f.Frames(2);
        Assert.Equal("OE", trail.SortingLayer);
        Assert.False(trail.Enabled);
        Assert.Equal(new System.Numerics.Vector3(0f, 4f, 0f), trail.Transform.LocalPosition);
        _f.StartRun();
        _f.Frames(1);
        Assert.True(trail.Enabled);
    }

    /// <summary>
    /// The fraction is 1 + y / 2000, not below 0: -1370 gives 0.315. The y is in scene units, two
    /// metres each, so the light is out at 4000 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1000f, 0.5f)]
    [InlineData(-1370f, 0.315f)]
    [InlineData(-2000f, 0f)]
    [InlineData(-2600f, 0f)]
    public void The_light_fades_with_depth_and_stays_off_below_two_thousand(float y, float fraction)
    {
        Light light = _f.Diver.Object.FindDescendant("DiverLight")!.GetComponent<Light>()!;
        _f.PlaceDiver(y);
        _f.Frames(1);
        Assert.Equal(LightManager.MaxIntensity * fraction, light.Intensity, 3);
    }
}
