using Fathom.Host.Input;
using Fathom.Host.Platform;

namespace Fathom.Host.Runtime;

/// <summary>
/// Runs a host with a manual clock and scripted input, as fast as the machine allows: a test advances exactly N
/// frames and never waits in real time.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(PlatformServices? services = null, int seed = 0)
    {
        Host = new GameHost(services, seed) { InputSource = Input };
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public float FrameTime { get; set; } = DefaultFrameTime;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Host.Frame(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Frame(FrameTime);
        }
        return condition();
    }
}
