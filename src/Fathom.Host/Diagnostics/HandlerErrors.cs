using Fathom.Host.Scene;

namespace Fathom.Host.Diagnostics;

/// <summary>One exception thrown by a component handler, reported once per distinct place.</summary>
public sealed record HandlerError(string ObjectName, string ComponentType, string Handler, string Message, string Stack, long Frame)
{
    public override string ToString() => $"{ObjectName}: {ComponentType}.{Handler}: {Message}";
}

/// <summary>
/// Catches what a handler throws so the frame goes on with the next component, as players of such engines
/// expect; each distinct place is logged once and listed for tests and reports.
/// </summary>
public sealed class HandlerErrors
{
    private readonly ILog _log;
    private readonly Func<long> _frame;
    private readonly HashSet<string> _seen = new();
    private readonly List<HandlerError> _errors = new();

    internal HandlerErrors(ILog log, Func<long> frame)
    {
        _log = log;
        _frame = frame;
    }

    public IReadOnlyList<HandlerError> All => _errors;

    /// <summary>Total thrown, repeats included.</summary>
    public int ThrownCount { get; private set; }

    public void Report(Component c, string handler, Exception e)
    {
        ThrownCount++;
        string obj = c.Object?.Name ?? "?";
        string type = c.GetType().Name;
        string key = obj + "|" + type + "|" + handler + "|" + e.Message;
        if (!_seen.Add(key)) return;
        var err = new HandlerError(obj, type, handler, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "", _frame());
        _errors.Add(err);
        _log.Error($"Exception in {type}.{handler} on '{obj}'", e);
    }
}
