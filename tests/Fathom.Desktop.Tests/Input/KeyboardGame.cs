using Fathom.Desktop.Input;
using Fathom.Game;
using Fathom.Host.Input;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Tests.Input;

/// <summary>The real game on a headless host with the window's keyboard and pad mapping, on a fixed day.</summary>
public sealed class KeyboardGame : IDisposable
{
    public KeyboardGame()
    {
        H = new HeadlessHost(new PlatformServices { Clock = new ManualClock(new DateTime(2026, 3, 3, 12, 0, 0)) }, seed: 3);
        H.Host.AfterInput = new KeyboardPlay().Apply;
        FathomGame.Install(H.Host, new GameBootOptions());
        FathomGame.Start(H.Host);
        H.RunFrames(2);
    }

    public HeadlessHost H { get; }

    /// <summary>A key pressed for one frame and released the next.</summary>
    public void Tap(Key k)
    {
        H.Input.SetKey(k, true);
        H.RunFrames(1);
        H.Input.SetKey(k, false);
        H.RunFrames(1);
    }

    public void Dispose()
    {
        try { Directory.Delete(H.Host.Services.Data.Path, recursive: true); } catch (IOException) { }
    }
}
