/*
 * Sets up four independent GameHosts with fixed demonstration content and then steps them frame by
 * frame, so a drawer can read their state at any moment. The constructor builds everything once,
 * and the Build methods fill one host each. After that, Advance is the only method that moves time
 * on: it runs a frame of each host and steers the trail's head by hand before the effects host
 * runs. The interface host takes its input from a scripted pointer that stays pressed once
 * construction is done. Callers reach the results through the host properties, the Divers list,
 * SeaCam and the BandY positions.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Host.Input;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;
using Camera = Fathom.Host.Rendering.Camera;
using Image = Fathom.Host.UI.Image;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// What the gallery sheet shows, built on small hosts of its own: the diver in every skin and animation, interface
/// pieces in all their states, a little scene per depth band, and the particle effects with a swimmer's trail.
/// <see cref="GallerySheet"/> draws them.
/// </summary>
internal sealed class GalleryScenes
{
    /// <summary>
    /// Pixel size of the effects strip. Its ratio also sets the strip's width in world units, so
    /// both BuildEffects and Advance depend on it.
    /// </summary>
    public const int FxW = 1880, FxH = 480;

    /// <summary>Where each band's little scene sits (world y): the surface view first, then one per band.</summary>
    public static readonly float[] BandY = [-40f, -200f, -380f, -600f, -880f, -1200f, -1600f];

    /// <summary>
    /// Assigned in BuildEffects, which the constructor runs, so it is set before Advance can use
    /// it.
    /// </summary>
    private SceneObject _trailHead = null!;
    private readonly ScriptedInput _uiInput = new();

    public GalleryScenes()
    {
        BuildDivers();
        BuildUi();
        BuildSea();
        BuildEffects();
    }

    /// <summary>
    /// Property initialisers run before the constructor's body, so all four hosts exist by the time
    /// the Build methods fill them. Each host has its own time and input, which lets the strip and
    /// the interface use different screen sizes.
    /// </summary>
    public GameHost Figures { get; } = new();
    public GameHost Ui { get; } = new();
    public GameHost Sea { get; } = new();
    public GameHost Fx { get; } = new();

    /// <summary>
    /// Filled skin by skin, with the animations in order inside each skin; the names travel with
    /// the figure so that a drawer need not work them out from the index.
    /// </summary>
    public List<(SkeletalFigure Figure, string Skin, string Animation)> Divers { get; } = new();

    /// <summary>
    /// BuildSea sets its zoom but no position, so it has to be moved to an entry of BandY to look
    /// at that band's scene.
    /// </summary>
    public Camera SeaCam { get; private set; } = null!;

    /// <summary>Runs one frame of every scene; the trail's head draws its loop.</summary>
    public void Advance(float dt)
    {
        Figures.Frame(dt);
        Ui.Frame(dt);
        Sea.Frame(dt);
        // Read before Fx.Frame, so the head's position follows the time reached by the previous
        // frame, and it is already in place when this frame runs.
        float ft = (float)Fx.Time.Time;
        // Must stay the same formula as in BuildEffects, or the loop drifts out of its slot: 2.4 *
        // 1880 / 480 * 2 = 18.8 world units.
        float span = 2.4f * FxW / FxH * 2f;
        // The centre is the middle of the last of eight slots: 9.4 - 18.8 / 8 / 2 = 8.225. Because
        // y swings twice for each swing of x, the path is a figure of eight. Its 0.8 reach
        // sideways stays inside the slot's half width of 1.175, and its 0.9 up and down inside the
        // camera's half height of 2.4.
        _trailHead.Transform.Position = new Vector3(span * 0.5f - span / (EffectKinds.Length + 1) * 0.5f + MathF.Sin(ft * 3f) * 0.8f, -300f + MathF.Sin(ft * 6f) * 0.9f, 0f);
        Fx.Frame(dt);
    }

    public static readonly string[] EffectKinds = [ParticleKinds.Bubbles, ParticleKinds.Sparkle, ParticleKinds.Glow, ParticleKinds.Shower, ParticleKinds.MapSparkle, ParticleKinds.Splash, ParticleKinds.Burst];

    // The particle effects side by side, each looping, and a swimmer's trail drawing a loop beside them.
    private void BuildEffects()
    {
        Fx.Input.ScreenWidth = FxW;
        Fx.Input.ScreenHeight = FxH;
        SceneObject camObj = Fx.CreateObject("camera");
        camObj.Transform.Position = new Vector3(0f, -300f, -10f);
        camObj.AddComponent<Camera>(c => c.OrthographicSize = 2.4f);
        float span = 2.4f * FxW / FxH * 2f;
        for (int i = 0; i < EffectKinds.Length; i++)
        {
            SceneObject o = Fx.CreateObject(EffectKinds[i]);
            // Seven effects share eight slots of 2.35 units, leaving the last one to the trail.
            // The first sits at -9.4 + 0.5 * 2.35 = -8.225 and the seventh at 5.875.
            o.Transform.Position = new Vector3(-span * 0.5f + (i + 0.5f) * span / (EffectKinds.Length + 1), -300f - 0.3f, 0f);
            // Copied for the lambda: a captured i is shared by the whole loop, and would read 7,
            // past the end, if the lambda ran after it.
            string kind = EffectKinds[i];
            o.AddComponent<ParticleEffect>(e => { e.Kind = kind; e.Loop = true; e.Duration = 1.6f; e.Scale = 1.2f; e.Color = kind == ParticleKinds.Burst ? Palette.LaserRed : Palette.Glow; });
        }
        _trailHead = Fx.CreateObject("trail");
        _trailHead.AddComponent<Trail>(t => { t.Time = 1.1f; t.Width = 0.35f; t.Color = new Rgba(200, 245, 255, 220); });
    }

    private void BuildDivers()
    {
        // One rig serves all the figures; skin and animation are set on each figure separately.
        SkeletalRig rig = DiverRig.Create();
        foreach (string skin in DiverRig.Skins)
            foreach (string anim in DiverRig.Animations)
            {
                SceneObject o = Figures.CreateObject("diver " + skin + " " + anim);
                SkeletalFigure f = o.AddComponent<SkeletalFigure>();
                f.Rig = rig;
                f.SetSkin(skin);
                f.SetAnimation(0, anim, loop: true);
                Divers.Add((f, skin, anim));
            }
    }

    private void BuildUi()
    {
        Ui.InputSource = _uiInput;
        Ui.Input.ScreenWidth = GallerySheet.Width;
        Ui.Input.ScreenHeight = GallerySheet.Height;
        SceneObject canvas = Ui.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // Section frame: the interface sits at the bottom right of the sheet (origin bottom-left here).
        float x0 = 1250f, y0 = 40f + GallerySheet.WorldsHeight;
        SceneObject panel = Element(canvas, "panel", x0, y0, 880f, 440f);
        panel.AddComponent<Panel>(p => { p.Outline = Palette.PanelEdge; p.OutlineWidth = 4f; });
        Label(panel, "title", 0f, 150f, 860f, 80f, "Deepest dive 1234 m", 54, true);
        Label(panel, "body", 0f, 70f, 760f, 90f, "Pearls: 1 250 \u2022 Outfit \"Yellow\" \u2022 Checkpoint 3", 36, false);
        ButtonAt(panel, "normal", -300f, -60f, "PLAY", "primary", interactable: true, Palette.Button);
        ButtonAt(panel, "pressed", -20f, -60f, "PLAY", "primary", interactable: true, Palette.Button);
        ButtonAt(panel, "disabled", 260f, -60f, "BUY", "primary", interactable: false, Palette.Button);
        Button focused = ButtonAt(panel, "focused", -300f, -170f, "SHOP", "secondary", interactable: true, Palette.PanelEdge);
        ButtonAt(panel, "icon", -20f, -170f, "", "icon", true, Palette.Button, SpriteNames.IconMusicOn);
        ButtonAt(panel, "icon2", 120f, -170f, "", "icon", true, new Rgba(120, 200, 255), SpriteNames.IconMap);
        ButtonAt(panel, "icon3", 260f, -170f, "", "icon", false, Palette.Button, SpriteNames.IconPerson);
        // A countdown ring part way round, as the continue offer shows it.
        SceneObject ring = Ui.CreateObject("countdown", panel);
        ring.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(370f, 150f), new Vector2(110f, 110f)));
        ring.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Fill = FillMethod.Radial; i.FillAmount = 0.65f; i.Color = Palette.Button; });
        Ui.Frame(1f / 60f);
        Ui.Ui.SetFocus(focused);
        // Hold the pointer on the "pressed" button: the host marks it pressed exactly as a finger would.
        Vector2 pressAt = new(x0 + 440f - 20f, y0 + 220f - 60f);
        _uiInput.Pointer(true, pressAt.X, pressAt.Y);
    }

    private SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h)
    {
        SceneObject o = Ui.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => r.At(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero));
        return o;
    }

    private void Label(SceneObject parent, string name, float x, float y, float w, float h, string text, int size, bool bold)
    {
        SceneObject o = Ui.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h)));
        o.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Bold = bold; });
    }

    private Button ButtonAt(SceneObject parent, string name, float x, float y, string text, string style, bool interactable, Rgba color, string icon = "")
    {
        SceneObject o = Ui.CreateObject(name, parent);
        bool round = style == "icon";
        o.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(x, y), round ? new Vector2(110f, 118f) : new Vector2(250f, 110f)));
        Button b = o.AddComponent<Button>(b => { b.Style = style; b.Interactable = interactable; b.Color = color; b.Icon = icon; });
        // An empty action, so the held press has nothing to carry out.
        b.Bind("Noop", static () => { });
        // Icon buttons pass an empty text and get no label child.
        if (text.Length > 0)
        {
            SceneObject l = Ui.CreateObject(name + " label", o);
            l.AddComponent<UiRect>(r => r.Stretch());
            l.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = 46; t.Bold = true; t.Color = style == "primary" ? Palette.ButtonText : Palette.Text; t.Shadow = style != "primary"; });
        }
        return b;
    }

    private void BuildSea()
    {
        SceneObject camObj = Sea.CreateObject("camera");
        SeaCam = camObj.AddComponent<Camera>(c => c.OrthographicSize = 7.115f);
        // A small scene per band: rocks, a creature, pearls and the diver's lamp.
        string[] creatures = [SpriteNames.Fish, SpriteNames.Jelly, SpriteNames.Turtle, SpriteNames.Shark, SpriteNames.Squid, SpriteNames.Angler, SpriteNames.Gulper];
        // The creatures array is indexed by the same i, so a new entry in BandY needs a creature
        // too. Neighbouring scenes lie at least 160 units apart while the camera sees about 14, so
        // one view never shows two of them.
        for (int i = 0; i < BandY.Length; i++)
        {
            float y = BandY[i];
            // Each band's own rock; the endless band's is the abyss's.
            int band = Math.Min(i, SpriteNames.BandWorlds.Length - 1);
            Rock(SpriteNames.ForBand(SpriteNames.BandLedges, band), new Vector3(-2.6f, y - 4.2f, 0f), band);
            Rock(SpriteNames.ForBand(SpriteNames.BandBoulders, band), new Vector3(2.8f, y + 3.6f, 0f), band);
            Sprite(SpriteNames.ForBand(SpriteNames.BandCorals, band), new Vector3(2.6f, y - 4.6f, 0f), 0.3f).ShowsInDark = true;
            SpriteRenderer creature = Sprite(creatures[i], new Vector3(1.0f, y - 1.0f, 0f), i * 0.13f);
            creature.ShowsInDark = true;
            creature.Glow = new Rgba(255, 170, 200, 170);
            for (int k = 0; k < 4; k++)
            {
                SpriteRenderer pearl = Sprite(SpriteNames.Pearl, new Vector3(-1.8f + k * 0.6f, y + 1.6f + (k % 2) * 0.3f, 0f), k * 0.2f);
                pearl.Glints = true;
                pearl.ShowsInDark = true;
            }
            if (i >= 2)
            {
                // A laser across the deeper scenes: the emitter on the left wall, its beam to the right.
                Sprite(SpriteNames.LaserEmitter, new Vector3(-3.4f, y - 2.2f, 0f), 0f, -90f);
                SceneObject beam = Sea.CreateObject("laser");
                beam.Transform.Position = new Vector3(-3.0f, y - 2.2f, 0f);
                beam.AddComponent<LineRenderer>(l => { l.Points = [Vector3.Zero, new Vector3(7.2f, 0f, 0f)]; l.Style = "laser"; l.Color = Palette.LaserRed; l.Width = 0.08f; l.SortingLayer = "OE"; l.ShowsInDark = true; });
            }
            SceneObject lamp = Sea.CreateObject("lamp");
            lamp.Transform.Position = new Vector3(-1.2f, y + 0.2f, 0f);
            // The lamp dims with depth: about 1.34 at y = -40 and 0.27 at y = -1600. It would
            // reach zero at -2000, and the Max keeps it from going negative below that.
            lamp.AddComponent<Light>(l => { l.Intensity = MathF.Max(0f, 1.37f * (1f + y / 2000f)); l.Radius = 3.2f; l.Beam = true; });
        }
        // Placed from the drawer's own surface height, not from BandY, so the boat and the surface
        // stay with the waterline if the first view is moved.
        Sprite(SpriteNames.Boat, new Vector3(0f, WorldDrawer.SurfaceY + 0.7f, 0f), 0f);
        Sprite(SpriteNames.Surface, new Vector3(0f, WorldDrawer.SurfaceY - 0.2f, 0f), 0f);
    }

    private void Rock(string name, Vector3 at, int band)
    {
        SpriteRenderer s = Sprite(name, at, 0f);
        s.Lumpy = true;
        s.TallSprite = SpriteNames.ForBand(SpriteNames.BandBoulders, band);
        s.ShowsInDark = true;
    }

    /// <summary>
    /// Returns the renderer so that callers can add their own flags, such as ShowsInDark or Glints,
    /// after the shared setup.
    /// </summary>
    private SpriteRenderer Sprite(string name, Vector3 at, float phase, float rotation = 0f)
    {
        SceneObject o = Sea.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        return o.AddComponent<SpriteRenderer>(s => { s.Sprite = name; s.Size = ArtSizes.Of(name); s.Phase = phase; });
    }
}
