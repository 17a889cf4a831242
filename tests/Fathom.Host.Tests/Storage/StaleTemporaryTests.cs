/*
 * Checks which temporaries are cleared when a save file is opened or written. A temporary's name
 * holds the target's name and the writer's process id, so a leftover is removed when it belongs to
 * this target and its process is gone.
 */
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Storage;

public sealed class StaleTemporaryTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void Leftovers_of_dead_writers_go_and_a_live_writers_file_stays()
    {
        string save = _folder.File("playerInfo.dat");
        File.WriteAllText(save, "record");
        string dead = _folder.File(".playerInfo.dat.999999999.tmp");   // no such process
        string live = AtomicFile.TemporaryPath(save);                   // this process
        string other = _folder.File(".UpgradesInfo.dat.999999999.tmp"); // another file's: not ours to judge here
        foreach (string f in new[] { dead, live, other }) File.WriteAllText(f, "partial");

        // Constructing the object is enough to sweep; nothing is loaded or written.
        _ = new SaveFile(save, new Fathom.Host.Diagnostics.MemoryLog());

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        Assert.Equal("record", File.ReadAllText(save));
    }

    [Fact]
    public void An_atomic_write_clears_the_leftovers_of_killed_writers_of_that_file()
    {
        string path = _folder.File("reminders.json");
        string dead = _folder.File(".reminders.json.999999998.tmp");
        File.WriteAllText(dead, "partial");
        AtomicFile.WriteAllBytes(path, "{}"u8);
        Assert.False(File.Exists(dead));
        Assert.Equal("{}", File.ReadAllText(path));
        // Covers the write's own temporary as well as the dead one, so both must be gone.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }
}
