namespace Fathom.Desktop.Tests.Window;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--help for all options")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "takes a whole number")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--windowed --fullscreen", "not both")]
    public void A_wrong_option_says_what_is_wrong_and_exits_2(string args, string message)
    {
        DesktopProcess.Result r = DesktopProcess.Run(args.Split(' '), underXvfb: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void Help_names_the_data_folder_in_use_and_its_variable()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fathom-help-data");
        DesktopProcess.Result r = DesktopProcess.Run(["--help"], underXvfb: false,
            env: new Dictionary<string, string?> { ["FATHOM_DATA_DIR"] = dir }, timeoutSeconds: 30);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(dir, r.Stdout);
        Assert.Contains("FATHOM_DATA_DIR", r.Stdout);
        Assert.Contains("--screenshot", r.Stdout);
    }
}
