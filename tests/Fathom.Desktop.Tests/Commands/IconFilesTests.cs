/*
 * Checks the byte layout of the ICO and ICNS containers built by IconFiles, reading their headers
 * back at explicit offsets. ICO numbers are little-endian and ICNS numbers big-endian, so each
 * test uses the matching reader.
 */
using System.Buffers.Binary;
using System.Text;
using Fathom.Desktop.Commands;

namespace Fathom.Desktop.Tests.Commands;

public sealed class IconFilesTests
{
    /// <summary>
    /// Counting bytes stand in for a picture, so a payload copied from the wrong place shows up;
    /// the packers must take them without decoding.
    /// </summary>
    private static byte[] FakePng(int n) => Enumerable.Range(0, n).Select(i => (byte)i).ToArray();

    [Fact]
    public void Ico_directory_points_at_each_png_with_256_written_as_zero()
    {
        byte[] a = FakePng(10), b = FakePng(25);
        byte[] ico = IconFiles.Ico([(16, a), (256, b)]);

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        (int w, int len, int off)[] entries = Enumerable.Range(0, 2).Select(i =>
        {
            // A 6-byte header precedes 16-byte entries, which hold the width at byte 0, the data
            // length at 8 and the data offset at 12.
            ReadOnlySpan<byte> e = ico.AsSpan(6 + 16 * i, 16);
            return ((int)e[0], (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]));
        }).ToArray();
        // Two entries end at 6 + 2 * 16 = 38, where the first picture starts; the second follows
        // at 38 + 10 = 48 and ends at 73.
        Assert.Equal((16, 10, 38), entries[0]);
        Assert.Equal((0, 25, 48), entries[1]);
        Assert.Equal(a, ico.AsSpan(38, 10).ToArray());
        Assert.Equal(b, ico.AsSpan(48, 25).ToArray());
        Assert.Equal(73, ico.Length);
    }

    [Fact]
    public void Ico_refuses_a_size_it_cannot_describe() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, FakePng(4))]));

    [Fact]
    public void Icns_chains_typed_entries_behind_a_header_with_the_whole_length()
    {
        byte[] icns = IconFiles.Icns([("ic07", FakePng(5)), ("ic08", FakePng(7))]);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        // An entry's length counts its own 8-byte header, so adding it lands on the next entry: 8,
        // then 21, then 36, the end.
        for (int at = 8; at < icns.Length;)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            seen.Add((Encoding.ASCII.GetString(icns, at, 4), len - 8));
            at += len;
        }
        Assert.Equal([("ic07", 5), ("ic08", 7)], seen);
    }
}
