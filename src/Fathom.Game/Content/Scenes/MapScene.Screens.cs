/*
 * Builds the map scene's overlay interface and hooks it to live components: the money and score
 * labels, the frame-rate readout, the tutorial, the mystery map with its messages, and the
 * personal page. BuildScreens runs these builders in turn over one MapSceneContext, which supplies
 * the panels they hang their nodes on, so those panels must exist beforehand. The builders lay out
 * nodes, hand references to the components that will drive them, and bind buttons to component
 * methods by name. Parts that wait for an event, such as the tutorial overlay and the map
 * messages, are left switched off.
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
    /// <summary>Draws above the menu and the run, so the overlay's buttons are the ones under the pointer.</summary>
    public const int TutorialSortOrder = 30;

    /// <summary>The frame-rate readout draws above everything.</summary>
    public const int ReadoutSortOrder = 40;

    /// <summary>The chart is drawn at this many screen pixels per chart picture pixel.</summary>
    private const float ChartScale = 1.1f;
    /// <summary>
    /// Chart size in picture pixels, before ChartScale: 600 by 840 becomes 660 by 924 on screen.
    /// The pieces take the same factor, or they would drift off the cells of the chart.
    /// </summary>
    private const float ChartW = 600f, ChartH = 840f;

    /// <summary>
    /// Anchors as fractions of the parent, x from the left and y from the bottom: (0, 1) is the top
    /// left corner, and a negative y offset moves down from it. Left also serves as a pivot.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Rgba Foam = new(214, 240, 255);
    private static readonly Rgba CardColor = new(16, 52, 84, 235);
    private static readonly Rgba Ink = new(60, 44, 24);

    /// <summary>
    /// None of the five builders looks up a node that another one makes, so they depend on what the
    /// context already holds and not on each other.
    /// </summary>
    static partial void BuildScreens(MapSceneContext ctx)
    {
        BuildCounters(ctx);
        BuildReadouts(ctx);
        BuildTutorial(ctx);
        BuildMysteryMap(ctx);
        BuildPersonalPage(ctx);
    }

    // ---- Counters and readouts ----

    private static void BuildCounters(MapSceneContext ctx)
    {
        // The context's panels are nullable and taken with "!", so the counter, run display,
        // result panel and daily reward panel have to be built before this method runs.
        SceneObject counter = ctx.MoneyCounter!;
        TextLabel balance = ctx.Label(counter, "TotalMoney", "0", 60, Left, new Vector2(150f, 0f), new Vector2(200f, 90f), bold: true, color: Gold);
        balance.Align = TextAlign.Left;
        balance.Wrap = false;
        balance.Object.AddComponent<TotalMoney>();
        // The 60 repeats the label's own font size; change the two together, as with the 52 of the
        // daily reward purse.
        counter.AddComponent<MoneyText>(m => { m.FontSize = 60; m.MoneyCount = balance; });

        // The run's display: the depth score up top and the run's pearls under the counter.
        SceneObject game = ctx.GameUi!;
        TextLabel distance = ctx.Label(game, "DistanceText", "0", 120, Top, new Vector2(0f, -60f), new Vector2(500f, 150f), bold: true);
        distance.Wrap = false;
        // A component added to a label's own object needs no reference to it. One added to the
        // parent, as here, has to be handed the label it works with.
        game.AddComponent<DistanceText>(d => { d.DistanceCountText = distance; d.playerscript = ctx.Player; });
        TextLabel runPearls = ctx.Label(game, "TotalMoneyOnRun", "+0", 52, TopLeft, new Vector2(60f, -170f), new Vector2(300f, 80f), bold: true, color: Gold);
        runPearls.Align = TextAlign.Left;
        runPearls.Wrap = false;
        runPearls.Object.AddComponent<TotalMoneyOnRun>();

        // The result panel: this run against the best, the run's pearls and the purse.
        SceneObject result = ctx.ResultPanel!;
        // Rows are 80 high and 80 apart, so the four stand edge to edge from -150 to -390; a fifth
        // would go at -470.
        StatRow(ctx, result, "Distance", "This dive", -150f).Object.AddComponent<CurrentDistance>();
        StatRow(ctx, result, "Best", "Best dive", -230f).Object.AddComponent<BestDistance>();
        StatRow(ctx, result, "RunPearls", "Pearls found", -310f).Object.AddComponent<TotalMoneyOnRun>();
        TextLabel purse = StatRow(ctx, result, "Purse", "Your pearls", -390f);
        // Hands over the GameManager that GM holds when this callback runs, so GM has to be set by
        // then.
        result.AddComponent<PearlsOnRunText>(p => { p.MoneyCount = purse; p.GM = Core.GameManager.GM; });

        // The daily reward panel shows the purse it adds to.
        SceneObject daily = ctx.DailyRewardPanel!;
        TextLabel dailyPurse = ctx.Label(daily, "MoneyInSafeHouse", "", 52, Middle, new Vector2(0f, -300f), new Vector2(900f, 90f), color: Foam);
        dailyPurse.Object.AddComponent<MoneyInSafeHouseText>(m => m.FontSize = 52);
    }

    /// <summary>A caption on the left and a value label on the right, on a row centred on the parent.</summary>
    private static TextLabel StatRow(MapSceneContext ctx, SceneObject parent, string name, string caption, float y)
    {
        // The name goes to the value label and names the row too: "Best" gives a node "BestRow"
        // with the children "Caption" and "Best". The caption's 440 and the value's 320 use up the
        // row's 760, so widening one means narrowing the other. The caller gets the value label
        // back to attach the component that fills it.
        SceneObject row = ctx.UiNode(name + "Row", parent, Middle, new Vector2(0f, y), new Vector2(760f, 80f));
        TextLabel c = ctx.Label(row, "Caption", caption, 46, Left, new Vector2(0f, 0f), new Vector2(440f, 80f), color: Foam);
        c.Align = TextAlign.Left;
        c.Wrap = false;
        // With its pivot on its own left edge the caption starts exactly at the row's edge;
        // pivoted on its middle, half of its 440 would hang outside.
        c.Object.GetComponent<UiRect>()!.Pivot = Left;
        TextLabel v = ctx.Label(row, name, "", 52, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(320f, 80f), bold: true, color: Gold);
        v.Align = TextAlign.Right;
        v.Wrap = false;
        return v;
    }

    private static void BuildReadouts(MapSceneContext ctx)
    {
        // A canvas of its own gives the readout its own sort order and keeps it independent of
        // whichever menu or panel is switched on.
        SceneObject canvas = ctx.Node("Readouts");
        canvas.Layer = Core.Layers.Ui;
        canvas.AddComponent<Canvas>(c => c.SortOrder = ReadoutSortOrder);
        canvas.AddComponent<UiRect>().Stretch();
        // Bottom left, clear of the pause and close buttons in the top corners.
        TextLabel fps = ctx.Label(canvas, "FPS", "", 34, new Vector2(0f, 0f), new Vector2(24f, 16f), new Vector2(160f, 56f), color: Foam);
        fps.Align = TextAlign.Left;
        fps.Wrap = false;
        fps.Object.AddComponent<FPS>();
    }

    // ---- Tutorial ----

    private static void BuildTutorial(MapSceneContext ctx)
    {
        SceneObject canvas = ctx.Node("TutorialUI");
        canvas.Layer = Core.Layers.Ui;
        canvas.AddComponent<Canvas>(c => c.SortOrder = TutorialSortOrder);
        canvas.AddComponent<UiRect>().Stretch();

        // The diver's hand hint is the overlay itself, away from the in-run display, which it hides while shown.
        SceneObject? oldHint = ctx.Player!.Hand;
        // Removed at once, while Player.Hand still points at it; the new overlay takes over that
        // reference below. The IsLive test keeps an object that is already gone from being removed
        // again.
        if (oldHint is not null && oldHint.IsLive) ctx.Host.Objects.RemoveNow(oldHint);
        SceneObject hand = ctx.UiFill("Hand", canvas);
        hand.AddComponent<Panel>(p => { p.Color = new Rgba(2, 12, 24, 190); p.CornerRadius = 0f; });
        // Each page's NEXT (the biggest button shown) takes the focus as the overlay opens and as a page turns.
        hand.AddComponent<FocusScope>();
        // Switched off before the pages are added. The player's Hand reference, set next, is the
        // handle for showing it again.
        hand.SetActive(false);
        ctx.Player.Hand = hand;

        // Created before the pages because their buttons are bound to it, by method name; nameof
        // keeps those names right when a method is renamed.
        TutorialManager tutorial = hand.AddComponent<TutorialManager>();
        tutorial.Message1 = TutorialPage(ctx, hand, tutorial, 1, "Steer the diver",
            "Hold the left mouse button and the diver swims towards the pointer; let go and it keeps its heading. Point below it to go deeper, above it to rise. The arrow keys or W, A, S and D steer too, and so does a gamepad's left stick or pad.",
            page => SteeringPicture(ctx, page), nameof(TutorialManager.ActivateMessage2), "NEXT");
        tutorial.Message2 = TutorialPage(ctx, hand, tutorial, 2, "Mind the deep",
            "Rocks, coral and every creature down there end the dive at a touch. Once per dive you may watch a short card to swim on from where you were hit.",
            page => ctx.Picture(page, "Picture", SpriteNames.Shark, Top, new Vector2(0f, -250f), new Vector2(560f, 240f)),
            nameof(TutorialManager.ActivateMessage3), "NEXT");
        tutorial.Message3 = TutorialPage(ctx, hand, tutorial, 3, "Gather pearls",
            "Pearls and treasure chests fill your purse for outfits and upgrades; chests also hide the pieces of a lost chart. Click a button, or pick it with Tab or the arrows and press Enter, Space or a gamepad's A.",
            page =>
            {
                ctx.Picture(page, "Picture", SpriteNames.ChestClosed, Top, new Vector2(-90f, -250f), new Vector2(290f, 240f));
                ctx.Picture(page, "Pearl", SpriteNames.Pearl, Top, new Vector2(150f, -320f), new Vector2(130f, 130f));
            },
            nameof(TutorialManager.TurnOffMessage), "LET'S DIVE");
        // Page 1 stays active inside the inactive overlay, so switching the overlay on brings up
        // page 1 alone. From there the buttons call the manager to turn pages.
        tutorial.Message2.SetActive(false);
        tutorial.Message3.SetActive(false);
    }

    /// <summary>
    /// Builds one page as a child of the overlay and returns it for the manager to switch. The
    /// picture callback draws into the page between title and text. Pages 1 and 2 get
    /// "TutorialNext" and a Skip button; page 3 gets "TutorialClose" and no Skip, since its main
    /// button already calls TurnOffMessage. The page count 3 is written into the step label and
    /// both tests, so a fourth page means changing them all.
    /// </summary>
    private static SceneObject TutorialPage(MapSceneContext ctx, SceneObject hand, TutorialManager tutorial, int number, string title,
        string text, Action<SceneObject> picture, string next, string nextCaption)
    {
        SceneObject page = ctx.UiNode("Message" + number, hand, Middle, Vector2.Zero, new Vector2(940f, 1240f));
        page.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 40f; p.Outline = Gold; });
        ctx.Label(page, "Step", number + " / 3", 40, Top, new Vector2(0f, -40f), new Vector2(300f, 60f), color: Foam);
        ctx.Label(page, "Title", title, 80, Top, new Vector2(0f, -110f), new Vector2(880f, 110f), bold: true, color: Gold);
        picture(page);
        ctx.Label(page, "Text", text, 46, Middle, new Vector2(0f, -130f), new Vector2(840f, 420f));
        string buttonName = number < 3 ? "TutorialNext" : "TutorialClose";
        ctx.Button(page, buttonName, nextCaption, Bottom, new Vector2(0f, 60f), new Vector2(520f, 160f), tutorial, next, fontSize: 64);
        if (number < 3)
            ctx.Button(page, "Skip", "Skip", TopRight, new Vector2(-30f, -30f), new Vector2(170f, 80f), tutorial, nameof(TutorialManager.TurnOffMessage), "ghost", fontSize: 40);
        return page;
    }

    /// <summary>The steering pad with its knob pulled to one side, and arrows for the way it turns.</summary>
    private static void SteeringPicture(MapSceneContext ctx, SceneObject page)
    {
        SceneObject pad = ctx.UiNode("Picture", page, Top, new Vector2(0f, -230f), new Vector2(300f, 300f));
        pad.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Color = new Rgba(255, 255, 255, 150); });
        // The knob's centre lies about 81 from the pad's centre, and its radius is 65, so it
        // reaches about 146 and stays inside the pad's radius of 150.
        ctx.Picture(pad, "Knob", SpriteNames.Bubble, Middle, new Vector2(70f, -40f), new Vector2(130f, 130f));
        ctx.Picture(page, "ArrowLeft", SpriteNames.IconArrowLeft, Top, new Vector2(-260f, -330f), new Vector2(110f, 110f));
        ctx.Picture(page, "ArrowRight", SpriteNames.IconArrowRight, Top, new Vector2(260f, -330f), new Vector2(110f, 110f));
    }

    // ---- Mystery map ----

    private static void BuildMysteryMap(MapSceneContext ctx)
    {
        SceneObject map = ctx.MapPanel!;
        ctx.Label(map, "Subtitle", "Six pieces of one old chart lie in the deep.", 46, Top, new Vector2(0f, -320f), new Vector2(980f, 110f), color: Foam);

        // The pieces and the hint are children of this node, so their offsets are measured from
        // the chart's centre.
        SceneObject chart = ctx.UiNode("Chart", map, Middle, new Vector2(0f, 40f), new Vector2(ChartW * ChartScale, ChartH * ChartScale));
        chart.AddComponent<Image>(i => i.Sprite = SpriteNames.MapChart);
        // The index ties together a piece's grid cell, node name, sprite name and slot in
        // MapPieces; keep them in step. The grid has room for six: index 6 would be centred at
        // -560, below the chart's lower edge at -420 (before scaling).
        var pieces = new SceneObject?[MapPieceManager.PieceCount];
        for (int i = 0; i < pieces.Length; i++)
        {
            // The pieces are cells of the chart: two across, three down, fitting edge to edge.
            Vector2 centre = new((i % 2 - 0.5f) * ChartW / 2f, (1 - i / 2) * ChartH / 3f);
            // Column from i % 2, row from the integer division i / 2, top row first. Piece 0 is
            // centred at (-150, 280), piece 3 at (150, 0) and piece 5 at (150, -280); scaled by
            // 1.1, piece 5 lands at (165, -308). A cell of 300 by 280 becomes 330 by 308.
            Image piece = ctx.Picture(chart, "Piece" + i, SpriteNames.MapPiecePrefix + i, Middle, centre * ChartScale,
                new Vector2(ChartW / 2f, ChartH / 3f) * ChartScale);
            // Pieces start hidden; MapPieceManager receives the array to work with them, and the
            // hint and count label as well.
            piece.Object.SetActive(false);
            pieces[i] = piece.Object;
        }
        SceneObject hint = ctx.UiNode("Hint", chart, Middle, new Vector2(0f, -40f), new Vector2(560f, 260f));
        hint.AddComponent<Panel>(p => { p.Color = new Rgba(250, 236, 200, 235); p.CornerRadius = 30f; p.Outline = Ink; });
        ctx.Label(hint, "Text", "Open a treasure chest on your dive to find the first piece.", 46, Middle, Vector2.Zero, new Vector2(500f, 220f), bold: true, color: Ink)
            .Shadow = false;
        TextLabel found = ctx.Label(map, "Found", "", 46, Bottom, new Vector2(0f, 400f), new Vector2(900f, 80f), bold: true, color: Gold);
        map.AddComponent<MapPieceManager>(m => { m.MapPieces = pieces; m.Text = hint; m.FoundText = found; });

        BuildMapMessages(ctx, map);

        // The menu's map button wears a red dot while a newly found piece waits (the button itself is gold).
        if (ctx.MenuPanel?.FindChild(nameof(MainMenuController.MapOn)) is { } mapButton)
        {
            // The button is found by its node name, which must equal the name of the MapOn method.
            // Without a menu panel or such a button the dot is left out. A radius of 23 on a 46
            // square makes it round.
            SceneObject dot = ctx.UiNode("NewPiece", mapButton, TopRight, new Vector2(6f, 6f), new Vector2(46f, 46f));
            dot.AddComponent<Panel>(p => { p.Color = new Rgba(226, 64, 52); p.CornerRadius = 23f; p.Outline = Rgba.White; p.OutlineWidth = 4f; });
            dot.SetActive(false);
            // The component sits on the button and not on the dot, so hiding the dot does not
            // switch off the component that controls it.
            mapButton.AddComponent<MapNotificationMark>(m => m.Mark = dot);
        }
    }

    /// <summary>
    /// Builds the story messages laid over the map: a full-size dimming panel holding a head, four
    /// messages and a shared close button, with one MapManager that the buttons call.
    /// </summary>
    private static void BuildMapMessages(MapSceneContext ctx, SceneObject map)
    {
        SceneObject panel = ctx.UiFill("MessagePanel", map);
        panel.AddComponent<Panel>(p => { p.Color = new Rgba(2, 12, 24, 150); p.CornerRadius = 0f; });
        panel.AddComponent<FocusScope>();
        SceneObject head = ctx.UiNode("Head", panel, new Vector2(0f, 0f), new Vector2(130f, 560f), new Vector2(200f, 200f), Middle);
        head.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 100f; p.Outline = Gold; });
        ctx.Picture(head, "Face", SpriteNames.IconPerson, Middle, Vector2.Zero, new Vector2(140f, 140f));

        // Placed on the map and not on the message panel, so the manager stays active while the
        // panel is off. It must exist before the messages, whose buttons bind to it.
        MapManager manager = map.AddComponent<MapManager>();
        manager.MessagePanel = panel;
        manager.Head = head;
        manager.Message1 = MapMessage(ctx, panel, manager, 1, "Ahoy, diver! This old sea chart washed up by the boat, torn into six pieces.",
            nameof(MapManager.ActivateMessage2), "NEXT");
        manager.Message2 = MapMessage(ctx, panel, manager, 2, "Its pieces sank into the deep, and the treasure chests down there keep them.", null, "");
        manager.Message3 = MapMessage(ctx, panel, manager, 3, "Open a chest on your dive and bring the first piece home.",
            nameof(MapManager.ActivateMessage4), "GOT IT");
        manager.Message4 = MapMessage(ctx, panel, manager, 4, "The cross marks the treasure. Happy hunting!", null, "");
        // Lies on the panel and not on a message, so it is there whichever message is showing.
        // Messages 2 and 4 have no button of their own and rely on it.
        ctx.Button(panel, "TurnOffMessage", "", TopRight, new Vector2(-60f, -60f), new Vector2(120f, 120f), manager,
            nameof(MapManager.TurnOffMessage), "icon", SpriteNames.IconClose);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds one message, hidden. The next string is both the button's node name and the manager
    /// method it calls; null means no button, and the caption is then ignored.
    /// </summary>
    private static SceneObject MapMessage(MapSceneContext ctx, SceneObject panel, MapManager manager, int number, string text, string? next, string caption)
    {
        // Messages 1 and 4 are moved beside the head when shown; 2 and 3 sit in the middle of the chart.
        bool besideHead = number is 1 or 4;
        Vector2 offset = besideHead ? new Vector2(0f, -200f) : new Vector2(0f, 80f);
        // A message with a button is 420 high, one without it 300, as the button needs room under
        // the text.
        SceneObject m = ctx.UiNode("Message" + number, panel, Middle, offset, new Vector2(520f, next is null ? 300f : 420f));
        m.AddComponent<Panel>(p => { p.Color = new Rgba(250, 236, 200, 245); p.CornerRadius = 36f; p.Outline = Ink; });
        TextLabel t = ctx.Label(m, "Text", text, 46, Top, new Vector2(0f, -30f), new Vector2(470f, 240f), color: Ink);
        t.Shadow = false;
        if (next is not null)
            ctx.Button(m, next, caption, Bottom, new Vector2(0f, 30f), new Vector2(380f, 120f), manager, next, fontSize: 52);
        // All four start hidden, unlike the tutorial's first page, so switching on the panel is
        // not enough: a message has to be switched on too.
        m.SetActive(false);
        return m;
    }

    // ---- Personal page ----

    private static void BuildPersonalPage(MapSceneContext ctx)
    {
        SceneObject page = ctx.PersonalPage!;
        // Added first and filled in as the rows are built, so its label fields are not complete
        // until this method ends.
        var record = page.AddComponent<PersonalPage>();
        // Top of the next card, shared with Card, which moves it down after each card. The order
        // of the Card calls is therefore the order on the page.
        float y = -280f;
        SceneObject Card(string name, int rows)
        {
            // 96 per row, plus 20 above the first row and 20 below the last. Four rows give 424,
            // so with the gap of 30 the second card starts at -280 - 454 = -734, and the third,
            // after 328 + 30, at -1092.
            float h = rows * 96f + 40f;
            SceneObject card = ctx.UiNode(name, page, Top, new Vector2(0f, y), new Vector2(940f, h));
            card.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 36f; });
            y -= h + 30f;
            return card;
        }
        TextLabel Row(SceneObject card, int index, string icon, string caption)
        {
            // The index must stay below the row count given to Card, or the row runs out of its
            // card. The value starts empty and is returned for the PersonalPage field that holds
            // it.
            SceneObject row = ctx.UiNode("Row" + index, card, Top, new Vector2(0f, -20f - index * 96f), new Vector2(880f, 96f));
            ctx.Picture(row, "Icon", icon, Left, new Vector2(50f, 0f), new Vector2(72f, 72f));
            TextLabel c = ctx.Label(row, "Caption", caption, 46, Left, new Vector2(150f, 0f), new Vector2(400f, 80f), color: Foam);
            c.Object.GetComponent<UiRect>()!.Pivot = Left;
            c.Align = TextAlign.Left;
            c.Wrap = false;
            TextLabel v = ctx.Label(row, "Value", "", 48, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(360f, 80f), bold: true, color: Gold);
            v.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
            v.Align = TextAlign.Right;
            v.Wrap = false;
            return v;
        }

        // Four rows of height for three Row calls: the last slot is for the detail line under the
        // deepest band.
        SceneObject dives = Card("Dives", 4);
        record.BestDistanceValue = Row(dives, 0, SpriteNames.Trophy, "Best distance");
        record.RunsValue = Row(dives, 1, SpriteNames.Boat, "Dives started");
        record.DeepestBandValue = Row(dives, 2, SpriteNames.Angler, "Deepest band");
        // Uses Row's own offset for index 3, -20 - 288 = -308, but as one right-aligned label
        // across the full 880, with no icon or caption.
        record.DeepestBandDetail = ctx.Label(dives, "DeepestDetail", "", 38, Top, new Vector2(0f, -20f - 3 * 96f), new Vector2(880f, 80f), color: Foam);
        record.DeepestBandDetail.Align = TextAlign.Right;
        record.DeepestBandDetail.Wrap = false;

        SceneObject finds = Card("Finds", 3);
        record.PearlsValue = Row(finds, 0, SpriteNames.IconPearl, "Pearls");
        record.OutfitsValue = Row(finds, 1, SpriteNames.IconShop, "Outfits owned");
        record.MapPiecesValue = Row(finds, 2, SpriteNames.IconMap, "Map pieces found");

        SceneObject upgrades = Card("Upgrades", 4);
        record.SpeedValue = Row(upgrades, 0, SpriteNames.IconArrowRight, "Swim speed");
        record.BoostValue = Row(upgrades, 1, SpriteNames.Bubble, "Speed boost time");
        record.MagnetValue = Row(upgrades, 2, SpriteNames.Glow, "Magnet time");
        record.BreathValue = Row(upgrades, 3, SpriteNames.IconPerson, "Breath");
    }
}
