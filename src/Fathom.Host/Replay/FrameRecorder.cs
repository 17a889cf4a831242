using System.Numerics;
using Fathom.Host.Input;

namespace Fathom.Host.Replay;

/// <summary>
/// Keeps, frame by frame, everything that reaches a game from outside: the real frame time, what the input source
/// reported (before the game's own mapping of keys onto the pointer, which plays back by itself), and the app's
/// pause and resume between frames. Each frame is stored as its changes against the one before (a flags byte, then
/// only what moved), so an idle frame is one byte and a minute of dive a few kilobytes once compressed. The buffer
/// grows by doubling, in the frame that outgrows it; the game's own recording starts with room for hours.
/// </summary>
public sealed class FrameRecorder
{
    internal const byte DeltaChanged = 1, PointerDown = 2, PointerMoved = 4, StickMoved = 8, KeysChanged = 16, Pauses = 32, Commands = 64, PointerSteps = 128;

    /// <summary>A command's text is at most this many bytes.</summary>
    public const int MaxCommand = 200;

    /// <summary>A recording never grows past this (about 2.5 days of play at the worst); later frames are not kept.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private byte[] _buf;
    private int _len;
    private uint _dtBits;
    private uint _px, _py;
    private int _qx, _qy;
    private Vector2 _stick;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pendingPauses = new bool[8];
    private int _pauseCount;
    private readonly List<string> _commands = new();

    /// <param name="initialBytes">Room made up front: a recording that outgrows it doubles its buffer in that frame.</param>
    public FrameRecorder(int initialBytes = 64 * 1024) => _buf = new byte[Math.Clamp(initialBytes, 1024, MaxBytes)];

    /// <summary>Frames kept so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True once the recording hit <see cref="MaxBytes"/> and stopped keeping frames.</summary>
    public bool Full { get; private set; }

    public int ByteCount => _len;

    /// <summary>The app was paused or resumed between frames; it is kept with the next frame.</summary>
    public void AppPause(bool paused)
    {
        // More than a few changes between two frames mean nothing new: keep the last ones, in order.
        if (_pauseCount == _pendingPauses.Length)
        {
            Array.Copy(_pendingPauses, 1, _pendingPauses, 0, _pendingPauses.Length - 1);
            _pauseCount--;
        }
        _pendingPauses[_pauseCount++] = paused;
    }

