using Fathom.Host.Storage;

namespace Fathom.Desktop;

/// <summary>
/// The data folder a run of the game uses. A run of the built-in player never plays in the player's own saves: with
/// no folder given (neither --data-dir nor FATHOM_DATA_DIR) it gets a fresh scratch folder, and says so.
/// </summary>
public static class RunFolder
{
    public static DataFolder Resolve(GameOptions options, TextWriter say, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        DataFolder data = DataFolder.Resolve(options.DataDir, env);
        if (!options.Bot) return data;
        if (data.Source != "default")
        {
            say.WriteLine($"The bot plays in the data folder {data.Path}.");
            return data;
        }
        DataFolder scratch = DataFolder.Temporary();
        say.WriteLine($"The bot plays in a scratch folder, {scratch.Path}, not in your saves (give --data-dir to choose the folder).");
        return scratch;
    }
}
