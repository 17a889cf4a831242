using System.Text.Json;
using Fathom.Desktop.Headless;
using Fathom.Game.Core;

namespace Fathom.Desktop.Tests.Screens;

/// <summary>The tutorial and the map screen played through headless scripts, checked in the save file they leave.</summary>
public sealed class ScreenScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-screens-" + Guid.NewGuid().ToString("N")[..10]);

    public ScreenScriptTests() => Directory.CreateDirectory(Data);

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private JsonElement Run(string script, double seconds)
    {
        string scriptPath = Path.Combine(_dir, "script.json");
        string reportPath = Path.Combine(_dir, "report.json");
        File.WriteAllText(scriptPath, script);
        int code = HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Seconds = seconds, Seed = 7, Script = scriptPath, Report = reportPath, DataDir = Data,
        }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        JsonElement r = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone();
        Assert.Empty(r.GetProperty("exceptions").EnumerateArray());
        Assert.Empty(r.GetProperty("scriptErrors").EnumerateArray());
        return r;
    }

    private PlayerData Saved() => PlayerFile.Decode(File.ReadAllBytes(Path.Combine(Data, PlayerFile.FileName)));

    [Fact]
    public void A_first_run_whose_tutorial_is_closed_page_by_page_marks_it_passed()
    {
        // The overlay comes up when the diver meets the hint, a little over five seconds into the dive. Every
        // press below must find its button on screen, or the report lists it as a script error.
        // A first launch opens on the menu: the day's reward waits for the end of the first dive.
        JsonElement r = Run("""
            [
              {"at": 0.5, "press": "PlayButton"},
              {"at": 6.0, "press": "TutorialNext"},
              {"at": 6.5, "press": "TutorialNext"},
              {"at": 7.0, "press": "TutorialClose"}
            ]
            """, 9);
        Assert.True(Saved().TutorialPassed);
        Assert.Equal(1, r.GetProperty("runsStarted").GetInt32());
        // The run went on after the overlay, past the hint.
        Assert.True(r.GetProperty("deepestY").GetSingle() < -18f, r.GetProperty("deepestY").ToString());
    }

    [Fact]
    public void The_map_button_opens_the_map_and_clears_the_waiting_notification()
    {
        var waiting = new PlayerData { MapNotification = true, TimesMapStarted = 3 };
        waiting.MapPieceUnlock![0] = true;
        File.WriteAllBytes(Path.Combine(Data, PlayerFile.FileName), PlayerFile.Encode(waiting).ToArray());
        Run("""
            [
              {"at": 0.2, "press": "CloseDailyRewards"},
              {"at": 0.5, "press": "MapOn"},
              {"at": 1.5, "press": "MapOff"},
              {"at": 2.0, "press": "PersonalPageOn"}
            ]
            """, 3);
        PlayerData after = Saved();
        Assert.False(after.MapNotification);
        Assert.True(after.MapPieceUnlock![0]);
    }
}
