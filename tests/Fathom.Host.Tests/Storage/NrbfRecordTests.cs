/*
 * Writes small records with NrbfRecordWriter and reads them back with NrbfRecord, to pin lookup by
 * name, defaults and errors. Message builds the bytes from a list of members, so each test has a
 * layout of its own. Errors show at two points: a wrong root class or a cut file fails in Decode,
 * while a member of the wrong type fails only when it is asked for.
 */
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Storage;

public sealed class NrbfRecordTests
{
    /// <summary>
    /// The members are walked twice, first for the layout and then for the values, because the
    /// writer demands the layout's order. Each value must be of its kind's type or the cast throws;
    /// only strings and arrays may be null.
    /// </summary>
    private static byte[] Message(string className, params (string Name, NrbfMemberKind Kind, object? Value)[] members)
    {
        var layout = new NrbfClassLayout(className, "Any.Library, Version=9.9.9.9, Culture=neutral, PublicKeyToken=null",
            members.Select(m => new NrbfMember(m.Name, m.Kind)).ToArray());
        var w = new NrbfRecordWriter();
        w.Begin(layout);
        foreach ((string _, NrbfMemberKind kind, object? value) in members)
        {
            switch (kind)
            {
                case NrbfMemberKind.Single: w.WriteSingle((float)value!); break;
                case NrbfMemberKind.Int32: w.WriteInt32((int)value!); break;
                case NrbfMemberKind.Boolean: w.WriteBoolean((bool)value!); break;
                case NrbfMemberKind.DateTime: w.WriteDateTime((DateTime)value!); break;
                case NrbfMemberKind.String: w.WriteString((string?)value); break;
                default: w.WriteBooleanArray((bool[]?)value); break;
            }
        }
        return w.End().ToArray();
    }

    [Fact]
    public void Members_are_taken_by_name_whatever_the_order_and_missing_ones_give_the_default()
    {
        // The order differs from the order of the reads below, and "Extra" is never asked for, so
        // a reader going by position would fail.
        byte[] file = Message("Rec", ("Extra", NrbfMemberKind.String, "??"), ("B", NrbfMemberKind.Int32, 7), ("A", NrbfMemberKind.Single, 2.5f));

        NrbfRecord r = NrbfRecord.Decode(file, "Rec");

        Assert.Equal(2.5f, r.GetSingle("A", 0f));
        Assert.Equal(7, r.GetInt32("B", 0));
        Assert.Equal(99, r.GetInt32("Missing", 99));
        Assert.Equal([true], r.GetBooleanArray("Missing", [true])!);
        Assert.Equal(["Extra", "B", "A"], r.MemberNames);
    }

    /// <summary>
    /// Each row has the stored kind, its value and a piece of the expected message. A null string
    /// is reported as null, not as a wrong type.
    /// </summary>
    public static TheoryData<NrbfMemberKind, object?, string> WrongTypes => new()
    {
        { NrbfMemberKind.Int32, 5, "not Single" },
        { NrbfMemberKind.String, "5", "not Single" },
        { NrbfMemberKind.String, null, "null" },
        { NrbfMemberKind.BooleanArray, new[] { true }, "not Single" },
        { NrbfMemberKind.DateTime, DateTime.UnixEpoch, "not Single" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_member_of_another_type_is_named_in_the_error(NrbfMemberKind kind, object? value, string says)
    {
        NrbfRecord r = NrbfRecord.Decode(Message("Rec", ("Best", kind, value)), "Rec");

        var e = Assert.Throws<InvalidDataException>(() => r.GetSingle("Best", 0f));
        Assert.Contains("Best", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Text_and_arrays_reject_the_wrong_kind_too()
    {
        NrbfRecord r = NrbfRecord.Decode(Message("Rec", ("S", NrbfMemberKind.Int32, 1), ("A", NrbfMemberKind.String, "x")), "Rec");

        Assert.Throws<InvalidDataException>(() => r.GetString("S", null));
        Assert.Throws<InvalidDataException>(() => r.GetBooleanArray("A", null));
    }

    /// <summary>
    /// The name is compared whole: "Ns.Rec" is refused although it ends in the expected "Rec", and
    /// the message gives the name that was found.
    /// </summary>
    [Theory]
    [InlineData("Other", "not a Rec")]
    [InlineData("Ns.Rec", "Ns.Rec")]
    public void Only_the_expected_root_class_is_accepted(string stored, string says)
    {
        var e = Assert.Throws<InvalidDataException>(() => NrbfRecord.Decode(Message(stored, ("A", NrbfMemberKind.Int32, 1)), "Rec"));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_not_read_and_cut_files_are_errors()
    {
        byte[] file = Message("Rec", ("A", NrbfMemberKind.Int32, 1));
        Assert.Equal(1, NrbfRecord.Decode([.. file, 1, 2, 3], "Rec").GetInt32("A", 0));
        // Cuts at 0, 7, 14 and so on, always short of the full length, so empty input is tried too
        // and at least one byte is always missing.
        for (int cut = 0; cut < file.Length; cut += 7)
            Assert.Throws<InvalidDataException>(() => NrbfRecord.Decode(file.AsSpan(0, cut), "Rec"));
    }
}
