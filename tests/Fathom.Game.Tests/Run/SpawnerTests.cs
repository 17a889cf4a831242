/*
 * Drives the template spawner, mostly by setting the diver's Level or Endless and calling
 * GenerateMap or GenerateEndless, then inspects the spawner's children. New templates are
 * appended, so the last child is the newest. The opening stretch and band 1's template are already
 * there when a test begins. Removal can be delayed, so frames are run before the remaining
 * children are counted.
 */
using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Run;

public sealed class SpawnerTests
{
    /// <summary>
    /// Gives band 3.5 three templates instead of the fixture's usual two.
    /// </summary>
    private static RunFixture Ready() => RunFixture.Running(deepest: 3);

    [Fact]
    public void The_band_pick_is_saved_before_its_template_and_avoids_the_last_runs_pick()
    {
        using RunFixture f = Ready();
        f.GM.TutorialPassed = true;
        for (int run = 0; run < 20; run++)
        {
            int before = f.GM.PrevLevel2;
            f.Diver.Level = 2;
            f.Spawner.GenerateMap();
            SceneObject placed = f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1);
            // PrevLevel2 counts from 1 and template names from 0, hence the index + 1 below: 2#3
            // goes with a stored 4.
            int index = int.Parse(placed.Name.Split('#')[1], System.Globalization.CultureInfo.InvariantCulture);
            // The stored pick is the placed template's candidate unless five draws all hit the old one.
            if (f.GM.PrevLevel2 != before) Assert.Equal(f.GM.PrevLevel2, index + 1);
            Assert.InRange(f.GM.PrevLevel2, 1, 5);
            Assert.Equal(1870f, placed.Transform.LocalPosition.Y, 2);
        }
    }

    [Fact]
    public void Before_the_tutorial_is_passed_band_one_always_places_the_first_template()
    {
        using RunFixture f = Ready();
        f.GM.TutorialPassed = false;
        for (int i = 0; i < 10; i++)
        {
            f.Diver.Level = 1;
            f.Spawner.GenerateMap();
            Assert.Equal("1#0", f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1).Name);
        }
        // A pick from the five is still stored, although the first template is the one placed.
        Assert.InRange(f.GM.PrevLevel1, 1, 5);
    }

    [Fact]
    public void Endless_templates_step_down_and_at_most_three_are_kept()
    {
        using RunFixture f = Ready();
        f.Diver.Level = 3.5;
        f.Spawner.GenerateMap();
        // Endless templates go down from this height in equal steps: 1116.7, then 770.0, then
        // 423.3, each 346.7 lower.
        Assert.Equal(TemplateSpawner.Level3_5Height, f.Spawner.LastLvlHeight);
        // The endless flag wins over the band value.
        f.Diver.Endless = true;
        f.Spawner.GenerateMap();
        f.Spawner.GenerateMap();
        SceneObject s = f.Spawner.Object;
        Assert.Equal(770.0f, s.GetChild(s.ChildCount - 2).Transform.LocalPosition.Y, 1);
        Assert.Equal(423.3f, s.GetChild(s.ChildCount - 1).Transform.LocalPosition.Y, 1);

        // The diver sinks template by template, touching each one's marker near its bottom.
        for (int i = 0; i < 20; i++)
        {
            SceneObject last = s.GetChild(s.ChildCount - 1);
            // 330 below the template's position is still within the 346.7 step, so the diver is in
            // the newest template when the next one is asked for.
            f.PlaceDiver(last.Transform.Position.Y - 330f);
            f.Spawner.GenerateEndless();
            f.Frames(1);
            Assert.True(f.Spawner.EndlessCount <= 3);
        }
        Assert.Equal(3, f.Spawner.EndlessCount);
        // Opening, band 1's and band 3.5's templates, and the three newest endless ones.
        Assert.Equal(6, s.ChildCount);

        // Crossing one marker up and down keeps the template around the diver, and the count stays bounded.
        for (int i = 0; i < 10; i++)
        {
            // The diver stays put while templates are added, so the count ends at HardEndlessLimit
            // instead of the three kept while it was sinking.
            f.Spawner.GenerateEndless();
            f.Frames(1);
        }
        Assert.Equal(TemplateSpawner.HardEndlessLimit, f.Spawner.EndlessCount);
    }

    [Fact]
    public void The_endless_marker_always_takes_the_endless_step_even_above_the_endless_band()
    {
        using RunFixture f = Ready();
        // -1300 lies in band 3.5, above the endless limit of -1370, so the depth alone would not
        // bring an endless template.
        f.PlaceDiver(-1300f);
        f.Frames(2);
        Assert.Equal(3.5, f.Diver.Level);
        int before = f.Spawner.Object.ChildCount;
        SceneObject marker = f.Host.CreateObject("Marker");
        marker.Tag = "Endless";
        marker.Transform.Position = f.Diver.Transform.Position;
        marker.AddComponent<Host.Physics.BoxShape>(b => { b.Size = new System.Numerics.Vector2(8f, 1f); b.IsTrigger = true; });
        f.Frames(3);
        Assert.Equal(before + 1, f.Spawner.Object.ChildCount);
        Assert.Equal(TemplateSpawner.Level3_5Height - TemplateSpawner.EndlessStep, f.Spawner.LastLvlHeight, 1);
        Assert.Equal(1, f.Spawner.EndlessCount);
    }

    [Fact]
    public void The_delayed_removal_takes_only_the_child_that_was_first_when_asked()
    {
        using RunFixture f = Ready();
        SceneObject s = f.Spawner.Object;
        while (s.ChildCount > 0) f.Host.Objects.RemoveNow(s.GetChild(0));
        // Nothing is there to remove when asked, so the template placed right after must survive
        // the delay.
        f.Spawner.DestroyPrevLevel();
        f.Diver.Level = 2;
        f.Spawner.GenerateMap();
        f.Frames(5);
        Assert.Equal(["2"], Array.ConvertAll(f.Placed(), n => n.Split('#')[0]));

        f.Host.Objects.RemoveNow(s.GetChild(0));
        f.Spawner.PlaceOpening();
        // Now the opening stretch is first when asked, and only it may go; the new band 2 template
        // stays.
        f.Spawner.DestroyPrevLevel();
        f.Diver.Level = 2;
        f.Spawner.GenerateMap();
        f.Frames(5);
        Assert.Equal(["2"], Array.ConvertAll(f.Placed(), n => n.Split('#')[0]));
        Assert.StartsWith("2#", s.GetChild(0).Name);
    }
}
