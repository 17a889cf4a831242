using System.Buffers.Binary;
using System.Text;

namespace Fathom.Host.Storage;

/// <summary>
/// Writes one class record as a complete MS-NRBF message: the layout's fixed prefix, then the member values in
/// member order, then the referenced arrays, then the end record. Strings are written in place with the next
/// object id; arrays as a reference to an id whose array record follows the class record, as the standard writer
/// does. The buffer is reused, so a warm writer allocates nothing per record. Not thread-safe: one per thread.
/// </summary>
public sealed class NrbfRecordWriter
{
    private const int MaxPendingArrays = 4;

    private readonly bool[]?[] _pendingArrays = new bool[MaxPendingArrays][];
    private readonly int[] _pendingIds = new int[MaxPendingArrays];
    private byte[] _buffer = new byte[1024];
    private NrbfClassLayout? _layout;
    private int _pos;
    private int _member;
    private int _nextId;
    private int _pending;

    /// <summary>Starts a message for <paramref name="layout"/>; anything written before is dropped.</summary>
    public void Begin(NrbfClassLayout layout)
    {
        _layout = layout;
        _pos = 0;
        _member = 0;
        _nextId = NrbfClassLayout.LibraryId + 1;
        Array.Clear(_pendingArrays);
        _pending = 0;
        Ensure(layout.Prefix.Length + layout.FixedValueSize + 1);
        layout.Prefix.CopyTo(_buffer, 0);
        _pos = layout.Prefix.Length;
    }

    public void WriteSingle(float value)
    {
        Next(NrbfMemberKind.Single);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_pos), value);
        _pos += 4;
    }

    public void WriteInt32(int value)
    {
        Next(NrbfMemberKind.Int32);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_pos), value);
        _pos += 4;
    }

    public void WriteBoolean(bool value)
    {
        Next(NrbfMemberKind.Boolean);
        _buffer[_pos++] = value ? (byte)1 : (byte)0;
    }

    /// <summary>Writes the date-time's stored bits unchanged (see <see cref="NrbfDateTime"/>).</summary>
    public void WriteDateTime(DateTime value)
    {
        Next(NrbfMemberKind.DateTime);
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_pos), NrbfDateTime.ToRaw(value));
        _pos += 8;
    }

    public void WriteString(string? value)
    {
        Next(NrbfMemberKind.String);
        if (value is null)
        {
            _buffer[_pos++] = NrbfClassLayout.ObjectNull;
            return;
        }
        int bytes = Encoding.UTF8.GetByteCount(value);
        Ensure(_pos + 1 + 4 + 5 + bytes + Remaining());
        _buffer[_pos++] = NrbfClassLayout.BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_pos), _nextId++);
        _pos += 4;
        WriteLength(bytes);
        _pos += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_pos));
    }

    public void WriteBooleanArray(bool[]? value)
    {
        Next(NrbfMemberKind.BooleanArray);
        if (value is null)
        {
            _buffer[_pos++] = NrbfClassLayout.ObjectNull;
            return;
        }
        if (_pending == MaxPendingArrays) throw new InvalidOperationException("Too many arrays in one record.");
        int id = _nextId++;
        _pendingArrays[_pending] = value;
        _pendingIds[_pending++] = id;
        _buffer[_pos++] = NrbfClassLayout.MemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_pos), id);
        _pos += 4;
    }

    /// <summary>Finishes the message and returns it; valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> End()
    {
        NrbfClassLayout layout = _layout ?? throw new InvalidOperationException("Begin was not called.");
        if (_member != layout.MemberCount)
            throw new InvalidOperationException($"{layout.ClassName}: {_member} of {layout.MemberCount} members written.");
        for (int i = 0; i < _pending; i++)
        {
            bool[] array = _pendingArrays[i]!;
            Ensure(_pos + 10 + array.Length + 1);
            _buffer[_pos++] = NrbfClassLayout.ArraySinglePrimitive;
            BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_pos), _pendingIds[i]);
            BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_pos + 4), array.Length);
            _buffer[_pos + 8] = NrbfClassLayout.PrimitiveBoolean;
            _pos += 9;
            for (int j = 0; j < array.Length; j++) _buffer[_pos++] = array[j] ? (byte)1 : (byte)0;
            _pendingArrays[i] = null;
        }
        _pending = 0;
        Ensure(_pos + 1);
        _buffer[_pos++] = NrbfClassLayout.MessageEnd;
        _layout = null;
        return _buffer.AsSpan(0, _pos);
    }

    private void Next(NrbfMemberKind kind)
    {
        NrbfClassLayout layout = _layout ?? throw new InvalidOperationException("Begin was not called.");
        if (_member >= layout.MemberCount)
            throw new InvalidOperationException($"{layout.ClassName} has only {layout.MemberCount} members.");
        NrbfMemberKind expected = layout.KindAt(_member);
        if (expected != kind)
            throw new InvalidOperationException($"{layout.ClassName}.{layout.Members[_member].Name} is {expected}, not {kind}.");
        _member++;
    }

    /// <summary>Room still reserved for the fixed-size values of the members not yet written.</summary>
    private int Remaining() => 16 * (_layout!.MemberCount - _member) + 1;

    private void WriteLength(int length)
    {
        uint v = (uint)length;
        while (v >= 0x80)
        {
            _buffer[_pos++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_pos++] = (byte)v;
    }

    private void Ensure(int size)
    {
        if (size <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(size, _buffer.Length * 2));
    }
}
