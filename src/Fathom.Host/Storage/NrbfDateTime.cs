using System.Runtime.CompilerServices;

namespace Fathom.Host.Storage;

/// <summary>
/// A date-time as the binary format stores it: ticks in the low 62 bits, the kind in the top two. The value is kept
/// bit for bit, including the fourth kind value that a local time in the repeated autumn hour carries, so a file
/// read and written back is unchanged. Nothing is converted between time zones.
/// </summary>
public static class NrbfDateTime
{
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>The stored 64-bit value of <paramref name="value"/>.</summary>
    public static long ToRaw(DateTime value) => Unsafe.As<DateTime, long>(ref value);

    /// <summary>The date-time for a stored value; throws <see cref="InvalidDataException"/> past the last tick.</summary>
    public static DateTime FromRaw(long raw)
    {
        if (((ulong)raw & TicksMask) > (ulong)DateTime.MaxValue.Ticks)
            throw new InvalidDataException($"date-time ticks {(ulong)raw & TicksMask} are past the last valid date");
        return Unsafe.As<long, DateTime>(ref raw);
    }

    /// <summary>The two kind bits (0 unspecified, 1 UTC, 2 local, 3 local in the repeated hour).</summary>
    public static int KindBits(DateTime value) => (int)((ulong)ToRaw(value) >> 62);
}
