/*
 * Checks the writer's bytes in two ways: by decoding them with .NET's own NrbfDecoder, and by
 * comparing them at offsets counted from the layout's prefix. Write goes through the full sequence
 * of Begin, one call for each member in layout order, and End, which may be repeated on the same
 * writer. The last test covers how NrbfDateTime packs a date into 64 bits.
 */
using System.Formats.Nrbf;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Storage;

public sealed class NrbfRecordWriterTests
{
    /// <summary>
    /// The four members of fixed size come first and take 4 + 4 + 1 + 8 = 17 bytes, so the first
    /// string always starts at the same offset. The tests count on this order.
    /// </summary>
    private static readonly NrbfClassLayout Layout = new("Game.Sample", NrbfClassLayout.LibraryDisplayName("Game"),
    [
        new("Best", NrbfMemberKind.Single),
        new("Coins", NrbfMemberKind.Int32),
        new("Muted", NrbfMemberKind.Boolean),
        new("When", NrbfMemberKind.DateTime),
        new("Name", NrbfMemberKind.String),
        new("Unlocked", NrbfMemberKind.BooleanArray),
        new("Nick", NrbfMemberKind.String),
    ]);

    private static byte[] Write(NrbfRecordWriter w, string? name, bool[]? unlocked, string? nick = null)
    {
        w.Begin(Layout);
        w.WriteSingle(123.5f);
        w.WriteInt32(-42);
        w.WriteBoolean(true);
        w.WriteDateTime(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        w.WriteString(name);
        w.WriteBooleanArray(unlocked);
        w.WriteString(nick);
        return w.End().ToArray();
    }

    /// <summary>
    /// The length prefix holds seven bits in each byte: 127 fits in one, 128 needs two, and 20000,
    /// being over 16383, needs three.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("Diver ü€", 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(20000, 3)]
    public void Strings_of_any_length_decode_with_their_length_prefix(object text, int prefixBytes)
    {
        // A number in the test data stands for a string of that many letters.
        string s = text as string ?? new string('a', (int)text);
        byte[] bytes = Write(new NrbfRecordWriter(), s, [true, false, true], "n");

        ClassRecord c = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(s, c.GetString("Name"));
        Assert.Equal("n", c.GetString("Nick"));
        Assert.Equal(123.5f, c.GetSingle("Best"));
        Assert.Equal(-42, c.GetInt32("Coins"));
        Assert.True(c.GetBoolean("Muted"));
        Assert.Equal(DateTimeKind.Utc, c.GetDateTime("When").Kind);
        Assert.Equal([true, false, true], ((SZArrayRecord<bool>)c.GetArrayRecord("Unlocked")!).GetArray());

        // Header, library and class metadata are fixed; the string's record follows the first 17 value bytes.
        int at = Layout.Prefix.Length + 4 + 4 + 1 + 8;
        // The string record's type, 6, then its object id, 3, as a little-endian 32-bit number.
        Assert.Equal([6, 3, 0, 0, 0], bytes[at..(at + 5)]);
        // Counted in bytes, not characters: "Diver ü€" has 8 characters but takes 6 + 2 + 3 = 11
        // bytes.
        int utf8 = System.Text.Encoding.UTF8.GetByteCount(s);
        Assert.Equal(9, bytes[at + 5 + prefixBytes + utf8]);   // the array's member reference comes right after
    }

    [Fact]
    public void Nulls_write_null_records_and_ids_follow_the_objects_present()
    {
        byte[] bytes = Write(new NrbfRecordWriter(), null, null, "x");

        ClassRecord c = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Null(c.GetString("Name"));
        Assert.Null(c.GetRawValue("Unlocked"));
        Assert.Equal("x", c.GetString("Nick"));
        // Two null records, then the string "x" and the end record. The nulls use up no ids, so
        // "x" gets 3, the id that the first string has elsewhere.
        Assert.Equal([10, 10, 6, 3, 0, 0, 0, 1, (byte)'x', 11], bytes[(Layout.Prefix.Length + 17)..]);
    }

    [Fact]
    public void A_reused_writer_starts_clean_and_allocates_nothing_when_warm()
    {
        var w = new NrbfRecordWriter();
        // The large record comes first, so that leftovers of it would show in the small one, which
        // must equal a fresh writer's output. It also grows the buffer before allocations are
        // measured.
        byte[] first = Write(w, new string('z', 5000), new bool[3000]);
        byte[] small = Write(w, "a", [true]);
        Assert.Equal(Write(new NrbfRecordWriter(), "a", [true]), small);
        Assert.True(first.Length > 8000);

        bool[] unlocked = [true, false];
        // Counted for this thread only, so work on other threads does not disturb the result. The
        // array above is made before the count begins.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            w.Begin(Layout);
            w.WriteSingle(i);
            w.WriteInt32(i);
            w.WriteBoolean(false);
            w.WriteDateTime(default);
            w.WriteString("Standard");
            w.WriteBooleanArray(unlocked);
            w.WriteString(null);
            w.End();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Members_must_come_in_layout_order_and_all_of_them()
    {
        var w = new NrbfRecordWriter();
        w.Begin(Layout);
        // The first member is a Single, so this is refused. The refusal does not use up the place,
        // as the right call then succeeds.
        Assert.Throws<InvalidOperationException>(() => w.WriteInt32(1));
        w.WriteSingle(1f);
        Assert.Throws<InvalidOperationException>(() => w.End());
        // Without Begin there is no layout to follow, so even the right kind of value is refused.
        Assert.Throws<InvalidOperationException>(() => new NrbfRecordWriter().WriteSingle(1f));
    }

    [Fact]
    public void Date_times_keep_all_64_bits_and_reject_ticks_past_the_last_day()
    {
        // The kind sits in the top two bits and the ticks in the lower 62. DateTimeKind has only
        // the values 0 to 2, yet 3 must survive the round trip as well.
        foreach (ulong kind in new ulong[] { 0, 1, 2, 3 })
        {
            long raw = (long)((kind << 62) | (ulong)new DateTime(2024, 10, 27, 2, 30, 0).Ticks);
            Assert.Equal(raw, NrbfDateTime.ToRaw(NrbfDateTime.FromRaw(raw)));
            Assert.Equal((int)kind, NrbfDateTime.KindBits(NrbfDateTime.FromRaw(raw)));
        }
        // One tick past the largest date still fits in the 62 bits, so the range has to be checked
        // apart from the packing.
        Assert.Throws<InvalidDataException>(() => NrbfDateTime.FromRaw(DateTime.MaxValue.Ticks + 1));
    }
}
