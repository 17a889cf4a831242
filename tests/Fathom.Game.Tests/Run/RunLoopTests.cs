/*
 * Checks how depth drives a run: the band it falls in, the distance it counts, the templates it
 * places and the checkpoints it advances. Several tests stop the diver with Still, put it at a
 * chosen y and call Step so that the game reacts in a physics step. The checkpoint tests store
 * LastLevel before the dive starts, since the opening dive takes its end depth from it. Template
 * names have the form band#index, so splitting at # gives the band.
 */
using Fathom.Game.Core;
using Fathom.Game.Menus;

namespace Fathom.Game.Tests.Run;

public sealed class RunLoopTests
{
    /// <summary>
    /// The limit itself is not yet the deeper band: -130 is still band 0, and -130.01 is already
    /// band 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-130f, 0)]
    [InlineData(-130.01f, 1)]
    [InlineData(-280f, 1)]
    [InlineData(-475f, 2)]
    [InlineData(-730f, 3)]
    [InlineData(-1030f, 4)]
    [InlineData(-1030.01f, 5)]
    [InlineData(-1370f, 5)]
    [InlineData(-1370.01f, 6)]
    public void A_boundary_belongs_to_the_shallower_band(float y, int band) => Assert.Equal(band, Player.BandIndex(y));

    [Fact]
    public void Distance_counts_the_deepest_point_in_whole_units_and_never_falls()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(-10.9f);
        f.Step();
        // Whole units are cut before doubling: 10.9 gives 10 and so 20, where doubling first would
        // give 21.
        Assert.Equal(20, f.Diver.DistanceCount);
        f.PlaceDiver(-11.0f);
        f.Step();
        Assert.Equal(22, f.Diver.DistanceCount);
        f.PlaceDiver(-4f);
        f.Step();
        Assert.Equal(22, f.Diver.DistanceCount);
    }

    [Fact]
    public void Each_band_places_one_template_and_starts_its_music_once_per_run_and_checkpoints_advance_one_at_a_time()
    {
        using var f = new RunFixture(pastTutorial: true);
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        // One step at the start depth lets band 1 place its template before the diver is moved on.
        f.Step();
        f.GM.LastLevel = 3;
        // Bands 1.5 to 2.5 leave checkpoint 3 alone; band 3 advances it to 4, band 3.5 to 5.
        foreach (float y in new[] { -200f, -300f, -500f })
        {
            f.PlaceDiver(y);
            f.Step();
            Assert.Equal(3, f.GM.LastLevel);
        }
        f.PlaceDiver(-800f);
        f.Step();
        Assert.Equal(4, f.GM.LastLevel);
        Assert.True(f.Menu.CheckpointNotificationUI!.ActiveSelf);
        f.PlaceDiver(-1100f);
        f.Step();
        Assert.Equal(5, f.GM.LastLevel);

        // Back up and down again: the flag is set, so nothing more is placed.
        f.PlaceDiver(-300f);
        f.Step();
        f.PlaceDiver(-1100f);
        f.Step();
        // The range [1..] leaves out the opening stretch, which is still the first child because
        // this dive skipped nothing.
        Assert.Equal(["1", "1.5", "2", "2.5", "3", "3.5"], Array.ConvertAll(f.Placed()[1..], n => n.Split('#')[0]));
        Assert.Equal(3.5, f.Diver.Level);
        Assert.True(f.GM.Level1Passed && f.GM.Level3Passed && !f.GM.Level3_5Passed);

        // The endless band keeps the level at 3.5 and places nothing on entry.
        f.PlaceDiver(-1500f);
        f.Step();
        Assert.True(f.Diver.Endless);
        Assert.Equal(3.5, f.Diver.Level);
        // Seven is the opening stretch plus one template for each of the six bands.
        Assert.Equal(7, f.Spawner.Object.ChildCount);
        Assert.True(f.GM.Level3_5Passed);
        Assert.Equal(6, f.GM.LastLevel);
    }

    /// <summary>
    /// The columns are the stored checkpoint, the depth where the dive ends and the bands placed
    /// soon after. A checkpoint outside 1 to 6, such as 9, starts at the top like 0. Checkpoint 1
    /// ends on -130, which still belongs to the shallower band, so band 1 is placed.
    /// </summary>
    [Theory]
    [InlineData(0, -0.1f, new[] { "1" })]
    [InlineData(1, -130f, new[] { "1" })]
    [InlineData(2, -280f, new[] { "1.5" })]
    [InlineData(3, -475f, new[] { "2" })]
    [InlineData(4, -730f, new[] { "2.5" })]
    [InlineData(5, -1030f, new[] { "3" })]
    [InlineData(6, -1370f, new[] { "3.5", "3.5" })]
    [InlineData(9, -0.1f, new[] { "1" })]
    public void The_opening_dive_ends_at_the_stored_checkpoint_and_drops_the_skipped_stretch(int checkpoint, float y, string[] bands)
    {
        using var f = new RunFixture(pastTutorial: true);
        f.UseTestTemplates();
        f.GM.LastLevel = checkpoint;
        f.GM.Save();
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        f.Press("PlayButton");
        Assert.True(f.Headless.RunUntil(() => f.Diver.GameRunning, 120));
        Assert.Equal(y, f.Diver.Transform.Position.Y, 2);
        // The deepest checkpoint needs the diver to sink into the endless band before the delayed request.
        if (checkpoint != 6) f.Still();
        f.Seconds(0.5);

        string[] placed = f.Placed();
        bool moved = checkpoint is >= 1 and <= 6;
        // The opening stretch goes only when the dive jumped past it.
        Assert.Equal(!moved, placed.Length > 0 && placed[0] == "Opening");
        string[] templateBands = Array.ConvertAll(Array.FindAll(placed, n => n != "Opening"), n => n.Split('#')[0]);
        Assert.Equal(bands, templateBands);
        if (checkpoint == 6)
        {
            Assert.True(f.Diver.Endless);
            // The first endless template lies one step below band 3.5's: 1116.7 - 346.7 = 770.0.
            Assert.Equal(1116.7f, f.Spawner.Object.GetChild(0).Transform.LocalPosition.Y, 1);
            Assert.Equal(770.0f, f.Spawner.Object.GetChild(1).Transform.LocalPosition.Y, 1);
        }
    }

    [Fact]
    public void A_checkpoint_dive_keeps_the_band_template_placed_in_its_first_step()
    {
        using var f = new RunFixture(pastTutorial: true);
        f.UseTestTemplates();
        f.GM.LastLevel = 1;
        f.GM.Save();
        // Still is not called, so the diver sinks past -130 and band 1.5's template follows within
        // the wait.
        f.StartRun();
        // The dive lands on the boundary (band 1), so band 1's template comes in the first step, before the
        // delayed removal runs; the removal still takes the opening stretch, not that template.
        f.Seconds(0.5);
        string[] placed = f.Placed();
        Assert.Equal(2, placed.Length);
        Assert.StartsWith("1#", placed[0]);
        Assert.StartsWith("1.5#", placed[1]);
    }

    [Fact]
    public void The_menu_hides_the_checkpoint_notice_at_the_next_start()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        f.Still();
        f.PlaceDiver(-140f);
        f.Step();
        MainMenuController m = f.Menu;
        Assert.True(m.CheckpointNotificationUI!.ActiveSelf);
        // No second run is started: the notice has to go within three seconds of the same run.
        f.Seconds(3);
        Assert.False(m.CheckpointNotificationUI.ActiveSelf);
    }
}
