/*
 * Checks that synthesised sounds survive a round trip through the cache file and that a cache
 * which is damaged or from another build is refused. SoundLibrary.Shared supplies the reference
 * clips, SoundCache encodes and decodes them, and SoundLibrary.ReadOrBuild chooses between reading
 * the file and building anew. Some tests go through a file in a temporary folder, others work on
 * the encoded bytes alone.
 */
using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Audio;

public sealed class CacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so folder and log are not shared and a cache
    /// written by one test is not seen by another.
    /// </summary>
    private readonly DataFolder _data = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_data.Path, recursive: true); } catch (IOException) { }
    }

    private static List<AudioClip> Clips() => SoundLibrary.Shared.All().Select(c => c.Clip).ToList();

    [Fact]
    public void A_cache_of_this_build_gives_back_the_same_clips()
    {
        string path = _data.File(SoundCache.FileName);
        SoundCache.Write(path, Clips(), _log);
        SoundLibrary again = SoundLibrary.ReadOrBuild(path, _log);
        Assert.True(again.FromCache);
        // The clips are paired by position, so the cache has to keep their order as well as their
        // samples.
        foreach (((string name, AudioClip a), (_, AudioClip b)) in SoundLibrary.Shared.All().Zip(again.All()))
        {
            Assert.Equal(a.Samples, b.Samples);
            Assert.True(a.LoopStart == b.LoopStart && a.SampleRate == b.SampleRate, name);
        }
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "flip", "checksum mismatch" },
        { "cut", "checksum mismatch" },
        { "junk", "not a sound cache" },
        { "build", "another build" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_cache_is_refused_with_its_reason(string damage, string reason)
    {
        // Three clips are enough to exercise the format and keep the encoded bytes small.
        byte[] good = SoundCache.Encode(Clips().Take(3).ToList(), SoundCache.BuildId);
        // Flip changes one bit in the middle, cut drops the last 1000 bytes, junk has no valid
        // start, and the remaining case encodes sound data under a random build id.
        byte[] bad = damage switch
        {
            "flip" => Flip(good, good.Length / 2),
            "cut" => good[..(good.Length - 1000)],
            "junk" => "not this"u8.ToArray(),
            _ => SoundCache.Encode(Clips().Take(3).ToList(), Guid.NewGuid()),
        };
        Assert.Null(SoundCache.Decode(bad, SoundCache.BuildId, out string? problem));
        Assert.Contains(reason, problem);
        // The undamaged bytes still decode, which shows that the refusal above came from the
        // damage.
        Assert.NotNull(SoundCache.Decode(good, SoundCache.BuildId, out _));
    }

    [Fact]
    public void A_damaged_cache_file_is_named_in_the_log_and_replaced_by_a_fresh_synthesis()
    {
        string path = _data.File(SoundCache.FileName);
        SoundCache.Write(path, Clips(), _log);
        // One changed bit at byte 5000 leaves the file's length as it was, so only the checksum
        // can tell.
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 5000));

        // The process's own render stands in for the fresh synthesis (one render per test run is plenty).
        SoundLibrary lib = SoundLibrary.ReadOrBuild(path, _log, () => SoundLibrary.Shared);
        Assert.False(lib.FromCache);
        Assert.Contains(_log.Lines, l => l.Contains(path) && l.Contains("checksum"));
        // The second read must come from the file, which proves that the damaged cache was
        // overwritten and not just passed over.
        Assert.True(SoundLibrary.ReadOrBuild(path, _log).FromCache);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, because the caller still needs the good bytes for comparison.
        byte[] c = (byte[])b.Clone();
        // XOR with a nonzero mask changes the byte whatever its value: 0x00 becomes 0x10 and 0x10
        // becomes 0x00.
        c[at] ^= 0x10;
        return c;
    }
}
