using System.Globalization;
using System.Text;

namespace Fathom.Game.Core;

/// <summary>
/// Puts impossible numbers from a progress file back in range before the game uses them: a NaN or infinite
/// balance would spread through every sum it meets and cannot be written as a number anywhere. The file's codec
/// reads the bits faithfully; this is the game deciding what it can play with. Out-of-range whole numbers (an
/// unknown outfit or checkpoint, a negative run count) are left alone: the game already reads them safely.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Far beyond what years of play earn (every chest adds at most 149).</summary>
    public const float MaxPearls = 1_000_000_000f;

    /// <summary>Repairs <paramref name="d"/> in place; null when every value was possible, else what changed.</summary>
    public static string? Repair(PlayerData d)
    {
        StringBuilder? changes = null;
        float money = d.MoneyInSafehouse;
        if (!(money >= 0f && money <= MaxPearls))
        {
            // NaN fails both comparisons and goes to 0 like a negative balance; +infinity and huge ones to the cap.
            d.MoneyInSafehouse = money > MaxPearls ? MaxPearls : 0f;
            Note(ref changes, "MoneyInSafehouse", money.ToString(CultureInfo.InvariantCulture), d.MoneyInSafehouse.ToString(CultureInfo.InvariantCulture));
        }
        return changes?.ToString();
    }

    private static void Note(ref StringBuilder? changes, string name, string from, string to)
    {
        changes ??= new StringBuilder();
        if (changes.Length > 0) changes.Append(", ");
        changes.Append(name).Append(' ').Append(from).Append(" -> ").Append(to);
    }
}
