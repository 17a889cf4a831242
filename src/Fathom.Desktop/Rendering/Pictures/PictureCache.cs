using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Rendering.Pictures;

/// <summary>
/// The painted pictures kept in the data folder as raw texels, so a launch after the first uploads them instead of
/// painting. The file names the build that painted it and ends in a checksum; a cache of another build, a damaged
/// one or one that does not match the catalogue's sizes is repainted (and said so in the log), never trusted.
/// </summary>
internal static class PictureCache
{
    public const string FileName = "pictures.cache";

    /// <summary>Larger than any catalogue we paint; a bigger file is not read at all.</summary>
    public const long MaxBytes = 512L << 20;

    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 16 + 4;
    private static readonly byte[] Magic = "FPIC"u8.ToArray();

    /// <summary>One picture's texels in the texture's own row order, premultiplied, four bytes each.</summary>
    internal readonly record struct Entry(string Name, int Width, int Height, ReadOnlyMemory<byte> Texels);

    /// <summary>Changes with any rebuild of the recipes (the game) or of the pen that paints them (this backend).</summary>
    public static Guid BuildId
    {
        get
        {
            Span<byte> a = stackalloc byte[16], b = stackalloc byte[16];
            typeof(Fathom.Game.Content.Art.IPainter).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(a);
            typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(b);
            for (int i = 0; i < 16; i++) a[i] = (byte)(a[i] ^ (b[i] * 31 + i));
            return new Guid(a);
        }
    }

    public static byte[] Encode(IReadOnlyList<Entry> entries, Guid build)
    {
        long size = HeaderBytes + 8;
        foreach (Entry e in entries) size += 2 + Encoding.UTF8.GetByteCount(e.Name) + 12 + e.Texels.Length;
        var b = new byte[checked((int)size)];
        Span<byte> s = b;
        Magic.CopyTo(s);
        int p = 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], Version); p += 4;
        build.TryWriteBytes(s[p..]); p += 16;
        BinaryPrimitives.WriteInt32LittleEndian(s[p..], entries.Count); p += 4;
        foreach (Entry e in entries)
        {
            int nameBytes = Encoding.UTF8.GetBytes(e.Name, s[(p + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(s[p..], (ushort)nameBytes); p += 2 + nameBytes;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], e.Width); p += 4;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], e.Height); p += 4;
            BinaryPrimitives.WriteInt32LittleEndian(s[p..], e.Texels.Length); p += 4;
            e.Texels.Span.CopyTo(s[p..]);
            p += e.Texels.Length;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[p..], Checksum(s[..p]));
        return b;
    }

    /// <summary>The pictures by name, or null with the reason when the bytes are not a whole cache of this build.</summary>
    /// <remarks>The entries point into <paramref name="file"/>; nothing is copied.</remarks>
    public static Dictionary<string, Entry>? Decode(byte[] file, Guid build, out string? problem)
    {
        problem = null;
        ReadOnlySpan<byte> s = file;
        if (s.Length < HeaderBytes + 8 || !s[..4].SequenceEqual(Magic)) return Fail("not a picture cache", out problem);
        if (BinaryPrimitives.ReadUInt64LittleEndian(s[^8..]) != Checksum(s[..^8])) return Fail("checksum mismatch", out problem);
        if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != Version) return Fail("another format version", out problem);
        if (new Guid(s.Slice(8, 16)) != build) return Fail("painted by another build", out problem);
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        int end = s.Length - 8, p = HeaderBytes;
        // Every entry takes at least 14 bytes: a count beyond that is a lie, whatever the checksum says.
        if (count < 0 || count > (end - p) / 14) return Fail("impossible picture count", out problem);
        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            if (end - p < 2) return Fail("cut short", out problem);
            int nameBytes = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]); p += 2;
            if (end - p < nameBytes + 12) return Fail("cut short", out problem);
            string name = Encoding.UTF8.GetString(s.Slice(p, nameBytes)); p += nameBytes;
            int w = BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
            int h = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 4)..]);
            int len = BinaryPrimitives.ReadInt32LittleEndian(s[(p + 8)..]);
            p += 12;
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || len != w * h * 4 || len > end - p) return Fail($"picture '{name}' has impossible sizes", out problem);
            if (!entries.TryAdd(name, new Entry(name, w, h, new ReadOnlyMemory<byte>(file, p, len)))) return Fail($"picture '{name}' twice", out problem);
            p += len;
        }
        if (p != end) return Fail("bytes after the last picture", out problem);
        return entries;
    }

    /// <summary>Reads the cache file when it is a regular file of a sane size; null (with the reason) otherwise.</summary>
    public static byte[]? ReadFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            switch (BoundedFile.KindOf(path))
            {
                case FileKind.Missing: problem = "none yet"; return null;
                case FileKind.Directory: problem = "a folder stands in its place"; return null;
                // A pipe or a device could block or never end: never opened.
                case FileKind.Special: problem = "not a regular file"; return null;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) { problem = $"larger than {MaxBytes >> 20} MB"; return null; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (fs.Length > MaxBytes) { problem = $"larger than {MaxBytes >> 20} MB"; return null; }
            byte[] bytes = GC.AllocateUninitializedArray<byte>((int)fs.Length);
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static Dictionary<string, Entry>? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    // A hash of 4 MB chunks, each hashed on its own core: checking the whole cache must not cost the start-up
    // what painting would.
    private const int ChunkBytes = 1 << 22;

    private static unsafe ulong Checksum(ReadOnlySpan<byte> s)
    {
        int chunks = (s.Length + ChunkBytes - 1) / ChunkBytes;
        var hashes = new ulong[chunks];
        fixed (byte* p = s)
        {
            byte* basePtr = p;
            int length = s.Length;
            Parallel.For(0, chunks, i =>
            {
                int start = i * ChunkBytes;
                hashes[i] = ContentChecksum.Of(new ReadOnlySpan<byte>(basePtr + start, Math.Min(ChunkBytes, length - start)));
            });
        }
        ulong h = 0x9E3779B97F4A7C15ul ^ (ulong)s.Length;
        foreach (ulong c in hashes) h = ContentChecksum.Step(h, c);
        return h;
    }
}
