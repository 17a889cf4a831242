namespace Fathom.Game.Progress;

/// <summary>The daily dive's water: its seed comes from the local date alone, so every player gets the same one that day.</summary>
public static class DailyDive
{
    public static int SeedOf(DateOnly date)
    {
        // A fixed integer mix (not string hashing, which changes between runs) of yyyymmdd.
        uint x = (uint)(date.Year * 10000 + date.Month * 100 + date.Day);
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return (int)(x & 0x7fffffff);
    }
}
