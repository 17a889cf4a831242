/*
 * Checks FileLog against real files, with the clock passed in as a delegate so a test picks the
 * date. The tests work in a folder under the temp path with a new GUID in its name; xUnit builds a
 * new instance of the class per test, so they don't share it, and Dispose deletes it afterwards.
 * The using blocks close the log before its files are read or looked for.
 */
using Fathom.Host.Diagnostics;

namespace Fathom.Host.Tests.Diagnostics;

public sealed class FileLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void One_file_per_day_with_a_header_and_exceptions_with_their_stack()
    {
        var now = new DateTime(2026, 12, 22, 23, 59, 0);
        using (var log = new FileLog(_dir, () => now))
        {
            log.Info("first");
            try { throw new InvalidOperationException("kaput"); }
            catch (InvalidOperationException e) { log.Error("caught", e); }
            // The delegate captures the variable and not its value, so the open log now reads
            // 00:01 on the 23rd and has to change files by itself.
            now = now.AddMinutes(2);
            log.Info("next day");
        }

        string day1 = File.ReadAllText(Path.Combine(_dir, "fathom-2026-12-22.log"));
        string day2 = File.ReadAllText(Path.Combine(_dir, "fathom-2026-12-23.log"));
        Assert.StartsWith("# Fathom ", day1);
        Assert.Contains(".NET", day1);
        Assert.Contains("kaput", day1);
        Assert.Contains(nameof(One_file_per_day_with_a_header_and_exceptions_with_their_stack), day1);
        Assert.Contains("next day", day2);
        Assert.DoesNotContain("next day", day1);
    }

    [Fact]
    public void Files_older_than_seven_days_are_removed()
    {
        Directory.CreateDirectory(_dir);
        // Both logs are written at the same moment, so only the dates in their names tell them
        // apart: 12 and 4 days before the clock's date.
        string old = Path.Combine(_dir, "fathom-2026-12-10.log");
        string recent = Path.Combine(_dir, "fathom-2026-12-18.log");
        string other = Path.Combine(_dir, "notes.txt");
        foreach (string f in new[] { old, recent, other }) File.WriteAllText(f, "x");

        using (var log = new FileLog(_dir, () => new DateTime(2026, 12, 22, 10, 0, 0))) log.Info("hello");

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(recent));
        Assert.True(File.Exists(other));
    }
}
