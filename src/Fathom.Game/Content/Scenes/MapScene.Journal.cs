/*
 * Adds the goals, records, result, goal-notice and depth-mark displays to a map scene that is
 * already partly built. BuildJournal runs five builders in turn; they create nodes through the
 * context and hand them to components such as GoalsPanel, RecordsScreen and DepthMarks, which hold
 * them in fields. The menu, the canvases, the result panel and the personal page are read from the
 * context with no null check, so they must be set beforehand. Repeated rows are placed by index
 * times a fixed pitch, with y growing more negative down from a top anchor.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Hud;
using Fathom.Game.Menus;
using Fathom.Game.Progress;
using Fathom.Game.Progress.Goals;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>
    /// Alpha 40 of 255, about 16 %, lets the card show through the unfilled part of a bar.
    /// </summary>
    private static readonly Rgba TrackColor = new(255, 255, 255, 40);
    private static readonly Rgba DailyRed = new(226, 64, 52);

    /// <summary>
    /// A partial method without a body is dropped together with its calls, so removing this one
    /// would take the journal out of the scene without a build error.
    /// </summary>
    static partial void BuildJournal(MapSceneContext ctx)
    {
        MainMenuController menu = ctx.MainMenu!;
        BuildMenuGoals(ctx, menu);
        BuildRecordsScreen(ctx, menu);
        BuildResultJournal(ctx);
        BuildRunJournal(ctx);
        BuildDepthMarks(ctx);
    }

    // ---- Menu: goals, the daily dive, the records button ----

    private static void BuildMenuGoals(MapSceneContext ctx, MainMenuController menu)
    {
        SceneObject m = ctx.MenuPanel!;
        // The logo gives up some height to the goals; the tagline makes way for them.
        if (m.FindChild("Logo")?.GetComponent<UiRect>() is { } logo) logo.At(Top, new Vector2(0f, -150f), new Vector2(360f, 360f));
        // A menu with no Tagline node is left alone, as is one with no Logo above.
        m.FindChild("Tagline")?.SetActive(false);

        // The height is fixed while the row count is not: rows start 70 down and take 86 each, so
        // three end at 70 + 258 = 328, inside 330. More slots need a taller card and a new place
        // for the daily button below it.
        SceneObject card = ctx.UiNode("GoalsPanel", m, Top, new Vector2(0f, -515f), new Vector2(960f, 330f));
        card.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 32f; });
        GoalsPanel panel = card.AddComponent<GoalsPanel>();
        panel.Title = LeftText(ctx, card, "Title", "Goals", 40, new Vector2(32f, -14f), new Vector2(600f, 56f), Gold, bold: true);
        const float barWidth = 640f;
        // The tracks are sized from the same constant, so the width the panel takes as full
        // matches the track that is drawn.
        panel.BarWidth = barWidth;
        // The panel's Texts, Counts, Bars and SwapButtons are written by index, so they must
        // already have room for GoalState.Slots entries.
        for (int i = 0; i < GoalState.Slots; i++)
        {
            SceneObject row = ctx.UiNode("Goal" + i, card, Top, new Vector2(0f, -70f - i * 86f), new Vector2(900f, 86f));
            panel.Texts[i] = LeftText(ctx, row, "Text", "", 40, new Vector2(0f, -2f), new Vector2(680f, 48f), Foam);
            TextLabel count = ctx.Label(row, "Count", "", 40, new Vector2(1f, 1f), new Vector2(-192f, -2f), new Vector2(196f, 48f), bold: true, color: Gold);
            // With the pivot at the label's own top right corner, the offset fixes its right edge
            // 192 in from the row's, and counts of different lengths line up there.
            count.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
            count.Align = TextAlign.Right;
            count.Wrap = false;
            panel.Counts[i] = count;
            SceneObject track = ctx.UiNode("Track", row, TopLeft, new Vector2(0f, -60f), new Vector2(barWidth, 14f));
            track.AddComponent<Panel>(p => { p.Color = TrackColor; p.CornerRadius = 7f; });
            // Zero width draws an empty bar; the panel gets this rect below and so can resize it
            // against BarWidth.
            SceneObject fill = ctx.UiNode("Fill", track, Left, Vector2.Zero, new Vector2(0f, 14f));
            fill.AddComponent<Panel>(p => { p.Color = Gold; p.CornerRadius = 7f; });
            panel.Bars[i] = fill.GetComponent<UiRect>();
            // Serves as both the button's name and the name of the panel method it calls, so
            // GoalsPanel needs SwapGoal0, SwapGoal1 and so on, one per slot. The compiler does not
            // check this, unlike the nameof handlers.
            string op = "SwapGoal" + i;
            SceneObject swap = ctx.Button(row, op, "SWAP", new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(170f, 70f), panel, op, "secondary", fontSize: 40).Object;
            swap.SetActive(false);
            panel.SwapButtons[i] = swap;
        }

        // The daily dive: its caption is also the notice that today's dive waits, with a red dot.
        Button daily = ctx.Button(m, "DailyDiveButton", "DAILY DIVE", Top, new Vector2(0f, -862f), new Vector2(600f, 96f), menu,
            nameof(MainMenuController.StartDailyDive), "secondary", fontSize: 40);
        // The Middle pivot centres the dot 10 beyond the button's top right corner, so it overlaps
        // that corner; a radius of 22, half its size, makes it round.
        SceneObject dot = ctx.UiNode("Waiting", daily.Object, TopRight, new Vector2(10f, 10f), new Vector2(44f, 44f), Middle);
        dot.AddComponent<Panel>(p => { p.Color = DailyRed; p.CornerRadius = 22f; p.Outline = Rgba.White; p.OutlineWidth = 4f; });
        daily.Object.AddComponent<DailyNotice>(n => { n.Dot = dot; n.Caption = daily.Object.GetComponent<TextLabel>(); });

        ctx.Button(m, "RecordsOn", "", TopRight, new Vector2(-730f, -90f), new Vector2(140f, 140f), menu, nameof(MainMenuController.RecordsOn), "icon", SpriteNames.Trophy);

        // The in-run display names a daily dive and whether it counts.
        TextLabel run = ctx.Label(ctx.GameUi!, "DailyRunLabel", "", 40, Top, new Vector2(0f, -212f), new Vector2(700f, 56f), bold: true, color: Gold);
        run.Wrap = false;
        run.Object.AddComponent<DailyRunLabel>();
    }

    /// <summary>
    /// With wrapping off, a long text stays on its one line instead of spilling into the row
    /// beneath.
    /// </summary>
    private static TextLabel LeftText(MapSceneContext ctx, SceneObject parent, string name, string text, int size, Vector2 offset, Vector2 box, Rgba color, bool bold = false)
    {
        TextLabel l = ctx.Label(parent, name, text, size, TopLeft, offset, box, bold: bold, color: color);
        l.Align = TextAlign.Left;
        l.Wrap = false;
        return l;
    }

    // ---- The records screen, from the menu and the personal page ----

    private static readonly string[] RecordColumns = ["#", "Depth", "Band", "Pearls", "Outfit", "Date", "Seed"];
    // Wide enough at the smallest text the game draws for "10th", "1,896 m*", "Endless", "Standard" and a daily seed.
    private static readonly float[] ColumnX = [12f, 108f, 272f, 416f, 548f, 722f, 846f];
    /// <summary>
    /// Matched by index with ColumnX and RecordColumns, so a new column needs an entry in all
    /// three. Each width stops 4 short of the next column, as 12 + 92 = 104 against 108, and the
    /// last ends at 846 + 206 = 1052 in a table 1064 wide.
    /// </summary>
    private static readonly float[] ColumnW = [92f, 160f, 140f, 128f, 170f, 120f, 206f];

    /// <summary>
    /// The order matters: StatValues[i] is the value beside caption i, so whatever fills the values
    /// must follow it.
    /// </summary>
    private static readonly string[] StatCaptions =
        ["Dives", "Metres dived", "Pearls found / spent", "Chests opened", "Continues", "Time under water", "Tier · goals", "Daily dives played", "Lost to"];

    private static void BuildRecordsScreen(MapSceneContext ctx, MainMenuController menu)
    {
        // BuildWatchButtons looks up this screen and its Table node by name and skips the row
        // buttons if either is missing, so a rename here would silently lose them.
        SceneObject screen = ctx.Screen("RecordsUI", ctx.Ui!, "Records");
        RecordsScreen records = screen.AddComponent<RecordsScreen>();

        // Clear of the title even at the largest text size.
        SceneObject table = ctx.UiNode("Table", screen, Top, new Vector2(0f, -304f), new Vector2(1064f, 60f + JournalData.TableSize * 58f + 30f));
        table.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 32f; });
        for (int c = 0; c < RecordColumns.Length; c++)
            Cell(ctx, table, "Head" + c, RecordColumns[c], 30, c, -16f, Gold, bold: true);
        // All rows are made up front with empty cells, so showing records only means setting text
        // and not creating nodes.
        records.Rows = new TextLabel?[JournalData.TableSize][];
        for (int r = 0; r < JournalData.TableSize; r++)
        {
            records.Rows[r] = new TextLabel?[RecordColumns.Length];
            // Row r sits at -76 - 58r, so the third (r = 2) is at -192; cells 52 high leave 6
            // between rows. BuildWatchButtons repeats this formula, so change both together. The
            // seed column, 6, uses smaller text.
            for (int c = 0; c < RecordColumns.Length; c++)
                records.Rows[r][c] = Cell(ctx, table, "R" + r + "C" + c, "", c == 6 ? 26 : 32, c, -76f - r * 58f, c == 0 ? Gold : Foam, bold: c <= 1);
        }
        records.Empty = ctx.Label(table, "Empty", "", 40, Top, new Vector2(0f, -300f), new Vector2(900f, 120f), color: Foam);
        // The legend and the statistics stay put while the table grows with TableSize. The table
        // starts at 304 and is 58n + 90 high, so ten rows end at 974, just above this line at 990,
        // and an eleventh would run into it.
        ctx.Label(screen, "Legend", "Gold rows are daily dives; * marks a dive at a game speed below 100 %.", 40, Top, new Vector2(0f, -990f), new Vector2(1000f, 96f), color: Foam);

        SceneObject stats = ctx.UiNode("Stats", screen, Top, new Vector2(0f, -1096f), new Vector2(1040f, StatCaptions.Length * 58f + 40f));
        stats.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 32f; });
        records.StatValues = new TextLabel?[StatCaptions.Length];
        // A caption and its value share one y, so they read as a line: i = 2 gives -20 - 116 =
        // -136. The panel's height grows by the same 58 per caption.
        for (int i = 0; i < StatCaptions.Length; i++)
        {
            float y = -20f - i * 58f;
            LeftText(ctx, stats, "Caption" + i, StatCaptions[i], 34, new Vector2(36f, y), new Vector2(480f, 52f), Foam);
            TextLabel v = ctx.Label(stats, "Stat" + i, "", 34, new Vector2(1f, 1f), new Vector2(-36f, y), new Vector2(520f, 52f), bold: true, color: Gold);
            v.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
            v.Align = TextAlign.Right;
            v.Wrap = false;
            records.StatValues[i] = v;
        }
        ctx.Button(screen, "RecordsOff", "Back", Bottom, new Vector2(0f, 110f), new Vector2(520f, 140f), menu, nameof(MainMenuController.RecordsOff), "secondary");
        // The buttons reach the menu's handlers by name only, so the menu must be given the screen
        // itself here.
        menu.RecordsUI = screen;

        // The personal page leads here too, and shows the tier.
        SceneObject page = ctx.PersonalPage!;
        ctx.Button(page, "PersonalRecordsOn", "", TopRight, new Vector2(-60f, -60f), new Vector2(130f, 130f), menu, nameof(MainMenuController.PersonalRecordsOn), "icon", SpriteNames.Trophy);
        TextLabel tier = ctx.Label(page, "Tier", "", 38, Top, new Vector2(0f, -1526f), new Vector2(940f, 50f), bold: true, color: Gold);
        tier.Object.AddComponent<TierLabel>();
    }

    /// <summary>
    /// Headings and values both come through here, so a column's title and entries start at the
    /// same x. A column index beyond ColumnX or ColumnW throws.
    /// </summary>
    private static TextLabel Cell(MapSceneContext ctx, SceneObject table, string name, string text, int size, int column, float y, Rgba color, bool bold = false)
    {
        TextLabel l = ctx.Label(table, name, text, size, TopLeft, new Vector2(ColumnX[column], y), new Vector2(ColumnW[column], 52f), bold: bold, color: color);
        l.Align = TextAlign.Left;
        l.Wrap = false;
        return l;
    }

    // ---- The result panel's journal lines (beside the panel's own) ----

    private static void BuildResultJournal(MapSceneContext ctx)
    {
        SceneObject result = ctx.ResultPanel!;
        // ResultJournal sits on this holder, which stays active while the two badges inside it
        // start switched off.
        SceneObject holder = ctx.UiFill("JournalResult", result);
        ResultJournal j = holder.AddComponent<ResultJournal>();
        j.Place = ctx.Label(holder, "TablePlace", "", 42, Top, new Vector2(0f, -752f), new Vector2(1000f, 60f), bold: true, color: Foam);

        // Either side of the trophy: the daily dive's standing and the goal rewards counting up.
        SceneObject daily = ctx.UiNode("DailyBadge", holder, TopLeft, new Vector2(30f, -440f), new Vector2(300f, 200f));
        daily.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 28f; p.Outline = Gold; });
        j.Daily = ctx.Label(daily, "Text", "", 36, Middle, Vector2.Zero, new Vector2(270f, 180f), bold: true, color: Gold);
        j.DailyRow = daily;
        daily.SetActive(false);
        SceneObject goals = ctx.UiNode("GoalRewards", holder, TopRight, new Vector2(-30f, -440f), new Vector2(300f, 200f));
        goals.AddComponent<Panel>(p => { p.Color = CardColor; p.CornerRadius = 28f; p.Outline = Gold; });
        ctx.Label(goals, "Caption", "Goal rewards", 34, Top, new Vector2(0f, -22f), new Vector2(280f, 50f), color: Foam);
        j.GoalsValue = ctx.Label(goals, "Value", "+0", 72, Bottom, new Vector2(0f, 26f), new Vector2(280f, 100f), bold: true, color: Gold);
        j.GoalsRow = goals;
        goals.SetActive(false);
    }

    // ---- In the dive: the goal notice at the side edge ----

    private static void BuildRunJournal(MapSceneContext ctx)
    {
        SceneObject holder = ctx.UiFill("GoalNotice", ctx.Ui!);
        SceneObject card = ctx.UiNode("Card", holder, TopRight, new Vector2(-16f, -700f), new Vector2(420f, 170f));
        card.AddComponent<Panel>(p => { p.Color = new Rgba(8, 44, 76, 225); p.CornerRadius = 28f; p.Outline = Gold; });
        TextLabel reward = ctx.Label(card, "Reward", "", 32, Top, new Vector2(0f, -14f), new Vector2(400f, 46f), bold: true, color: Gold);
        TextLabel text = ctx.Label(card, "Text", "", 34, Top, new Vector2(0f, -60f), new Vector2(390f, 100f), color: Foam);
        // The notice keeps whatever CheckpointNotice the context holds at this moment; one built
        // later would not reach it.
        holder.AddComponent<GoalNotice>(n => { n.Card = card; n.Text = text; n.Reward = reward; n.CheckpointNotice = ctx.CheckpointNotice; });
        // Only the card is switched off, so the holder carrying GoalNotice stays active and can
        // show it.
        card.SetActive(false);
    }

    // ---- In the water: the best depth and where the last dive ended ----

    private static void BuildDepthMarks(MapSceneContext ctx)
    {
        SceneObject marks = ctx.Node("DepthMarks", ctx.World);
        LineRenderer Line(string name, float width, Rgba color, float labelSize)
        {
            SceneObject o = ctx.Node(name, marks);
            LineRenderer l = o.AddComponent<LineRenderer>(x =>
            {
                // Across the open water, short of the rock walls at the sides.
                x.Points = [new Vector3(-3.1f, 0f, 0f), new Vector3(3.1f, 0f, 0f)];
                x.Width = width;
                x.Color = color;
                x.LabelSize = labelSize;
                // Behind the templates' rocks and creatures and the side walls, in front of the far water.
                x.SortingLayer = "Background";
                // ParallaxLayer gives its silhouettes orders 1 to 3 in this same layer, so 0 keeps
                // the lines behind them.
                x.SortingOrder = 0;
            });
            // Starts switched off, so no line is drawn at the node's starting height before a
            // depth has been set.
            o.SetActive(false);
            return l;
        }
        // Added before the lines because they take their colours from its BestColor and LastColor;
        // the finished lines are then handed back to it.
        var dm = marks.AddComponent<DepthMarks>();
        dm.BestLine = Line("BestDepthLine", 0.07f, dm.BestColor, 0.36f);
        dm.LastLine = Line("LastDiveLine", 0.04f, dm.LastColor, 0.28f);
    }
}
