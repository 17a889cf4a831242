/*
 * Puts one save file at a time through disk trouble: a folder or pipe in its place, damaged bytes,
 * a full device, a data folder marked read-only. The tests check three things: what the load or
 * save returns, which files remain, and what the player is told through the status notice and the
 * error lines. File() ties each SaveFile to the test's own folder, log and status. xUnit builds a
 * new instance of the class for each test, so these begin empty, and Dispose removes the folder.
 */
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Safety;

/// <summary>
/// Save files on an unlucky disk. "Cannot be opened" is made with a folder or a pipe in the file's place: the tests
/// run as root, which reads any file whatever its mode.
/// </summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();
    private readonly MemoryLog _log = new();
    private readonly StringWriter _stderr = new();
    private readonly StorageStatus _status;

    /// <summary>
    /// Error output goes to a string writer, so that a test can count the lines and prove that a
    /// repeated failure is reported once.
    /// </summary>
    public SaveSafetyTests() => _status = new StorageStatus { Errors = _stderr };

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    /// <summary>
    /// Accepts exactly two bytes of which the first is 7, and gives the second: [7, 4] gives 4,
    /// while [8] and [7, 9, 9] throw. That exception is how the load learns that a file is damaged.
    /// </summary>
    private static int Decode(byte[] data) =>
        data is [7, var v] ? v : throw new InvalidDataException("not a seven");

    private SaveFile File(string name = "s.dat") => new(_folder.File(name), _log, _status);

    private string[] ErrLines => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A save as the game makes it, then waited for: true when it reached the disk.</summary>
    private static bool Saved(SaveFile file, byte[] data) => file.Write(data) && file.Flush();

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_not_saved_over_and_the_player_is_told()
    {
        SaveFile file = File();
        Directory.CreateDirectory(file.Path);
        // The file inside makes the folder impossible to remove or replace by a plain delete or
        // rename.
        System.IO.File.WriteAllBytes(Path.Combine(file.Path, "inside"), [1]);

        Assert.False(file.TryLoad(Decode, out _));
        Assert.False(Saved(file, [7, 1]));
        // A second failing load, so that the single error line below proves the message is not
        // repeated.
        Assert.False(file.TryLoad(Decode, out _));

        Assert.True(Directory.Exists(file.Path));
        // Setting a file aside is for one that was read and did not decode, not for one that would
        // not open.
        Assert.False(Directory.Exists(file.Path + ".unreadable"));
        Assert.True(file.Blocked);
        Assert.Contains("cannot be opened", _status.Notice);
        Assert.Single(ErrLines);

        // Once it can be read again, saving resumes and the notice goes.
        Directory.Delete(file.Path, recursive: true);
        System.IO.File.WriteAllBytes(file.Path, [7, 4]);
        Assert.True(file.TryLoad(Decode, out int v));
        Assert.Equal(4, v);
        Assert.True(Saved(file, [7, 5]));
        Assert.Null(_status.Notice);
    }

    [Fact]
    public void A_pipe_in_place_of_a_save_does_not_hang_the_load()
    {
        SaveFile file = File();
        PipesAndDevices.Fifo(file.Path);

        bool loaded = PipesAndDevices.WithinSeconds(() => file.TryLoad(Decode, out _));

        Assert.False(loaded);
        Assert.False(Saved(file, [7, 1]));
        // The pipe is still there after the refused save, not replaced by an ordinary file.
        Assert.Equal(FileKind.Special, BoundedFile.KindOf(file.Path));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_restored()
    {
        SaveFile file = File();
        System.IO.File.WriteAllBytes(file.Path, [7, 3]);
        Assert.True(file.TryLoad(Decode, out _));
        Assert.Equal([7, 3], System.IO.File.ReadAllBytes(file.BackupPath));
        // Only the load made a backup: this save leaves [7, 3] there, which is why 3 and not 9
        // comes back below.
        Assert.True(Saved(file, [7, 9]));

        System.IO.File.WriteAllBytes(file.Path, [7, 9, 9]);   // damaged after the last load
        Assert.True(file.TryLoad(Decode, out int v));

        Assert.Equal(3, v);
        Assert.Equal([7, 3], System.IO.File.ReadAllBytes(file.Path));
        Assert.Equal([7, 9, 9], System.IO.File.ReadAllBytes(file.Path + ".unreadable"));
        Assert.Contains("last good copy was restored", _status.Notice);
        Assert.False(_status.NoticeLasts);
        Assert.Contains(_log.Lines, l => l.Contains("restored the last good copy", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_good_copy_a_damaged_file_starts_afresh_and_says_so()
    {
        SaveFile file = File();
        // Neither the backup nor the file decodes, so there is nothing to restore. Unlike a file
        // that cannot be opened, this does not block the next save.
        System.IO.File.WriteAllBytes(file.BackupPath, [1, 2, 3]);
        System.IO.File.WriteAllBytes(file.Path, [8]);

        Assert.False(file.TryLoad(Decode, out _));
        Assert.Contains("starting afresh", _status.Notice);
        Assert.True(Saved(file, [7, 1]));
    }

    [Fact]
    public void A_full_disk_tells_the_player_once_keeps_trying_and_clears_when_a_save_lands()
    {
        SaveFile file = File();
        string tmp = AtomicFile.TemporaryPath(file.Path);
        // Writes to /dev/full fail as on a full disk, so the save breaks at its temporary file and
        // never reaches the real one.
        System.IO.File.CreateSymbolicLink(tmp, "/dev/full");

        Assert.False(Saved(file, [7, 1]));
        // Creating the link would throw if the path were taken, so this also shows that the failed
        // save removed its temporary file.
        System.IO.File.CreateSymbolicLink(tmp, "/dev/full");
        Assert.False(Saved(file, [7, 2]));

        Assert.Contains("could not be saved", _status.Notice);
        string line = Assert.Single(ErrLines);
        Assert.Contains(file.Path, line);
        Assert.Single(_log.Lines, l => l.Contains("Could not write", StringComparison.Ordinal));

        Assert.True(Saved(file, [7, 3]));
        Assert.Null(_status.Notice);
        Assert.Equal([7, 3], System.IO.File.ReadAllBytes(file.Path));
    }

    [Fact]
    public void An_unwritable_data_folder_is_not_pretended_to_be_saved_to()
    {
        // Only the status is told so; the test folder itself can be written. The missing file
        // below therefore shows that the save was refused without trying the disk.
        _status.MarkReadOnly("/proc", "read-only file system");
        SaveFile file = File();

        Assert.False(Saved(file, [7, 1]));
        Assert.False(System.IO.File.Exists(file.Path));
        Assert.Contains("cannot be written", _status.Notice);
        Assert.Single(ErrLines);
    }
}
