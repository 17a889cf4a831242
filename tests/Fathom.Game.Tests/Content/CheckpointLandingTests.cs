/*
 * Guards three facts about dives that start at a checkpoint: the landing spot is clear of trigger
 * markers, the levels README agrees with the shipped templates, and the spawner places the right
 * template next. The landing test is plain arithmetic over the shipped templates and takes only
 * the spawner's height from a RunFixture. The README test finds its file by climbing from the test
 * binaries to the solution file.
 */
using System.Text.RegularExpressions;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;
using Fathom.Game.Tests.Run;

namespace Fathom.Game.Tests.Content;

/// <summary>The checkpoint dives land clear of every marker, and the levels README says where band 3.5's marker sits.</summary>
public sealed partial class CheckpointLandingTests
{
    /// <summary>
    /// Added to the spawner's y, each height gives the world y of the top of that band's template.
    /// </summary>
    private static readonly (string Band, float Height)[] BandHeights =
        [("1", 2145.74f), ("1.5", 2023.0f), ("2", 1870.0f), ("2.5", 1671.2f), ("3", 1422.5f), ("3.5", 1116.7f)];

    private static readonly string[] Markers = ["Endless", "Hand", "Tutorial1Over"];

    /// <summary>Half the diver's height, and room to spare, so a landing never starts inside a trigger.</summary>
    private const float Clearance = 0.5f + 2f;

    [Fact]
    public void Every_checkpoint_landing_is_clear_of_every_marker_of_every_template_it_can_land_in()
    {
        float spawnerY;
        // The fixture is needed only for this one number and is disposed before the arithmetic
        // starts.
        using (var f = new RunFixture()) spawnerY = f.Spawner.Transform.Position.Y;
        var problems = new List<string>();
        for (int cp = 1; cp <= Player.CheckpointDepths.Length; cp++)
        {
            float landing = Player.CheckpointDepths[cp - 1];
            foreach ((string band, float height) in BandHeights)
                foreach (LevelTemplate t in LevelLibrary.Shipped.Band(band))
                {
                    // Turns the world depth into template coordinates, where 0 is the top and
                    // -Length the end. With a spawner at -2200, band 2 starts at -330, so a
                    // landing at -350 is at -20 in the template. Values outside that span do not
                    // land in this template.
                    float local = landing - (spawnerY + height);
                    if (local > 0f || local < -t.Length) continue;
                    foreach (LevelEntry e in t.Entries)
                    {
                        if (Array.IndexOf(Markers, e.Kind) < 0) continue;
                        // A marker without "h" counts as 1 high, so its centre must be at least
                        // 0.5 + 2.5 = 3 from the landing.
                        float half = e.Float("h", 1f) / 2f;
                        if (MathF.Abs(e.Y - local) < half + Clearance)
                            problems.Add($"checkpoint {cp} (y {landing}) lands in {e.Where} at template y {local:F1}");
                    }
                }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_levels_readme_names_the_endless_marker_height_the_deepest_templates_use()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Fathom.Game", "Content", "Levels", "README.md"));
        Match m = MarkerLine().Match(readme);
        Assert.True(m.Success, "the README does not say where band 3.5's Endless marker sits");
        float stated = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Single also demands that each of these templates has exactly one Endless marker.
        foreach (LevelTemplate t in LevelLibrary.Shipped.Band("3.5"))
            Assert.Equal(stated, Assert.Single(t.Entries, e => e.Kind == "Endless").Y);
    }

    [Fact]
    public void A_dive_to_the_deepest_checkpoint_places_one_endless_template_below_the_band_template()
    {
        using var f = new RunFixture(pastTutorial: true);
        // The saved level has to be in place before StartRun, which begins the dive from it.
        f.GM.LastLevel = 6;
        f.GM.Save();
        f.StartRun();
        f.Seconds(1.5);
        // One EndlessStep below the band's height means exactly one endless template was added; a
        // second would put the value another step lower.
        Assert.Equal(Fathom.Game.World.TemplateSpawner.Level3_5Height - Fathom.Game.World.TemplateSpawner.EndlessStep, f.Spawner.LastLvlHeight, 2);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fathom.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Fathom.sln) was not found");
    }

    /// <summary>
    /// The README must keep this wording, backticks included, for the test to find the number; the
    /// group captures it with its minus sign.
    /// </summary>
    [GeneratedRegex(@"put the `Endless` marker at `y = (-?[0-9.]+)`")]
    private static partial Regex MarkerLine();
}
