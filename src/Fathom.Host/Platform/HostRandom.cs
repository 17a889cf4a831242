using System.Numerics;

namespace Fathom.Host.Platform;

/// <summary>The host's one seedable random source (never a static <see cref="Random"/>).</summary>
public sealed class HostRandom
{
    private Random _random;

    public HostRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform whole number in [minInclusive, maxExclusive); the lower bound when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform number in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        float a = (float)(_random.NextDouble() * Math.Tau);
        float r = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
