/*
 * Decodes a recorded byte stream into per-frame input, holding the current frame's state in its
 * properties. The caller runs Next until it returns false, and after each success applies the
 * pauses, then the commands, then Fill. Frames are stored as changes against the one before, so
 * time, pointer, stick and keys carry over when their flag is absent, while pauses and commands
 * start empty in each frame. Decoding must therefore go strictly forward, in the same field order
 * in which FrameRecorder.Frame writes. A failed check throws with the frame's state partly
 * updated, so reading cannot resume after it.
 */
using System.Numerics;
using Fathom.Host.Input;

namespace Fathom.Host.Replay;

/// <summary>
/// Reads back what <see cref="FrameRecorder"/> kept, one frame at a time. Every value is checked as it is read (a
/// frame time must be a finite number from 0 up, a key must exist), so a damaged or hostile recording stops with
/// <see cref="ReplayFormatException"/> at the frame where it goes wrong, before that frame is played.
/// </summary>
public sealed class FrameReader
{
    private readonly byte[] _data;
    private int _pos;
    /// <summary>
    /// Raw float bits, not numbers: the recorder stores differences between bit patterns, which
    /// brings every value back exactly. All start at zero, as the recorder's do.
    /// </summary>
    private uint _dtBits, _px, _py;
    /// <summary>
    /// Last pointer position in grid steps, the base for the next stepped move; each axis keeps its
    /// old value while the pointer is off the grid.
    /// </summary>
    private int _qx, _qy;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pauses = new bool[8];

    public FrameReader(byte[] data, long frames)
    {
        _data = data;
        Frames = frames;
    }

    public long Frames { get; }

    /// <summary>Frames read so far.</summary>
    public long Read { get; private set; }

    public bool AtEnd => Read >= Frames;

    /// <summary>Every byte was read (true at the end of a sound recording).</summary>
    public bool UsedAll => _pos == _data.Length;

    public float RealDelta => BitConverter.UInt32BitsToSingle(_dtBits);

    public bool PointerDown { get; private set; }

    public Vector2 PointerPosition => new(BitConverter.UInt32BitsToSingle(_px), BitConverter.UInt32BitsToSingle(_py));

    public Vector2 Stick { get; private set; }

    public bool IsKeyDown(Key k) => _keys[(int)k];

    /// <summary>The app's pause and resume changes to apply before this frame, in order.</summary>
    public int PauseCount { get; private set; }

    /// <summary>
    /// Only indexes below PauseCount belong to this frame; later slots may hold values from earlier
    /// ones.
    /// </summary>
    public bool Pause(int i) => _pauses[i];

    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters, so that a damaged
    /// command is caught.
    /// </summary>
    private static readonly System.Text.UTF8Encoding Strict = new(false, true);
    private readonly List<string> _commands = new();

    /// <summary>The commands to carry out before this frame (after the pauses), in order.</summary>
    public IReadOnlyList<string> Commands => _commands;

