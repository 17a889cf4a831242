using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Game.Content.Sounds;

/// <summary>
/// The rendered clips kept in the data folder, so a launch after the first reads them instead of synthesising.
/// The file names the build of the game that wrote it and ends in a checksum: a cache from another build, or a
/// damaged one, is rebuilt (and said so in the log), never trusted.
/// </summary>
public static class SoundCache
{
    public const string FileName = "sounds.cache";

    /// <summary>The game's clips take about 23 MB; a file far past that is not a cache of ours.</summary>
    public const int MaxSize = 256 * 1024 * 1024;

    private const int MaxClips = 4096;
    private const int Version = 1;
    private static readonly byte[] Magic = "FSND"u8.ToArray();

    /// <summary>Identifies the score: any rebuild of the game's code gives another id.</summary>
    public static Guid BuildId => typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId;

    public static byte[] Encode(IReadOnlyList<AudioClip> clips, Guid build)
    {
        int size = 4 + 4 + 16 + 4 + 8;
        foreach (AudioClip c in clips) size += 2 + Encoding.UTF8.GetByteCount(c.Name) + 12 + c.Samples.Length * 2;
        var b = new byte[size];
        Span<byte> s = b;
        int p = 0;
        Magic.CopyTo(s);
        p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], Version); p += 4;
        build.TryWriteBytes(s[p..]); p += 16;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], clips.Count); p += 4;
        foreach (AudioClip c in clips)
        {
            int nameBytes = Encoding.UTF8.GetBytes(c.Name, s[(p + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(s[p..], (ushort)nameBytes); p += 2 + nameBytes;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], c.SampleRate); p += 4;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], c.LoopStart); p += 4;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], c.Samples.Length); p += 4;
            Span<byte> data = s.Slice(p, c.Samples.Length * 2);
            if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(c.Samples.AsSpan()).CopyTo(data);
            else for (int i = 0; i < c.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], c.Samples[i]);
            p += data.Length;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[p..], ContentChecksum.Of(s[..p]));
        return b;
    }

    /// <summary>
    /// The clips, or null with the reason when the bytes are not a whole cache of this build. Every count is checked
    /// against the bytes left before anything is made from it: the checksum guards against accidents, not against a
    /// file made to pass it.
    /// </summary>
    public static List<AudioClip>? Decode(ReadOnlySpan<byte> s, Guid build, out string? problem)
    {
        problem = null;
        try
        {
            if (s.Length < 36 || !s[..4].SequenceEqual(Magic)) return Fail("not a sound cache", out problem);
            if (BinaryPrimitives.ReadUInt64LittleEndian(s[^8..]) != ContentChecksum.Of(s[..^8])) return Fail("checksum mismatch", out problem);
            if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != Version) return Fail("another format version", out problem);
            if (new Guid(s.Slice(8, 16)) != build) return Fail("written by another build of the game", out problem);
            ReadOnlySpan<byte> body = s[..^8];
            int count = BinaryPrimitives.ReadInt32LittleEndian(body[24..]);
            int p = 28;
            // Each clip takes at least its 14 header bytes.
            if (count < 0 || count > MaxClips || count > (body.Length - p) / 14) return Fail($"a clip count of {count} does not fit the file", out problem);
            var clips = new List<AudioClip>(count);
            for (int k = 0; k < count; k++)
            {
                if (body.Length - p < 2) return Fail("cut short", out problem);
                int nameBytes = BinaryPrimitives.ReadUInt16LittleEndian(body[p..]); p += 2;
                if (body.Length - p < nameBytes + 12) return Fail("cut short", out problem);
                string name = Encoding.UTF8.GetString(body.Slice(p, nameBytes)); p += nameBytes;
                int rate = BinaryPrimitives.ReadInt32LittleEndian(body[p..]); p += 4;
                int loopStart = BinaryPrimitives.ReadInt32LittleEndian(body[p..]); p += 4;
                int n = BinaryPrimitives.ReadInt32LittleEndian(body[p..]); p += 4;
                if (n < 0 || n > (body.Length - p) / 2) return Fail($"clip {name} claims {n} samples, more than the file holds", out problem);
                if (rate <= 0 || loopStart < 0 || loopStart > n) return Fail($"clip {name} is malformed", out problem);
                var samples = new short[n];
                ReadOnlySpan<byte> data = body.Slice(p, n * 2);
                if (BitConverter.IsLittleEndian) data.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
                else for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
                p += n * 2;
                clips.Add(new AudioClip(name, samples, rate) { LoopStart = loopStart });
            }
            return p == body.Length ? clips : Fail("trailing bytes", out problem);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // Whatever else a damaged cache trips over only means "rebuild it".
            return Fail("damaged (" + e.Message + ")", out problem);
        }
    }

    /// <summary>Reads the cache at <paramref name="path"/>; null when missing, stale or damaged (logged, except missing).</summary>
    public static List<AudioClip>? Read(string path, ILog log)
    {
        if (BoundedFile.KindOf(path) == FileKind.Missing) return null;
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxSize); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warn($"Sound cache {path} cannot be read ({e.Message}); synthesising the sounds instead.");
            return null;
        }
        List<AudioClip>? clips = Decode(bytes, BuildId, out string? problem);
        if (clips is null) log.Info($"Sound cache {path}: {problem}; synthesising the sounds and writing it again.");
        return clips;
    }

    /// <summary>Writes the cache; a cache that cannot be written only costs the next launch its time (logged).</summary>
    public static void Write(string path, IReadOnlyList<AudioClip> clips, ILog log)
    {
        string tmp = AtomicFile.TemporaryPath(path);
        // A launch killed while writing leaves megabytes behind; the next write clears them.
        AtomicFile.RemoveStaleTemporaries(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            // A torn file is caught by the checksum, so the cache skips the flush to disk that saves need.
            File.WriteAllBytes(tmp, Encode(clips, BuildId));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            log.Warn($"Sound cache {path} cannot be written ({e.Message}); the next launch synthesises again.");
        }
    }

    private static List<AudioClip>? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
