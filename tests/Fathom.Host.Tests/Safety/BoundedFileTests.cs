/*
 * Checks the file reader that looks at what a path is before opening it and refuses content over a
 * given size. Pipes, a device behind a link, a directory, a missing path and a file without a
 * stated length cover its cases.
 */
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Safety;

public sealed class BoundedFileTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void Pipes_and_devices_are_refused_before_opening_and_sizes_are_capped()
    {
        string fifo = _folder.File("fifo");
        PipesAndDevices.Fifo(fifo);
        string zero = _folder.File("zero");
        // The kind must come from the link's target: this device never ends, so reading it to the
        // end would not return.
        File.CreateSymbolicLink(zero, "/dev/zero");

        Assert.Equal(FileKind.Special, BoundedFile.KindOf(fifo));
        Assert.Equal(FileKind.Special, BoundedFile.KindOf(zero));
        Assert.Equal(FileKind.Directory, BoundedFile.KindOf(_folder.Path));
        Assert.Equal(FileKind.Missing, BoundedFile.KindOf(_folder.File("none/deeper")));
        PipesAndDevices.WithinSeconds(() => Assert.Throws<SpecialFileException>(() => BoundedFile.ReadAllBytes(fifo, 100)));
        Assert.Throws<SpecialFileException>(() => BoundedFile.ReadAllBytes(zero, 100));

        string big = _folder.File("big");
        File.WriteAllBytes(big, new byte[101]);
        // The cap is inclusive: 101 bytes fail against 100 and pass against 101.
        Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllBytes(big, 100));
        Assert.Equal(101, BoundedFile.ReadAllBytes(big, 101).Length);
    }

    [Fact]
    public void A_file_that_reports_no_length_is_read_to_its_end_within_the_cap()
    {
        // Files under /proc report a length of 0, so the reader has to count the bytes as they
        // come instead of relying on the length.
        byte[] status = BoundedFile.ReadAllBytes("/proc/self/status", 1 << 20);
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(status));
        Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllBytes("/proc/self/status", 16));
    }
}
