namespace Fathom.Testing;

/// <summary>
/// The damage done to a valid save file for the fuzz runs (the test runs a few thousand, the bench 100,000):
/// a cut, bit flips, a changed byte, an inserted byte or a few deleted ones. Linked into both projects.
/// </summary>
internal static class SaveDamage
{
    public static byte[] Mutate(byte[] valid, Random rng)
    {
        byte[] b = (byte[])valid.Clone();
        switch (rng.Next(5))
        {
            case 0:
                return b[..rng.Next(b.Length)];
            case 1:
                for (int i = rng.Next(1, 4); i > 0; i--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return b;
            case 2:
                b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            case 3:
                int at = rng.Next(b.Length);
                return [.. b[..at], (byte)rng.Next(256), .. b[at..]];
            default:
                int from = rng.Next(b.Length);
                return [.. b[..from], .. b[Math.Min(b.Length, from + rng.Next(1, 9))..]];
        }
    }
}
