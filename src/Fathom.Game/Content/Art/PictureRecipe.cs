using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>How to paint one picture.</summary>
/// <param name="Name">The picture's name, as sprites and images ask for it.</param>
/// <param name="Width">Width in design pixels (the texture's width per frame).</param>
/// <param name="Height">Height in design pixels.</param>
/// <param name="Paint">Paints one frame; the pen's phase says which.</param>
/// <param name="Frames">Frames of its idle loop (1 for a still picture).</param>
/// <param name="Seconds">Length of the loop in seconds.</param>
/// <param name="Outline">Outline width in design pixels (0 for none).</param>
/// <param name="Ink">Outline colour.</param>
internal sealed record PictureRecipe(string Name, int Width, int Height, Action<IPainter> Paint, int Frames = 1, float Seconds = 1f, float Outline = 0f, Rgba Ink = default)
{
    /// <summary>Texture pixels per design pixel, for a painter drawn at one size and used at another.</summary>
    public float Zoom { get; init; } = 1f;

    /// <summary>Painted at this many times the size and then halved; soft, large pictures need no smoothing.</summary>
    public int Supersample { get; init; } = 2;

    /// <summary>Frame index shown at a time (seconds) plus a phase offset (0..1 of the loop).</summary>
    public int FrameAt(double time, float phase)
    {
        if (Frames <= 1) return 0;
        double u = time / Seconds + phase;
        u -= Math.Floor(u);
        return Math.Min(Frames - 1, (int)(u * Frames));
    }
}
