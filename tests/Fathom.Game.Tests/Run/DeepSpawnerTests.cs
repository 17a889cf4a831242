/*
 * Checks which template the spawner places next and how fast an endless template's creatures move.
 * Ready starts a run whose templates carry their band and index as names, such as 2#4, so Newest
 * can tell a placed look from the name of the spawner's last child. The tests set the level or the
 * endless flag, call GenerateMap and read that name; Dive repeats this down the endless band and
 * returns the names in order. The speed test loads its template from JSON instead, because it
 * needs real creatures.
 */
using System.Globalization;
using Fathom.Game.Content.Templates;
using Fathom.Game.Enemies;
using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Run;

/// <summary>Many templates per band: the harder ones join once a band is passed; the endless band never repeats a look for long.</summary>
public sealed class DeepSpawnerTests
{
    /// <summary>
    /// The parameter sets how many plain and how many mirrored endless templates there are; twelve
    /// is more than the endless window holds, so the window has room to slide.
    /// </summary>
    private static RunFixture Ready(int deep = 12)
    {
        var f = new RunFixture();
        f.UseTestTemplates(deepest: deep);
        f.Spawner.Level2 = Named("2", 8);
        var mirrored = new ObjectTemplate[deep];
        for (int i = 0; i < deep; i++) mirrored[i] = new ObjectTemplate("3.5m#" + i, _ => { });
        f.Spawner.Level3_5Mirrored = mirrored;
        f.StartRun();
        f.Still();
        f.Frames(2);
        f.GM.TutorialPassed = true;
        return f;
    }

    private static ObjectTemplate[] Named(string band, int n)
    {
        var a = new ObjectTemplate[n];
        for (int i = 0; i < n; i++) a[i] = new ObjectTemplate(band + "#" + i, _ => { });
        return a;
    }

