/*
 * Checks the lines that mark the best depth and the end of the last dive in the water. The tests
 * set those depths, let a few frames place the lines, then swim past them and read position,
 * label, width and the count of passes. Width stands for the flash, and Passes for the chime.
 */
using Fathom.Game.World;
using Fathom.Host.Rendering;

namespace Fathom.Game.Tests.Journal;

public sealed class DepthMarksTests
{
    private static int Passes(JournalKit k) => k.Host.Objects.Find("DepthMarks")!.GetComponent<DepthMarks>()!.Passes;

    [Fact]
    public void The_best_depth_and_the_last_dive_are_marked_in_the_water_and_passing_the_best_chimes_once_a_dive()
    {
        using var k = new JournalKit();
        k.GM.BestDistance = 80;
        k.GM.Save();
        k.Journal.Data.LastDiveEnd = 30;
        k.Frames(2);
        var best = k.Host.Objects.FindIncludingInactive("BestDepthLine")!.GetComponent<LineRenderer>()!;
        var last = k.Host.Objects.FindIncludingInactive("LastDiveLine")!.GetComponent<LineRenderer>()!;
        Assert.True(best.Object.ActiveSelf);
        // World height is minus half the depth in metres: 80 m lies at -40 and 30 m at -15.
        Assert.Equal(-40f, best.Transform.Position.Y);
        Assert.Equal("Best 80 m", best.Label);
        Assert.Equal(-15f, last.Transform.Position.Y);
        Assert.Equal("Last dive 30 m", last.Label);
        // In the scenery's order: behind the templates' rocks and creatures.
        Assert.True(best.SortingLayerIndex < SortingLayers.IndexOf("Default"));

        k.Dive();
        k.SwimTo(70);
        Assert.Equal(0, Passes(k));
        // The resting width is taken before the line is crossed, so that both the flash and its
        // fading can be compared with it.
        float width = best.Width;
        k.SwimTo(82);
        Assert.Equal(1, Passes(k));
        Assert.True(best.Width > width, "the line brightens as the diver passes it");
        // Going back above the line and crossing it again must not count a second pass within the
        // same dive.
        k.SwimTo(60);
        k.SwimTo(90);
        Assert.Equal(1, Passes(k));
        k.Seconds(1.5);
        Assert.Equal(width, best.Width);

        // The dive's end moves both marks; a last dive on the best line shows only the best.
        k.Die();
        k.Frames(2);
        // The deepest point was 90 m, which is also where the diver died, so both marks would lie
        // at -45 and the last-dive line is hidden.
        Assert.Equal(-45f, best.Transform.Position.Y);
        Assert.False(last.Object.ActiveSelf);
    }

    [Fact]
    public void With_reduced_motion_the_line_chimes_but_does_not_flash()
    {
        using var k = new JournalKit();
        k.Services.Prefs.Set(Host.Storage.Setting.ReducedMotion, true);
        k.GM.BestDistance = 40;
        k.GM.Save();
        k.Frames(2);
        var best = k.Host.Objects.FindIncludingInactive("BestDepthLine")!.GetComponent<LineRenderer>()!;
        float width = best.Width;
        k.Dive();
        k.SwimTo(50);
        Assert.Equal(1, Passes(k));
        // The pass was counted, so the unchanged width comes from the setting and not from a
        // missed crossing.
        Assert.Equal(width, best.Width);
    }

    [Fact]
    public void A_first_player_has_no_marks()
    {
        using var k = new JournalKit();
        // Both line objects exist from the start and are merely inactive, so the lookup has to
        // include inactive objects.
        Assert.False(k.Host.Objects.FindIncludingInactive("BestDepthLine")!.ActiveSelf);
        Assert.False(k.Host.Objects.FindIncludingInactive("LastDiveLine")!.ActiveSelf);
        Assert.Equal(0f, DepthMarks.WorldY(0));
    }
}
