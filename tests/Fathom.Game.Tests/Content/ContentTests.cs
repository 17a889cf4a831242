/*
 * Holds the shipped level templates to the rules that keep them playable: a free path, hazards in
 * reachable places, enough variety and a difficulty that rises with depth. The geometry tests hand
 * a template to Passability and collect its complaints, while the others count and compare entries
 * directly. Theories receive a band and an index and fetch the template from LevelLibrary.Shipped
 * themselves. For the endless band, Faster rebuilds a mirrored template with raised speeds, so the
 * same path check covers the hardest form.
 */
using Fathom.Game.Content.Templates;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>The shipped column of water: every template can be passed, and the set is complete.</summary>
public class ContentTests
{
    private static readonly string[] EnemyKinds =
        ["LeftRightEnemy", "DownUpEnemy", "RotateEnemy", "Inf_Enemy", "Laser", "ChaserEnemy", "Stingray", "ZigZagEnemy", "Gulper"];

    /// <summary>
    /// The enemy kinds that swim; Laser is left out because it is counted by rows and has no speed
    /// to weigh. Add a new swimming kind to both lists, or the difficulty figures will ignore it.
    /// </summary>
    private static readonly string[] Moving =
        ["LeftRightEnemy", "DownUpEnemy", "RotateEnemy", "Inf_Enemy", "ChaserEnemy", "Stingray", "ZigZagEnemy", "Gulper"];

