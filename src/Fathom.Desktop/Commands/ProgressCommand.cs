using System.CommandLine;

namespace Fathom.Desktop.Commands;

/// <summary>The `progress` subcommand.</summary>
public static class ProgressCommand
{
    public static Command Create()
    {
        var cmd = new Command("progress", "Not available in this build yet.");
        cmd.SetAction(_ =>
        {
            Console.Error.WriteLine("progress: not available in this build yet.");
            return 1;
        });
        return cmd;
    }
}
