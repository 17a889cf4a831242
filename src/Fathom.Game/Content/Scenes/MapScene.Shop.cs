/*
 * Adds the outfit browser, the upgrade shop, the pause overlay and the diver's visual extras to
 * the map scene. BuildShop drives it all and works only on a context that is already filled: the
 * menu controller, menu panel, buy button, dive display, player and diver are read from it as
 * non-null. The builders create nodes, add components and bind buttons to component methods by
 * name, so the component a button calls has to exist before the button does. The upgrade screen is
 * returned by its builder because the pause step passes it on to the back key. Anchors and the
 * gold colour are shared with the scene's other UI code.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Menus;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>Pearls taken for outfits 2, 3 and 4: the same amounts that enable buying, so no purchase goes below zero.</summary>
    public static readonly int[] OutfitPrices = [600, 3000, 9000];

    /// <summary>
    /// The price of each upgrade level 1 to 5 (the sixth entry is never paid: level 5 is the last), tuned with the
    /// outfits to the pearls of play (about 35 a minute, measured with the bot): the first level within the first
    /// minutes, the first outfit within a quarter of an hour, everything in about nine hours.
    /// </summary>
    public static readonly int[] UpgradePrices = [40, 120, 300, 600, 1100, 1600];

    private static readonly Rgba ShopSheet = new(6, 28, 50, 240);
    private static readonly Rgba ShopCard = new(16, 52, 84, 235);

    /// <summary>
    /// Runs once the menu and the diver exist. The upgrade shop has to come before the pause step,
    /// which takes the shop screen as an argument.
    /// </summary>
    static partial void BuildShop(MapSceneContext ctx)
    {
        MainMenuController menu = ctx.MainMenu!;
        // Outfit 1 has no price, so the table is shifted by two: index 0 holds outfit 2's price of
        // 600, and index 2 holds outfit 4's price of 9000.
        menu.Outfit2Price = OutfitPrices[0];
        menu.Outfit3Price = OutfitPrices[1];
        menu.Outfit4Price = OutfitPrices[2];

        BuildOutfitBrowser(ctx, menu);
        SceneObject shop = BuildUpgradeShop(ctx);
        BuildPause(ctx, shop);
        BuildDiverLooks(ctx);
    }

    /// <summary>
    /// Puts the arrows on a strip in the menu and completes the menu's buy button, which the menu
    /// builder leaves without an action.
    /// </summary>
    private static void BuildOutfitBrowser(MapSceneContext ctx, MainMenuController menu)
    {
        SceneObject m = ctx.MenuPanel!;
        SceneObject browser = ctx.UiNode("OutfitBrowser", m, Middle, new Vector2(0f, -80f), new Vector2(1000f, 200f));
        // The slider comes before its arrows because they bind to it; it then receives their
        // objects back through its two properties.
        SkinSlider slider = browser.AddComponent<SkinSlider>();
        // Created shown: a player at outfit 1 who owns another outfit can always browse on.
        Button next = ctx.Button(browser, "NextButton", "", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(150f, 150f), slider, nameof(SkinSlider.NextOutfit), "icon", SpriteNames.IconArrowRight);
        Button prev = ctx.Button(browser, "PreviousButton", "", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(150f, 150f), slider, nameof(SkinSlider.PrevOutfit), "icon", SpriteNames.IconArrowLeft);
        // Starts hidden, the opposite of the next arrow. The slider is given the object, not only
        // the button, and the object is what gets switched on and off.
        prev.Object.SetActive(false);
        slider.NextButton = next.Object;
        slider.PreviousButton = prev.Object;

        SceneObject buy = ctx.BuyButton!;
        // The button was made with no target and an empty operation, so pressing it has no bound
        // action until the Bind below. A buy object without a Button component would fail there.
        Button buyButton = buy.GetComponent<Button>()!;
        buyButton.Bind(menu, nameof(MainMenuController.BuyOutfit));
        // The price hangs just under the button, clear of the diver above it.
        SceneObject tag = ctx.UiNode("OutfitPrice", buy, Bottom, new Vector2(0f, -14f), new Vector2(420f, 100f), Top);
        tag.AddComponent<Panel>(p => { p.Color = new Rgba(4, 20, 38, 200); p.CornerRadius = 50f; });
        ctx.Picture(tag, "PearlIcon", SpriteNames.IconPearl, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(70f, 70f));
        SceneObject priceText = ctx.UiNode("Price", tag, Middle, new Vector2(30f, 0f), new Vector2(300f, 90f));
        priceText.AddComponent<TextLabel>(t => { t.FontSize = 56; t.Bold = true; t.Color = Gold; });
        // Shares the object with the label and is added after it, so the label is already there
        // when this component is created.
        priceText.AddComponent<OutfitPrice>(o =>
        {
            o.playerscript = ctx.Player;
            o.BuyButton = buyButton;
        });
    }

    /// <summary>
    /// Builds the controller that holds the prices, then the screen with its five tabs and panels,
    /// and returns the screen's root so that the caller can pass it on.
    /// </summary>
    private static SceneObject BuildUpgradeShop(MapSceneContext ctx)
    {
        SceneObject controller = ctx.Node("UpgradesController");
        controller.AddComponent<UpgradesController>(u =>
        {
            // Zero goes with the outfit panel's text below, which promises the classic suit is
            // free to wear again; the two have to change together.
            u.StandardOutfitMoney = 0;
            // The four tracks get a copy each. The table's readonly guards only the reference, so
            // with a shared array a write through one track would change the prices of the others
            // and the table itself.
            u.SpeedUpMoney = (int[])UpgradePrices.Clone();
            u.SpeedBoostTimeUpMoney = (int[])UpgradePrices.Clone();
            u.MagnetTimeUpMoney = (int[])UpgradePrices.Clone();
            u.BreathUpMoney = (int[])UpgradePrices.Clone();
        });

        SceneObject shop = ctx.Screen("ShopUI", ctx.Ui!, "Upgrades", ShopSheet);
        ShopScreen screen = shop.AddComponent<ShopScreen>(s => s.ShopUI = shop);
        // The menu's shop button opens this screen as well as leaving the menu.
        ctx.MenuPanel!.FindChild("OpenShopUI")?.GetComponent<Button>()?.Bind(screen, nameof(ShopScreen.OpenShop));
        ctx.Button(shop, "CloseShop", "Back", Bottom, new Vector2(0f, 160f), new Vector2(520f, 150f), screen, nameof(ShopScreen.CloseShop), "secondary");

        // These four lists are read by one index, so their order must agree. Index 2, for example,
        // gives the button MagnetBt, the text "Magnet", the operation ShowMagnetUpPanel and the
        // panel MagnetTimePN. The property assignments and the content calls further down rely on
        // the same order.
        string[] tabNames = ["SpeedUpBt", "SprintBt", "MagnetBt", "HealthBt", "Standard"];
        string[] tabText = ["Speed", "Sprint", "Magnet", "Breath", "Outfit"];
        string[] shows = [nameof(UpgradesPanel.ShowSpeedUpPanel), nameof(UpgradesPanel.ShowSpeedBoostTimePanel), nameof(UpgradesPanel.ShowMagnetUpPanel),
            nameof(UpgradesPanel.ShowHealthUpPanel), nameof(UpgradesPanel.ShowStandardOutfitPanel)];
        string[] panelNames = ["SpeedUpPN", "SBTimePN", "MagnetTimePN", "HealthUpPN", "StandardOutfitPN"];

        var panels = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The five panels get the same place and size and lie on top of one another, so the
            // tabs have to show one at a time.
            panels[i] = ctx.UiNode(panelNames[i], shop, Middle, new Vector2(0f, -120f), new Vector2(960f, 1040f));
            panels[i].AddComponent<Panel>(p => p.Color = ShopCard);
        }
        // The tab bar is created last, so it can find its panels and buttons; it shows the speed tab on creation.
        SceneObject bar = ctx.UiNode("Tabs", shop, Top, new Vector2(0f, -330f), new Vector2(1000f, 130f));
        // Created before the buttons because it is the target they call; the references to both
        // panels and buttons are filled in after the loop.
        UpgradesPanel tabs = bar.AddComponent<UpgradesPanel>();
        var tabButtons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // Anchors fall at 0.1, 0.3, 0.5, 0.7 and 0.9 of a bar 1000 wide, which makes slots of
            // 200. A button is 188 wide, so 12 is left between neighbours.
            tabButtons[i] = ctx.Button(bar, tabNames[i], tabText[i], new Vector2(0.1f + 0.2f * i, 0.5f), Vector2.Zero, new Vector2(188f, 120f), tabs, shows[i], "tab", fontSize: 40);
            // The pivot puts the button's centre on its anchor; the even spacing depends on it.
            tabButtons[i].Object.GetComponent<UiRect>()!.Pivot = Middle;
        }
        // The shop opens on its first tab, not on a purchase.
        MapSceneContext.MainButton(shop, tabButtons[0]);
        tabs.SpeedUpPN = panels[0];
        tabs.SBTimePN = panels[1];
        tabs.MagnetTimePN = panels[2];
        tabs.HealthUpPN = panels[3];
        tabs.StandardOutfitPN = panels[4];
        tabs.SpeedUpBt = tabButtons[0];
        tabs.SprintBt = tabButtons[1];
        tabs.MagnetBt = tabButtons[2];
        tabs.HealthBt = tabButtons[3];
        tabs.Standard = tabButtons[4];

        // The kind picks the upgrade the panel displays and the operation picks the one it buys,
        // so both must name the same track. The fifth panel has no levels and is filled by hand
        // below.
        UpgradePanelContent(ctx, panels[0], tabs, UpgradeKind.Speed, "Swim speed", "BuySpeedUp", nameof(UpgradesPanel.BuySpeedUp));
        UpgradePanelContent(ctx, panels[1], tabs, UpgradeKind.SpeedBoostTime, "Sprint", "BuySBTime", nameof(UpgradesPanel.BuySBTime));
        UpgradePanelContent(ctx, panels[2], tabs, UpgradeKind.MagnetTime, "Magnet", "BuyMagnet", nameof(UpgradesPanel.BuyMagnet));
        UpgradePanelContent(ctx, panels[3], tabs, UpgradeKind.Health, "Breath", "BuyHealth", nameof(UpgradesPanel.BuyHealth));

        SceneObject std = panels[4];
        // The panel's first button is the one the controller enables.
        ctx.Button(std, "StandardOufit", "WEAR", Bottom, new Vector2(0f, 120f), new Vector2(520f, 170f), tabs, nameof(UpgradesPanel.StandardOufit), fontSize: 64);
        ctx.Label(std, "Title", "The classic suit", 64, Top, new Vector2(0f, -60f), new Vector2(900f, 100f), bold: true);
        ctx.Label(std, "About", "The diver's first suit, free to wear again at any time.\nYou wear it from your next dive.", 46,
            Middle, new Vector2(0f, 40f), new Vector2(860f, 400f));
        return shop;
    }

    /// <summary>
    /// Lays out one upgrade panel. The effect and price labels start empty, and they go with the
    /// pips to the UpgradeLevelView at the end, which is told by its kind which upgrade it stands
    /// for.
    /// </summary>
    private static void UpgradePanelContent(MapSceneContext ctx, SceneObject panel, UpgradesPanel tabs, UpgradeKind kind, string title, string buyName, string buyOp)
    {
        // The buy button comes first in the panel: the controller changes only the first button of each panel.
        Button buy = ctx.Button(panel, buyName, "Upgrade", Bottom, new Vector2(0f, 120f), new Vector2(520f, 170f), tabs, buyOp, fontSize: 64);
        ctx.Label(panel, "Title", title, 64, Top, new Vector2(0f, -60f), new Vector2(900f, 100f), bold: true);
        TextLabel effect = ctx.Label(panel, "Effect", "", 46, Middle, new Vector2(0f, 170f), new Vector2(860f, 200f));
        SceneObject pips = ctx.UiNode("Pips", panel, Middle, new Vector2(0f, -20f), new Vector2(700f, 110f));
        var pipImages = new Image[UpgradesController.MaxLevel];
        for (int i = 0; i < pipImages.Length; i++)
        {
            // Anchors of 0.1 + 0.2 * i suit five pips: on a row 700 wide they stand 140 apart,
            // with 44 between pictures of 96. With a higher MaxLevel, a sixth would be anchored at
            // 1.1, outside the row.
            pipImages[i] = ctx.Picture(pips, "Pip" + i, SpriteNames.Bubble, new Vector2(0.1f + 0.2f * i, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
            pipImages[i].Object.GetComponent<UiRect>()!.Pivot = Middle;
        }
        SceneObject priceRow = ctx.UiNode("PriceRow", panel, Middle, new Vector2(0f, -200f), new Vector2(340f, 110f));
        ctx.Picture(priceRow, "PearlIcon", SpriteNames.IconPearl, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(80f, 80f));
        TextLabel price = ctx.Label(priceRow, "Price", "", 60, Middle, new Vector2(50f, 0f), new Vector2(240f, 100f), bold: true, color: Gold);
        panel.AddComponent<UpgradeLevelView>(v =>
        {
            v.Kind = kind;
            v.Pips = pipImages;
            v.EffectLabel = effect;
            v.PriceLabel = price;
            // The label is looked up on the button's own object, which lets the view reword the
            // button along with the price.
            v.ButtonLabel = buy.GetComponent<TextLabel>();
        });
    }

    private static void BuildPause(MapSceneContext ctx, SceneObject shop)
    {
        // Its own canvas above the main one, so nothing of the in-run display draws over the pause panel.
        SceneObject pauseCanvas = ctx.Node("PauseCanvas");
        pauseCanvas.Layer = Layers.Ui;
        pauseCanvas.AddComponent<Canvas>(c => c.SortOrder = 20);
        pauseCanvas.AddComponent<UiRect>().Stretch();
        SceneObject pausePanel = ctx.Screen("PausePanel", pauseCanvas, "Paused", new Rgba(4, 18, 34, 220));
        // The controller and the back key live on a node of their own, outside the pause panel, so
        // hiding the panel does not switch them off.
        SceneObject controllerObj = ctx.Node("GameplayController");
        GameplayController gc = controllerObj.AddComponent<GameplayController>(g => g.PausePanel = pausePanel);
        controllerObj.AddComponent<BackKey>(k => k.ShopPanel = shop);

        // A child of the dive display, so it is visible only while that display is.
        ctx.Button(ctx.GameUi!, "PauseButton", "", new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(140f, 140f), gc, nameof(GameplayController.PauseRun), "icon", SpriteNames.IconPause);

        // The centres at 260, 60, -120 and -300, with heights of 170 and then 150, leave gaps of
        // 40, 30 and 30. A taller button means moving the ones below it.
        ctx.Button(pausePanel, "ResumeTheGame", "RESUME", Middle, new Vector2(0f, 260f), new Vector2(620f, 170f), gc, nameof(GameplayController.ResumeTheGame), fontSize: 64);
        ctx.Button(pausePanel, "Restart", "RESTART", Middle, new Vector2(0f, 60f), new Vector2(620f, 150f), gc, nameof(GameplayController.Restart), "secondary");
        ctx.Button(pausePanel, "Upgrades", "VISIT THE REEF", Middle, new Vector2(0f, -120f), new Vector2(620f, 150f), gc, nameof(GameplayController.Upgrades), "secondary");
        ctx.Button(pausePanel, "QuitTheGame", "BACK TO THE MENU", Middle, new Vector2(0f, -300f), new Vector2(620f, 150f), gc, nameof(GameplayController.QuitTheGame), "secondary");
    }

    private static void BuildDiverLooks(MapSceneContext ctx)
    {
        SceneObject diver = ctx.Diver!;
        Player player = ctx.Player!;
        diver.AddComponent<DiverUpgrades>(u => u.player = player);

        // The figure's own units are five times smaller than the world's: the head and the trail's anchor are
        // placed in them.
        SceneObject rigSpace = ctx.Node("RigSpace", diver);
        // A child placed at x = 5 in this space stands 1 world unit from the diver. Z stays at 1,
        // so depths are not scaled.
        rigSpace.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        SceneObject head = ctx.Node("Head", rigSpace);
        head.AddComponent<HeadPosition>();

        SceneObject trail = ctx.Node("Trail", rigSpace);
        trail.AddComponent<Trail>(t =>
        {
            t.Width = 0.22f;
            t.Color = new Rgba(200, 236, 255, 120);
        });
        trail.AddComponent<TrailPosition>(t => t.playerscript = player);

        SceneObject glow = ctx.Node("DiverLight", diver);
        glow.AddComponent<Light>(l =>
        {
            l.Radius = 5f;
            // Starts at the ceiling LightManager itself defines; that component is added to the
            // same object after the light.
            l.Intensity = LightManager.MaxIntensity;
            l.Beam = true;
        });
        glow.AddComponent<LightManager>();

        // Rising bubbles: shown and hidden with the diver's bubbles.
        SceneObject holder = ctx.Node("BubbleHolder", player.Bubbles ?? diver);
        holder.AddComponent<BubbleHolder>(b => b.playerHead = head);
        // The sideways starts and the lifetimes are paired by index, and the loop counts only the
        // starts: a fourth start without a fourth lifetime would run past the end of the second
        // list.
        float[] starts = [0f, 0.03f, -0.02f];
        float[] lives = [1.1f, 1.4f, 0.8f];
        for (int i = 0; i < starts.Length; i++)
        {
            SceneObject b = ctx.Node("Bubble" + i, holder);
            b.Transform.LocalPosition = new Vector3(starts[i], i * 0.3f, -9f);
            // Gives 0.12, 0.17 and 0.22. Size and lifetime are copied into locals of the loop body
            // because a lambda that captured i would see its later values if it ran after the loop
            // had moved on.
            float size = 0.12f + 0.05f * i;
            b.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = SpriteNames.Bubble;
                s.Size = new Vector2(size, size);
                s.Color = new Rgba(220, 244, 255, 200);
                s.SortingLayer = "Effects";
            });
            float life = lives[i];
            b.AddComponent<BubbleMovement>(m => m.LifeTime = life);
        }
    }
}
