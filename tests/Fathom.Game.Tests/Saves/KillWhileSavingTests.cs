/*
 * Starts a separate saver process on one shared folder, kills it at a random moment and decodes
 * the file it leaves, ten rounds in a row. The saver prints "loaded N" first and then a number for
 * each finished save. The variable acknowledged carries the last known count from round to round,
 * so each new process must load exactly what the previous round found on disk.
 */
using System.Diagnostics;
using Fathom.Game.Core;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

/// <summary>A process killed while it saves in a loop always leaves a file holding the old or the new record.</summary>
public sealed class KillWhileSavingTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void Killing_the_saver_never_leaves_a_torn_file()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Fathom.SaveLoop.dll");
        Assert.True(File.Exists(child), child);
        var rng = new Random(7);
        int acknowledged = 0;

        for (int round = 0; round < 10; round++)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(_folder.Path);
            using Process p = Process.Start(start)!;

            string? first = p.StandardOutput.ReadLine();
            if (first != "loaded " + acknowledged)
                Assert.Fail($"round {round}: the saver said '{first}' ({p.StandardError.ReadToEnd()})");
            // Let at least one save of this round finish, so every round moves the record on, then kill at random.
            Assert.True(int.TryParse(p.StandardOutput.ReadLine(), out int saved), $"round {round}: the saver stopped");
            acknowledged = saved;
            Thread.Sleep(rng.Next(0, 25));
            p.Kill();
            p.WaitForExit();
            // Numbers printed before the kill may still wait in the pipe; they count as finished
            // saves and raise the lower bound.
            foreach (string line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(line, out int n)) acknowledged = n;

            PlayerData d = PlayerFile.Decode(File.ReadAllBytes(_folder.File(PlayerFile.FileName)));
            // The saver keeps one count in four fields, so a mixture of two saves would show as
            // unequal values.
            Assert.Equal(d.TimesMapStarted, d.BestDistance);
            Assert.Equal(d.TimesMapStarted, d.PrevLevel6_5);
            Assert.Equal(d.TimesMapStarted, (int)d.MoneyInSafehouse);
            // The kill can fall between replacing the file and printing its number: after
            // acknowledging 41, the file may hold 41 or 42.
            Assert.InRange(d.TimesMapStarted, acknowledged, acknowledged + 1);
            acknowledged = d.TimesMapStarted;
        }
        Assert.True(acknowledged >= 10, $"only {acknowledged} saves happened");
    }
}
