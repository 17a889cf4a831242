/*
 * Exercises SaveFile and AtomicFile against a real temporary folder, with damaged, missing,
 * oversized and blocked files. Decode stands for a game's own format, and its exception is how
 * SaveFile learns that the bytes are bad. Peek only reports a state, whereas TryLoad also moves a
 * bad file aside and logs it. Write accepts the data first, and Flush tells whether it reached the
 * disk, so tests of failing writes need both calls in that order.
 */
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Storage;

public sealed class SaveFileTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    /// <summary>
    /// Accepts exactly two bytes, the first being 7, and returns the second: [7, 42] gives 42,
    /// while [8] and [7] both throw. The message matters, since tests look for it in Peek's problem
    /// text and in the log.
    /// </summary>
    private static int Decode(byte[] data) =>
        data is [7, var v] ? v : throw new InvalidDataException("not a seven");

    [Fact]
    public void A_save_file_that_cannot_be_moved_aside_is_logged_once_however_often_it_is_loaded()
    {
        string path = _folder.File("f.dat");
        // A folder that is not empty stands where the save file should be, so there are no bytes
        // to read and the path is still taken on each further attempt.
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), [1]);
        var file = new SaveFile(path, _log);
        for (int i = 0; i < 4; i++) Assert.False(file.TryLoad(Decode, out _));
        Assert.True(file.Blocked);
        Assert.Single(_log.Lines, l => l.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// The name has 250 characters and ".unreadable" adds 11, which makes 261, above the 255 that
    /// common file systems allow for one name. The failed move must leave the damaged bytes where
    /// they were.
    /// </summary>
    [Fact]
    public void A_damaged_save_file_that_cannot_be_moved_aside_is_logged_once_however_often_it_is_loaded()
    {
        // A name so long that no ".unreadable" name can stand beside it: the move aside fails, as on a locked folder.
        string path = _folder.File(new string('d', 250));
        File.WriteAllBytes(path, [8]);
        var file = new SaveFile(path, _log);
        for (int i = 0; i < 4; i++) Assert.False(file.TryLoad(Decode, out _));
        Assert.True(file.Blocked);
        Assert.Single(_log.Lines, l => l.Contains("could not be moved aside", StringComparison.Ordinal));
        Assert.Equal([8], File.ReadAllBytes(path));
    }

    [Fact]
    public void Atomic_writes_replace_the_file_and_leave_no_temporary_behind()
    {
        string path = _folder.File("a.dat");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllBytes(path, [4]);

        Assert.Equal([4], File.ReadAllBytes(path));
        // The list of files must hold the target and nothing else, so a temporary with any name
        // would fail the test.
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Peek_reports_without_touching_the_disk()
    {
        string path = _folder.File("p.dat");
        Assert.Equal(SaveFileState.Missing, SaveFile.Peek(path, Decode, out _, out _));

        File.WriteAllBytes(path, [7, 42]);
        Assert.Equal(SaveFileState.Read, SaveFile.Peek(path, Decode, out int v, out _));
        Assert.Equal(42, v);

        File.WriteAllBytes(path, [8]);
        Assert.Equal(SaveFileState.Damaged, SaveFile.Peek(path, Decode, out _, out string? problem));
        Assert.Equal("not a seven", problem);
        // Peek has just met a damaged file, and still no ".unreadable" copy has appeared beside
        // it.
        Assert.Equal([path], Directory.GetFiles(_folder.Path));

        File.Delete(path);
        Directory.CreateDirectory(path);
        // A folder at the path counts as Unreadable, not Damaged, because no content was ever
        // there to decode.
        Assert.Equal(SaveFileState.Unreadable, SaveFile.Peek(path, Decode, out _, out problem));
        Assert.Contains("folder", problem);
    }

    [Fact]
    public void Load_moves_a_bad_file_aside_and_the_next_write_starts_fresh()
    {
        var file = new SaveFile(_folder.File("s.dat"), _log);
        File.WriteAllBytes(file.Path, [8, 8]);

        Assert.False(file.TryLoad(Decode, out _));
        Assert.True(file.Write([7, 1]));
        // No Flush comes between the write and this load, so a load must see data that was only
        // just handed over.
        Assert.True(file.TryLoad(Decode, out int v));

        Assert.Equal(1, v);
        Assert.Equal([8, 8], File.ReadAllBytes(file.Path + ".unreadable"));
        Assert.Contains(_log.Lines, l => l.Contains(file.Path + ".unreadable", StringComparison.Ordinal) && l.Contains("not a seven", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_load_sweeps_temporaries_that_killed_writes_left()
    {
        // The SaveFile is made before the leftovers are, so it must be the load that removes them,
        // not the constructor.
        var file = new SaveFile(_folder.File("k.dat"), _log);
        File.WriteAllBytes(file.Path, [7, 5]);
        string left = _folder.File(".k.dat.999999.tmp");
        string other = _folder.File(".other.dat.999999.tmp");
        File.WriteAllBytes(left, [7]);
        File.WriteAllBytes(other, [7]);

        Assert.True(file.TryLoad(Decode, out int v));

        Assert.Equal(5, v);
        Assert.False(File.Exists(left));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Oversized_files_are_refused_before_decoding()
    {
        string path = _folder.File("big.dat");
        // One byte above the limit is the smallest size that must be refused. The decoder throws a
        // different exception with its own text, so a call to it could not pass for the size
        // message.
        File.WriteAllBytes(path, new byte[SaveFile.MaxSize + 1]);

        Assert.Equal(SaveFileState.Damaged, SaveFile.Peek<int>(path, _ => throw new InvalidOperationException("decoded"), out _, out string? problem));
        Assert.Contains("64 KiB", problem);
    }

    [Fact]
    public void A_write_into_a_missing_folder_creates_it_and_one_into_a_file_fails_quietly()
    {
        var nested = new SaveFile(Path.Combine(_folder.Path, "new", "n.dat"), _log);
        Assert.True(nested.Write([7, 2]));
        Assert.True(nested.Flush());

        // An ordinary file takes the place of the parent folder, so unlike the missing folder
        // above it cannot be created.
        string blocker = _folder.File("blocker");
        File.WriteAllBytes(blocker, []);
        var impossible = new SaveFile(blocker + "/x.dat", _log);
        // Taken, then found to fail off the frame: the flush tells, and the log says it once.
        Assert.True(impossible.Write([7, 3]));
        Assert.False(impossible.Flush());
        impossible.Write([7, 3]);
        Assert.False(impossible.Flush());
        // The count covers the whole test: the successful nested write logs nothing, and the
        // second failure adds no line to the first.
        Assert.Single(_log.Lines);
    }
}
