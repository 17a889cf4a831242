/*
 * Checks an address, picks the system's opener and starts it; a refused address, missing opener or
 * failed start logs one warning and returns false.
 */
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;

namespace Fathom.Desktop.Platform;

/// <summary>Opens http, https and mailto addresses with the desktop's opener, started directly.</summary>
public sealed class DesktopLinkOpener(ILog log, Func<string, string[], bool>? start = null) : IUrlOpener
{
    private readonly Func<string, string[], bool> _start = start ?? ProcessStarter.Start;

    public bool Open(string address)
    {
        if (!LinkAddresses.IsAllowed(address))
        {
            log.Warn($"Refused to open '{address}': only http, https and mailto addresses are opened.");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // Only Linux searches PATH first, so a missing xdg-open gets its own warning; elsewhere
        // the bare name goes straight to the start.
        string? program = OperatingSystem.IsLinux() ? ProcessStarter.Find(opener) : opener;
        if (program is null)
        {
            log.Warn($"No {opener} on this system; could not open {address}.");
            return false;
        }
        // With the default starter, true means only that the opener started: its exit code is not
        // awaited.
        bool ok = _start(program, [address]);
        if (!ok) log.Warn($"Could not start {opener} for {address}.");
        return ok;
    }
}
