/*
 * Builds the daily dive's ghost as a figure made from the same rig factory as the diver, plus two
 * labels on the run's display. The GhostDiver component is added last, because it is handed the
 * finished figure and both labels.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Replays;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>The daily dive's ghost: the diver's rig, pale and see-through, one step under the diver; its depth labels on the run's display.</summary>
    private static void BuildGhost(MapSceneContext ctx)
    {
        SceneObject ghost = ctx.Node("Ghost");
        SceneObject figureObj = ctx.Node("Figure", ghost);
        SkeletalFigure figure = figureObj.AddComponent<SkeletalFigure>(f =>
        {
            f.Rig = DiverRig.Create();
            f.SetSkin("Standard");
            f.SortingLayer = "Default";
            // The diver's own figure has order 20 in this same layer, so 19 keeps the ghost behind
            // it where they overlap.
            f.SortingOrder = 19;
            f.Tint = new Rgba(170, 225, 255, GhostDiver.Alpha);
            // Starts hidden, and the labels start empty, so the ghost shows nothing when the scene
            // is built.
            f.Visible = false;
        });
        TextLabel above = ctx.Label(ctx.GameUi!, "GhostAbove", "", 44, Top, new Vector2(0f, -230f), new Vector2(600f, 70f), bold: true, color: GhostBlue);
        TextLabel below = ctx.Label(ctx.GameUi!, "GhostBelow", "", 44, Bottom, new Vector2(0f, 120f), new Vector2(600f, 70f), bold: true, color: GhostBlue);
        above.Wrap = below.Wrap = false;
        ghost.AddComponent<GhostDiver>(g =>
        {
            g.Figure = figure;
            g.Above = above;
            g.Below = below;
        });
    }

    private static readonly Rgba GhostBlue = new(170, 225, 255);
}
