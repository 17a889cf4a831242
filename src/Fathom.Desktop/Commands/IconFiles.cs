using System.Buffers.Binary;
using System.Text;

namespace Fathom.Desktop.Commands;

/// <summary>
/// The icon containers the desktop systems want, written from PNG images: Windows' <c>.ico</c> and macOS's
/// <c>.icns</c>. Both hold the PNG bytes as they are, so no image tool is needed to make them.
/// </summary>
internal static class IconFiles
{
    /// <summary>Sizes a Windows icon carries; 256 is the largest an .ico entry can describe.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entry type of each PNG size (the @2x types reuse the next size up).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        int offset = header + entry * images.Count;
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[entry];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);   // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], checked((ushort)images.Count));
        ms.Write(b[..header]);
        foreach ((int size, byte[] png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an .ico entry is 1 to 256 pixels");
            b.Clear();
            b[0] = (byte)(size & 0xFF);   // 0 means 256
            b[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);    // planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);   // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            ms.Write(b);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in images) ms.Write(png);
        return ms.ToArray();
    }

    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        ms.Write(head);   // filled in once the length is known
        foreach ((string type, byte[] png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException("an .icns type has four letters", nameof(entries));
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], checked((uint)(png.Length + 8)));
            ms.Write(head);
            ms.Write(png);
        }
        byte[] all = ms.ToArray();
        Encoding.ASCII.GetBytes("icns", all);
        BinaryPrimitives.WriteUInt32BigEndian(all.AsSpan(4), (uint)all.Length);
        return all;
    }
}
