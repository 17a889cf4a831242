namespace Fathom.Game.Hud;

/// <summary>
/// The counters' smooth count: a tenth of the way to the target each frame. It is per frame on purpose, so the
/// count speed follows the frame rate; the F0 display shows the target once within half a pearl.
/// </summary>
internal static class SmoothCount
{
    public const float Rate = 0.1f;

    public static float Step(float current, float target) => current + (target - current) * Rate;
}
