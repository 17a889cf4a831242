using System.CommandLine;

namespace Fathom.Desktop.Commands;

/// <summary>The `sounds` subcommand.</summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        var cmd = new Command("sounds", "Not available in this build yet.");
        cmd.SetAction(_ =>
        {
            Console.Error.WriteLine("sounds: not available in this build yet.");
            return 1;
        });
        return cmd;
    }
}
