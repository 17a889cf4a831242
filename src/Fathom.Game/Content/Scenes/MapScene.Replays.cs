using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Replays;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    /// <summary>The daily dive's ghost, and the "Watch" buttons of the records table and the result panel.</summary>
    private static void BuildReplays(MapSceneContext ctx)
    {
        BuildGhost(ctx);
        BuildWatchButtons(ctx);
    }

    private static void BuildWatchButtons(MapSceneContext ctx)
    {
        // One per row of the records table, at the end of the row.
        if (ctx.Host.Objects.FindIncludingInactive("RecordsUI")?.FindChild("Table") is { } table)
            for (int r = 0; r < Progress.JournalData.TableSize; r++)
                WatchButton(ctx, table, "WatchRow" + r, r, TopRight, new Vector2(-6f, -76f - r * 58f), new Vector2(46f, 46f), 0);
        // The result panel: under the way back to the boat.
        if (ctx.ResultPanel is { } result)
            WatchButton(ctx, result, "WatchDive", -1, Bottom, new Vector2(0f, 150f), new Vector2(420f, 110f), 46);
    }

    private static void WatchButton(MapSceneContext ctx, SceneObject parent, string name, int row, Vector2 anchor, Vector2 offset, Vector2 size, int font)
    {
        SceneObject holder = ctx.UiNode(name, parent, anchor, offset, size);
        holder.GetComponent<UiRect>()!.Pivot = anchor;
        WatchButton watch = holder.AddComponent<WatchButton>(w => w.Row = row);
        // A row has room for the play sign only; the result panel says it in words.
        Button b = font == 0
            ? ctx.Button(holder, name + "Button", "", Middle, Vector2.Zero, size, watch, nameof(Replays.WatchButton.Watch), "icon", SpriteNames.IconArrowRight)
            : ctx.Button(holder, name + "Button", "Watch", Middle, Vector2.Zero, size, watch, nameof(Replays.WatchButton.Watch), "secondary", fontSize: font);
        watch.Target = b.Object;
        b.Object.SetActive(false);
    }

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
            f.SortingOrder = 19;
            f.Tint = new Rgba(170, 225, 255, GhostDiver.Alpha);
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
        // Today's try is read off the frame now, so a daily dive's start does not read it.
        if (ctx.Host.GetService<DiveRecorder>() is { } recorder)
        {
            DateOnly date = ctx.Host.GetService<Progress.Journal>() is { } journal
                ? GhostDiver.DateOf(journal)
                : DateOnly.FromDateTime(ctx.Host.Services.Clock.LocalNow);
            recorder.ReadGhostAhead(date);
        }
    }

    private static readonly Rgba GhostBlue = new(170, 225, 255);
}
