using Fathom.Host.Scene;

namespace Fathom.Host.Diagnostics;

/// <summary>One exception thrown by a component handler, reported once per kind and place (the first one's details).</summary>
public sealed record HandlerError(string ObjectName, string ComponentType, string Handler, string Message, string Stack, long Frame)
{
    /// <summary>How many times this kind of exception was thrown at this place, the first included.</summary>
    public int Count { get; internal set; } = 1;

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
    private readonly Dictionary<string, HandlerError> _seen = new();
    private readonly List<HandlerError> _errors = new();

    internal HandlerErrors(ILog log, Func<long> frame)
    {
        _log = log;
        _frame = frame;
    }

    public IReadOnlyList<HandlerError> All => _errors;

    /// <summary>Total thrown, repeats included.</summary>
    public int ThrownCount { get; private set; }

    /// <summary>The first frame of the stack: the method (and offset) that threw.</summary>
    private static string ThrowSite(Exception e)
    {
        string? stack = e.StackTrace;
        if (stack is null) return e.GetType().FullName ?? "";
        int end = stack.IndexOf('\n');
        return (end < 0 ? stack : stack[..end]).Trim();
    }

    public void Report(Component c, string handler, Exception e)
    {
        ThrownCount++;
        string obj = c.Object?.Name ?? "?";
        string type = c.GetType().Name;
        // By kind and place, not by message: a message that carries a number would make every throw new, and the
        // list and the log would grow without end.
        string key = type + "|" + handler + "|" + e.GetType().FullName + "|" + ThrowSite(e);
        if (_seen.TryGetValue(key, out HandlerError? known))
        {
            known.Count++;
            return;
        }
        var err = new HandlerError(obj, type, handler, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "", _frame());
        _seen[key] = err;
        _errors.Add(err);
        _log.Error($"Exception in {type}.{handler} on '{obj}'", e);
    }
}
