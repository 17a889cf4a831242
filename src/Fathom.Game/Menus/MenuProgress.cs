/*
 * Rewrites two menu labels on every update from the live game state. The first line comes straight
 * from GameManager; the second comes from Cheapest, which compares the next level of each upgrade
 * with the outfits not yet unlocked and returns the lowest price. Both lines are built in one
 * stack buffer, with n as the count of characters used so far, and n must go back to 0 before the
 * second line.
 */
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Hud;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The menu's line of progress: the pearl balance and the best depth, and under it the next thing the pearls
/// buy (the cheapest upgrade level or outfit not yet owned), or how many pearls it still needs.
/// </summary>
public sealed class MenuProgress : Behaviour
{
    /// <summary>
    /// Paired with Kinds by index: a new upgrade needs an entry at the same place in both arrays.
    /// </summary>
    private static readonly string[] UpgradeNames = ["Swim speed", "Speed boost", "Magnet", "Breath"];
    private static readonly UpgradeKind[] Kinds = [UpgradeKind.Speed, UpgradeKind.SpeedBoostTime, UpgradeKind.MagnetTime, UpgradeKind.Health];

    public TextLabel? Summary;
    public TextLabel? Next;

    protected override void Update()
    {
        if (GameManager.GM is not { } gm) return;
        // Rounded down so a part of a pearl never counts: 199.9 pearls against a price of 200
        // still reads as 1 short.
        int pearls = (int)MathF.Floor(gm.MoneyInSafehouse);
        Span<char> buf = stackalloc char[96];
        int n = 0;
        if (!pearls.TryFormat(buf, out n, default, LabelText.Culture)) return;
        LabelText.Append(buf, ref n, " pearls   \u00b7   best ");
        if (gm.BestDistance.TryFormat(buf[n..], out int d, default, LabelText.Culture)) n += d;
        LabelText.Append(buf, ref n, CurrentDistance.Metres);
        LabelText.Set(Summary, buf[..n]);

        (string? name, int level, int price) = Cheapest(gm);
        n = 0;
        if (name is null) LabelText.Append(buf, ref n, "Everything is yours. Dive for the record!");
        else
        {
            LabelText.Append(buf, ref n, pearls >= price ? "You can buy: " : "Next: ");
            LabelText.Append(buf, ref n, name);
            if (level > 0)
            {
                LabelText.Append(buf, ref n, " level ");
                if (level.TryFormat(buf[n..], out int l, default, LabelText.Culture)) n += l;
            }
            LabelText.Append(buf, ref n, pearls >= price ? " for " : " in ");
            // With a price of 200, a balance of 250 gives "for 200 pearls" and a balance of 120
            // gives "in 80 more pearls".
            int shown = pearls >= price ? price : price - pearls;
            if (shown.TryFormat(buf[n..], out int p, default, LabelText.Culture)) n += p;
            LabelText.Append(buf, ref n, pearls >= price ? " pearls" : " more pearls");
        }
        LabelText.Set(Next, buf[..n]);
    }

    /// <summary>The cheapest upgrade level or outfit still to buy: its name, the level it brings (0 for an outfit) and its price.</summary>
    internal static (string? Name, int Level, int Price) Cheapest(GameManager gm)
    {
        string? best = null;
        int bestLevel = 0, bestPrice = int.MaxValue;
        if (UpgradesController.UP is { } up)
        {
            for (int i = 0; i < Kinds.Length; i++)
            {
                int level = up.Level(Kinds[i]);
                int price = UpgradesController.NextPrice(up.Prices(Kinds[i]), level);
                // A negative price means there is no level to offer. On a tie the earlier
                // candidate stays, so upgrades win over outfits of the same price.
                if (price < 0 || price >= bestPrice) continue;
                best = UpgradeNames[i];
                bestLevel = UpgradesController.EffectiveLevel(level) + 1;
                bestPrice = price;
            }
        }
        Span<bool> owned = [gm.Outfit2Unlocked, gm.Outfit3Unlocked, gm.Outfit4Unlocked];
        for (int i = 0; i < owned.Length; i++)
        {
            // Index 0 stands for outfit 2, because outfit 1 is not bought.
            int price = (int)OutfitPrice.AmountFor(i + 2);
            if (owned[i] || price >= bestPrice) continue;
            best = "a new outfit";
            bestLevel = 0;
            bestPrice = price;
        }
        // With nothing left to buy the name is null, and the int.MaxValue starting price is
        // replaced by 0.
        return (best, bestLevel, best is null ? 0 : bestPrice);
    }
}