    public static TheoryData<string, int> AllTemplates()
    {
        // One case per template, so a failure names its band and index and the rest still run.
        var d = new TheoryData<string, int>();
        foreach (string band in LevelLibrary.Bands)
            for (int i = 0; i < LevelLibrary.Shipped.Band(band).Count; i++) d.Add(band, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_depth_keeps_a_way_through_past_rocks_and_creatures(string band, int index)
    {
        LevelTemplate t = LevelLibrary.Shipped.Band(band)[index];
        var p = new Passability(t);
        // Scan fills Problems, so it must run before the list is read.
        p.Scan();
        Assert.True(p.Problems.Count == 0, string.Join("\n", p.Problems));
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Pickups_and_hazards_sit_where_the_diver_can_see_and_reach_them(string band, int index)
    {
        LevelTemplate t = LevelLibrary.Shipped.Band(band)[index];
        var p = new Passability(t);
        // Problems are gathered and reported together, so one run shows everything wrong with a
        // template.
        var problems = new List<string>();
        foreach ((string where, Area a) in p.Pickups)
        {
            foreach ((string hw, Area h) in p.Hazards)
                if (a.Overlaps(h)) problems.Add($"{where} lies inside {hw}");
            if (a.MinX < -Passability.WallX || a.MaxX > Passability.WallX) problems.Add($"{where} is outside the walls");
        }
        // The stretch on screen when a template appears stays empty; nothing hangs below the template's end; nothing
        // is taller than the distance at which the collector waits above the view.
        foreach ((string where, Area a) in p.Hazards.Concat(p.Pickups))
        {
            // Y falls from 0 at the template's top, so an area whose upper edge is above -14
            // intrudes on the opening stretch.
            if (a.MaxY > -14f) problems.Add($"{where} is in the first 14 units ({a})");
            if (a.MinY < -t.Length) problems.Add($"{where} reaches below the template's end ({a})");
            if (a.MaxY - a.MinY > 3.5f) problems.Add($"{where} is taller than 3.5 ({a})");
        }
        foreach (Reach c in p.Creatures)
        {
            if (c.Area.MaxY - c.Rise > -14f) problems.Add($"{c.Where} can reach the first 14 units ({c.Area})");
            // The limit itself is refused: a creature must swim at less than three quarters of the
            // diver's top speed.
            if (c.Speed >= Passability.DiverTopSpeed * 0.75f) problems.Add($"{c.Where} swims at {c.Speed}, too close to the diver's top speed");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Each_band_has_eight_distinct_templates_the_deepest_twelve_and_every_creature_kind_appears()
    {
        var kinds = new HashSet<string>();
        foreach (string band in LevelLibrary.Bands)
        {
            IReadOnlyList<LevelTemplate> list = LevelLibrary.Shipped.Band(band);
            // These counts are minimums, so adding templates does not break the test.
            Assert.True(list.Count >= (band == "3.5" ? 12 : 8), $"band {band} has {list.Count} templates");
            Assert.Equal(list.Count, list.Select(t => t.Name).Distinct().Count());
            foreach (LevelTemplate t in list)
                foreach (LevelEntry e in t.Entries) kinds.Add(e.Kind);
        }
        // A kind needs to appear only once, in any band.
        Assert.All(EnemyKinds, k => Assert.Contains(k, kinds));
    }

    /// <summary>How hard a template is: its encounters per 100 units, a creature weighing more the faster it swims.</summary>
    public static double Difficulty(LevelTemplate t)
    {
        // For example, a template 50 long with one LeftRightEnemy at speed 3 (1 + 3/3 = 2) and one
        // laser row (1) scores 3 * 100 / 50 = 6. Inf_Enemy speeds are on a much smaller scale, so
        // they are divided by 0.02 first: 0.06 weighs about as much as 3 elsewhere.
        double s = 0;
        foreach (LevelEntry e in t.Entries)
            if (Moving.Contains(e.Kind))
                s += 1 + e.Values["speed"].GetSingle() / (e.Kind == "Inf_Enemy" ? 0.02 : 1) / 3;
        // Beams whose y rounds to the same whole number form one gate: -30.2 and -29.9 both count
        // as row -30.
        s += t.Entries.Where(e => e.Kind == "Laser").Select(e => MathF.Round(e.Y)).Distinct().Count();
        return s * 100 / t.Length;
    }

    [Fact]
    public void Within_a_band_the_added_templates_rise_in_difficulty_and_end_harder_than_the_first_five()
    {
        foreach (string band in LevelLibrary.Bands)
        {
            IReadOnlyList<LevelTemplate> list = LevelLibrary.Shipped.Band(band);
            double[] d = list.Select(Difficulty).ToArray();
            // The first five are drawn before the band has been passed; the rest join afterwards, easiest first.
            for (int i = TemplateSpawnerFirst + 1; i < d.Length; i++)
                Assert.True(d[i] >= d[i - 1], $"{list[i].File}: difficulty {d[i]:0.0} after {d[i - 1]:0.0}");
            double firstFive = d.Take(TemplateSpawnerFirst).Average();
            // The last template is the hardest of the added ones, given the rising order just
            // checked, and is compared with the average of the first ones, not with their hardest.
            Assert.True(d[^1] >= firstFive, $"band {band}: the hardest added template ({d[^1]:0.0}) is easier than the first five ({firstFive:0.0})");
        }
    }

    /// <summary>
    /// Taken from the spawner, so the test follows if the number of templates drawn first changes.
    /// </summary>
    private const int TemplateSpawnerFirst = Fathom.Game.World.TemplateSpawner.FirstTemplates;

    public static TheoryData<int> DeepTemplates()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelLibrary.Shipped.Band("3.5").Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(DeepTemplates))]
    public void In_the_endless_band_a_mirrored_template_at_full_speed_still_keeps_a_way_through(int index)
    {
        LevelTemplate t = LevelLibrary.Shipped.Band("3.5")[index].Mirror!;
        // Mirroring comes first and speeding up second, so the path is checked with both changes
        // in force.
        var p = new Passability(Faster(t, Fathom.Game.World.TemplateSpawner.MaxEndlessSpeedUp));
        p.Scan();
        Assert.True(p.Problems.Count == 0, string.Join("\n", p.Problems));
        foreach (Reach c in p.Creatures)
            Assert.True(c.Speed < Passability.DiverTopSpeed * 0.75f, $"{c.Where} swims at {c.Speed}");
    }

    /// <summary>The template as the deep endless band places it: the creatures that speed up, sped up.</summary>
    private static LevelTemplate Faster(LevelTemplate t, float factor)
    {
        // RotateEnemy, Inf_Enemy and ChaserEnemy keep their written speed.
        string[] scaled = ["LeftRightEnemy", "Stingray", "ZigZagEnemy", "DownUpEnemy", "Gulper"];
        var objects = new List<Dictionary<string, object>>();
        foreach (LevelEntry e in t.Entries)
        {
            var o = new Dictionary<string, object>();
            foreach ((string k, System.Text.Json.JsonElement v) in e.Values) o[k] = v;
            // The cap limits the increase but never slows a creature down. With a factor of 1.5
            // and a cap of 4, speed 2 becomes 3, speed 3 becomes 4 rather than 4.5, and speed 5
            // stays 5.
            if (scaled.Contains(e.Kind))
                o["speed"] = MathF.Max(e.Values["speed"].GetSingle(), MathF.Min(e.Values["speed"].GetSingle() * factor, Fathom.Game.World.TemplateSpawner.MaxEndlessCreatureSpeed));
            objects.Add(o);
        }
        // The changed entries go back through the loader as JSON, so the result is an ordinary
        // template; the path given to Load files it under band 3.5.
        string json = System.Text.Json.JsonSerializer.Serialize(new { name = t.Name, length = t.Length, objects });
        return LevelLibrary.Load([("Levels/3.5/" + Path.GetFileName(t.File), json)]).Band("3.5")[0];
    }

    [Fact]
    public void Mirroring_turns_every_handed_value_over()
    {
        string json = """
            { "name": "m", "length": 40, "objects": [
              { "kind": "Stingray", "x": 1, "y": -20, "speed": 2, "left": 0.5, "right": 2, "upDown": 0.5 },
              { "kind": "RotateEnemy", "x": -2, "y": -25, "speed": 1, "goingLeft": true, "rotation": 30 },
              { "kind": "Laser", "x": -3.75, "y": -30, "x2": -1, "y2": -31 },
              { "kind": "Rock", "x": 2, "y": -35, "w": 1, "h": 1 } ] }
            """;
        LevelTemplate m = LevelLibrary.Load([("Levels/3.5/m.json", json)]).Band("3.5")[0].Mirror!;
        LevelEntry ray = m.Entries[0], turtle = m.Entries[1], beam = m.Entries[2], rock = m.Entries[3];
        // The ray moves from x 1 to -1 and its left and right distances, 0.5 and 2, change places.
        // It had no goingLeft, and the mirror gives it one set to true.
        Assert.Equal((-1f, 2f, 0.5f, true), (ray.X, ray.Values["left"].GetSingle(), ray.Values["right"].GetSingle(), ray.Values["goingLeft"].GetBoolean()));
        // A goingLeft that was true becomes false, and the rotation changes sign.
        Assert.Equal((2f, -30f, false), (turtle.X, turtle.Rotation, turtle.Values["goingLeft"].GetBoolean()));
        Assert.Equal((3.75f, 1f), (beam.X, beam.Values["x2"].GetSingle()));
        Assert.Equal(-2f, rock.X);
        // A rock has no direction, so the mirror must not add one.
        Assert.False(rock.Values.ContainsKey("goingLeft"));
        Assert.Contains("(mirrored)", ray.Where);
    }

    // The creature or hazard each band brings first, by its look: kind, or kind/creature.
    private static readonly string[] Signatures = ["LeftRightEnemy/fish", "RotateEnemy", "LeftRightEnemy/shark", "ZigZagEnemy", "ChaserEnemy", "Gulper"];

    /// <summary>
    /// A LeftRightEnemy without a "creature" value counts as a fish, so fish and shark are told
    /// apart although they share a kind.
    /// </summary>
    private static string Look(LevelEntry e) =>
        e.Kind == "LeftRightEnemy" ? "LeftRightEnemy/" + (e.Values.TryGetValue("creature", out var c) ? c.GetString() : "fish") : e.Kind;

    [Fact]
    public void Each_band_brings_its_own_creature_first()
    {
        for (int b = 0; b < LevelLibrary.Bands.Length; b++)
        {
            // Signatures runs parallel to LevelLibrary.Bands, so a new band needs an entry at the
            // same position.
            string sig = Signatures[b];
            Assert.True(LevelLibrary.Shipped.Band(LevelLibrary.Bands[b]).Count(t => t.Entries.Any(e => Look(e) == sig)) >= 3,
                $"band {LevelLibrary.Bands[b]}: {sig} in fewer than three templates");
            // Only shallower bands are searched: a creature may return deeper down, but not show
            // up before its own band.
            for (int shallower = 0; shallower < b; shallower++)
                foreach (LevelTemplate t in LevelLibrary.Shipped.Band(LevelLibrary.Bands[shallower]))
                    Assert.False(t.Entries.Any(e => Look(e) == sig), $"{t.File} has {sig}, the creature of band {LevelLibrary.Bands[b]}");
        }
    }

    [Fact]
    public void The_tutorial_comes_first_and_every_deep_template_asks_for_the_next_across_its_width()
    {
        // The tutorial has to be the first template of band 1, and it must hold no creature or
        // laser.
        LevelTemplate tutorial = LevelLibrary.Shipped.Band("1")[0];
        Assert.Contains(tutorial.Entries, e => e.Kind == "Hand");
        Assert.Contains(tutorial.Entries, e => e.Kind == "Tutorial1Over");
        Assert.DoesNotContain(tutorial.Entries, e => Moving.Contains(e.Kind) || e.Kind == "Laser");
        foreach (LevelTemplate t in LevelLibrary.Shipped.Band("3.5"))
        {
            LevelEntry? endless = t.Entries.FirstOrDefault(e => e.Kind == "Endless");
            Assert.True(endless is not null, $"{t.File} has no Endless trigger");
            // A trigger without "w" counts as 8 wide. It must span both walls, or the diver could
            // swim past it and no further template would be asked for.
            float w = endless!.Values.TryGetValue("w", out var v) ? v.GetSingle() : 8f;
            Assert.True(w >= 2 * Passability.WallX, $"{t.File}: the Endless trigger is {w} wide");
            // The trigger lies in the last 40 units: in a template 200 long, between -200 and
            // -160.
            Assert.InRange(endless.Y, -t.Length, -t.Length + 40f);
        }
    }

    [Fact]
    public void Creatures_get_busier_band_by_band()
    {
        // Starting below zero lets the first band pass whatever its figure is.
        double previous = -1;
        foreach (string band in LevelLibrary.Bands)
        {
            IReadOnlyList<LevelTemplate> list = LevelLibrary.Shipped.Band(band);
            // A laser gate is one encounter however many beams it has: count the rows that carry beams.
            double perHundred = list.Average(t =>
                (t.Entries.Count(e => Moving.Contains(e.Kind)) + t.Entries.Where(e => e.Kind == "Laser").Select(e => MathF.Round(e.Y)).Distinct().Count())
                * 100.0 / t.Length);
            // Bands may tie but not fall. Unlike Difficulty, this figure ignores speed and
            // averages over the band's templates, so only the number of encounters counts.
            Assert.True(perHundred >= previous, $"band {band}: {perHundred:0.0} creatures per 100 units after {previous:0.0}");
            previous = perHundred;
        }
    }
}
