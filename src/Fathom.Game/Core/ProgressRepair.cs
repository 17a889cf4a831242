using System.Globalization;
using System.Text;

namespace Fathom.Game.Core;

/// <summary>
/// Puts impossible numbers from a progress file back in range before the game uses them: a NaN or infinite
/// balance would spread through every sum it meets and cannot be written as a number anywhere. The file's codec
/// reads the bits faithfully; this is the game deciding what it can play with.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Far beyond what years of play earn (every chest adds at most 149).</summary>
    public const float MaxPearls = 1_000_000_000f;

    public const int MaxCheckpoint = 6;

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
        d.BestDistance = AtLeastZero(ref changes, "BestDistance", d.BestDistance);
        d.TimesMapStarted = AtLeastZero(ref changes, "TimesMapStarted", d.TimesMapStarted);
        if (d.LastLevel is < 0 or > MaxCheckpoint)
        {
            int fixedLevel = Math.Clamp(d.LastLevel, 0, MaxCheckpoint);
            Note(ref changes, "LastLevel", d.LastLevel.ToString(CultureInfo.InvariantCulture), fixedLevel.ToString(CultureInfo.InvariantCulture));
            d.LastLevel = fixedLevel;
        }
        if (d.OutfitName is < 0 or > 4)
        {
            Note(ref changes, "OutfitName", d.OutfitName.ToString(CultureInfo.InvariantCulture), "1");
            d.OutfitName = 1;
        }
        return changes?.ToString();
    }

    private static int AtLeastZero(ref StringBuilder? changes, string name, int value)
    {
        if (value >= 0) return value;
        Note(ref changes, name, value.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    private static void Note(ref StringBuilder? changes, string name, string from, string to)
    {
        changes ??= new StringBuilder();
        if (changes.Length > 0) changes.Append(", ");
        changes.Append(name).Append(' ').Append(from).Append(" -> ").Append(to);
    }
}
