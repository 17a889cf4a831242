/*
 * Checks the command line at two levels. Wrong options and the help text go through a real game
 * process, where exit code and output streams count, while the time option is parsed in-process so
 * that the resulting value can be read directly.
 */
namespace Fathom.Desktop.Tests.Window;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--help for all options")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "takes a whole number")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--windowed --fullscreen", "not both")]
    [InlineData("--now yesterday", "takes a local time like 2026-12-26T09:00, not 'yesterday'")]
    public void A_wrong_option_says_what_is_wrong_and_exits_2(string args, string message)
    {
        // Arguments are split at spaces, so a case cannot hold a value that contains one.
        DesktopProcess.Result r = DesktopProcess.Run(args.Split(' '), underXvfb: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Theory]
    [InlineData("2026-12-26T09:00", 2026, 12, 26, 9, 0)]
    [InlineData("2027-02-28T23:59:30", 2027, 2, 28, 23, 59)]
    [InlineData("2026-03-01", 2026, 3, 1, 0, 0)]
    public void Now_is_read_as_a_local_time(string value, int y, int mo, int d, int h, int mi)
    {
        GameOptions o = CommandLine.Read(CommandLine.Build().Parse(["--headless", "--now", value]));
        // Both sides are cut to the minute, so 23:59:30 is compared as 23:59:00 and its seconds go
        // unchecked.
        Assert.Equal(new DateTime(y, mo, d, h, mi, 0), new DateTime(o.Now!.Value.Year, o.Now.Value.Month, o.Now.Value.Day, o.Now.Value.Hour, o.Now.Value.Minute, 0));
    }

    [Fact]
    public void Help_names_the_data_folder_in_use_and_its_variable()
    {
        // The folder is never created by the test; only its path has to appear in the help.
        string dir = Path.Combine(Path.GetTempPath(), "fathom-help-data");
        DesktopProcess.Result r = DesktopProcess.Run(["--help"], underXvfb: false,
            env: new Dictionary<string, string?> { ["FATHOM_DATA_DIR"] = dir }, timeoutSeconds: 30);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(dir, r.Stdout);
        Assert.Contains("FATHOM_DATA_DIR", r.Stdout);
        Assert.Contains("--screenshot", r.Stdout);
    }
}
