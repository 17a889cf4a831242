namespace Fathom.Desktop.Input;

/// <summary>
/// One button's presses and releases as the window's events told them, handed to the game one change a frame. The
/// window is sampled once a frame, so a click or a tap shorter than a frame would be lost; here it reads as held for
/// one frame, then released, and every press counts once. With no events (the window layer gives none), the held
/// state sampled each frame stands.
/// </summary>
public sealed class PressLatch
{
    /// <summary>More changes than this between two frames are no player's doing; the oldest are dropped.</summary>
    public const int MaxQueued = 8;

    private readonly bool[] _queue = new bool[MaxQueued];
    private int _head, _count;
    private bool _lastQueued;
    private bool _reported;

    /// <summary>The window reported the button going down (true) or up (false).</summary>
    public void Event(bool down)
    {
        bool last = _count > 0 ? _lastQueued : _reported;
        if (down == last) return;   // repeats and echoes change nothing
        if (_count == MaxQueued)
        {
            // Keep the queue's ends consistent: drop a press and its release together.
            _head = (_head + 2) % MaxQueued;
            _count -= 2;
        }
        _queue[(_head + _count) % MaxQueued] = down;
        _count++;
        _lastQueued = down;
    }

    /// <summary>The state the game sees this frame: the next change the events queued, else the sampled state.</summary>
    public bool Sample(bool heldNow)
    {
        if (_count > 0)
        {
            _reported = _queue[_head];
            _head = (_head + 1) % MaxQueued;
            _count--;
        }
        else _reported = heldNow;
        return _reported;
    }
}
