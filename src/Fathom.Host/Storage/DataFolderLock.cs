namespace Fathom.Host.Storage;

/// <summary>
/// Held by the one game that plays on a data folder: a second game on the same folder would overwrite the first
/// one's saves with its own older progress. The lock is the operating system's (it goes with the process, however
/// that ends), on a file that is never deleted, so a stale file means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fathom.lock";

    public const string HeldMessage = "Fathom is already running with this data folder";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another game holds it. Throws what opening the file throws otherwise.</summary>
    public static DataFolderLock? TryAcquire(DataFolder folder)
    {
        string path = folder.File(FileName);
        if (BoundedFile.KindOf(path) is FileKind.Directory or FileKind.Special)
            throw new IOException($"{path} is not a regular file");
        FileStream fs;
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix and a share lock on Windows.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (BoundedFile.KindOf(path) == FileKind.Regular)
        {
            return null;
        }
        try
        {
            // For people who wonder which process it is.
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.SetLength(0);
            fs.Write(pid);
        }
        catch (IOException)
        {
            // The lock holds without the note.
        }
        return new DataFolderLock(fs);
    }

    public void Dispose() => _stream.Dispose();
}
