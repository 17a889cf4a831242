using System.Runtime.InteropServices;

namespace Fathom.Host.Storage;

/// <summary>
/// The checksum the game's cache files end in: a 64-bit multiply-and-rotate hash over whole words, quick over
/// megabytes, so that any flipped bit shows. It guards against damage, not against a forger: every decoder still
/// checks each length against the bytes left.
/// </summary>
public static class ContentChecksum
{
    public static ulong Of(ReadOnlySpan<byte> s)
    {
        ulong h = 0x9E3779B97F4A7C15ul ^ (ulong)s.Length;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(s);
        foreach (ulong w in words) h = Step(h, w);
        for (int i = words.Length * 8; i < s.Length; i++) h = Step(h, s[i]);
        return h;
    }

    /// <summary>Folds one more value (a word, or the hash of a chunk) into a running hash.</summary>
    public static ulong Step(ulong h, ulong value) => (ulong.RotateLeft(h ^ value, 29) * 0xBF58476D1CE4E5B9ul) + 0x94D049BB133111EBul;
}
