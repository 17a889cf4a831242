using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Economy;

/// <summary>
/// The upgrade shop's tab bar: five tabs, one panel each, exactly one shown. Its buttons act on the live
/// <see cref="UpgradesController.UP"/>, never on the scene's own copy, which removes itself on a reload.
/// </summary>
public sealed class UpgradesPanel : Behaviour
{
    /// <summary>This host's UpgradesPanel, published in the slot of the component's host.</summary>
    public static UpgradesPanel? UpgradePanel
    {
        get => GameSlots.Current?.UpgradePanel;
        set { if (GameSlots.For(value) is { } slots) slots.UpgradePanel = value; }
    }

    public SceneObject? SpeedUpPN;
    public SceneObject? SBTimePN;
    public SceneObject? MagnetTimePN;
    public SceneObject? HealthUpPN;
    public SceneObject? StandardOutfitPN;

    public Button? SpeedUpBt;
    public Button? SprintBt;
    public Button? MagnetBt;
    public Button? HealthBt;
    public Button? Standard;

    protected override void OnCreate()
    {
        UpgradePanel = this;
        ShowSpeedUpPanel();
    }

    public void ShowSpeedUpPanel() => Show(0);

    public void ShowSpeedBoostTimePanel() => Show(1);

    public void ShowMagnetUpPanel() => Show(2);

    public void ShowHealthUpPanel() => Show(3);

    public void ShowStandardOutfitPanel() => Show(4);

    public void StandardOufit() => UpgradesController.UP?.StOutfit();

    public void BuySpeedUp() => UpgradesController.UP?.BuySpeedUp();

    public void BuySBTime() => UpgradesController.UP?.BuySBTime();

    public void BuyMagnet() => UpgradesController.UP?.BuyMagnet();

    public void BuyHealth() => UpgradesController.UP?.BuyHealth();

    /// <summary>Index of the tab shown: 0 speed, 1 sprint, 2 magnet, 3 breath, 4 standard outfit.</summary>
    public int ShownTab { get; private set; }

    private void Show(int tab)
    {
        ShownTab = tab;
        SetTab(SpeedUpPN, SpeedUpBt, tab == 0);
        SetTab(SBTimePN, SprintBt, tab == 1);
        SetTab(MagnetTimePN, MagnetBt, tab == 2);
        SetTab(HealthUpPN, HealthBt, tab == 3);
        SetTab(StandardOutfitPN, Standard, tab == 4);
    }

    private static void SetTab(SceneObject? panel, Button? tabButton, bool shown)
    {
        panel?.SetActive(shown);
        if (tabButton is not null) tabButton.Interactable = !shown;
    }
}
