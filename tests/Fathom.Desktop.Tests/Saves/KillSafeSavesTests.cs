using System.Diagnostics;
using Fathom.Desktop.Headless;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Tests.Saves;

/// <summary>
/// The real game, played by the bot in a child process, killed with SIGKILL at random moments: both save files
/// must always decode and hold the old or a newer record, and nothing is ever set aside as unreadable.
/// </summary>
public class KillSafeSavesTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Workers = 5;

    // 100 kills in CI; the benchmark record runs 500 with FATHOM_KILLS=500.
    private static readonly int KillsPerWorker =
        Math.Max(1, (int.TryParse(Environment.GetEnvironmentVariable("FATHOM_KILLS"), out int n) ? n : 100) / Workers);

    [Fact]
    public void Killing_the_game_at_random_moments_never_tears_a_save()
    {
        var failures = new List<string>();
        int totalKills = 0, savesSeen = 0, killsInSave = 0;
        Parallel.For(0, Workers, w =>
        {
            string? problem = KillLoop(w, ref totalKills, ref savesSeen, ref killsInSave);
            if (problem is not null) lock (failures) failures.Add(problem);
        });
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.Equal(Workers * KillsPerWorker, totalKills);
        // The kills must have met a game that was saving, or they proved nothing.
        output.WriteLine($"kills {totalKills}, in a save {killsInSave}, changed {savesSeen}");
        Assert.True(killsInSave >= Workers * KillsPerWorker / 12 && savesSeen > 0,
            $"only {killsInSave} of {totalKills} kills met a save in progress ({savesSeen} saw a changed file)");
    }

    private static string? KillLoop(int worker, ref int totalKills, ref int savesSeen, ref int killsInSave)
    {
        DataFolder folder = DataFolder.Temporary();
        try
        {
            // Upgrades are written only when bought; start from a stored record so both files are always there.
            var upgrades = new UpgradesData { SpeedUpLevel = 2, SBTimeLevel = 1, MagnetLevel = 3, HealthLevel = 0, CurrentOufit = "Standard" };
            AtomicFile.WriteAllBytes(folder.File(UpgradesFile.FileName), UpgradesFile.Encode(upgrades));
            var rng = new Random(100 + worker);
            // Each game starts "the next day", so its daily reward is saved right after start-up, whatever the
            // speed of the machine; the runs that follow save at checkpoints and game overs.
            var previous = new PlayerData { Music = true, TutorialPassed = true, Last = DateTime.Now.AddDays(-1) };
            for (int kill = 0; kill < KillsPerWorker; kill++)
            {
                previous.Last = DateTime.Now.AddDays(-1);
                AtomicFile.WriteAllBytes(folder.File(PlayerFile.FileName), PlayerFile.Encode(previous));
                byte[] before = File.ReadAllBytes(folder.File(PlayerFile.FileName));

                // The game reports each save as it begins and as it completes. Every other kill lands right as a
                // save begins, the rest between saves, each after a random number of them: where the kills fall
                // depends on the game's own progress, not on the speed of the machine.
                bool atSave = kill % 2 == 0;
                int wanted = rng.Next(1, 5), seen = 0;
                string awaited = atSave ? "saving " : "saved ";
                using Process p = Start(folder, seed: worker * 1000 + kill);
                string? line;
                while ((line = p.StandardOutput.ReadLine()) is not null)
                    if (line.StartsWith(awaited, StringComparison.Ordinal) && ++seen == wanted) break;
                if (line is null)
                {
                    p.WaitForExit();
                    return $"worker {worker}, kill {kill}: the game quit by itself with code {p.ExitCode}";
                }
                if (atSave) Thread.SpinWait(rng.Next(0, 50_000));
                p.Kill(); // SIGKILL: no handler runs, no save completes that had not completed
                p.WaitForExit();
                Interlocked.Increment(ref totalKills);
                // The kill met a save in progress when the game's last word was that one began.
                string last = line;
                foreach (string more in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)) last = more;
                if (last.StartsWith("saving ", StringComparison.Ordinal)) Interlocked.Increment(ref killsInSave);

                string[] aside = Directory.GetFiles(folder.Path, "*.unreadable*");
                if (aside.Length > 0) return $"worker {worker}, kill {kill}: set aside {string.Join(", ", aside)}";
                // A killed write leaves its temporary file; the next write of that file clears it, so at most the last
                // killed game's one is there for each file.
                var partial = Directory.GetFiles(folder.Path, ".*.tmp").GroupBy(f => Path.GetFileName(f).Split('.')[1]).Where(g => g.Count() > 1).ToList();
                if (partial.Count > 0) return $"worker {worker}, kill {kill}: temporary files pile up: {string.Join(", ", partial.SelectMany(g => g))}";

                PlayerData now;
                UpgradesData upgradesNow;
                try
                {
                    byte[] bytes = File.ReadAllBytes(folder.File(PlayerFile.FileName));
                    if (!bytes.AsSpan().SequenceEqual(before)) Interlocked.Increment(ref savesSeen);
                    now = PlayerFile.Decode(bytes);
                    upgradesNow = UpgradesFile.Decode(File.ReadAllBytes(folder.File(UpgradesFile.FileName)));
                }
                catch (Exception e)
                {
                    return $"worker {worker}, kill {kill}: a save does not decode: {e.Message}";
                }
                if (upgradesNow.MagnetLevel != 3 || upgradesNow.SpeedUpLevel != 2 || upgradesNow.CurrentOufit != "Standard")
                    return $"worker {worker}, kill {kill}: the upgrades record changed";
                // The old record or a newer one: nothing the game only adds to ever goes back.
                if (now.TimesMapStarted < previous.TimesMapStarted || now.BestDistance < previous.BestDistance
                    || now.LastLevel < previous.LastLevel || now.MoneyInSafehouse < previous.MoneyInSafehouse)
                    return $"worker {worker}, kill {kill}: the record went back (runs {previous.TimesMapStarted} -> {now.TimesMapStarted}, " +
                           $"best {previous.BestDistance} -> {now.BestDistance}, checkpoint {previous.LastLevel} -> {now.LastLevel}, " +
                           $"pearls {previous.MoneyInSafehouse} -> {now.MoneyInSafehouse})";
                previous = now;
            }
            return null;
        }
        finally
        {
            try { Directory.Delete(folder.Path, recursive: true); } catch (IOException) { }
        }
    }

    private static Process Start(DataFolder folder, int seed)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment[HeadlessRunner.SaveProgressVariable] = "1";
        foreach (string a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Fathom.Desktop.dll"), "--headless", "--bot", "--ads", "finish",
                     "--seconds", "100000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--data-dir", folder.Path,
                 })
            psi.ArgumentList.Add(a);
        Process p = Process.Start(psi)!;
        // The test reads the progress lines on standard output; the errors are drained unread.
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
