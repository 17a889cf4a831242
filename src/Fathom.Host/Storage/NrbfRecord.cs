using System.Formats.Nrbf;

namespace Fathom.Host.Storage;

/// <summary>
/// One decoded class record, read through System.Formats.Nrbf, which never loads or creates types. Members are
/// taken by name: a missing member gives the caller's default, an unknown one is never asked for, and a member of
/// another type is an error. The library name in the message is not looked at, so files written under any library
/// name read the same, also one whose name is damaged. Every problem surfaces as <see cref="InvalidDataException"/> with a message naming it.
/// </summary>
public sealed class NrbfRecord
{
    private readonly ClassRecord _record;

    private NrbfRecord(ClassRecord record) => _record = record;

    /// <summary>The class name as stored (with its namespace, if the writer gave one).</summary>
    public string ClassName => _record.TypeName.FullName;

    public IReadOnlyList<string> MemberNames => _record.MemberNames.ToArray();

    /// <summary>Decodes a whole message whose root must be a class record named <paramref name="className"/>.</summary>
    public static NrbfRecord Decode(ReadOnlySpan<byte> data, string className) => Decode(data.ToArray(), className);

    /// <inheritdoc cref="Decode(ReadOnlySpan{byte}, string)"/>
    public static NrbfRecord Decode(byte[] data, string className)
    {
        if (data.Length == 0) throw new InvalidDataException("the file is empty");
        SerializationRecord root;
        try
        {
            root = DecodeRoot(data);
        }
        catch (Exception e)
        {
            // The library name is opaque text to this reader, but the decoder parses it as an assembly name and
            // refuses a damaged one; with that one record given a plain name the rest may still read whole.
            if (WithPlainLibraryName(data) is not { } plain) throw Unreadable(e);
            try
            {
                root = DecodeRoot(plain);
            }
            catch (Exception)
            {
                throw Unreadable(e);
            }
        }
        if (root is not ClassRecord c)
            throw new InvalidDataException($"the root object is a {root.RecordType} record, not a {className}");
        if (c.TypeName.FullName != className)
            throw new InvalidDataException($"the root object is a {c.TypeName.FullName}, not a {className}");
        return new NrbfRecord(c);
    }

    private static SerializationRecord DecodeRoot(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return NrbfDecoder.Decode(stream, options: null, leaveOpen: false);
    }

    // The decoder reports malformed input through many unrelated exception types; all of them mean the same thing
    // here, and decoding touches nothing but its input.
    private static InvalidDataException Unreadable(Exception e) => new("not a readable record (" + e.Message + ")", e);

    /// <summary>The name put in place of a library name the decoder cannot parse; no reader looks at it.</summary>
    internal const string PlainLibraryName = "Library";

    /// <summary>
    /// The message with the library record that follows its header renamed to <see cref="PlainLibraryName"/>, or
    /// null when the message does not start that way (or already carries that name).
    /// </summary>
    internal static byte[]? WithPlainLibraryName(byte[] data)
    {
        const int header = 17, library = header + 1 + 4;
        if (data.Length <= library || data[0] != (byte)SerializationRecordType.SerializedStreamHeader
            || data[header] != (byte)SerializationRecordType.BinaryLibrary) return null;
        // A 7-bit variable-length byte count, at most five bytes.
        int length = 0, at = library;
        for (int shift = 0; ; shift += 7)
        {
            if (at >= data.Length || shift > 28) return null;
            byte b = data[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || at + length > data.Length) return null;
        byte[] name = System.Text.Encoding.ASCII.GetBytes(PlainLibraryName);
        if (data.AsSpan(at, length).SequenceEqual(name)) return null;
        byte[] plain = new byte[library + 1 + name.Length + (data.Length - at - length)];
        data.AsSpan(0, library).CopyTo(plain);
        plain[library] = (byte)name.Length;
        name.CopyTo(plain, library + 1);
        data.AsSpan(at + length).CopyTo(plain.AsSpan(library + 1 + name.Length));
        return plain;
    }

    public bool Has(string name) => _record.HasMember(name);

    /// <summary>
    /// Throws when a member of <paramref name="known"/> is missing while a member of a name not in it is present:
    /// that is a damaged name (a flipped bit), not an older file, and reading on would reset the member in silence.
    /// </summary>
    public void RequireKnownNames(IReadOnlyList<NrbfMember> known)
    {
        string? missing = null;
        foreach (NrbfMember m in known)
        {
            if (_record.HasMember(m.Name)) continue;
            missing = m.Name;
            break;
        }
        if (missing is null) return;
        foreach (string name in _record.MemberNames)
        {
            bool isKnown = false;
            foreach (NrbfMember m in known) isKnown |= m.Name == name;
            if (!isKnown)
                throw new InvalidDataException($"member {missing} is missing and an unknown member \"{name}\" stands in the record: a damaged name");
        }
    }

    public float GetSingle(string name, float fallback) => Get(name, fallback);

    public int GetInt32(string name, int fallback) => Get(name, fallback);

    public bool GetBoolean(string name, bool fallback) => Get(name, fallback);

    /// <summary>The stored date-time with its bits unchanged (see <see cref="NrbfDateTime"/>).</summary>
    public DateTime GetDateTime(string name, DateTime fallback) => Get(name, fallback);

    /// <summary>The text, or null when the member holds none.</summary>
    public string? GetString(string name, string? fallback)
    {
        if (!_record.HasMember(name)) return fallback;
        object? raw = Raw(name);
        return raw switch
        {
            null => null,
            string s => s,
            _ => throw WrongType(name, raw, "String"),
        };
    }

    /// <summary>The entries as stored (any length), or null when the member holds no array.</summary>
    public bool[]? GetBooleanArray(string name, bool[]? fallback)
    {
        if (!_record.HasMember(name)) return fallback;
        object? raw = Raw(name);
        if (raw is null) return null;
        if (raw is not SZArrayRecord<bool> a) throw WrongType(name, raw, "array of Boolean");
        try
        {
            return a.GetArray();
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"member {name} cannot be read ({e.Message})", e);
        }
    }

    private T Get<T>(string name, T fallback) where T : struct
    {
        if (!_record.HasMember(name)) return fallback;
        object? raw = Raw(name);
        if (raw is T value) return value;
        throw WrongType(name, raw, typeof(T).Name);
    }

    private object? Raw(string name)
    {
        try
        {
            return _record.GetRawValue(name);
        }
        catch (Exception e)
        {
            // References are resolved here, so a damaged file can fail on any member, with any decoder exception.
            throw new InvalidDataException($"member {name} cannot be read ({e.Message})", e);
        }
    }

    private static InvalidDataException WrongType(string name, object? raw, string expected) =>
        new($"member {name} holds {Describe(raw)}, not {expected}");

    private static string Describe(object? raw) => raw switch
    {
        null => "nothing (null)",
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + raw.GetType().Name,
    };
}
