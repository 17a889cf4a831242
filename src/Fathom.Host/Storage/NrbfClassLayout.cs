using System.Text;

namespace Fathom.Host.Storage;

/// <summary>
/// The fixed part of a one-class MS-NRBF message: the header, the library record and the class record with its
/// member names and types, encoded once. A save then only appends the member values (see <see cref="NrbfRecordWriter"/>).
/// </summary>
public sealed class NrbfClassLayout
{
    // Record type numbers and enumeration values of the binary format.
    internal const byte SerializedStreamHeader = 0;
    internal const byte ClassWithMembersAndTypes = 5;
    internal const byte BinaryObjectString = 6;
    internal const byte MemberReference = 9;
    internal const byte ObjectNull = 10;
    internal const byte MessageEnd = 11;
    internal const byte BinaryLibrary = 12;
    internal const byte ArraySinglePrimitive = 15;

    internal const byte BinaryTypePrimitive = 0;
    internal const byte BinaryTypeString = 1;
    internal const byte BinaryTypePrimitiveArray = 7;

    internal const byte PrimitiveBoolean = 1;
    internal const byte PrimitiveInt32 = 8;
    internal const byte PrimitiveSingle = 11;
    internal const byte PrimitiveDateTime = 13;

    /// <summary>The root object's id; the library takes the next one, referenced objects the ones after.</summary>
    public const int RootId = 1;
    public const int LibraryId = 2;

    private readonly NrbfMember[] _members;

    public NrbfClassLayout(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        if (members.Count == 0) throw new ArgumentException("A class record needs at least one member.", nameof(members));
        ClassName = className;
        LibraryName = libraryName;
        _members = members.ToArray();
        Prefix = BuildPrefix();
        int fixedValues = 0;
        foreach (NrbfMember m in _members) fixedValues += FixedSize(m.Kind);
        FixedValueSize = fixedValues;
    }

    public string ClassName { get; }

    public string LibraryName { get; }

    public IReadOnlyList<NrbfMember> Members => _members;

    /// <summary>Header, library and class metadata: every byte before the first member value.</summary>
    internal byte[] Prefix { get; }

    /// <summary>Bytes of the member values that do not depend on the data (primitives, references, nulls).</summary>
    internal int FixedValueSize { get; }

    /// <summary>The library display name form for an assembly name: version 0.0.0.0, neutral culture, no key.</summary>
    public static string LibraryDisplayName(string assemblyName) =>
        assemblyName + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal NrbfMemberKind KindAt(int index) => _members[index].Kind;

    internal int MemberCount => _members.Length;

    private byte[] BuildPrefix()
    {
        var ms = new MemoryStream(256);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);        // header id
            w.Write(1);         // major version
            w.Write(0);         // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(_members.Length);
            foreach (NrbfMember m in _members) w.Write(m.Name);
            foreach (NrbfMember m in _members) w.Write(BinaryType(m.Kind));
            foreach (NrbfMember m in _members)
                if (PrimitiveType(m.Kind) is byte p and not 0) w.Write(p);
            w.Write(LibraryId);
        }
        return ms.ToArray();
    }

    private static byte BinaryType(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.String => BinaryTypeString,
        NrbfMemberKind.BooleanArray => BinaryTypePrimitiveArray,
        _ => BinaryTypePrimitive,
    };

    /// <summary>The additional type information of a member, or 0 when it carries none.</summary>
    private static byte PrimitiveType(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.Single => PrimitiveSingle,
        NrbfMemberKind.Int32 => PrimitiveInt32,
        NrbfMemberKind.Boolean => PrimitiveBoolean,
        NrbfMemberKind.DateTime => PrimitiveDateTime,
        NrbfMemberKind.BooleanArray => PrimitiveBoolean,
        _ => 0,
    };

    /// <summary>Most bytes a member value takes in place (a string's text is counted separately).</summary>
    private static int FixedSize(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.Single or NrbfMemberKind.Int32 => 4,
        NrbfMemberKind.Boolean => 1,
        NrbfMemberKind.DateTime => 8,
        NrbfMemberKind.String => 1 + 4 + 5,        // record type, object id, longest 7-bit length
        NrbfMemberKind.BooleanArray => 1 + 4,     // member reference and its id
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
