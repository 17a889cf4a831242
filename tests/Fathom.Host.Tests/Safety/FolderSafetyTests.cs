/*
 * Checks that a data folder can be held by one holder at a time, and how a folder is sorted into
 * writable, read-only or unusable, with a reason for the log or the player.
 */
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Safety;

public sealed class FolderSafetyTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void One_game_holds_a_data_folder_at_a_time()
    {
        using (DataFolderLock? first = DataFolderLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            // A folder already held gives null, not an exception. Leaving the using block releases
            // it, so the next attempt succeeds.
            Assert.Null(DataFolderLock.TryAcquire(_folder));
        }
        using DataFolderLock? again = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_is_writable_read_only_or_unusable()
    {
        string file = _folder.File("a-file");
        File.WriteAllText(file, "");

        // The check creates a missing folder along with its parents.
        Assert.Equal(FolderUse.Writable, DataFolderCheck.Check(new DataFolder(_folder.File("new/deeper")), out _));
        Assert.True(Directory.Exists(_folder.File("new/deeper")));
        // /proc exists but accepts no new files, even from root.
        Assert.Equal(FolderUse.ReadOnly, DataFolderCheck.Check(new DataFolder("/proc"), out string? why));
        Assert.NotNull(why);
        Assert.Equal(FolderUse.Unusable, DataFolderCheck.Check(new DataFolder(file), out why));
        Assert.Contains("a file", why);
        Assert.Equal(FolderUse.Unusable, DataFolderCheck.Check(new DataFolder("/dev/null"), out _));
        // Nothing can be created below a plain file, so this fails at creating the folder and
        // gives a different reason.
        Assert.Equal(FolderUse.Unusable, DataFolderCheck.Check(new DataFolder(file + "/below"), out why));
        Assert.Contains("cannot be created", why);
        // Trying a write needs a file, and that file must not stay behind.
        Assert.Empty(Directory.GetFiles(_folder.Path, ".write-check*"));
    }
}
