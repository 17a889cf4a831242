/*
 * Checks the JSON that ProgressCommand.Show prints for a data folder, together with its exit code.
 * Tests put encoded records or raw bytes into a temporary folder, call the Show helper, and
 * compare the parsed output with what was stored. They also check that showing progress leaves an
 * unreadable file in place and does not create an absent folder.
 */
using System.Text.Json;
using Fathom.Desktop.Commands;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Commands;

public sealed class ProgressCommandTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose()
    {
        if (Directory.Exists(_folder.Path)) Directory.Delete(_folder.Path, recursive: true);
    }

    /// <summary>
    /// Parse throws unless the whole output is a single JSON value, so stray text fails the calling
    /// test too. Clone detaches the element from the document that parsed it.
    /// </summary>
    private (int Code, JsonElement Json) Show(DataFolder folder)
    {
        var output = new StringWriter();
        int code = ProgressCommand.Show(folder, output);
        return (code, JsonDocument.Parse(output.ToString()).RootElement.Clone());
    }

    [Fact]
    public void Prints_the_stored_record_with_its_member_names_and_exact_values()
    {
        // The values are picked to expose loss: 0.1f has no exact binary form, six ticks are
        // 0.0000006 seconds, and the two dates differ only by those ticks and their Kind, which
        // decides the trailing Z.
        var stored = new PlayerData
        {
            MoneyInSafehouse = 0.1f, BestDistance = -5, Music = false,
            Last = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(6),
            LastShared = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Unspecified),
            PrevLevel6_5 = 8, MapPieceUnlock = [true, false, false, false, false, false, true],
        };
        File.WriteAllBytes(_folder.File(PlayerFile.FileName), PlayerFile.Encode(stored).ToArray());
        File.WriteAllBytes(_folder.File(UpgradesFile.FileName), UpgradesFile.Encode(new UpgradesData { HealthLevel = 2, CurrentOufit = "Ätna" }).ToArray());

        (int code, JsonElement json) = Show(_folder);

        Assert.Equal(0, code);
        Assert.Equal(_folder.Path, json.GetProperty("dataDir").GetString());
        JsonElement p = json.GetProperty("player");
        // Sequence equality makes the order of the members count as well as their names.
        Assert.Equal(PlayerFile.Members.Select(m => m.Name), p.EnumerateObject().Select(o => o.Name));
        // The raw text is compared because a float widened to double would print as
        // 0.10000000149011612 yet read back as the same float.
        Assert.Equal("0.1", p.GetProperty("MoneyInSafehouse").GetRawText());
        Assert.Equal(-5, p.GetProperty("BestDistance").GetInt32());
        Assert.False(p.GetProperty("Music").GetBoolean());
        Assert.Equal("2025-01-02T03:04:05.0000006Z", p.GetProperty("Last").GetString());
        Assert.Equal("2025-01-02T03:04:05.0000000", p.GetProperty("LastShared").GetString());
        Assert.Equal(7, p.GetProperty("MapPieceUnlock").GetArrayLength());
        Assert.Equal("Ätna", json.GetProperty("upgrades").GetProperty("CurrentOufit").GetString());
        Assert.Equal(0, json.GetProperty("problems").GetArrayLength());
    }

    /// <summary>
    /// JSON numbers cannot express NaN or the infinities, hence the quoted names. 16777217 is 2^24
    /// + 1, which a float rounds to 16777216, and 1E-45 is the smallest positive float.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    [InlineData(16777217f, "16777216")]
    [InlineData(1e-45f, "1E-45")]
    public void Floats_are_shortest_round_trip_numbers_or_named(float money, string text)
    {
        File.WriteAllBytes(_folder.File(PlayerFile.FileName), PlayerFile.Encode(new PlayerData { MoneyInSafehouse = money, MapPieceUnlock = null }).ToArray());

        (_, JsonElement json) = Show(_folder);

        Assert.Equal(text, json.GetProperty("player").GetProperty("MoneyInSafehouse").GetRawText());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("player").GetProperty("MapPieceUnlock").ValueKind);
    }

    [Fact]
    public void Missing_files_are_null_and_unreadable_ones_are_problems_left_where_they_are()
    {
        (int code, JsonElement json) = Show(_folder);
        Assert.Equal(0, code);
        // An absent file is an ordinary state, as before a first game: null in the output and exit
        // code 0, unlike the undecodable file below.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("upgrades").ValueKind);

        string bad = _folder.File(UpgradesFile.FileName);
        // Three bytes are too few to decode as an upgrades record, so this file exists but cannot
        // be read as one.
        File.WriteAllBytes(bad, [1, 2, 3]);
        (code, json) = Show(_folder);

        Assert.Equal(1, code);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("upgrades").ValueKind);
        Assert.StartsWith(bad + ": ", Assert.Single(json.GetProperty("problems").EnumerateArray()).GetString());
        // Listing the whole folder shows that the bad file was neither renamed nor joined by a
        // backup or a fresh save.
        Assert.Equal([bad], Directory.GetFiles(_folder.Path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(bad));
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_not_created()
    {
        var absent = new DataFolder(Path.Combine(_folder.Path, "absent"));
        (int code, _) = Show(absent);
        Assert.Equal(0, code);
        Assert.False(Directory.Exists(absent.Path));
    }
}