    /// <summary>
    /// Something done to the game from outside between frames that is not input (a headless script's press of a
    /// button by name, a setting set through its control); kept with the next frame, played back before it.
    /// </summary>
    public void Command(string text)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MaxCommand) throw new ArgumentException("command too long", nameof(text));
        _commands.Add(text);
    }

    /// <summary>One frame: its real time and the input the source gave.</summary>
    public void Frame(float realDelta, InputFrame input)
    {
        if (Full) return;
        // The worst frame: flags, three varints, a stick, every key, the pauses.
        if (_len + 32 + _keys.Length * 2 + _pendingPauses.Length > _buf.Length && !Grow()) return;
        int flagsAt = _len++;
        byte flags = 0;
        uint dt = BitConverter.SingleToUInt32Bits(realDelta);
        if (dt != _dtBits)
        {
            flags |= DeltaChanged;
            WriteZigZag((int)(dt - _dtBits));
            _dtBits = dt;
        }
        if (input.PointerDown) flags |= PointerDown;
        Vector2 p = input.PointerPosition;
        uint px = BitConverter.SingleToUInt32Bits(p.X), py = BitConverter.SingleToUInt32Bits(p.Y);
        if (px != _px || py != _py)
        {
            // A position on the grid of sixteenths (the window's, always) goes as steps on that grid: a byte or two.
            if (Steps(p.X, out int qx) && Steps(p.Y, out int qy))
            {
                flags |= PointerMoved | PointerSteps;
                WriteZigZag(qx - _qx);
                WriteZigZag(qy - _qy);
            }
            else
            {
                flags |= PointerMoved;
                WriteZigZag((int)(px - _px));
                WriteZigZag((int)(py - _py));
            }
            _px = px;
            _py = py;
            if (Steps(p.X, out int sx)) _qx = sx;
            if (Steps(p.Y, out int sy)) _qy = sy;
        }
        if (input.Stick != _stick)
        {
            flags |= StickMoved;
            WriteRaw(BitConverter.SingleToUInt32Bits(input.Stick.X));
            WriteRaw(BitConverter.SingleToUInt32Bits(input.Stick.Y));
            _stick = input.Stick;
        }
        int changed = 0;
        for (int k = 0; k < _keys.Length; k++)
            if (input.Keys[k] != _keys[k]) changed++;
        if (changed > 0)
        {
            flags |= KeysChanged;
            WriteVarint((uint)changed);
            for (int k = 0; k < _keys.Length; k++)
            {
                if (input.Keys[k] == _keys[k]) continue;
                _buf[_len++] = (byte)k;
                _keys[k] = input.Keys[k];
            }
        }
        if (_pauseCount > 0)
        {
            flags |= Pauses;
            _buf[_len++] = (byte)_pauseCount;
            for (int i = 0; i < _pauseCount; i++) _buf[_len++] = _pendingPauses[i] ? (byte)1 : (byte)0;
            _pauseCount = 0;
        }
        if (_commands.Count > 0) WriteCommands(ref flags);
        _buf[flagsAt] = flags;
        FrameCount++;
    }

    /// <summary>A copy of the frames kept so far (a dive's end; not a per-frame path).</summary>
    public byte[] Snapshot() => _buf.AsSpan(0, _len).ToArray();

    /// <summary>
    /// The frames kept so far, not copied: what is written is never written again (a growth copies it to a new
    /// buffer and leaves this one as it is), so another thread may copy it later.
    /// </summary>
    public ReadOnlyMemory<byte> Kept => _buf.AsMemory(0, _len);

    // Rare (scripted runs only), so it may allocate.
    private void WriteCommands(ref byte flags)
    {
        int n = Math.Min(_commands.Count, 255);
        while (_len + 1 + n * (MaxCommand + 2) > _buf.Length)
            if (!Grow()) { _commands.Clear(); return; }
        flags |= Commands;
        _buf[_len++] = (byte)n;
        for (int i = 0; i < n; i++)
        {
            byte[] b = System.Text.Encoding.UTF8.GetBytes(_commands[i]);
            WriteVarint((uint)b.Length);
            b.CopyTo(_buf, _len);
            _len += b.Length;
        }
        _commands.Clear();
    }

    /// <summary>The grid of pointer positions the window reports (sixteenths of a logical pixel).</summary>
    public const float PointerGrid = 16f;

    /// <summary>The position in sixteenths when it lies exactly on that grid (and within reach).</summary>
    internal static bool Steps(float v, out int steps)
    {
        float scaled = v * PointerGrid;
        steps = 0;
        if (!(MathF.Abs(scaled) < 1 << 24)) return false;
        steps = (int)scaled;
        return steps == scaled;
    }

    private bool Grow()
    {
        if (_buf.Length >= MaxBytes)
        {
            Full = true;
            return false;
        }
        Array.Resize(ref _buf, Math.Min(MaxBytes, _buf.Length * 2));
        return true;
    }

    private void WriteZigZag(int v) => WriteVarint((uint)((v << 1) ^ (v >> 31)));

    private void WriteVarint(uint v)
    {
        while (v >= 0x80)
        {
            _buf[_len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buf[_len++] = (byte)v;
    }

    private void WriteRaw(uint v)
    {
        _buf[_len++] = (byte)v;
        _buf[_len++] = (byte)(v >> 8);
        _buf[_len++] = (byte)(v >> 16);
        _buf[_len++] = (byte)(v >> 24);
    }
}
