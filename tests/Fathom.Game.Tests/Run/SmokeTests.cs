/*
 * Takes the path from menu to water with the game's own templates instead of the empty test ones,
 * and requires that the host has logged no error at the start or three seconds later.
 */
namespace Fathom.Game.Tests.Run;

public sealed class SmokeTests
{
    [Fact]
    public void A_run_goes_from_the_menu_down_into_the_water_and_places_band_one()
    {
        using var f = new RunFixture();
        f.StartRun();
        Assert.Empty(f.Host.Errors.All);
        f.Seconds(3);
        Assert.True(f.Diver.Transform.Position.Y < -5f, $"y = {f.Diver.Transform.Position.Y}");
        Assert.True(f.Diver.Level1);
        Assert.Equal(2, f.Spawner.Object.ChildCount);
        Assert.Empty(f.Host.Errors.All);
    }
}
