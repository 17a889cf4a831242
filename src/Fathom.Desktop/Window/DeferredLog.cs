using Fathom.Host.Diagnostics;

namespace Fathom.Desktop.Window;

/// <summary>
/// Holds the lines written before the window exists, so the day's log file opens with a header that already names
/// the GPU renderer; <see cref="FlushTo"/> hands them over, and lines written after it go straight through. Safe to
/// write from the game's boot worker while the window thread flushes.
/// </summary>
internal sealed class DeferredLog : ILog
{
    private readonly List<(int Level, string Message, Exception? Error)> _lines = new();
    private readonly object _gate = new();
    private ILog? _target;

    public void Info(string message) => Write(0, message, null);

    public void Warn(string message) => Write(1, message, null);

    public void Error(string message, Exception? exception = null) => Write(2, message, exception);

    private void Write(int level, string message, Exception? error)
    {
        ILog? target;
        lock (_gate)
        {
            target = _target;
            if (target is null)
            {
                _lines.Add((level, message, error));
                return;
            }
        }
        Send(target, level, message, error);
    }

    public void FlushTo(ILog log)
    {
        lock (_gate)
        {
            foreach ((int level, string message, Exception? error) in _lines) Send(log, level, message, error);
            _lines.Clear();
            _target = log;
        }
    }

    private static void Send(ILog log, int level, string message, Exception? error)
    {
        if (level == 0) log.Info(message);
        else if (level == 1) log.Warn(message);
        else log.Error(message, error);
    }
}
