using Fathom.Game.Content.Templates;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>The shipped column of water: every template can be passed, and the set is complete.</summary>
public class ContentTests
{
    private static readonly string[] EnemyKinds =
        ["LeftRightEnemy", "DownUpEnemy", "RotateEnemy", "Inf_Enemy", "Laser", "ChaserEnemy", "Stingray", "ZigZagEnemy"];

    private static readonly string[] Moving =
        ["LeftRightEnemy", "DownUpEnemy", "RotateEnemy", "Inf_Enemy", "ChaserEnemy", "Stingray", "ZigZagEnemy"];

    public static TheoryData<string, int> AllTemplates()
    {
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
        p.Scan();
        Assert.True(p.Problems.Count == 0, string.Join("\n", p.Problems));
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Pickups_and_hazards_sit_where_the_diver_can_see_and_reach_them(string band, int index)
    {
        LevelTemplate t = LevelLibrary.Shipped.Band(band)[index];
        var p = new Passability(t);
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
            if (a.MaxY > -14f) problems.Add($"{where} is in the first 14 units ({a})");
            if (a.MinY < -t.Length) problems.Add($"{where} reaches below the template's end ({a})");
            if (a.MaxY - a.MinY > 3.5f) problems.Add($"{where} is taller than 3.5 ({a})");
        }
        foreach (Reach c in p.Creatures)
        {
            if (c.Area.MaxY - c.Rise > -14f) problems.Add($"{c.Where} can reach the first 14 units ({c.Area})");
            if (c.Speed >= Passability.DiverTopSpeed * 0.75f) problems.Add($"{c.Where} swims at {c.Speed}, too close to the diver's top speed");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Each_band_has_five_distinct_templates_and_every_creature_kind_appears()
    {
        var kinds = new HashSet<string>();
        foreach (string band in LevelLibrary.Bands)
        {
            IReadOnlyList<LevelTemplate> list = LevelLibrary.Shipped.Band(band);
            Assert.True(list.Count >= 5, $"band {band} has {list.Count} templates");
            Assert.Equal(list.Count, list.Select(t => t.Name).Distinct().Count());
            foreach (LevelTemplate t in list)
                foreach (LevelEntry e in t.Entries) kinds.Add(e.Kind);
        }
        Assert.All(EnemyKinds, k => Assert.Contains(k, kinds));
    }

    [Fact]
    public void The_tutorial_comes_first_and_every_deep_template_asks_for_the_next_across_its_width()
    {
        LevelTemplate tutorial = LevelLibrary.Shipped.Band("1")[0];
        Assert.Contains(tutorial.Entries, e => e.Kind == "Hand");
        Assert.Contains(tutorial.Entries, e => e.Kind == "Tutorial1Over");
        Assert.DoesNotContain(tutorial.Entries, e => Moving.Contains(e.Kind) || e.Kind == "Laser");
        foreach (LevelTemplate t in LevelLibrary.Shipped.Band("3.5"))
        {
            LevelEntry? endless = t.Entries.FirstOrDefault(e => e.Kind == "Endless");
            Assert.True(endless is not null, $"{t.File} has no Endless trigger");
            float w = endless!.Values.TryGetValue("w", out var v) ? v.GetSingle() : 8f;
            Assert.True(w >= 2 * Passability.WallX, $"{t.File}: the Endless trigger is {w} wide");
            Assert.InRange(endless.Y, -t.Length, -t.Length + 40f);
        }
    }

    [Fact]
    public void Creatures_get_busier_band_by_band()
    {
        double previous = -1;
        foreach (string band in LevelLibrary.Bands)
        {
            IReadOnlyList<LevelTemplate> list = LevelLibrary.Shipped.Band(band);
            // A laser gate is one encounter however many beams it has: count the rows that carry beams.
            double perHundred = list.Average(t =>
                (t.Entries.Count(e => Moving.Contains(e.Kind)) + t.Entries.Where(e => e.Kind == "Laser").Select(e => MathF.Round(e.Y)).Distinct().Count())
                * 100.0 / t.Length);
            Assert.True(perHundred >= previous, $"band {band}: {perHundred:0.0} creatures per 100 units after {previous:0.0}");
            previous = perHundred;
        }
    }
}
