/*
 * Keeps log lines in a list in memory, each prefixed with its level; the three level methods all
 * go through Add, which appends under a lock on the list.
 */
namespace Fathom.Host.Diagnostics;

/// <summary>A log kept in memory, for tests and the headless report.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => Add("INFO", message);

    public void Warn(string message) => Add("WARN", message);

    /// <summary>
    /// An exception's text follows its message inside the same entry, so one call adds one entry.
    /// </summary>
    public void Error(string message, Exception? exception = null) =>
        Add("ERROR", exception is null ? message : message + Environment.NewLine + exception);

    public bool Contains(string fragment) => _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    private void Add(string level, string message)
    {
        lock (_lines) _lines.Add(level + " " + message);
    }
}
