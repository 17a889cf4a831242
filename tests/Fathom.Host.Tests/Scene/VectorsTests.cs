/*
 * Pins Vectors.Normalized: zero, NaN and infinite input all give the zero vector, while (3, -4) is
 * divided by its length, 5.
 */
using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Scene;

public class VectorsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, -4f, 0.6f, -0.8f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void Normalising_never_gives_NaN(float x, float y, float ex, float ey)
    {
        Vector2 n = Vectors.Normalized(new Vector2(x, y));
        Assert.Equal(ex, n.X, 5);
        Assert.Equal(ey, n.Y, 5);
    }
}
