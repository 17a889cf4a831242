using Fathom.Host.Diagnostics;

namespace Fathom.Desktop.Window;

/// <summary>
/// Holds the lines written before the window exists, so the day's log file opens with a header that already names
/// the GPU renderer; <see cref="FlushTo"/> hands them over.
/// </summary>
internal sealed class DeferredLog : ILog
{
    private readonly List<(int Level, string Message, Exception? Error)> _lines = new();

    public void Info(string message) => _lines.Add((0, message, null));

    public void Warn(string message) => _lines.Add((1, message, null));

    public void Error(string message, Exception? exception = null) => _lines.Add((2, message, exception));

    public void FlushTo(ILog log)
    {
        foreach ((int level, string message, Exception? error) in _lines)
        {
            if (level == 0) log.Info(message);
            else if (level == 1) log.Warn(message);
            else log.Error(message, error);
        }
        _lines.Clear();
    }
}
