/*
 * Builds the settings screen and links it to the rest of the scene. BuildSettings creates a
 * canvas, five pages and their tabs, gives both arrays to one SettingsScreen, and lets a builder
 * per page fill them in. The simpler pages share helpers: Row lays out a captioned strip, Slider
 * and Switch put a SettingControl on it, and Note adds small print. The screen is then set to its
 * first page and hidden, and ways in are added from the menu and the pause panel. Those and the
 * gameplay controller must be built beforehand, as whatever is not found is skipped.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Input;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>Above the pause panel (20), below the tutorial (30).</summary>
    public const int SettingsSortOrder = 25;

    /// <summary>
    /// ControlW is the share of a row's width kept for its control. The caption gets 1000 - 420 -
    /// 70 = 510 and starts at 20, so it ends at 530, clear of a slider's left edge at 575.
    /// </summary>
    private const float PageW = 1000f, PageH = 1160f, RowH = 140f, ControlW = 420f;

    private static readonly Rgba Track = new(4, 16, 30, 230);

    static partial void BuildSettings(MapSceneContext ctx)
    {
        SceneObject canvas = ctx.Node("SettingsCanvas");
        canvas.Layer = Layers.Ui;
        canvas.AddComponent<Canvas>(c => c.SortOrder = SettingsSortOrder);
        canvas.AddComponent<UiRect>().Stretch();
        // Opaque: nothing of a paused dive shows through behind the controls.
        SceneObject ui = ctx.Screen("SettingsUI", canvas, "Settings", new Rgba(6, 28, 50, 255));
        // The component sits on the very object it is given as SettingsUI, and the tabs, the Back
        // button and the ways in are bound to it, so it is made before them.
        SettingsScreen screen = ui.AddComponent<SettingsScreen>(s => s.SettingsUI = ui);

        // These three arrays and the pages share one index: entry i names the tab, labels it, and
        // gives the method it calls. A new tab needs an entry in each, a page builder call, and
        // narrower spacing in the bar.
        string[] tabNames = ["SoundTab", "DisplayTab", "PlayTab", "ControlsTab", "ProgressTab"];
        string[] tabText = ["Sound", "Display", "Play", "Controls", "Progress"];
        string[] ops = [nameof(SettingsScreen.ShowSound), nameof(SettingsScreen.ShowDisplay), nameof(SettingsScreen.ShowPlay),
            nameof(SettingsScreen.ShowControls), nameof(SettingsScreen.ShowProgress)];
        var pages = new SceneObject[tabNames.Length];
        for (int i = 0; i < pages.Length; i++)
            pages[i] = ctx.UiNode(tabText[i] + "Page", ui, Top, new Vector2(0f, -420f), new Vector2(PageW, PageH), Top);
        // The bar runs from -300 to -410 and the pages start at -420, so the tabs stay clear of
        // the page under them.
        SceneObject bar = ctx.UiNode("SettingsTabs", ui, Top, new Vector2(0f, -300f), new Vector2(1040f, 110f), Top);
        var tabs = new Button[tabNames.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Centres lie at 0.1, 0.3, 0.5, 0.7 and 0.9 of the bar. On a width of 1040 that is 208
            // apart, which leaves 8 between buttons 200 wide. The Middle pivot set next makes
            // these anchors the true centres.
            tabs[i] = ctx.Button(bar, tabNames[i], tabText[i], new Vector2(0.1f + 0.2f * i, 0.5f), Vector2.Zero, new Vector2(200f, 104f), screen, ops[i], "tab", fontSize: 38);
            tabs[i].Object.GetComponent<UiRect>()!.Pivot = Middle;
        }
        screen.Pages = pages;
        screen.Tabs = tabs;
        ctx.Button(ui, "SettingsBack", "Back", Bottom, new Vector2(0f, 110f), new Vector2(520f, 140f), screen, nameof(SettingsScreen.Back), "secondary");

        // Has to run before the first control is looked up, because that search uses the node
        // names Slider makes from the setting: "MasterVolumeRow" and, inside it, "MasterVolume".
        // If either is missing, the first tab becomes the main button.
        SoundPage(ctx, pages[0]);
        // The screen opens on its first page's first control.
        MapSceneContext.MainButton(ui, pages[0].FindChild("MasterVolumeRow")?.FindChild("MasterVolume")?.GetComponent<Button>() ?? tabs[0]);
        DisplayPage(ctx, pages[1]);
        PlayPage(ctx, pages[2]);
        ControlsPage(ctx, pages[3], screen);
        ProgressPage(ctx, pages[4], screen);
        // Called once the arrays are set and the pages are filled, and before the screen is
        // hidden.
        screen.ShowPage(0);
        ui.SetActive(false);

        // The way in: a cog on the menu above the shop button (the top row is full, and the purse takes the top
        // left while an outfit is for sale), and a button on the pause panel.
        if (ctx.MenuPanel is { } menu)
            ctx.Button(menu, "SettingsButton", "", Vector2.Zero, new Vector2(50f, 430f), new Vector2(140f, 140f), screen,
                nameof(SettingsScreen.OpenFromMenu), "icon", SpriteNames.IconSettings);
        // The search covers inactive objects, since a pause panel is normally hidden while the
        // scene is built. If there is none, the title move, the settings button and the countdown
        // are left out, but the back key is still given the screen.
        SceneObject? pause = ctx.Host.Objects.FindIncludingInactive("PausePanel");
        // The pause panel's title sits below the depth readout that shows through it, at any text size.
        if (pause?.FindChild("Title")?.GetComponent<UiRect>() is { } pauseTitle)
            pauseTitle.AnchoredPosition = new System.Numerics.Vector3(0f, -300f, 0f);
        // Bound to OpenFromPause where the menu's cog uses OpenFromMenu, so the one screen can
        // tell which side it was opened from.
        if (pause is not null)
            ctx.Button(pause, "OpenSettings", "SETTINGS", Middle, new Vector2(0f, -480f), new Vector2(620f, 150f), screen, nameof(SettingsScreen.OpenFromPause), "secondary");
        if (ctx.Host.Objects.FindIncludingInactive("GameplayController") is { } gco)
        {
            if (gco.GetComponent<BackKey>() is { } back) back.Settings = screen;
            // The countdown hangs on the pause panel's parent and not on the panel, so it can show
            // while the panel itself is switched off.
            if (gco.GetComponent<GameplayController>() is { } gc && pause?.Parent is { } pauseCanvas)
            {
                // The resume countdown's number, over the paused dive.
                TextLabel count = ctx.Label(pauseCanvas, "ResumeCountdown", "3", 320, Middle, new Vector2(0f, 120f), new Vector2(600f, 420f), bold: true, color: Gold);
                count.Object.SetActive(false);
                gc.CountdownText = count;
            }
        }
    }

    /// <summary>A row of a page: the caption on the left; returns the row for its control on the right.</summary>
    private static SceneObject Row(MapSceneContext ctx, SceneObject page, int index, string name, string caption, float height = RowH)
    {
        // The node is called name + "Row", which lookups by name depend on. Rows sit one height
        // apart and are 12 shorter than that: with 140, row 2 starts at -280, is 128 high, and
        // leaves a gap of 12 before row 3.
        SceneObject row = ctx.UiNode(name + "Row", page, Top, new Vector2(0f, -index * height), new Vector2(PageW, height - 12f), Top);
        TextLabel c = ctx.Label(row, "Caption", caption, 46, Left, new Vector2(20f, 0f), new Vector2(PageW - ControlW - 70f, height - 24f), color: Foam);
        c.Object.GetComponent<UiRect>()!.Pivot = Left;
        c.Align = TextAlign.Left;
        return row;
    }

    /// <summary>
    /// Adds a draggable level to row index of the page. The setting's own name becomes the name of
    /// the row and of the button, so a setting can appear once per page without a clash.
    /// </summary>
    private static SettingControl Slider(MapSceneContext ctx, SceneObject page, int index, Setting setting, string caption)
    {
        SceneObject row = Row(ctx, page, index, setting.ToString(), caption);
        var right = new Vector2(1f, 0.5f);
        // A ghost button (the focus ring and the pointer's hit box) over a thin track with its gold fill and a knob.
        Button track = ctx.Button(row, setting.ToString(), "", right, new Vector2(-175f, 0f), new Vector2(ControlW - 170f, 96f), null, "", "ghost");
        track.Object.GetComponent<UiRect>()!.Pivot = right;
        // The bed is 210 wide inside a button 250 wide, so the button reaches 20 past it at both
        // ends and the knob has room to overhang.
        SceneObject bed = ctx.UiNode("Track", track.Object, Middle, Vector2.Zero, new Vector2(ControlW - 210f, 26f));
        bed.AddComponent<Panel>(p => { p.Color = Track; p.CornerRadius = 13f; p.Outline = Foam.WithAlpha(0.5f); p.OutlineWidth = 2f; });
        // Created with no size, then anchored to both corners of the bed with a zero SizeDelta, so
        // it stretches over the bed whatever its size. Together with the knob at the right end
        // this shows a full level until the control sets the real one.
        SceneObject fill = ctx.UiNode("Fill", bed, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UiRect fillRect = fill.GetComponent<UiRect>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Panel>(p => { p.Color = Gold; p.CornerRadius = 13f; });
        SceneObject knob = ctx.UiNode("Knob", bed, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), Middle);
        knob.AddComponent<Panel>(p => { p.Color = Rgba.White; p.CornerRadius = 30f; p.Outline = Palette.Ink; p.OutlineWidth = 4f; });
        // Right-aligned in the space beyond the track: the label runs from 830 to 990 across the
        // row, and the track ends at 825.
        TextLabel value = ctx.Label(row, "Value", "", 44, right, new Vector2(-10f, 0f), new Vector2(160f, 84f), bold: true, color: Gold);
        value.Object.GetComponent<UiRect>()!.Pivot = right;
        value.Align = TextAlign.Right;
        value.Wrap = false;
        SettingControl control = track.Object.AddComponent<SettingControl>(c =>
        {
            c.Setting = setting;
            c.Kind = ControlKind.Slider;
            // The 20 on either side of the bed as a fraction of the button's width: 20 / 250 =
            // 0.08. It must follow the widths of the button and the bed, or the pointer and the
            // knob would no longer line up.
            c.DragInset = 20f / (ControlW - 170f);
            c.ValueText = value;
            c.Fill = fillRect;
            c.Knob = knob.GetComponent<UiRect>();
        });
        // The button was made with no target, because its control lives on the button's own object
        // and could not exist before it. Without this call a press would reach nothing.
        track.Bind(control, nameof(SettingControl.Press));
        return control;
    }

    /// <summary>
    /// Like Slider, but the row holds a single button that is pressed to change the value. The kind
    /// tells the control whether the setting is a toggle or, as for the text size, a choice.
    /// </summary>
    private static SettingControl Switch(MapSceneContext ctx, SceneObject page, int index, Setting setting, string caption, ControlKind kind = ControlKind.Toggle)
    {
        SceneObject row = Row(ctx, page, index, setting.ToString(), caption);
        var right = new Vector2(1f, 0.5f);
        Button b = ctx.Button(row, setting.ToString(), "Off", right, new Vector2(-20f, 0f), new Vector2(ControlW - 120f, 96f), null, "", "secondary", fontSize: 44);
        b.Object.GetComponent<UiRect>()!.Pivot = right;
        // The button's own label doubles as the value readout, so "Off" is just the text it starts
        // with.
        TextLabel label = b.Object.GetComponent<TextLabel>()!;
        label.Wrap = false;
        SettingControl control = b.Object.AddComponent<SettingControl>(c =>
        {
            c.Setting = setting;
            c.Kind = kind;
            c.ValueText = label;
        });
        b.Bind(control, nameof(SettingControl.Press));
        return control;
    }

    /// <summary>
    /// The caller picks y below its last row: three rows of 140 and a margin of 20 put the sound
    /// page's note at -440. The Top pivot makes y the note's upper edge.
    /// </summary>
    private static void Note(MapSceneContext ctx, SceneObject page, float y, string text) =>
        ctx.Label(page, "Note", text, 40, Top, new Vector2(0f, y), new Vector2(PageW - 40f, 200f), color: Foam).Object.GetComponent<UiRect>()!.Pivot = Top;

    private static void SoundPage(MapSceneContext ctx, SceneObject page)
    {
        Slider(ctx, page, 0, Setting.MasterVolume, "Master volume");
        Slider(ctx, page, 1, Setting.MusicVolume, "Music");
        Slider(ctx, page, 2, Setting.EffectsVolume, "Effects");
        Note(ctx, page, -3 * RowH - 20f, "The music and sound switches on the menu mute without changing these levels. The game plays quieter while its window is in the background.");
    }

    private static void DisplayPage(MapSceneContext ctx, SceneObject page)
    {
        Switch(ctx, page, 0, Setting.Fullscreen, "Fullscreen");
        Switch(ctx, page, 1, Setting.VSync, "Vertical sync");
        Switch(ctx, page, 2, Setting.ShowFps, "Frame-rate readout");
        Switch(ctx, page, 3, Setting.ScreenShake, "Screen shake");
        Switch(ctx, page, 4, Setting.ReducedMotion, "Reduced motion");
        Switch(ctx, page, 5, Setting.HazardOutlines, "Bold hazard outlines");
        // Row 6 is the last, so the note starts after seven rows, at -990. Adding a row means
        // raising that 7 as well.
        Switch(ctx, page, 6, Setting.TextScale, "Text size", ControlKind.Choice);
        Note(ctx, page, -7 * RowH - 10f, "Reduced motion: no shaking, zooms or flashes, and gentler scenery.");
    }

    private static void PlayPage(MapSceneContext ctx, SceneObject page)
    {
        Switch(ctx, page, 0, Setting.ResumeCountdown, "Countdown after a pause");
        Slider(ctx, page, 1, Setting.SteeringSensitivity, "Steering");
        Slider(ctx, page, 2, Setting.GameSpeed, "Game speed");
        Switch(ctx, page, 3, Setting.ReplayTutorial, "Tutorial on the next dive");
        Switch(ctx, page, 4, Setting.Ghosts, "Ghosts of past dives");
        Note(ctx, page, -5 * RowH - 20f, "Dives at a game speed below 100 % are marked so in the records and in their replays.");
    }

    private static void ControlsPage(MapSceneContext ctx, SceneObject page, SettingsScreen screen)
    {
        // Tighter rows than RowH, since this page has one for each input action. The heading strip
        // takes the first 60, and the rows start under it.
        const float rowH = 92f, top = 60f;
        // Wide enough for the longest key names (Backspace) at the smallest text the game draws.
        float[] xs = [250f, 488f, 726f];
        // With the left edges above, the columns span 250 to 484, 488 to 722 and 726 to 988,
        // leaving gaps of 4 and staying inside the page's 1000.
        float[] ws = [234f, 234f, 262f];
        SceneObject head = ctx.UiNode("Head", page, Top, Vector2.Zero, new Vector2(PageW, top), Top);
        string[] heads = ["Keys", "", "Gamepad"];
        // Steps over the empty middle heading: "Keys" stretches across both key columns and
        // "Gamepad" stands over the third.
        for (int c = 0; c < 3; c += 2)
        {
            float w = c == 0 ? ws[0] + ws[1] + 14f : ws[2];
            TextLabel h = ctx.Label(head, "Head" + c, heads[c], 38, new Vector2(0f, 0.5f), new Vector2(xs[c], 0f), new Vector2(w, top), bold: true, color: Gold);
            h.Object.GetComponent<UiRect>()!.Pivot = Left;
            h.Wrap = false;
        }
        // Casts each number below Count to an action, so the enum has to run from 0 without gaps
        // and keep Count last. Each action added makes the page 92 longer.
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            SceneObject row = ctx.UiNode(action + "Row", page, Top, new Vector2(0f, -top - a * rowH), new Vector2(PageW, rowH - 8f), Top);
            TextLabel caption = ctx.Label(row, "Caption", KeyBindings.Describe(action), 40, Left, new Vector2(14f, 0f), new Vector2(232f, rowH - 12f), color: Foam);
            caption.Object.GetComponent<UiRect>()!.Pivot = Left;
            caption.Align = TextAlign.Left;
            for (int c = 0; c < 3; c++)
            {
                bool pad = c == 2;
                // Columns 0 and 1 are key slots 0 and 1; the gamepad column has a single slot, 0.
                // The node names count from one, so an action gets buttons ending in "Key1",
                // "Key2" and "Pad".
                int slot = pad ? 0 : c;
                string name = action + (pad ? "Pad" : "Key" + (slot + 1));
                Button b = ctx.Button(row, name, "", Left, new Vector2(xs[c], 0f), new Vector2(ws[c], rowH - 14f), null, "", "secondary", fontSize: 34);
                b.Object.GetComponent<UiRect>()!.Pivot = Left;
                // The button is created without a caption, so the label for the key name is added
                // here, in the same size, 34.
                b.Object.AddComponent<TextLabel>(t => { t.FontSize = 34; t.Bold = true; t.Shadow = false; t.Color = Rgba.White; });
                BindingButton slotButton = b.Object.AddComponent<BindingButton>(x =>
                {
                    x.Action = action;
                    x.Pad = pad;
                    x.Slot = slot;
                    x.Screen = screen;
                });
                // Bound afterwards for the same reason as the sliders: the target is a component
                // on the button itself.
                b.Bind(slotButton, nameof(BindingButton.Press));
            }
        }
        // The first free height under the rows: the heading, one row height per action, and 6 to
        // spare. The message and the restore button hang from it, so both move down when an action
        // is added.
        float y = -top - (int)InputAction.Count * rowH - 6f;
        TextLabel message = ctx.Label(page, "BindingMessage", "", 38, Top, new Vector2(0f, y), new Vector2(PageW - 40f, 110f), color: Foam);
        message.Object.GetComponent<UiRect>()!.Pivot = Top;
        // The screen holds this one label for the whole page, while each binding button holds the
        // screen.
        screen.BindingMessage = message;
        Button restore = ctx.Button(page, nameof(SettingsScreen.RestoreDefaults), "Restore defaults", Top, new Vector2(0f, y - 116f), new Vector2(560f, 104f), screen, nameof(SettingsScreen.RestoreDefaults), "secondary", fontSize: 44);
        restore.Object.GetComponent<UiRect>()!.Pivot = Top;
    }

    private static void ProgressPage(MapSceneContext ctx, SceneObject page, SettingsScreen screen)
    {
        // Resetting takes two steps, built as two layers over the same page: this one asks, and
        // the confirm layer carries the button that calls ConfirmReset. The screen gets both, so
        // it can swap them.
        SceneObject start = ctx.UiFill("ResetStart", page);
        ctx.Label(start, "Text", "Start again from the very first dive: pearls, outfits, upgrades, map pieces and the best distance go back to the start. Your settings stay as they are.",
            46, Top, new Vector2(0f, -20f), new Vector2(PageW - 60f, 420f), color: Foam).Object.GetComponent<UiRect>()!.Pivot = Top;
        ctx.Button(start, nameof(SettingsScreen.ResetProgress), "RESET PROGRESS", Top, new Vector2(0f, -560f), new Vector2(640f, 150f), screen, nameof(SettingsScreen.ResetProgress), "secondary", fontSize: 52)
            .Object.GetComponent<UiRect>()!.Pivot = Top;

        SceneObject confirm = ctx.UiFill("ResetConfirm", page);
        ctx.Label(confirm, "Text", "Are you sure? Everything you have found and bought starts again. The old files stay in the data folder as a dated backup.",
            46, Top, new Vector2(0f, -20f), new Vector2(PageW - 60f, 420f), bold: true, color: Gold).Object.GetComponent<UiRect>()!.Pivot = Top;
        ctx.Button(confirm, nameof(SettingsScreen.ConfirmReset), "YES, START AGAIN", Top, new Vector2(0f, -480f), new Vector2(640f, 150f), screen, nameof(SettingsScreen.ConfirmReset), fontSize: 52)
            .Object.GetComponent<UiRect>()!.Pivot = Top;
        // The node name comes from nameof, and the focus lookup below searches for the same name.
        // Change one without the other and the lookup yields null in place of this button.
        ctx.Button(confirm, nameof(SettingsScreen.KeepProgress), "NO, KEEP IT", Top, new Vector2(0f, -670f), new Vector2(640f, 150f), screen, nameof(SettingsScreen.KeepProgress), "secondary", fontSize: 52)
            .Object.GetComponent<UiRect>()!.Pivot = Top;
        // The careful answer is the one under the focus.
        MapSceneContext.MainButton(confirm, confirm.FindChild(nameof(SettingsScreen.KeepProgress))?.GetComponent<Button>());
        // Hidden at first, so the page opens on the first step.
        confirm.SetActive(false);

        // A child of the page and not of either layer, so a message stays visible whichever of the
        // two is showing.
        TextLabel message = ctx.Label(page, "ResetMessage", "", 42, Bottom, new Vector2(0f, 40f), new Vector2(PageW - 60f, 200f), color: Foam);
        screen.ResetStart = start;
        screen.ResetConfirm = confirm;
        screen.ResetMessage = message;
    }
}