    /// <summary>
    /// Relies on the spawner adding children in the order it places them.
    /// </summary>
    private static string Newest(RunFixture f) => f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1).Name;

    [Fact]
    public void A_band_draws_its_first_five_templates_until_it_has_been_passed_then_all_of_them()
    {
        using RunFixture f = Ready();
        var seen = new HashSet<string>();
        f.GM.Level2Passed = false;
        for (int i = 0; i < 60; i++)
        {
            // Set before each call, so that every draw comes from band 2 whatever the call does to
            // the level.
            f.Diver.Level = 2;
            f.Spawner.GenerateMap();
            seen.Add(Newest(f));
        }
        // Equality works both ways: all five have come up in the sixty draws, and none of 2#5 to
        // 2#7 has.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "2#" + i).Order(), seen.Order());
        f.GM.Level2Passed = true;
        for (int i = 0; i < 80; i++)
        {
            f.Diver.Level = 2;
            f.Spawner.GenerateMap();
            seen.Add(Newest(f));
            // PrevLevel2 runs from 1 to 8, while the names run from 2#0 to 2#7.
            Assert.InRange(f.GM.PrevLevel2, 1, 8);
        }
        // The set still holds the first five, so a count of eight means the three harder templates
        // have now been drawn too.
        Assert.Equal(8, seen.Count);
    }

    /// <summary>Sinks through n endless templates and names each placed look, plain ("3.5#i") or mirrored ("3.5m#i").</summary>
    private static List<string> Dive(RunFixture f, int n)
    {
        // The first template is placed before Endless is set, so the list has n + 1 names and its
        // first entry is not an endless draw. Callers skip it where that matters.
        f.Diver.Level = 3.5;
        f.Spawner.GenerateMap();
        var looks = new List<string> { Newest(f) };
        f.Diver.Endless = true;
        for (int i = 0; i < n; i++)
        {
            f.Spawner.GenerateMap();
            looks.Add(Newest(f));
            f.PlaceDiver(f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1).Transform.Position.Y - 330f);
            f.Frames(1);
        }
        return looks;
    }

    /// <summary>
    /// Gives 7 for both 3.5#7 and 3.5m#7, so a template and its mirror rank as equally hard.
    /// </summary>
    private static int Index(string look) => int.Parse(look.Split('#')[1], CultureInfo.InvariantCulture);

    [Fact]
    public void No_look_comes_back_within_ten_minutes_of_the_endless_band_and_the_window_slides_to_the_hardest()
    {
        using RunFixture f = Ready();
        List<string> looks = Dive(f, 60);
        // Each look is compared with the RecentLooks - 1 before it, fewer at the start of the
        // list. Coming back exactly RecentLooks places later is allowed.
        for (int i = 0; i < looks.Count; i++)
            for (int j = Math.Max(0, i - TemplateSpawner.RecentLooks + 1); j < i; j++)
                Assert.True(looks[i] != looks[j], $"{looks[i]} placed {i - j} templates after itself");
        Assert.Contains(looks, l => l.StartsWith("3.5m#", StringComparison.Ordinal));
        Assert.Contains(looks, l => l.StartsWith("3.5#", StringComparison.Ordinal) && l != looks[0]);
        // Early on the easier eight, deep down the harder eight.
        Assert.All(looks.Skip(1).Take(3), l => Assert.InRange(Index(l), 0, TemplateSpawner.EndlessWindow - 1));
        Assert.All(looks.Skip(20), l => Assert.InRange(Index(l), 12 - TemplateSpawner.EndlessWindow, 11));
        // Ten minutes at the diver's top speed cover fewer templates than the looks held back.
        Assert.True(600f * 6f / TemplateSpawner.EndlessStep < TemplateSpawner.RecentLooks);
    }

    [Fact]
    public void With_few_templates_the_endless_band_still_never_places_the_same_look_twice_running()
    {
        using RunFixture f = Ready(deep: 2);
        // Without mirrors just two looks are left, so never placing one twice running means they
        // must alternate.
        f.Spawner.Level3_5Mirrored = [];
        List<string> looks = Dive(f, 12);
        for (int i = 1; i < looks.Count; i++) Assert.NotEqual(looks[i - 1], looks[i]);
    }

    [Fact]
    public void Deeper_endless_templates_bring_faster_creatures_up_to_a_cap()
    {
        // Each template adds two percent: 1.02 at the first, 1.2 at the tenth. At the fortieth
        // that would be 1.8, and the cap applies.
        Assert.Equal(1.02f, TemplateSpawner.SpeedUpAt(1), 3);
        Assert.Equal(1.2f, TemplateSpawner.SpeedUpAt(10), 3);
        Assert.Equal(TemplateSpawner.MaxEndlessSpeedUp, TemplateSpawner.SpeedUpAt(40));
        // Depth is negative, so going down subtracts steps: one step below Level3_5Height is
        // number 1, seven steps below is number 7.
        Assert.Equal(1, TemplateSpawner.EndlessNumber(TemplateSpawner.Level3_5Height - TemplateSpawner.EndlessStep));
        Assert.Equal(7, TemplateSpawner.EndlessNumber(TemplateSpawner.Level3_5Height - 7 * TemplateSpawner.EndlessStep));

        using RunFixture f = Ready(deep: 1);
        string json = """
            { "name": "s", "length": 40, "objects": [
              { "kind": "LeftRightEnemy", "x": 0, "y": -20, "speed": 2 },
              { "kind": "LeftRightEnemy", "x": 0, "y": -24, "speed": 4.2 },
              { "kind": "RotateEnemy", "x": 0, "y": -30, "speed": 2 } ] }
            """;
        LevelTemplate t = LevelLibrary.Load([("Levels/3.5/s.json", json)]).Band("3.5")[0];
        f.Spawner.Level3_5 = [t.Template];
        // The mirror comes from the same JSON, so whichever of the two is drawn has the same
        // creatures and speeds.
        f.Spawner.Level3_5Mirrored = [t.Mirror!.Template];
        // Nine steps are already placed, so the next template is number ten and speeds its
        // patrollers up by 1.2.
        f.Spawner.LastLvlHeight = TemplateSpawner.Level3_5Height - 9 * TemplateSpawner.EndlessStep;
        f.Diver.Endless = true;
        f.Spawner.GenerateMap();
        SceneObject placed = f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1);
        var patrollers = new List<LeftRightEnemy>();
        placed.GetComponentsInChildren(patrollers, includeInactive: true);
        // 2 becomes 2.4, but 4.2 would become 5.04 and is held at the creature cap.
        Assert.Equal(2f * 1.2f, patrollers[0].MovingSpeed, 3);
        Assert.Equal(TemplateSpawner.MaxEndlessCreatureSpeed, patrollers[1].MovingSpeed, 3);
        // A circler's circle grows with its speed, so it keeps the speed its template gives it.
        Assert.Equal(2f, placed.GetComponentInChildren<RotateEnemy>(includeInactive: true)!.MovingSpeed);
    }
}
