namespace Fathom.Desktop.Window;

/// <summary>
/// Turns the window's focus and minimised state into the host's app-paused and app-resumed moments. A window that
/// has never had the focus (a virtual display with no window manager) is not counted as away, so it does not start
/// out paused; minimising always counts.
/// </summary>
public sealed class AttentionWatch
{
    private bool _away;
    private bool _hadFocus;

    public bool Away => _away;

    /// <summary>True when the state changed this frame; <see cref="Away"/> says which way.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) _hadFocus = true;
        bool away = minimised || (_hadFocus && !focused);
        if (away == _away) return false;
        _away = away;
        return true;
    }
}
