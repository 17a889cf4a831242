using Fathom.Host.Storage;

namespace Fathom.Desktop.Platform;

/// <summary>
/// The data folder a game plays on, checked at start the same way for the window and headless runs: an empty
/// --data-dir, a folder that is a file or cannot be created, or one another game holds, stops the start (exit 2,
/// one line); a folder that cannot be written lets the game play on, saying so once, and saves nothing.
/// </summary>
public sealed class GameFolder : IDisposable
{
    public const int ExitCode = 2;

    private readonly DataFolderLock? _lock;

    private GameFolder(DataFolder data, StorageStatus storage, DataFolderLock? held)
    {
        Data = data;
        Storage = storage;
        _lock = held;
    }

    public DataFolder Data { get; }

    /// <summary>The game's storage problems, each said once on <c>stderr</c> and shown in the game.</summary>
    public StorageStatus Storage { get; }

    /// <summary>The folder for <paramref name="option"/>, or null with the line written and the exit code to give.</summary>
    public static GameFolder? Open(string? option, TextWriter stderr, out int exitCode)
    {
        exitCode = 0;
        if (option is not null && string.IsNullOrWhiteSpace(option))
            return Refuse(stderr, "--data-dir needs a folder path; it was given an empty one.", out exitCode);
        DataFolder data = DataFolder.Resolve(option);
        var storage = new StorageStatus { Errors = stderr };
        switch (DataFolderCheck.Check(data, out string? why))
        {
            case FolderUse.Unusable:
                return Refuse(stderr, $"The data folder {data.Path} cannot be used: {why}.", out exitCode);
            case FolderUse.ReadOnly:
                // Nothing can be written, so no other game can lose saves to this one either: no lock needed.
                storage.MarkReadOnly(data.Path, why ?? "read-only");
                return new GameFolder(data, storage, null);
        }
        DataFolderLock? held;
        try
        {
            held = DataFolderLock.TryAcquire(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(stderr, $"The data folder {data.Path} cannot be used: its lock file cannot be opened ({e.Message}).", out exitCode);
        }
        if (held is null) return Refuse(stderr, $"{DataFolderLock.HeldMessage}: {data.Path}", out exitCode);
        return new GameFolder(data, storage, held);
    }

    private static GameFolder? Refuse(TextWriter stderr, string line, out int exitCode)
    {
        stderr.WriteLine(line);
        exitCode = ExitCode;
        return null;
    }

    public void Dispose() => _lock?.Dispose();
}
