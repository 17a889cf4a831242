/*
 * Builds the screens of the map scene: the dive display, the menu, the pearl counter, the continue
 * offer, the result, the checkpoint notice, the daily reward and two simple pages. BuildUi makes
 * the root canvas and the menu controller first, since the builders hang their nodes on the one
 * and bind buttons to the other. The builders leave their panels in the context, and BuildUi ends
 * by copying those references to the controller, so that block has to stay last. The steering and
 * the player must be in the context beforehand, because parts of the display are handed to them.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Hud;
using Fathom.Game.Menus;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>
    /// Anchors are fractions of the parent, with y running from 0 at the bottom to 1 at the top. A
    /// negative y offset from Top therefore moves down into the screen, and a positive one from
    /// Bottom moves up into it.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Rgba Gold = new(255, 206, 84);

    /// <summary>
    /// Needs a context that already holds the steering and the player; later scene steps read the
    /// root, the panels and the buttons it stores there.
    /// </summary>
    private static void BuildUi(MapSceneContext ctx)
    {
        SceneObject ui = ctx.Node("UI");
        ui.Layer = Core.Layers.Ui;
        ui.AddComponent<Canvas>(c => c.SortOrder = 0);
        ui.AddComponent<UiRect>().Stretch();
        // Kept in the context because the upgrade screen is later hung on this same root.
        ctx.Ui = ui;

        // Sits on a node outside the canvas, so hiding a panel never hides the controller, and
        // comes first because the menu, result and reward buttons bind to it.
        MainMenuController menu = ctx.Node("MainMenuController").AddComponent<MainMenuController>();
        ctx.MainMenu = menu;

        BuildGameUi(ctx, ui);
        BuildMenu(ctx, ui, menu);
        // The counter is given the purse canvas as its parent, not the root used by its
        // neighbours, which is how it gets a drawing order of its own.
        BuildMoneyCounter(ctx, PurseCanvas(ctx));
        BuildContinue(ctx, ui);
        BuildResult(ctx, ui, menu);
        BuildCheckpointNotice(ctx, ui);
        BuildDailyReward(ctx, ui, menu);

        ctx.PersonalPage = ctx.Screen("PersonalPage", ui, "Your diver");
        ctx.Button(ctx.PersonalPage, "PersonalPageOff", "Back", Bottom, new Vector2(0f, 160f), new Vector2(520f, 150f), menu, nameof(MainMenuController.PersonalPageOff), "secondary");
        ctx.MapPanel = ctx.Screen("MapPanel", ui, "The lost map");
        // The button is found again by the name it was given above, so both strings must stay
        // equal. If they differ, the lookup yields null and the page gets no main button.
        MapSceneContext.MainButton(ctx.PersonalPage, ctx.PersonalPage.FindChild("PersonalPageOff")?.GetComponent<Button>());
        ctx.Button(ctx.MapPanel, "MapOff", "Back", Bottom, new Vector2(0f, 160f), new Vector2(520f, 150f), menu, nameof(MainMenuController.MapOff), "secondary");

        // The controller gets the references as they are now, so a panel replaced in the context
        // afterwards would not reach it.
        menu.MenuUI = ctx.MenuPanel;
        menu.GameUI = ctx.GameUi;
        menu.GameResultUI = ctx.ResultPanel;
        menu.ContinueUI = ctx.ContinuePanel;
        menu.DailyRewardUI = ctx.DailyRewardPanel;
        menu.MoneyCounter = ctx.MoneyCounter;
        menu.PersonalPageUI = ctx.PersonalPage;
        menu.MysteryMapUI = ctx.MapPanel;
        menu.CheckpointNotificationUI = ctx.CheckpointNotice;
        // The animators are the ones Disappearing put on the menu and the dive display; dropping
        // that call for either would leave null here.
        menu.MenuUIAn = ctx.MenuPanel!.GetComponent<Animator>();
        menu.GameUIAn = ctx.GameUi!.GetComponent<Animator>();
        menu.PlayButton = ctx.PlayButton;
        menu.BuyButton = ctx.BuyButton;
        // The outfit prices are set with the shop they belong to (MapScene.Shop).
    }

    /// <summary>
    /// Registers the controller's own hide flag as off, so a panel starts in its shown state. The
    /// dive display slides by 160 and the menu by -200, so the two move in opposite directions.
    /// </summary>
    private static Animator Disappearing(SceneObject o, float slide) =>
        o.AddComponent<Animator>(a => { a.AddFlag(MainMenuController.HideFlag, false); a.Slide = slide; });

    /// <summary>
    /// Builds the display seen during a dive and connects the steering to its ring and knob. The
    /// display is switched off as the last step, once its children are in place.
    /// </summary>
    private static void BuildGameUi(MapSceneContext ctx, SceneObject ui)
    {
        SceneObject game = ctx.UiFill("GameUI", ui);
        Disappearing(game, 160f);
        // The steering ring rides on the diver; its knob shows the way the diver swims.
        SceneObject pad = ctx.UiNode("SteeringPad", game, new Vector2(0.5f, 0.125f), Vector2.Zero,
            new Vector2(2f * Core.MainButton.KnobReach, 2f * Core.MainButton.KnobReach), Middle);
        pad.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Color = new Rgba(255, 255, 255, 60); i.FillAmount = 1f; });
        SceneObject knob = ctx.UiNode("Knob", pad, Middle, Vector2.Zero, new Vector2(46f, 46f), Middle);
        knob.AddComponent<Image>(i => { i.Sprite = SpriteNames.Bubble; i.Color = new Rgba(255, 255, 255, 190); });
        // The steering moves or reads these nodes through their UiRect, so it gets that component
        // and not the object. It must exist before this point.
        ctx.Steering!.follow = knob.GetComponent<UiRect>();
        // The dive's display keeps the focus among its own buttons but puts none on them: the keys steer.
        game.AddComponent<FocusScope>(f => f.AutoFocus = false);
        ctx.Steering.pad = pad.GetComponent<UiRect>();

        // Starts hidden, and no reference to it is stored here, so its name is the only handle
        // this method leaves on it.
        SceneObject hand = ctx.UiNode("Hand", game, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900f, 140f));
        hand.AddComponent<TextLabel>(t => { t.Text = "Drag to steer the diver"; t.FontSize = 56; t.Bold = true; });
        hand.SetActive(false);
        BuildBandCard(ctx, game);
        ctx.GameUi = game;
        game.SetActive(false);
    }

    /// <summary>
    /// Builds the main menu and leaves the panel, the dive button and the buy button in the
    /// context, where BuildUi and the outfit shop pick them up.
    /// </summary>
    private static void BuildMenu(MapSceneContext ctx, SceneObject ui, MainMenuController menu)
    {
        SceneObject m = ctx.UiFill("MenuUI", ui);
        Disappearing(m, -200f);
        // The logo carries the name; the menu's buttons stay below the boat so the diver stays in sight.
        ctx.Picture(m, "Logo", SpriteNames.Logo, Top, new Vector2(0f, -240f), new Vector2(560f, 560f));
        ctx.Label(m, "Tagline", "How deep can you go?", 56, Top, new Vector2(0f, -765f), new Vector2(1000f, 90f));
        // What the player has (under the logo) and what it buys next (under the daily dive), so a dive always has a reason.
        TextLabel summary = ctx.Label(m, "Progress", "", 42, Top, new Vector2(0f, -455f), new Vector2(1000f, 70f), bold: true, color: Gold);
        TextLabel next = ctx.Label(m, "NextBuy", "", 36, Top, new Vector2(0f, -955f), new Vector2(1000f, 64f));
        // Both lines have a fixed height for one row, so wrapping is turned off to keep a long
        // text from spilling into a second.
        summary.Wrap = next.Wrap = false;
        m.AddComponent<MenuProgress>(p => { p.Summary = summary; p.Next = next; });

        // Takes exactly the same place and size as the buy button below, so only one of the two
        // may be shown at a time; the buy button is switched off at once for that reason.
        ctx.PlayButton = ctx.Button(m, "PlayButton", "DIVE", Bottom, new Vector2(0f, 240f), new Vector2(540f, 170f), menu, nameof(MainMenuController.StartGame), fontSize: 84).Object;
        // Bound by the outfit shop, which decides when buying is possible.
        SceneObject buy = ctx.Button(m, "BuyButton", "BUY", Bottom, new Vector2(0f, 240f), new Vector2(540f, 170f), null, "", fontSize: 72).Object;
        buy.SetActive(false);
        ctx.BuyButton = buy;

        // The upgrade shop looks this button up by its name and binds a second action to it, so
        // renaming it here means renaming it there.
        ctx.Button(m, "OpenShopUI", "", new Vector2(0f, 0f), new Vector2(50f, 255f), new Vector2(140f, 140f), menu, nameof(MainMenuController.OpenShopUI), "icon", SpriteNames.IconShop);
        ctx.Button(m, "MapOn", "", new Vector2(1f, 0f), new Vector2(-50f, 255f), new Vector2(140f, 140f), menu, nameof(MainMenuController.MapOn), "icon", SpriteNames.IconMap);
        ctx.Button(m, "PersonalPageOn", "", new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(140f, 140f), menu, nameof(MainMenuController.PersonalPageOn), "icon", SpriteNames.IconPerson);

        // Links, icons and captions are read by one index: entry 3, for instance, is MailPage with
        // the mail icon and "Write to us". A new link needs an entry in all three, at the same
        // position.
        string[] links = [nameof(MainMenuController.BrindlecoveWebsite), nameof(MainMenuController.FacebookPage), nameof(MainMenuController.InstaPage),
            nameof(MainMenuController.MailPage), nameof(MainMenuController.TwitterPage), nameof(MainMenuController.YTPage)];
        // One picture per kind of page, in the order of the links above.
        string[] icons = [SpriteNames.IconWeb, SpriteNames.IconLike, SpriteNames.IconPhoto, SpriteNames.IconMail, SpriteNames.IconChat, SpriteNames.IconVideo];
        // What each opens, said above the row while it has the focus or the pointer.
        string[] captions = ["Our website", "Our Facebook page", "Our Instagram photos", "Write to us", "Our Twitter page", "Our YouTube channel"];
        var linkButtons = new Button[links.Length];
        for (int i = 0; i < links.Length; i++)
        {
            // Centres the row: six buttons land at -375, -225, -75, 75, 225 and 375, with 30
            // between widths of 120. The 2.5 is half of the count less one, so a seventh link
            // would need 3.
            float x = (i - 2.5f) * 150f;
            // The link's name serves twice, as the node's name and as the controller method to
            // call, which is why the list is built with nameof.
            linkButtons[i] = ctx.Button(m, links[i], "", Bottom, new Vector2(x, 60f), new Vector2(120f, 120f), menu, links[i], "ghost", icons[i]);
        }
        // Fits a narrow gap. Counted from the lower edges, the link buttons end at 60 + 120 = 180,
        // the caption runs from 184 to 238, and the dive button begins at 240. Wrapping is off
        // because a second line would have no room.
        TextLabel caption = ctx.Label(m, "LinkCaption", "", 44, Bottom, new Vector2(0f, 184f), new Vector2(900f, 54f), bold: true);
        caption.Wrap = false;
        caption.Object.SetActive(false);
        m.AddComponent<LinkCaption>(c => { c.Links = linkButtons; c.Captions = captions; c.Label = caption; });
        ctx.MenuPanel = m;
        // Has to follow the creation of the dive button, since its component is read from the
        // context here.
        MapSceneContext.MainButton(m, ctx.PlayButton.GetComponent<Button>());
    }

    /// <summary>
    /// The pearl counter draws over the sheets that can be up with it (the shop, the result, the day's reward, the
    /// tutorial), where it is the balance's only readable place; it has no buttons, so presses go through it.
    /// </summary>
    public const int PurseSortOrder = TutorialSortOrder + 5;

    /// <summary>
    /// Set up like the root canvas, with the same layer and a stretched rectangle; only the sort
    /// order differs, and that lifts the counter above the other sheets.
    /// </summary>
    private static SceneObject PurseCanvas(MapSceneContext ctx)
    {
        SceneObject canvas = ctx.Node("PurseUI");
        canvas.Layer = Core.Layers.Ui;
        canvas.AddComponent<Canvas>(c => c.SortOrder = PurseSortOrder);
        canvas.AddComponent<UiRect>().Stretch();
        return canvas;
    }

    private static void BuildMoneyCounter(MapSceneContext ctx, SceneObject ui)
    {
        // Anchor and pivot are both the top left corner, so the offset is simply a margin of 40
        // from the two edges.
        SceneObject c = ctx.UiNode("MoneyCounter", ui, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(360f, 110f), new Vector2(0f, 1f));
        // The radius is half of the height of 110, which makes the ends fully round. The notice
        // and the band card follow the same rule with 70 of 140 and 65 of 130, so height and
        // radius change together.
        c.AddComponent<Panel>(p => { p.Color = new Rgba(4, 20, 38, 170); p.CornerRadius = 55f; });
        ctx.Picture(c, "PearlIcon", SpriteNames.IconPearl, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f));
        ctx.MoneyCounter = c;
    }

    /// <summary>
    /// Offers a way to go on after a dive ends, with a countdown beside two answers: one calls the
    /// ad manager, the other the countdown component.
    /// </summary>
    private static void BuildContinue(MapSceneContext ctx, SceneObject ui)
    {
        SceneObject p = ctx.Screen("ContinueUI", ui, "Continue?", new Rgba(4, 18, 34, 210));
        ctx.Label(p, "Offer", "Watch a short card to swim on from here.", 48, Top, new Vector2(0f, -330f), new Vector2(900f, 150f));
        SceneObject ring = ctx.UiNode("Timer", p, Middle, new Vector2(0f, 120f), new Vector2(360f, 360f));
        // The radial fill lets the ring empty around its centre as time runs; image and number
        // both go to ContinueUI, which owns the countdown.
        Image img = ring.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Fill = FillMethod.Radial; i.Color = Gold; });
        TextLabel txt = ctx.Label(ring, "TimerText", "5", 150, Middle, Vector2.Zero, new Vector2(300f, 220f), bold: true);
        ContinueUI countdown = p.AddComponent<ContinueUI>(c => { c.timerImg = img; c.timerTxt = txt; });
        // The ad manager is read from the context at this moment, so it has to be stored there
        // before this method runs for the button to have a target.
        Button watch = ctx.Button(p, "ShowRewardedAd", "WATCH", Middle, new Vector2(0f, -260f), new Vector2(560f, 180f), ctx.Ads, nameof(Services.AdManager.ShowRewardedAd), fontSize: 72);
        // Smaller than WATCH, so the keyboard's focus still lands on WATCH first.
        ctx.Button(p, "NoThanks", "No thanks", Middle, new Vector2(0f, -470f), new Vector2(380f, 110f), countdown, nameof(ContinueUI.Decline), "ghost", fontSize: 48);
        MapSceneContext.MainButton(p, watch);
        ctx.ContinuePanel = p;
    }

    private static void BuildResult(MapSceneContext ctx, SceneObject ui, MainMenuController menu)
    {
        // The screen's own heading is left empty because the label below is the title; it is kept
        // as a reference so that the result panel can reach it.
        SceneObject p = ctx.Screen("GameResultUI", ui, "");
        TextLabel title = ctx.Label(p, "GameResult", GameResultPanel.Title, 96, Top, new Vector2(0f, -200f), new Vector2(1000f, 150f), bold: true, color: Gold);
        Image pic = ctx.Picture(p, "ResultImg", SpriteNames.Trophy, Top, new Vector2(0f, -380f), new Vector2(360f, 360f));
        SceneObject record = ctx.Label(p, "DistanceRecord", "New best!", 64, Middle, new Vector2(0f, 80f), new Vector2(1000f, 110f), bold: true, color: Gold).Object;
        // This text and the one after it share one position, so they exclude each other: the first
        // belongs with the "New best!" line, the second with a dive that set no record. All three
        // start hidden.
        SceneObject recordText = ctx.Label(p, "RecordText", "You went deeper than ever.", 48, Middle, new Vector2(0f, -30f), new Vector2(1000f, 90f)).Object;
        SceneObject normalText = ctx.Label(p, "NormalText", "Dive again to beat your best.", 48, Middle, new Vector2(0f, -30f), new Vector2(1000f, 90f)).Object;
        record.SetActive(false);
        recordText.SetActive(false);
        normalText.SetActive(false);
        ctx.Button(p, "ResetLevel", "BACK TO THE BOAT", Bottom, new Vector2(0f, 300f), new Vector2(720f, 180f), menu, nameof(MainMenuController.ResetLevel), fontSize: 60);
        p.AddComponent<GameResultPanel>(r =>
        {
            r.GameResult = title;
            r.ResultImg = pic;
            r.ResultSprite = [SpriteNames.Trophy];
            r.playerscript = ctx.Player;
        });
        // The three record texts go to the player and not to the result panel, so the player is
        // the one that holds the means to show them.
        Core.Player diver = ctx.Player!;
        diver.DistanceRecord = record;
        diver.RecordText = recordText;
        diver.NormalText = normalText;
        ctx.ResultPanel = p;
    }

    /// <summary>
    /// Builds the notice switched off, with a timer of 2.5 seconds on the same object, and hands it
    /// to the controller through the context.
    /// </summary>
    private static void BuildCheckpointNotice(MapSceneContext ctx, SceneObject ui)
    {
        SceneObject n = ctx.UiNode("CheckpointNotificationUI", ui, Top, new Vector2(0f, -260f), new Vector2(820f, 140f), Top);
        n.AddComponent<Panel>(p => { p.Color = new Rgba(8, 44, 76, 220); p.CornerRadius = 70f; p.Outline = Gold; });
        ctx.Label(n, "Text", "Checkpoint reached!", 56, Middle, Vector2.Zero, new Vector2(780f, 120f), bold: true, color: Gold);
        n.AddComponent<CheckpointNot>();
        n.AddComponent<NoticeTimer>(t => t.Seconds = 2.5f);
        n.SetActive(false);
        ctx.CheckpointNotice = n;
    }

    /// <summary>
    /// The name of each band as the diver enters it, in the open water below the diver (a band's first stretch holds
    /// no hazard), clear of the checkpoint notice at the top.
    /// </summary>
    private static void BuildBandCard(MapSceneContext ctx, SceneObject game)
    {
        SceneObject holder = ctx.UiNode("BandCard", game, Top, new Vector2(0f, -1180f), new Vector2(960f, 130f), Top);
        // The visible card is a child of the holder that carries the BandCard component, so the
        // card can be hidden without switching off the component that has to show it again.
        SceneObject card = ctx.UiNode("Card", holder, Middle, Vector2.Zero, new Vector2(960f, 130f), Middle);
        Panel back = card.AddComponent<Panel>(p => { p.Color = new Rgba(4, 14, 30, 170); p.CornerRadius = 65f; p.Outline = new Rgba(190, 230, 255, 160); });
        TextLabel text = ctx.Label(card, "Text", "", 58, Middle, Vector2.Zero, new Vector2(920f, 110f), bold: true, color: new Rgba(236, 246, 255));
        holder.AddComponent<BandCard>(b => { b.Card = card; b.Text = text; b.Back = back; });
    }

    private static void BuildDailyReward(MapSceneContext ctx, SceneObject ui, MainMenuController menu)
    {
        SceneObject p = ctx.Screen("DailyRewardUI", ui, "Daily reward");
        ctx.Picture(p, "Pearl", SpriteNames.IconPearl, Middle, new Vector2(0f, 180f), new Vector2(300f, 300f));
        // The amount is plain text here and is not read from the value that is paid, so a change
        // to the reward has to be matched in this string.
        ctx.Label(p, "Amount", "+100 pearls", 96, Middle, new Vector2(0f, -60f), new Vector2(1000f, 140f), bold: true, color: Gold);
        ctx.Label(p, "Hint", "Come back tomorrow for more.", 48, Middle, new Vector2(0f, -190f), new Vector2(1000f, 90f));
        ctx.Button(p, "CloseDailyRewards", "COLLECT", Bottom, new Vector2(0f, 300f), new Vector2(560f, 180f), menu, nameof(MainMenuController.CloseDailyRewards), fontSize: 72);
        // BuildUi reads this back after the builders have run and gives it to the controller,
        // whose CloseDailyRewards the button above calls.
        ctx.DailyRewardPanel = p;
    }
}
