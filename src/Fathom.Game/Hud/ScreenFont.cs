using Fathom.Host.Input;

namespace Fathom.Game.Hud;

/// <summary>
/// Font sizes of the counters: the scene's size is meant for the 1080 x 1920 layout and grows or shrinks with the
/// logical screen, by the smaller of its two ratios so that a label never outgrows a narrow or a short screen.
/// </summary>
public static class ScreenFont
{
    public static int Scaled(InputState input, int fontSize)
    {
        float w = input.ScreenWidth, h = input.ScreenHeight;
        if (fontSize <= 0 || w <= 0f || h <= 0f) return Math.Max(fontSize, 1);
        float scale = MathF.Min(w / InputState.LogicalWidth, h / InputState.LogicalHeight);
        return Math.Max(1, (int)MathF.Round(fontSize * scale));
    }
}
