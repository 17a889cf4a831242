using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Audio;

/// <summary>
/// Writes the game's own stereo output to a 16-bit WAV file as it plays (--audio-out). The file grows beside its
/// final name and takes that name whole when the game quits, so a run that dies leaves no torn WAV under it.
/// It stops (and says so) before the format's 4 GB limit: about six and a half hours.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    public const int Channels = 2;
    private const long MaxDataBytes = 0xF000_0000L;

    private readonly string _path;
    private readonly string _tmp;
    private readonly int _rate;
    private FileStream? _file;
    private long _dataBytes;

    private WavRecorder(string path, string tmp, FileStream file, int rate)
    {
        _path = path;
        _tmp = tmp;
        _file = file;
        _rate = rate;
        _file.Write(Header(0, rate));
    }

    /// <summary>Opens the recording; null with the reason when the file cannot be made there.</summary>
    public static WavRecorder? Open(string path, int rate, out string? problem)
    {
        problem = null;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                problem = $"--audio-out {path}: that is a folder, not a file.";
                return null;
            }
            string tmp = AtomicFile.TemporaryPath(full);
            var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new WavRecorder(full, tmp, file, rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--audio-out {path}: cannot write there ({e.Message}).";
            return null;
        }
    }

    public string FilePath => _path;

    /// <summary>Seconds written so far.</summary>
    public double Seconds => _dataBytes / (2.0 * Channels * _rate);

    /// <summary>True once the file reached its size limit and stopped growing.</summary>
    public bool Full { get; private set; }

    /// <summary>Appends interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (_file is null || Full) return;
        int bytes = interleaved.Length * 2;
        if (_dataBytes + bytes > MaxDataBytes)
        {
            Full = true;
            return;
        }
        if (BitConverter.IsLittleEndian) _file.Write(MemoryMarshal.AsBytes(interleaved));
        else
        {
            Span<byte> two = stackalloc byte[2];
            foreach (short x in interleaved)
            {
                BinaryPrimitives.WriteInt16LittleEndian(two, x);
                _file.Write(two);
            }
        }
        _dataBytes += bytes;
    }

    /// <summary>Finishes the header and puts the file in place.</summary>
    public void Dispose()
    {
        if (_file is null) return;
        try
        {
            _file.Position = 0;
            _file.Write(Header(_dataBytes, _rate));
            _file.Flush(flushToDisk: true);
            _file.Dispose();
            _file = null;
            File.Move(_tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            Console.Error.WriteLine($"--audio-out {_path}: the recording could not be finished ({e.Message}).");
        }
    }

    private static byte[] Header(long dataBytes, int rate)
    {
        var b = new byte[44];
        Span<byte> s = b;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2 * Channels);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2 * Channels);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        return b;
    }
}
