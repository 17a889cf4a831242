using Fathom.Game.Core;
using Fathom.Game.Tests.Run;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

/// <summary>A progress file that cannot be moved aside is told once, not at every one of the game's many loads.</summary>
public sealed class BlockedSaveLogTests
{
    [Fact]
    public void A_folder_in_the_progress_files_place_is_logged_once_over_runs_and_scene_loads()
    {
        DataFolder data = DataFolder.Temporary();
        try
        {
            string path = data.File(PlayerFile.FileName);
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "inside"), [1]);
            var log = new MemoryLog();
            var h = new Fathom.Host.Runtime.HeadlessHost(new PlatformServices { Data = data, Log = log, Clock = new ManualClock(new DateTime(2026, 3, 3, 12, 0, 0)) });
            FathomGame.Install(h.Host, new GameBootOptions());
            FathomGame.Start(h.Host);
            h.RunFrames(60);
            // Loads at the menu's start and at run starts, and a scene loaded again.
            for (int i = 0; i < 3; i++)
            {
                GameManager.GM!.Load();
                h.Host.Scenes.Load("Map");
                h.RunFrames(30);
            }
            Assert.Single(log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.StartsWith("WARN", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data.Path, recursive: true);
        }
    }
}
