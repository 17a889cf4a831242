using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Upgrades;

/// <summary>
/// A bare "Map" scene holding the progress record, an upgrades controller and the shop's tab bar with five
/// panels; each panel has its buy button first and a spare button after it.
/// </summary>
public sealed class ShopFixture : HostFixture
{
    public ShopFixture(string sceneName = "Map", DataFolder? data = null)
        : base(data)
    {
        H.Host.Scenes.Register("Map", Build);
        H.Host.Scenes.Register("Elsewhere", Build);
        H.Host.Scenes.LoadNow(sceneName);
        H.RunFrames(1);
    }

    public HeadlessHost H => Headless;

    public GameManager Gm => GameManager.GM!;

    public UpgradesController Up => UpgradesController.UP!;

    public UpgradesPanel Panel => UpgradesPanel.UpgradePanel!;

    public SceneObject[] Panels => [Panel.SpeedUpPN!, Panel.SBTimePN!, Panel.MagnetTimePN!, Panel.HealthUpPN!, Panel.StandardOutfitPN!];

    public Button[] Tabs => [Panel.SpeedUpBt!, Panel.SprintBt!, Panel.MagnetBt!, Panel.HealthBt!, Panel.Standard!];

    /// <summary>The first button of each panel: speed, sprint, magnet, breath, standard outfit.</summary>
    public Button BuyButton(int panel) => Panels[panel].GetComponentInChildren<Button>(includeInactive: true)!;

    /// <summary>Shows a panel's tab, as a player must before pressing its buttons.</summary>
    public Button ShownBuyButton(int panel)
    {
        Action[] show = [Panel.ShowSpeedUpPanel, Panel.ShowSpeedBoostTimePanel, Panel.ShowMagnetUpPanel, Panel.ShowHealthUpPanel, Panel.ShowStandardOutfitPanel];
        show[panel]();
        return BuyButton(panel);
    }

    public Button SpareButton(int panel) => Panels[panel].GetChild(1).GetComponent<Button>()!;

    /// <summary>Runs one frame, which holds at least one physics step at 60 frames a second most of the time.</summary>
    public void Step(int frames = 2) => H.RunFrames(frames);

    public float Balance
    {
        get => Gm.MoneyInSafehouse;
        set => Gm.MoneyInSafehouse = value;
    }

    private static void Build(GameHost host)
    {
        SceneObject record = host.CreateObject("GameManager");
        GameManager gm = record.AddComponent<GameManager>();
        GameManager.GM ??= gm;

        host.CreateObject("UpgradesController").AddComponent<UpgradesController>();

        SceneObject shop = host.CreateObject("ShopUI");
        var panels = new SceneObject[5];
        var tabs = new Button[5];
        var buys = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            panels[i] = host.CreateObject("Panel" + i, shop);
            buys[i] = host.CreateObject("Buy", panels[i]).AddComponent<Button>();
            host.CreateObject("Spare", panels[i]).AddComponent<Button>();
            tabs[i] = host.CreateObject("Tab" + i, shop).AddComponent<Button>();
        }
        UpgradesPanel panel = shop.AddComponent<UpgradesPanel>(p =>
        {
            p.SpeedUpPN = panels[0];
            p.SBTimePN = panels[1];
            p.MagnetTimePN = panels[2];
            p.HealthUpPN = panels[3];
            p.StandardOutfitPN = panels[4];
            p.SpeedUpBt = tabs[0];
            p.SprintBt = tabs[1];
            p.MagnetBt = tabs[2];
            p.HealthBt = tabs[3];
            p.Standard = tabs[4];
        });
        string[] ops = [nameof(UpgradesPanel.BuySpeedUp), nameof(UpgradesPanel.BuySBTime), nameof(UpgradesPanel.BuyMagnet), nameof(UpgradesPanel.BuyHealth), nameof(UpgradesPanel.StandardOufit)];
        for (int i = 0; i < 5; i++) buys[i].Bind(panel, ops[i]);
    }
}
