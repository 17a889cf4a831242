using System.Runtime.InteropServices;

namespace Fathom.Desktop;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) ask the game to quit the way closing the window does, with its save, instead of
/// killing it mid-run. The handler only raises a flag; the frame loop sees it between frames, on its own thread.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public QuitSignals()
    {
        foreach (PosixSignal s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Where a signal cannot be caught, it keeps its usual meaning.
            }
        }
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The signal that asked to quit, for the log ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Name => _signal switch
    {
        0 => null,
        var s when s == (int)PosixSignal.SIGINT => "SIGINT",
        _ => "SIGTERM",
    };

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process the usual way.
        if (_signal != 0) return;
        context.Cancel = true;
        _signal = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
