/*
 * Checks that the file log never disturbs its caller and keeps its disk use bounded. The log gets
 * its time from a function, so a test can move to another minute or day by changing a variable.
 * The tests cover a full disk, special files at the log's path, rolling over to numbered parts
 * with pruning, and the parsing of file names.
 */
using Fathom.Host.Diagnostics;

namespace Fathom.Host.Tests.Safety;

public sealed class LogSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-log-" + Guid.NewGuid().ToString("N"));

    public LogSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly DateTime Today = new(2026, 12, 22, 10, 0, 0);

    [Fact]
    public void A_full_disk_never_throws_out_of_writing_or_disposing_the_log_and_logging_resumes_when_room_comes()
    {
        using TinyDisk? disk = TinyDisk.TryMount(64);
        // Where tests may not mount (no root), there is no honest way to fill a disk: nothing to check then.
        if (disk is null) return;
        // The log's clock reads this variable on each call, so assigning to it moves the log's
        // time.
        DateTime now = Today;
        string folder = Path.Combine(disk!.Path, "logs");
        var log = new FileLog(folder, () => now);
        log.Info("before");
        // Takes up the remaining room; deleting the returned file later frees it again.
        string filler = disk.Fill();
        for (int i = 0; i < 200; i++) log.Error("boom " + i, new InvalidOperationException("x"));
        log.Dispose();   // the flush of what is buffered fails here: it must not throw

        File.Delete(filler);
        // There is room again, but the log waits a while after a failure before it tries once
        // more, so this line is lost. Two minutes later the next one gets through.
        log.Info("dropped: within a minute of the failure");
        now = now.AddMinutes(2);
        log.Info("back");
        // The log was used again after its first Dispose, so a second one is needed to get the
        // last line onto disk.
        log.Dispose();
        string text = File.ReadAllText(Path.Combine(folder, FileLog.FileName(DateOnly.FromDateTime(Today))));
        Assert.Contains("before", text);
        Assert.Contains("back", text);
        Assert.DoesNotContain("dropped", text);
    }

    [Fact]
    public void A_pipe_or_device_in_place_of_the_log_is_never_opened()
    {
        File.CreateSymbolicLink(Path.Combine(_dir, FileLog.FileName(DateOnly.FromDateTime(Today))), "/dev/full");
        // Today's file is a device and tomorrow's a pipe, so the change of day below leads from
        // one special file to the other.
        PipesAndDevices.Fifo(Path.Combine(_dir, FileLog.FileName(DateOnly.FromDateTime(Today).AddDays(1))));
        DateTime now = Today;
        var log = new FileLog(_dir, () => now);
        PipesAndDevices.WithinSeconds(() =>
        {
            log.Info("a");
            now = now.AddDays(1);
            log.Info("b");
            log.Dispose();
        });
    }

    [Fact]
    public void A_day_rolls_over_to_a_new_part_at_the_cap_and_prunes_by_age_future_and_total_size()
    {
        // Each file has its own reason to go or stay: this one lies in the future, the next is too
        // old, and the two of 3,000 bytes already fill the total of 6,000, so the older of them
        // must make room for today's.
        string future = Path.Combine(_dir, "fathom-2027-06-01.log");
        string old = Path.Combine(_dir, "fathom-2026-12-01.3.log");
        string yesterday = Path.Combine(_dir, "fathom-2026-12-21.log");
        string dayBefore = Path.Combine(_dir, "fathom-2026-12-20.log");
        File.WriteAllText(future, "from a clock set wrong");
        File.WriteAllText(old, "x");
        File.WriteAllText(dayBefore, new string('x', 3000));
        File.WriteAllText(yesterday, new string('x', 3000));

        // Sixty lines with 80 dots each are over 4,800 bytes, which cannot fit into two parts of
        // 2,000.
        using (var log = new FileLog(_dir, () => Today, maxFileBytes: 2000, maxTotalBytes: 6000))
            for (int i = 0; i < 60; i++) log.Info("line " + i + " " + new string('.', 80));

        string[] names = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).ToArray();
        Assert.DoesNotContain("fathom-2027-06-01.log", names);
        Assert.DoesNotContain("fathom-2026-12-01.3.log", names);
        Assert.DoesNotContain("fathom-2026-12-20.log", names);
        string[] today = Directory.GetFiles(_dir, "fathom-2026-12-22*");
        Assert.True(today.Length >= 2, "the day did not roll over");
        // The bound is 3,000 and not 2,000 because yesterday's file may still be there.
        foreach (string f in Directory.GetFiles(_dir)) Assert.InRange(new FileInfo(f).Length, 1, 3000);
        Assert.InRange(Directory.GetFiles(_dir).Sum(f => new FileInfo(f).Length), 1, 6000);
        // Sorted by part number, because as text part 10 would come before part 2.
        string newest = today.OrderBy(f => FileLog.TryParseName(Path.GetFileName(f), out _, out int p) ? p : 0).Last();
        Assert.Contains("line 59", File.ReadAllText(newest));
        Assert.StartsWith("# Fathom", File.ReadAllText(newest));
    }

    /// <summary>
    /// A name without a number is part 1, so an explicit ".1" is refused and each part has just one
    /// name. Month 13 shows that the date itself is checked.
    /// </summary>
    [Theory]
    [InlineData("fathom-2026-12-22.log", true, 1)]
    [InlineData("fathom-2026-12-22.7.log", true, 7)]
    [InlineData("fathom-2026-12-22.1.log", false, 1)]
    [InlineData("fathom-2026-13-22.log", false, 1)]
    [InlineData("fathom-notes.log", false, 1)]
    public void Log_file_names_parse(string name, bool ok, int part)
    {
        Assert.Equal(ok, FileLog.TryParseName(name, out _, out int p));
        if (ok) Assert.Equal(part, p);
    }
}
