using Fathom.Host.Rendering;

namespace Fathom.Host.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text inside its rect.</summary>
public sealed class TextLabel : UiElement
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value ?? "";
            Version++;
        }
    }

    /// <summary>Counts text changes, so a backend can cache the measured layout.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// No label is drawn smaller than this many pixels of the 1080 x 1920 layout: 18 screen pixels in the default
    /// window of a 1024-high screen, and 12 in the smallest default window the game opens (576 high, on a 600-high
    /// screen). The backend applies it; a label asking for less is drawn at this size.
    /// </summary>
    public const int MinFontSize = 40;

    /// <summary>Font size in logical pixels.</summary>
    public int FontSize { get; set; } = 48;

    /// <summary>The size drawn: <see cref="FontSize"/>, but never under the floor scaled to a logical screen of that size.</summary>
    public float DrawnFontSize(int screenWidth, int screenHeight)
    {
        float logical = MathF.Min(screenWidth / 1080f, screenHeight / 1920f);
        return MathF.Max(FontSize, MinFontSize * logical);
    }

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Wraps long text onto further lines within the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A soft dark outline behind the glyphs, for text over the water.</summary>
    public bool Shadow { get; set; } = true;
}
