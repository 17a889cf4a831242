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
        byte[] valid = PlayerFile.Encode(new Fathom.Game.Core.PlayerData
        {
            MoneyInSafehouse = 99.5f, BestDistance = 1200, TimesMapStarted = 12, Last = DateTime.UtcNow,
            MapPieceUnlock = [true, false, true, false, false, true],
        }).ToArray();
        var rng = new Random(20261222);
        int decoded = 0, refused = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            byte[] damaged = Fathom.Testing.SaveDamage.Mutate(valid, rng);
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
}
