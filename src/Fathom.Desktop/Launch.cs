using Fathom.Desktop.Headless;
using Fathom.Desktop.Window;

namespace Fathom.Desktop;

/// <summary>Chooses the backend at run time: the headless host or the window.</summary>
public static class Launch
{
    public static int Run(GameOptions options) =>
        options.Headless ? HeadlessRunner.Run(options) : WindowApp.Run(options);
}
