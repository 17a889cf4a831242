namespace Fathom.Game.Core;

/// <summary>Small static helpers shared by components.</summary>
public static class Utility
{
    /// <summary>
    /// Shuffles <paramref name="array"/> in place with a forward Fisher–Yates walk driven by the class library's
    /// seeded generator, so one seed always gives one order. Arrays of 0 or 1 elements draw nothing.
    /// </summary>
    public static T[] ShuffleArray<T>(T[] array, int seed)
    {
        ArgumentNullException.ThrowIfNull(array);
        var prng = new Random(seed);
        for (int i = 0; i < array.Length - 1; i++)
        {
            int j = prng.Next(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }
}
