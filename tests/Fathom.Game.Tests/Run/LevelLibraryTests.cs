/*
 * Checks the level templates in two ways: the shipped files must satisfy the layout rules the
 * spawner and the diver depend on, and the loader must reject bad files with a message that leads
 * to the mistake. The shipped checks walk the templates band by band, with y running from 0 at the
 * top down to minus the length. The loader checks pass path and JSON pairs straight to
 * LevelLibrary.Load, so they need no files on disk.
 */
using Fathom.Game.Content.Templates;

namespace Fathom.Game.Tests.Run;

public sealed class LevelLibraryTests
{
    [Fact]
    public void Every_shipped_template_loads_and_the_bands_have_what_the_spawner_draws()
    {
        LevelLibrary lib = LevelLibrary.Load(LevelLibrary.ShippedFiles());
        foreach (string band in new[] { "1", "1.5", "2", "2.5", "3" })
            Assert.True(lib.Band(band).Count >= 5, $"band {band} has {lib.Band(band).Count} templates");
        Assert.True(lib.Band("3.5").Count >= 2);

        // The first template of band 1 has to be the tutorial. As a band lists its files in name
        // order, a new file that sorts before it would take its place and fail here.
        LevelTemplate tutorial = lib.Band("1")[0];
        Assert.Contains(tutorial.Entries, e => e.Kind == "Hand");
        Assert.Contains(tutorial.Entries, e => e.Kind == "Tutorial1Over");

        foreach (LevelTemplate t in lib.Band("3.5"))
        {
            // The endless band reuses these, so each asks for the next across the whole width near its bottom.
            LevelEntry marker = Assert.Single(t.Entries, e => e.Kind == "Endless");
            // For a template of length 100 the marker must lie between -75 and -100, both ends
            // excluded.
            Assert.True(marker.Y < -t.Length + 25f && marker.Y > -t.Length, $"{t.File}: Endless at {marker.Y}");
            // A marker without a width counts as 8 wide, and it must sit at x = 0 to reach both
            // sides.
            Assert.True(marker.Float("w", 8f) >= 8f && marker.X == 0f, $"{t.File}: Endless does not span the width");
            // The deepest checkpoint lands the diver at y = -1370, near this template's bottom.
            Assert.DoesNotContain(t.Entries, e => e.Kind is "Rock" or "Wall" or "Coral" && e.Y < -t.Length + 10f);
        }
    }

    [Fact]
    public void Shipped_templates_keep_their_top_clear_and_a_way_through()
    {
        foreach (string band in LevelLibrary.Bands)
            foreach (LevelTemplate t in LevelLibrary.Shipped.Band(band))
            {
                foreach (LevelEntry e in t.Entries)
                    if (e.Kind is "Rock" or "Wall" or "Coral")
                    {
                        Assert.True(e.Y < -14f, $"{t.File}: {e.Kind} at y {e.Y} is in the stretch already on screen");
                        Assert.True(e.Y > -t.Length, $"{t.File}: {e.Kind} at y {e.Y} is below the template");
                    }
                // Every row of solid pieces leaves a gap of at least twice the diver's width.
                foreach (IGrouping<float, LevelEntry> row in t.Entries.Where(e => e.Kind is "Rock" or "Wall" or "Coral").GroupBy(e => e.Y))
                {
                    // Each piece is centred on its x, so it covers half its width to either side.
                    // Rows are grouped by exactly equal y, so pieces at even slightly different
                    // heights are judged as separate rows.
                    var spans = row.Select(e => (L: e.X - e.Float("w") / 2, R: e.X + e.Float("w") / 2)).OrderBy(s => s.L).ToList();
                    // The sweep runs from -3.9 to 3.9, with edge as the rightmost point covered so
                    // far. Pieces 3 wide at x = -2 and x = 1.5 cover -3.5 to -0.5 and 0 to 3; the
                    // gaps are 0.4, 0.5 and 0.9, so the widest is 0.9 and the row fails.
                    float widest = 0f, edge = -3.9f;
                    foreach (var s in spans)
                    {
                        widest = Math.Max(widest, s.L - edge);
                        // Taking the maximum matters when a short piece lies inside a longer one:
                        // the edge must not move back and invent a gap.
                        edge = Math.Max(edge, s.R);
                    }
                    // The loop only measures gaps to the left of a piece, so the one between the
                    // last piece and the right side is added here.
                    widest = Math.Max(widest, 3.9f - edge);
                    Assert.True(widest >= 1.0f, $"{t.File}: row at y {row.Key} leaves {widest:F2}");
                }
            }
    }

    /// <summary>
    /// Each case pairs a file with a fragment its message must contain. The kind appears in
    /// brackets only once it is known, so the empty entry is reported as plain entry 0, ahead of
    /// the negative width in the entry after it. Misspelled names are errors too, even when all
    /// required values are present.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ { \"kind\": \"Rock\", \"x\": 0, \"y\": -20, \"w\": 1 } ] }", "entry 0 (Rock): missing value 'h'")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ { \"kind\": \"Boulder\", \"x\": 0, \"y\": -20 } ] }", "entry 0 (Boulder): unknown kind 'Boulder'")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ { \"kind\": \"Rock\", \"x\": 0, \"y\": -20, \"w\": 1, \"h\": 1, \"hieght\": 2 } ] }", "entry 0 (Rock): 'hieght' is not a value of kind Rock")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ { \"kind\": \"Rock\", \"x\": \"left\", \"y\": -20, \"w\": 1, \"h\": 1 } ] }", "entry 0 (Rock): value 'x' must be a number")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ {}, { \"kind\": \"Rock\", \"x\": 0, \"y\": -20, \"w\": -1, \"h\": 1 } ] }", "entry 0: missing text value 'kind'")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ { \"kind\": \"Rock\", \"x\": 0, \"y\": -20, \"w\": 0, \"h\": 1 } ] }", "entry 0 (Rock): 'w' must be above 0")]
    [InlineData("{ \"name\": \"a\", \"objects\": [] }", "missing value 'length'")]
    [InlineData("{ \"name\": \"a\", \"length\": 100, \"objects\": [ ", "not valid JSON")]
    public void A_bad_file_names_the_file_and_the_entry(string json, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLibrary.Load([("Levels/2/07-bad.json", json)]));
        // The path comes first, so whoever edits levels sees at once which file to open.
        Assert.StartsWith("Levels/2/07-bad.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_outside_the_band_folders_is_an_error()
    {
        // The JSON itself is valid, which leaves the folder name as the reason to refuse it.
        var e = Assert.Throws<LevelFormatException>(() => LevelLibrary.Load([("Levels/4/01-x.json", "{\"name\":\"x\",\"length\":1,\"objects\":[]}")]));
        Assert.Contains("'4' is not a band", e.Message);
    }

    [Fact]
    public void A_band_lists_its_files_in_name_order()
    {
        // The doubled braces come out of string.Format as single ones; only {0} is replaced.
        const string T = "{{\"name\":\"{0}\",\"length\":50,\"objects\":[]}}";
        // Given in reverse, so the order asserted below must come from sorting and not from the
        // input.
        LevelLibrary lib = LevelLibrary.Load([
            ("Levels/1.5/02-b.json", string.Format(System.Globalization.CultureInfo.InvariantCulture, T, "b")),
            ("Levels/1.5/01-a.json", string.Format(System.Globalization.CultureInfo.InvariantCulture, T, "a")),
        ]);
        Assert.Equal(["a", "b"], lib.Band("1.5").Select(t => t.Name));
    }
}
