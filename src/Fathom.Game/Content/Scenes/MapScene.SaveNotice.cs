using System.Numerics;
using Fathom.Game.Hud;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>Above every screen but the ad card: a problem with saving must be seen wherever the player is.</summary>
    public const int SaveNoticeSortOrder = 60;

    private static void BuildSaveNotice(MapSceneContext ctx)
    {
        SceneObject canvas = ctx.Node("SaveNoticeUI");
        canvas.Layer = Core.Layers.Ui;
        canvas.AddComponent<Canvas>(c => c.SortOrder = SaveNoticeSortOrder);
        canvas.AddComponent<UiRect>().Stretch();
        // Between the pause and close buttons of the top corners.
        SceneObject banner = ctx.UiNode("SaveNoticeBanner", canvas, Top, new Vector2(0f, -24f), new Vector2(760f, 132f), Top);
        banner.AddComponent<Panel>(p => { p.Color = new Rgba(92, 22, 30, 232); p.CornerRadius = 36f; p.Outline = new Rgba(255, 170, 150); });
        TextLabel text = ctx.Label(banner, "Text", "", 38, Middle, Vector2.Zero, new Vector2(720f, 116f), bold: true, color: new Rgba(255, 236, 226));
        banner.SetActive(false);
        SaveNotice notice = canvas.AddComponent<SaveNotice>();
        notice.Banner = banner;
        notice.Text = text;
    }
}
