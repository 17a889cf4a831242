using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Economy;

/// <summary>
/// One upgrade panel's readout: the level as five pips, what the next level gives and its price, or "MAX" once
/// complete. Text is rebuilt only when the level changes.
/// </summary>
public sealed class UpgradeLevelView : Behaviour
{
    public static readonly Rgba PipOn = new(255, 196, 64);
    public static readonly Rgba PipOff = new(255, 255, 255, 60);

    public UpgradeKind Kind;
    public Image[] Pips = [];
    public TextLabel? EffectLabel;
    public TextLabel? PriceLabel;
    public TextLabel? ButtonLabel;

    private int _shown = int.MinValue;
    private int[]? _shownTable;

    protected override void Update()
    {
        UpgradesController? up = UpgradesController.UP;
        if (up is null) return;
        int level = up.Level(Kind);
        int[] table = up.Prices(Kind);
        if (level == _shown && ReferenceEquals(table, _shownTable)) return;
        _shown = level;
        _shownTable = table;
        Refresh(level, table);
    }

    private void Refresh(int stored, int[] table)
    {
        int n = UpgradesController.EffectiveLevel(stored);
        for (int i = 0; i < Pips.Length; i++) Pips[i].Color = i < n ? PipOn : PipOff;
        int price = UpgradesController.NextPrice(table, stored);
        if (EffectLabel is not null) EffectLabel.Text = UpgradeEffects.Describe(Kind, n);
        if (PriceLabel is not null) PriceLabel.Text = price < 0 ? "" : PriceText(price);
        if (ButtonLabel is not null) ButtonLabel.Text = price < 0 ? "MAX" : "Upgrade";
    }

    /// <summary>Prices as the shop writes them: digits below ten thousand, then thousands as "K".</summary>
    public static string PriceText(int price) =>
        price >= 10000 && price % 1000 == 0 ? (price / 1000) + "K" : price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
