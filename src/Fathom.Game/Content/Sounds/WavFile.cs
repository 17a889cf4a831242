using System.Buffers.Binary;
using Fathom.Host.Audio;
using Fathom.Host.Storage;

namespace Fathom.Game.Content.Sounds;

/// <summary>
/// Writes a clip as a mono 16-bit PCM WAV file, so anyone can listen to it. A looping clip carries its loop in a
/// sampler chunk ("smpl") after the samples, so a player or sampler that reads it loops the clip as the game does.
/// </summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>The sampler chunk with one loop: its 8-byte head, 36 bytes of fields, 24 of the loop.</summary>
    public const int LoopChunkBytes = 8 + 36 + 24;

    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        bool loops = clip.LoopStart > 0 && clip.LoopStart < clip.Samples.Length;
        var b = new byte[HeaderBytes + dataBytes + (loops ? LoopChunkBytes : 0)];
        Span<byte> s = b;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + 2 * i)..], clip.Samples[i]);
        if (loops) WriteLoop(s[(HeaderBytes + dataBytes)..], clip);
        return b;
    }

    private static void WriteLoop(Span<byte> s, AudioClip clip)
    {
        "smpl"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], LoopChunkBytes - 8);
        // Manufacturer, product: none. Sample period in nanoseconds; the unity note middle C; no tuning, no SMPTE.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], (int)Math.Round(1e9 / clip.SampleRate));
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], 60);
        BinaryPrimitives.WriteInt32LittleEndian(s[36..], 1); // one loop
        // The loop: id 0, forward, from the loop start to the last sample (inclusive), for ever.
        Span<byte> loop = s[44..];
        BinaryPrimitives.WriteInt32LittleEndian(loop[8..], clip.LoopStart);
        BinaryPrimitives.WriteInt32LittleEndian(loop[12..], clip.Samples.Length - 1);
    }

    public static void Write(string path, AudioClip clip) => AtomicFile.WriteAllBytes(path, Encode(clip));

    /// <summary>Reads back a file written by <see cref="Write"/>; throws with the path when it is not one.</summary>
    public static AudioClip Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        ReadOnlySpan<byte> s = b;
        if (b.Length < HeaderBytes || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8) || !s[36..40].SequenceEqual("data"u8))
            throw new InvalidDataException($"{path}: not a mono 16-bit WAV file of this game.");
        short format = BinaryPrimitives.ReadInt16LittleEndian(s[20..]), channels = BinaryPrimitives.ReadInt16LittleEndian(s[22..]);
        short bits = BinaryPrimitives.ReadInt16LittleEndian(s[34..]);
        if (format != 1 || channels != 1 || bits != 16)
            throw new InvalidDataException($"{path}: format {format}, {channels} channels, {bits} bits; expected PCM, 1, 16.");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        int dataBytes = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(s[40..]), b.Length - HeaderBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(HeaderBytes + 2 * i)..]);
        // A loop, when the sampler chunk follows the samples and its loop lies inside them.
        int loopStart = 0;
        int at = HeaderBytes + dataBytes;
        if (b.Length >= at + LoopChunkBytes && s.Slice(at, 4).SequenceEqual("smpl"u8) && BinaryPrimitives.ReadInt32LittleEndian(s[(at + 36)..]) >= 1)
        {
            int start = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 52)..]);
            if (start > 0 && start < samples.Length) loopStart = start;
        }
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), samples, rate) { LoopStart = loopStart };
    }
}
