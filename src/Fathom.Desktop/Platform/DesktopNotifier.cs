using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;

namespace Fathom.Desktop.Platform;

/// <summary>Shows a due reminder as a desktop notification through notify-send when present, else as one log line.</summary>
public sealed class DesktopNotifier(ILog log, Func<string, string[], bool>? start = null, Func<string, string?>? find = null)
{
    private readonly Func<string, string[], bool> _start = start ?? ProcessStarter.Start;
    private readonly Func<string, string?> _find = find ?? ProcessStarter.Find;

    public void Show(NotificationRequest r)
    {
        string? notify = _find("notify-send");
        // "--" ends the options, so a title that starts with a dash is still only text.
        if (notify is not null && _start(notify, ["--app-name=Fathom", "--icon=starred", "--", r.Title, r.Message])) return;
        log.Info($"Reminder: {r.Title}: {r.Message}");
    }
}
