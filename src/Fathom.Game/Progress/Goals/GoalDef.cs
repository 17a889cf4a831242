using System.Globalization;

namespace Fathom.Game.Progress.Goals;

/// <summary>One goal of the content file. Its target and reward grow with the player's tier.</summary>
public sealed record GoalDef(string Id, GoalKind Kind, string Text, int Target, int PerTier, int Reward, int RewardPerTier, string? Creature, int MinTier)
{
    public long TargetAt(int tier) => Target + (long)PerTier * Math.Max(0, tier - 1);

    public int RewardAt(int tier) => (int)Math.Min(GoalBook.MaxRewardDue, Reward + (long)RewardPerTier * Math.Max(0, tier - 1));

    /// <summary>Counted within one dive (the best dive stands) rather than over many.</summary>
    public bool OneDive => Kind is GoalKind.Depth or GoalKind.Pearls or GoalKind.DailyDepth or GoalKind.DepthNoContinue;

    /// <summary>
    /// Writes the goal's text for a tier (as <see cref="TextAt"/>) into <paramref name="buffer"/>, making no string;
    /// false when it does not fit.
    /// </summary>
    public bool TryWriteText(Span<char> buffer, int tier, out int written)
    {
        written = 0;
        long n = TargetAt(tier);
        ReadOnlySpan<char> rest = Text;
        while (rest.Length > 0)
        {
            int at = rest.IndexOf('{');
            ReadOnlySpan<char> plain = at < 0 ? rest : rest[..at];
            if (!plain.TryCopyTo(buffer[written..])) return false;
            written += plain.Length;
            if (at < 0) break;
            rest = rest[at..];
            if (rest.StartsWith("{n}", StringComparison.Ordinal))
            {
                if (!n.TryFormat(buffer[written..], out int w, "N0", CultureInfo.InvariantCulture)) return false;
                written += w;
                rest = rest[3..];
            }
            else if (rest.StartsWith("{s}", StringComparison.Ordinal))
            {
                if (n != 1)
                {
                    if (written >= buffer.Length) return false;
                    buffer[written++] = 's';
                }
                rest = rest[3..];
            }
            else
            {
                if (written >= buffer.Length) return false;
                buffer[written++] = '{';
                rest = rest[1..];
            }
        }
        return true;
    }

    /// <summary>The goal's text for a tier: "{n}" becomes the target, "{s}" a plural "s" unless the target is 1.</summary>
    public string TextAt(int tier)
    {
        long n = TargetAt(tier);
        return Text.Replace("{n}", n.ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{s}", n == 1 ? "" : "s", StringComparison.Ordinal);
    }
}
