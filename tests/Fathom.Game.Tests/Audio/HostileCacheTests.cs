/*
 * Feeds the sound cache damaged or unsuitable files and checks that it refuses them. Forged
 * encodes a small valid cache, overwrites one integer and recomputes the checksum, so the decoder
 * gets past the checksum and has to judge the value itself. The library must then fall back to
 * building its clips. Each test works in its own temporary data folder, deleted in Dispose.
 */
using System.Buffers.Binary;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Audio;

public sealed class HostileCacheTests : IDisposable
{
    private readonly DataFolder _data = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        // A folder that can't be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_data.Path, recursive: true); } catch (IOException) { }
    }

    /// <summary>A one-clip cache with <paramref name="offset"/> set to <paramref name="value"/> and the checksum forged to match.</summary>
    private static byte[] Forged(int offset, int value)
    {
        // The offsets in the test data fit this exact cache, one clip with a one-letter name and
        // four samples; changing the clip or the format moves them.
        byte[] b = SoundCache.Encode([new AudioClip("A", new short[4], 44100)], SoundCache.BuildId);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(offset), value);
        // Must come after the value is written: the last 8 bytes hold the checksum of all bytes
        // before them.
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(b.Length - 8), ContentChecksum.Of(b.AsSpan(0, b.Length - 8)));
        return b;
    }

    [Theory]
    [InlineData(39, int.MaxValue)]   // the clip's sample count
    [InlineData(39, 5)]
    [InlineData(39, -1)]
    [InlineData(24, int.MaxValue)]   // the clip count
    [InlineData(24, 2)]
    [InlineData(35, -3)]              // the loop start
    public void A_forged_count_is_checked_against_the_bytes_left_and_the_cache_is_rebuilt(int offset, int value)
    {
        // Control case: writing the true clip count of 1 leaves a cache that decodes, so the
        // refusal below is due to the value and not to the forging.
        Assert.NotNull(SoundCache.Decode(Forged(24, 1), SoundCache.BuildId, out _));
        Assert.Null(SoundCache.Decode(Forged(offset, value), SoundCache.BuildId, out string? problem));
        Assert.NotNull(problem);

        string path = _data.File(SoundCache.FileName);
        File.WriteAllBytes(path, Forged(offset, value));
        bool built = false;
        // The build step hands back the shared library instead of synthesising again, and the flag
        // records that it was called.
        SoundLibrary lib = SoundLibrary.ReadOrBuild(path, _log, () => { built = true; return SoundLibrary.Shared; });
        Assert.True(built);
        Assert.False(lib.FromCache);
    }

    [Fact]
    public void A_device_in_place_of_the_cache_is_not_read()
    {
        string path = _data.File(SoundCache.FileName);
        // The device delivers bytes without end, so reading it as a whole file would never finish.
        // The link has to be recognised by the kind of file it leads to.
        File.CreateSymbolicLink(path, "/dev/zero");
        Assert.Null(SoundCache.Read(path, _log));
        Assert.True(_log.Contains("not a regular file"));
    }
}
