using System.Numerics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.Services;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

/// <summary>
/// What the parts of the "Map" scene share while it is being built; each part may add its own members in a
/// partial file. The core fills every member below before the other parts run.
/// </summary>
public sealed partial class MapSceneContext
{
    public MapSceneContext(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>The level templates in use.</summary>
    public LevelLibrary Levels { get; set; } = LevelLibrary.Shipped;

    /// <summary>Root of the world objects.</summary>
    public SceneObject? World { get; set; }

    /// <summary>The main camera's object.</summary>
    public SceneObject? Camera { get; set; }

    public CameraMovement? CameraMovement { get; set; }

    /// <summary>The diver ("Player").</summary>
    public SceneObject? Diver { get; set; }

    public Player? Player { get; set; }

    /// <summary>The template spawner; its object is the diver's <c>Backgrounds</c>.</summary>
    public TemplateSpawner? Spawner { get; set; }

    /// <summary>The side walls' holder (it follows the camera); children "LeftWall" and "RightWall".</summary>
    public SceneObject? Walls { get; set; }

    /// <summary>The main user-interface canvas.</summary>
    public SceneObject? Ui { get; set; }

    public MainMenuController? MainMenu { get; set; }

    public AdManager? Ads { get; set; }

    /// <summary>The main menu panel (MenuUI).</summary>
    public SceneObject? MenuPanel { get; set; }

    /// <summary>The in-run display (GameUI).</summary>
    public SceneObject? GameUi { get; set; }

    public SceneObject? ContinuePanel { get; set; }

    public SceneObject? ResultPanel { get; set; }

    public SceneObject? DailyRewardPanel { get; set; }

    public SceneObject? CheckpointNotice { get; set; }

    /// <summary>The pearl counter's holder (MoneyCounter).</summary>
    public SceneObject? MoneyCounter { get; set; }

    /// <summary>The personal page screen ("PersonalPage"); its close button is "PersonalPageOff".</summary>
    public SceneObject? PersonalPage { get; set; }

    /// <summary>The mystery map screen ("MapPanel"); its close button is "MapOff".</summary>
    public SceneObject? MapPanel { get; set; }

    public SceneObject? PlayButton { get; set; }

    /// <summary>The menu's buy-outfit button, created hidden and unbound; the outfit shop binds it.</summary>
    public SceneObject? BuyButton { get; set; }

    /// <summary>The steering control's object (the shark sensor follows the diver).</summary>
    public MainButton? Steering { get; set; }

    // Building helpers for every part of the scene.

    public SceneObject Node(string name, SceneObject? parent = null) => Host.CreateObject(name, parent);

    /// <summary>A user-interface node placed at an anchor of its parent.</summary>
    public SceneObject UiNode(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        SceneObject o = Host.CreateObject(name, parent);
        o.AddComponent<UiRect>().At(anchor, offset, size, pivot);
        return o;
    }

    /// <summary>A user-interface node stretched over its parent.</summary>
    public SceneObject UiFill(string name, SceneObject parent, float inset = 0f)
    {
        SceneObject o = Host.CreateObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        return o;
    }

    /// <summary>
    /// A full-screen screen (hidden until shown) with a backing panel and a title. It is a focus scope: shown, it
    /// takes the keyboard focus onto its main button (its biggest, unless the builder names one) and gives it back
    /// to the opener when it closes.
    /// </summary>
    public SceneObject Screen(string name, SceneObject parent, string title, Rgba? color = null)
    {
        SceneObject o = UiFill(name, parent);
        o.AddComponent<Panel>(p => { p.Color = color ?? new Rgba(6, 28, 50, 236); p.CornerRadius = 0f; });
        o.AddComponent<FocusScope>();
        if (title.Length > 0) Label(o, "Title", title, 84, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 140f), bold: true);
        o.SetActive(false);
        return o;
    }

    /// <summary>Names the button a screen (or panel) focuses when it opens; the panel becomes a focus scope if it is not one.</summary>
    public static void MainButton(SceneObject panel, Button? main)
    {
        FocusScope scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.MainButton = main;
    }

    /// <summary>Characters a scene label holds before its buffer grows.</summary>
    public const int LabelRoom = 64;

    public TextLabel Label(SceneObject parent, string name, string text, int fontSize, Vector2 anchor, Vector2 offset, Vector2 size, bool bold = false, Rgba? color = null)
    {
        SceneObject o = UiNode(name, parent, anchor, offset, size);
        return o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            // Numbers and other made-up texts are written into the label's own buffer: made here, not in play.
            t.ReserveText(LabelRoom);
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Wrap = true;
            if (color is { } c) t.Color = c;
        });
    }

    public Image Picture(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        SceneObject o = UiNode(name, parent, anchor, offset, size);
        return o.AddComponent<Image>(i => i.Sprite = sprite);
    }

    /// <summary>A button named after its operation (or field), its click bound to <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public Button Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        Component? target, string operation, string style = "primary", string icon = "", int fontSize = 52)
    {
        SceneObject o = UiNode(name, parent, anchor, offset, size);
        Button b = o.AddComponent<Button>(x => { x.Style = style; x.Icon = icon; });
        if (target is not null) b.Bind(target, operation);
        if (text.Length > 0)
            o.AddComponent<TextLabel>(t =>
            {
                t.Text = text;
                t.FontSize = fontSize;
                t.Bold = true;
                t.Shadow = false;
                t.Color = style == "primary" ? new Rgba(24, 30, 44) : Rgba.White;
            });
        return b;
    }
}
