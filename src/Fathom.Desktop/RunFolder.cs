using Fathom.Host.Storage;

namespace Fathom.Desktop;

/// <summary>
/// Which data folder a run of the game asks for. A run of the built-in player never plays in the player's own saves:
/// with no folder given (neither --data-dir nor FATHOM_DATA_DIR) it gets a fresh scratch folder, and says so.
/// </summary>
public static class RunFolder
{
    /// <summary>The --data-dir value to open: the one given, or for a bot run with none, a scratch folder.</summary>
    public static string? Option(GameOptions options, TextWriter say, Func<string, string?>? env = null)
    {
        // An empty --data-dir is refused later, bot or not, rather than quietly replaced.
        if (!options.Bot || options.DataDir is { } given && string.IsNullOrWhiteSpace(given)) return options.DataDir;
        env ??= Environment.GetEnvironmentVariable;
        DataFolder data = DataFolder.Resolve(options.DataDir, env);
        if (data.Source != "default")
        {
            say.WriteLine($"The bot plays in the data folder {data.Path}.");
            return options.DataDir;
        }
        DataFolder scratch = DataFolder.Temporary();
        say.WriteLine($"The bot plays in a scratch folder, {scratch.Path}, not in your saves (give --data-dir to choose the folder).");
        return scratch.Path;
    }
}
