/*
 * Tests the cache that saves painted pictures between starts: the byte format through Encode and
 * Decode, the file checks in ReadFile, and the use of the cache by the real program. Decode and
 * ReadFile answer a refusal with null and a reason, and the tests compare that reason so that each
 * input is known to fail at the intended check. The format tests work in memory; the others use a
 * temporary folder.
 */
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Desktop.Tests.Window;

namespace Fathom.Desktop.Tests.Rendering;

public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own and
    /// parallel runs do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-pics-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // Tests that work in memory never create the folder; the DirectoryNotFoundException this
        // then raises is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Shared by encoding and decoding, as a cache is accepted only under the build id it was
    /// written with.
    /// </summary>
    private static readonly Guid Build = Guid.NewGuid();

    /// <summary>
    /// Each texel takes four bytes, so 2 x 1 needs 8 and 1 x 3 needs 12. The second name is not
    /// ASCII, so a length counted in characters instead of bytes would show up.
    /// </summary>
    private static byte[] Sample() => PictureCache.Encode(
    [
        new PictureCache.Entry("a", 2, 1, Enumerable.Range(0, 8).Select(i => (byte)i).ToArray()),
        new PictureCache.Entry("ünï", 1, 3, Enumerable.Range(0, 12).Select(i => (byte)(200 + i)).ToArray()),
    ], Build);

    [Fact]
    public void Pictures_come_back_as_written()
    {
        Dictionary<string, PictureCache.Entry>? back = PictureCache.Decode(Sample(), Build, out string? problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal((2, 1), (back["a"].Width, back["a"].Height));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (byte)(200 + i)), back["ünï"].Texels.ToArray());
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "flip", "checksum mismatch" },
        { "cut", "checksum mismatch" },
        { "empty", "not a picture cache" },
        { "other build", "painted by another build" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_cache_is_refused_with_its_reason(string damage, string reason)
    {
        byte[] b = Sample();
        Guid build = Build;
        // The first two cases change the bytes: one flipped bit, or five bytes cut from the end.
        // In the last the bytes stay intact and only the expected build differs.
        switch (damage)
        {
            case "flip": b[40] ^= 0x10; break;
            case "cut": b = b[..^5]; break;
            case "empty": b = []; break;
            case "other build": build = Guid.NewGuid(); break;
        }
        Assert.Null(PictureCache.Decode(b, build, out string? problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void Sizes_that_do_not_add_up_are_refused_even_under_a_good_checksum()
    {
        // A picture that claims more texels than it carries: the file is re-encoded around the lie so that only the
        // size check can catch it.
        byte[] good = PictureCache.Encode([new PictureCache.Entry("a", 2, 2, new byte[16])], Build);
        // The control case: 2 x 2 x 4 = 16 bytes matches what is carried, so the refusal below is
        // due to the sizes alone.
        Assert.NotNull(PictureCache.Decode(good, Build, out _));
        // Claims 64 x 64 x 4 = 16384 bytes but carries 16. Encode writes this without complaint,
        // so the check has to be in Decode.
        byte[] lie = PictureCache.Encode([new PictureCache.Entry("a", 64, 64, new byte[16])], Build);
        Assert.Null(PictureCache.Decode(lie, Build, out string? problem));
        Assert.Contains("impossible sizes", problem);
    }

    [Fact]
    public void A_pipe_or_a_missing_file_is_never_read()
    {
        Directory.CreateDirectory(_dir);
        string missing = Path.Combine(_dir, PictureCache.FileName);
        // A missing file is the normal state at a first start, so it has a reason of its own,
        // apart from damage.
        Assert.Null(PictureCache.ReadFile(missing, out string? none));
        Assert.Equal("none yet", none);

        string fifo = Path.Combine(_dir, "fifo");
        // Waiting for mkfifo to exit makes sure the pipe exists before it is read; otherwise the
        // answer could be "none yet".
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // Opening a pipe for reading would block here until a writer came; the size check refuses it first.
        Assert.Null(PictureCache.ReadFile(fifo, out string? pipe));
        Assert.Equal("not a regular file", pipe);
    }

    [Fact]
    public void A_second_start_uploads_the_cached_pictures_and_draws_the_same_picture()
    {
        Assert.True(DesktopProcess.HasXvfb, "xvfb-run is needed for the window tests (.ci/run installs it)");
        string painted = Path.Combine(_dir, "painted"), cached = Path.Combine(_dir, "cached");
        Directory.CreateDirectory(painted);
        Directory.CreateDirectory(cached);
        // The first frame's clock is fixed, so two fresh starts with one seed draw the same picture.
        DesktopProcess.Result a = DesktopProcess.Run(["--data-dir", painted, "--frames", "1", "--seed", "3", "--screenshot", Path.Combine(_dir, "a.png")], underXvfb: true);
        Assert.True(a.ExitCode == 0, a.Stderr);
        // Only the cache file is carried over, so the second start differs from the first in
        // nothing else.
        File.Copy(Path.Combine(painted, PictureCache.FileName), Path.Combine(cached, PictureCache.FileName));
        DesktopProcess.Result b = DesktopProcess.Run(["--data-dir", cached, "--frames", "1", "--seed", "3", "--screenshot", Path.Combine(_dir, "b.png")], underXvfb: true);
        Assert.True(b.ExitCode == 0, b.Stderr);

        // The logs prove which way each start took. Equal screenshots alone would also come out if
        // both had painted.
        Assert.Contains("pictures painted", File.ReadAllText(Directory.GetFiles(Path.Combine(painted, "logs"))[0]));
        Assert.Contains("pictures from pictures.cache", File.ReadAllText(Directory.GetFiles(Path.Combine(cached, "logs"))[0]));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "a.png")), File.ReadAllBytes(Path.Combine(_dir, "b.png")));
    }
}
