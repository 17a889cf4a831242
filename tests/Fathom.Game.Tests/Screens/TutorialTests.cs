/*
 * Follows the tutorial overlay from the hand hint that opens it, through its three pages, to the
 * moment it counts as passed. DiveToTheHint starts a run and steps frames until the overlay is up,
 * with the game paused beneath it. From there the tests turn the pages, skip or save, and compare
 * the flag in memory with the one in the player file. The last test needs no run: it reads the
 * shipped level template and checks where the triggers lie.
 */
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Screens;

public sealed class TutorialTests
{
    /// <summary>
    /// The overlay is inactive until the hint is met, so the search has to include inactive
    /// objects.
    /// </summary>
    private static TutorialManager Tutorial(RunFixture f) => f.Host.Objects.FindComponent<TutorialManager>(includeInactive: true)!;

    /// <summary>A first run down to the hand hint, which opens the overlay.</summary>
    private static TutorialManager DiveToTheHint(RunFixture f)
    {
        Assert.False(f.GM.TutorialPassed);
        f.StartRun();
        TutorialManager t = Tutorial(f);
        // RunUntil gives up after 60 * 20 = 1200 frames, so a diver who misses the hint fails the
        // test with a message and does not hang it.
        Assert.True(f.Headless.RunUntil(() => t.Object.ActiveInHierarchy, 60 * 20), "the diver never met the hand hint");
        return t;
    }

    /// <summary>
    /// False covers both a file that cannot be loaded and one whose flag is not set, so a test can
    /// ask before anything has been saved.
    /// </summary>
    private static bool SavedTutorialPassed(RunFixture f) =>
        SaveSlots.Of(f.Host).Player.TryLoad(PlayerFile.Decode, out PlayerData? d) && d!.TutorialPassed;

    [Fact]
    public void A_first_run_meets_the_hint_and_closing_the_pages_one_by_one_passes_the_tutorial()
    {
        using var f = new RunFixture();
        TutorialManager t = DiveToTheHint(f);
        SceneObject[] pages = [t.Message1!, t.Message2!, t.Message3!];
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.False(f.Menu.GameUI!.ActiveSelf);

        // The run stands still under the overlay.
        float y = f.Diver.Transform.Position.Y;
        f.Frames(60);
        Assert.Equal(y, f.Diver.Transform.Position.Y);

        f.Press(nameof(TutorialManager.ActivateMessage2));
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));
        f.Press(nameof(TutorialManager.ActivateMessage3));
        Assert.Equal([false, false, true], pages.Select(p => p.ActiveSelf));
        f.Press(nameof(TutorialManager.TurnOffMessage));

        Assert.True(f.GM.TutorialPassed);
        Assert.True(SavedTutorialPassed(f));
        Assert.False(t.Object.ActiveSelf);
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
        Assert.True(f.Menu.GameUI!.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        f.Frames(30);
        // The dive goes towards lower Y, so a smaller value shows that the run has moved on after
        // the overlay closed.
        Assert.True(f.Diver.Transform.Position.Y < y);
        Assert.Empty(f.Host.Errors.All);
    }

    [Fact]
    public void Meeting_the_hint_does_not_pass_the_tutorial_so_quitting_over_its_first_page_shows_it_again()
    {
        using var f = new RunFixture();
        TutorialManager t = DiveToTheHint(f);
        Assert.True(t.Message1!.ActiveSelf);
        Assert.False(f.GM.TutorialPassed);
        Assert.False(SavedTutorialPassed(f));

        // Saving in the middle of the run must not store the tutorial as passed; only closing or
        // skipping the pages does that.
        GameplayController.SaveRunProgress();
        Assert.False(SavedTutorialPassed(f));
    }

    [Fact]
    public void Skipping_from_the_first_page_closes_the_same_way_and_the_overlay_never_returns()
    {
        using var f = new RunFixture();
        TutorialManager t = DiveToTheHint(f);
        f.Press("Skip");
        Assert.True(SavedTutorialPassed(f));
        Assert.False(t.Object.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Menu.GameUI!.ActiveSelf);

        // Shown again, the closed overlay has no page up and does not pause the game.
        t.Object.SetActive(true);
        f.Frames(2);
        Assert.All([t.Message1!, t.Message2!, t.Message3!], p => Assert.False(p.ActiveSelf));
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Menu.GameUI!.ActiveSelf);
    }

    [Fact]
    public void A_diver_past_the_tutorial_never_sees_the_overlay()
    {
        using var f = new RunFixture(pastTutorial: true);
        f.StartRun();
        TutorialManager t = Tutorial(f);
        // False means that the overlay stayed inactive for all 600 frames.
        Assert.False(f.Headless.RunUntil(() => t.Object.ActiveSelf, 60 * 10));
    }

    [Fact]
    public void The_tutorial_template_stretches_its_triggers_across_the_water()
    {
        LevelTemplate tutorial = LevelLibrary.Shipped.Band("1")[0];
        // X is the centre of an entry and "w" its width, taken as 8 when absent. At X = 0 that
        // covers -4 to 4, which satisfies the limits of -3.9 and 3.9 checked below.
        LevelEntry hand = Assert.Single(tutorial.Entries, e => e.Kind == "Hand");
        LevelEntry over = Assert.Single(tutorial.Entries, e => e.Kind == "Tutorial1Over");
        // Wall to wall (the walls stand at x = +-4), so whatever line the diver takes, it meets them.
        foreach (LevelEntry e in new[] { hand, over })
            Assert.True(e.X - e.Float("w", 8f) / 2f <= -3.9f && e.X + e.Float("w", 8f) / 2f >= 3.9f, e.Where);
        // The hint comes near the top, before the first hazard; the end marker near the bottom.
        float firstHazard = tutorial.Entries.Where(e => e.Kind == "Rock").Max(e => e.Y);
        // Y falls with depth, so the highest rock is the first one met and the lowest is the last.
        // The hint must lie between that first rock and -14, and the end marker below the last.
        Assert.InRange(hand.Y, firstHazard, -14f);
        Assert.True(over.Y < tutorial.Entries.Where(e => e.Kind == "Rock").Min(e => e.Y));
    }
}
