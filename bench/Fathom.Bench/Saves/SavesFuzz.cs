using System.Diagnostics;
using Fathom.Game.Core;

namespace Fathom.Bench.Saves;

/// <summary>
/// The long fuzz run: mutated and cut progress files through the decoder that Load uses. Every case must either
/// decode or fail with the one error type Load handles; anything else escaping is a bug.
/// </summary>
public static class SavesFuzz
{
    public static void Run(int cases)
    {
        byte[] valid = PlayerFile.Encode(new PlayerData
        {
            MoneyInSafehouse = 99.5f, BestDistance = 1200, TimesMapStarted = 12, Last = DateTime.UtcNow,
            MapPieceUnlock = [true, false, true, false, false, true],
        }).ToArray();
        var rng = new Random(20261222);
        int decoded = 0, refused = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            byte[] damaged = Mutate(valid, rng);
            try
            {
                PlayerFile.Decode(damaged);
                decoded++;
            }
            catch (InvalidDataException)
            {
                refused++;
            }
            catch (Exception e)
            {
                Console.WriteLine($"case {i}: {e.GetType().Name} escaped: {e.Message}");
                Console.WriteLine(Convert.ToHexString(damaged));
                Environment.Exit(1);
            }
        }
        Console.WriteLine($"{cases} damaged files in {sw.Elapsed.TotalSeconds:F1} s: {decoded} decoded, {refused} refused, nothing else escaped.");
    }

    private static byte[] Mutate(byte[] valid, Random rng)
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
