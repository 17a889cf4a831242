/*
 * Brings a diver to a distance of 120 over a saved best of 10, leaves the run by FathomGame.Quit
 * or the pause panel, and then decodes the save slot to see what reached it. Deep sets the scene,
 * while SavedBest and GameOverEvents read the two results. A last case quits from the menu, where
 * there is no run to end.
 */
using Fathom.Game.Core;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

/// <summary>Leaving a run by closing the game or going back to the menu keeps its distance, as a declined continue would.</summary>
public sealed class QuitTests
{
    private static RunFixture Deep(out int distance)
    {
        var f = new RunFixture(ShowResult.Finished, pastTutorial: true);
        // A best well below the coming 120 is stored first, so a save that misses the new distance
        // still shows 10.
        f.GM.BestDistance = 10;
        f.GM.Save();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        // Distance counts two for each whole unit of depth, so 60 down gives 120.
        f.PlaceDiver(-60f);
        f.Step();
        distance = f.Diver.DistanceCount;
        Assert.Equal(120, distance);
        return f;
    }

    /// <summary>
    /// Reads through the save slot and not through f.GM, so a best held only in memory does not
    /// pass.
    /// </summary>
    private static int SavedBest(RunFixture f)
    {
        Assert.True(SaveSlots.Of(f.Host).Player.TryLoad(PlayerFile.Decode, out PlayerData? d));
        return d!.BestDistance;
    }

    private static int GameOverEvents(RunFixture f) => ((MemoryAnalytics)f.Services.Analytics).Count("GameOver");

    [Theory]
    [InlineData("swimming")]
    [InlineData("continue offer")]
    [InlineData("hit, before the death check")]
    public void Closing_the_game_mid_run_records_the_best_and_the_game_over_before_saving(string moment)
    {
        using RunFixture f = Deep(out int distance);
        if (moment == "continue offer")
        {
            f.Diver.FatalHit();
            Assert.True(f.Headless.RunUntil(() => f.Menu.ContinueUI!.ActiveInHierarchy, 120));
        }
        else if (moment.StartsWith("hit", StringComparison.Ordinal)) f.Diver.FatalHit();

        FathomGame.Quit(f.Host);

        Assert.Equal(distance, SavedBest(f));
        Assert.Equal(1, GameOverEvents(f));
        Assert.True(f.Host.AppPaused);
        // Closing twice (a signal after the window's own close) records nothing more.
        FathomGame.Quit(f.Host);
        Assert.Equal(1, GameOverEvents(f));
    }

    [Fact]
    public void Going_back_to_the_menu_from_the_pause_panel_keeps_the_runs_distance()
    {
        using RunFixture f = Deep(out int distance);
        f.Press("PauseButton");
        f.Press("QuitTheGame");
        f.Frames(2);
        Assert.Equal(distance, SavedBest(f));
        Assert.Equal(1, GameOverEvents(f));
    }

    [Fact]
    public void Closing_from_the_menu_saves_and_ends_no_run()
    {
        using var f = new RunFixture();
        // Set in memory without a save, so reading 321 back proves that Quit itself wrote it.
        f.GM.MoneyInSafehouse = 321f;
        FathomGame.Quit(f.Host);
        Assert.True(SaveSlots.Of(f.Host).Player.TryLoad(PlayerFile.Decode, out PlayerData? d));
        Assert.Equal(321f, d!.MoneyInSafehouse);
        Assert.Equal(0, GameOverEvents(f));
    }
}
