namespace Fathom.Host.Storage;

/// <summary>What the game can do with its data folder.</summary>
public enum FolderUse
{
    Writable,

    /// <summary>It exists and can be read, but nothing can be written in it: the game plays without saving.</summary>
    ReadOnly,

    /// <summary>It is a file or a device, or it cannot be created: the game cannot start.</summary>
    Unusable,
}

/// <summary>Looks at the data folder once at start, creating it when missing and trying a write in it.</summary>
public static class DataFolderCheck
{
    public static FolderUse Check(DataFolder folder, out string? reason)
    {
        reason = null;
        switch (BoundedFile.KindOf(folder.Path))
        {
            case FileKind.Regular:
                reason = "it is a file, not a folder";
                return FolderUse.Unusable;
            case FileKind.Special:
                reason = "it is a device or a pipe, not a folder";
                return FolderUse.Unusable;
            case FileKind.Missing:
                try
                {
                    folder.Ensure();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    reason = "it cannot be created: " + e.Message.TrimEnd('.');
                    return FolderUse.Unusable;
                }
                break;
        }
        string probe = folder.File(".write-check-" + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                fs.WriteByte(1);
            File.Delete(probe);
            return FolderUse.Writable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message.TrimEnd('.');
            return FolderUse.ReadOnly;
        }
    }
}
