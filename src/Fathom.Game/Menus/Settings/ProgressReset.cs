using System.Globalization;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Progress;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Menus;

/// <summary>
/// Starts the player's progress again. The old files are first copied beside themselves under a dated name
/// (playerInfo.dat.backup-20261226-114512) and are never deleted; only when every copy is made are the live
/// records reset and saved.
/// </summary>
public static class ProgressReset
{
    /// <summary>The progress files of the data folder; a file the game adds for progress belongs here.</summary>
    public static readonly string[] FileNames = [PlayerFile.FileName, UpgradesFile.FileName, Journal.FileName];

    public static string BackupName(string file, DateTime now) =>
        file + ".backup-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Returns null when done, or why nothing was reset.</summary>
    public static string? Run(GameHost host)
    {
        // The copies are of what was last saved, and no write still on its way lands over the fresh journal.
        FathomGame.FlushSaves(host);
        DateTime now = host.Services.Clock.LocalNow;
        var made = new List<string>();
        foreach (string name in FileNames)
        {
            string path = host.Services.Data.File(name);
            if (!File.Exists(path)) continue;
            string backup = host.Services.Data.File(BackupName(name, now));
            // A second reset within the same second keeps both backups.
            for (int n = 2; File.Exists(backup); n++) backup = host.Services.Data.File(BackupName(name, now) + "-" + n);
            try
            {
                File.Copy(path, backup, overwrite: false);
                made.Add(backup);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Warn($"Progress not reset: could not keep {path} as {backup}: {e.Message}");
                return "the old files could not be kept, so nothing was reset";
            }
        }

        if (GameManager.GM is { IsLive: true } gm)
        {
            gm.CopyFrom(new PlayerData());
            gm.Save();
        }
        if (UpgradesController.UP is { IsLive: true } up)
        {
            up.SpeedUpLevel = up.SBTimeLevel = up.MagnetLevel = up.HealthLevel = 0;
            up.CurrentOufit = null;
            up.Save();
        }
        // The journal (records, goals, daily dives) starts empty: a fresh file, and a fresh reader of it.
        string journal = host.Services.Data.File(Journal.FileName);
        if (File.Exists(journal))
        {
            try { AtomicFile.WriteAllBytes(journal, JournalFile.Encode(new JournalData())); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { host.Log.Warn($"Could not start the journal {journal} afresh: {e.Message}"); }
        }
        host.RemoveService<Journal>();
        host.Log.Info(made.Count == 0 ? "Progress reset (there were no progress files to keep)."
            : "Progress reset; the old files are kept as " + string.Join(", ", made) + ".");
        return null;
    }
}