    /// <summary>Moves to the next frame; false at the end of the recording.</summary>
    public bool Next()
    {
        if (AtEnd) return false;
        byte flags = Byte();
        if ((flags & ~(FrameRecorder.DeltaChanged | FrameRecorder.PointerDown | FrameRecorder.PointerMoved | FrameRecorder.StickMoved
                       | FrameRecorder.KeysChanged | FrameRecorder.Pauses | FrameRecorder.Commands | FrameRecorder.PointerSteps)) != 0)
            throw Bad("unknown frame flags");
        if ((flags & FrameRecorder.DeltaChanged) != 0)
        {
            // Unsigned addition wraps, undoing the recorder's wrapped subtraction even where the
            // difference does not fit a signed int.
            _dtBits += (uint)ZigZag();
            float dt = RealDelta;
            if (!float.IsFinite(dt) || dt < 0) throw Bad("a frame time that is no time");
        }
        PointerDown = (flags & FrameRecorder.PointerDown) != 0;
        if ((flags & FrameRecorder.PointerSteps) != 0 && (flags & FrameRecorder.PointerMoved) == 0) throw Bad("pointer steps without a move");
        if ((flags & FrameRecorder.PointerMoved) != 0)
        {
            if ((flags & FrameRecorder.PointerSteps) != 0)
            {
                // Summed as long so that a huge step cannot overflow before the range check.
                long qx = (long)_qx + ZigZag(), qy = (long)_qy + ZigZag();
                if (Math.Abs(qx) >= 1 << 24 || Math.Abs(qy) >= 1 << 24) throw Bad("a pointer position out of reach");
                // Below 2^24 a float holds every whole step exactly, so the division loses
                // nothing: 1601 steps give 100.0625.
                _px = BitConverter.SingleToUInt32Bits(qx / FrameRecorder.PointerGrid);
                _py = BitConverter.SingleToUInt32Bits(qy / FrameRecorder.PointerGrid);
            }
            else
            {
                _px += (uint)ZigZag();
                _py += (uint)ZigZag();
            }
            Vector2 at = PointerPosition;
            // Mirrors the recorder's update after either kind of move, each axis on its own. If
            // the two sides differed here, later stepped moves would land in the wrong place.
            if (FrameRecorder.Steps(at.X, out int sx)) _qx = sx;
            if (FrameRecorder.Steps(at.Y, out int sy)) _qy = sy;
            Vector2 p = PointerPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw Bad("a pointer position that is not a number");
        }
        if ((flags & FrameRecorder.StickMoved) != 0)
        {
            var s = new Vector2(BitConverter.UInt32BitsToSingle(Raw()), BitConverter.UInt32BitsToSingle(Raw()));
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || MathF.Abs(s.X) > 1.01f || MathF.Abs(s.Y) > 1.01f) throw Bad("a stick beyond its reach");
            Stick = s;
        }
        if ((flags & FrameRecorder.KeysChanged) != 0)
        {
            uint n = Varint();
            if (n == 0 || n > _keys.Length) throw Bad("a key count out of range");
            for (int i = 0; i < n; i++)
            {
                int k = Byte();
                if (k >= _keys.Length) throw Bad("a key the game does not have");
                // Only the key's index is stored, since being listed means that it changed.
                _keys[k] = !_keys[k];
            }
        }
        PauseCount = 0;
        if ((flags & FrameRecorder.Pauses) != 0)
        {
            int n = Byte();
            if (n == 0 || n > _pauses.Length) throw Bad("a pause count out of range");
            for (int i = 0; i < n; i++)
            {
                int v = Byte();
                if (v > 1) throw Bad("a pause that is neither on nor off");
                _pauses[i] = v == 1;
            }
            PauseCount = n;
        }
        _commands.Clear();
        if ((flags & FrameRecorder.Commands) != 0)
        {
            int n = Byte();
            if (n == 0) throw Bad("an empty list of commands");
            for (int i = 0; i < n; i++)
            {
                uint len = Varint();
                // The sum of int and uint is computed as long, so a large length cannot wrap past
                // the check.
                if (len > FrameRecorder.MaxCommand || _pos + len > _data.Length) throw Bad("a command too long");
                try { _commands.Add(Strict.GetString(_data, _pos, (int)len)); }
                catch (System.Text.DecoderFallbackException) { throw Bad("a command that is not text"); }
                _pos += (int)len;
            }
        }
        // Counted only once the whole frame is decoded, so an error names the zero-based index of
        // the frame being read.
        Read++;
        return true;
    }

    /// <summary>Fills a source's frame with this frame's input.</summary>
    public void Fill(InputFrame frame)
    {
        frame.PointerDown = PointerDown;
        frame.PointerPosition = PointerPosition;
        frame.Stick = Stick;
        for (int k = 0; k < _keys.Length; k++) frame.Keys[k] = _keys[k];
    }

    private ReplayFormatException Bad(string what) => new($"frame {Read}: {what}");

    private byte Byte()
    {
        if (_pos >= _data.Length) throw Bad("the frames end early");
        return _data[_pos++];
    }

    /// <summary>
    /// Low byte first; operands are evaluated left to right, which keeps the reads in stream order.
    /// </summary>
    private uint Raw() => Byte() | (uint)Byte() << 8 | (uint)Byte() << 16 | (uint)Byte() << 24;

    /// <summary>
    /// Seven bits a byte, lowest group first, with the high bit set while more follow: AC 02 is
    /// 0x2C + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private uint Varint()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            // The fifth byte has room for only the top four bits of a uint, and this also refuses
            // a continuation bit there.
            if (shift == 28 && b > 0x0f) throw Bad("a number too long");
            v |= (uint)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw Bad("a number too long");
    }

    private int ZigZag()
    {
        uint v = Varint();
        // Undoes the sign folding that keeps small negatives short: 0, 1, 2, 3 become 0, -1, 1,
        // -2.
        return (int)(v >> 1) ^ -(int)(v & 1);
    }
}
