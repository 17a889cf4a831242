using System.CommandLine;

namespace Fathom.Desktop.Commands;

/// <summary>The `gallery` subcommand.</summary>
public static class GalleryCommand
{
    public static Command Create()
    {
        var cmd = new Command("gallery", "Not available in this build yet.");
        cmd.SetAction(_ =>
        {
            Console.Error.WriteLine("gallery: not available in this build yet.");
            return 1;
        });
        return cmd;
    }
}
