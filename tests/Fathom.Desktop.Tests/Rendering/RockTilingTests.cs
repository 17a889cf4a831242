namespace Fathom.Desktop.Tests.Rendering;

/// <summary>Rocks of any size keep their lumps in proportion.</summary>
public class RockTilingTests
{
    [Theory]
    [InlineData(2f, 2f, 1f, 1)]          // a boulder at its own size
    [InlineData(8f, 1.5f, 2.67f, 2)]     // a long ledge: two ledge lumps side by side
    [InlineData(8f, 1f, 2.67f, 3)]
    [InlineData(1f, 6f, 1f, 6)]          // a tall wall: a stack of six boulders
    [InlineData(3f, 0.2f, 0.75f, 20)]    // a thin strip of coral
    [InlineData(200f, 0.1f, 1f, 24)]     // absurd sizes are capped
    [InlineData(0f, 2f, 1f, 1)]          // broken sizes draw one lump
    [InlineData(2f, float.NaN, 1f, 1)]
    public void Lumps_follow_the_rock_shape(float w, float h, float aspect, int lumps) =>
        Assert.Equal(lumps, Fathom.Desktop.Rendering.WorldDrawer.Lumps(w, h, aspect));
}
