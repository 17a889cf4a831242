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

    /// <summary>Font size in logical pixels.</summary>
    public int FontSize { get; set; } = 48;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Wraps long text onto further lines within the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A soft dark outline behind the glyphs, for text over the water.</summary>
    public bool Shadow { get; set; } = true;
}
