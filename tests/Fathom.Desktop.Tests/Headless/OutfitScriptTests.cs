/*
 * Plays a short script that buys an outfit, then checks the purchase in both the saved player file
 * and the JSON report. The starting save is written into the same temporary folder that the run
 * uses as its data folder, so the run loads it and saves over it.
 */
using System.Text.Json;
using Fathom.Desktop.Headless;
using Fathom.Game.Core;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Headless;

public sealed class OutfitScriptTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose()
    {
        if (Directory.Exists(_folder.Path)) Directory.Delete(_folder.Path, recursive: true);
    }

    [Fact]
    public void A_script_browses_to_outfit_two_and_buys_it()
    {
        var stored = new PlayerData { MoneyInSafehouse = 1500f, Last = DateTime.Now };
        File.WriteAllBytes(_folder.File(PlayerFile.FileName), PlayerFile.Encode(stored).ToArray());
        string script = Path.Combine(_folder.Path, "buy-outfit-2.json");
        File.WriteAllText(script, """
            [
              {"at": 0.5, "press": "NextButton"},
              {"at": 1.0, "press": "BuyButton"},
              {"at": 1.5, "press": "BuyButton"}
            ]
            """);
        string report = Path.Combine(_folder.Path, "report.json");
        var output = new StringWriter();

        // Two seconds leave room for the last press at 1.5. Both writers are the same object, so a
        // failure message shows everything the run printed.
        int code = HeadlessRunner.Run(new GameOptions { Headless = true, Seconds = 2, Script = script, DataDir = _folder.Path, Report = report }, output, output);

        Assert.True(code == 0, output.ToString());
        PlayerData saved = PlayerFile.Decode(File.ReadAllBytes(_folder.File(PlayerFile.FileName)));
        Assert.True(saved.Outfit2Unlocked);
        Assert.True(saved.Outfit2);
        Assert.Equal(2, saved.OutfitName);
        // The outfit costs 600, taken once from 1500; a second charge would leave 300.
        Assert.Equal(900f, saved.MoneyInSafehouse);
        // The second press finds the buy button gone: the play button took its place.
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement errors = doc.RootElement.GetProperty("scriptErrors");
        // A press that finds no button is listed in the report, yet the run still exits with 0, as
        // asserted above.
        Assert.Equal(1, errors.GetArrayLength());
        Assert.Contains("BuyButton", errors[0].ToString());
        Assert.Equal(900f, doc.RootElement.GetProperty("moneyInSafehouse").GetSingle());
    }
}
