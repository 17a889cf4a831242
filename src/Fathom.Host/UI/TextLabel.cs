using Fathom.Host.Rendering;

namespace Fathom.Host.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text inside its rect.</summary>
public sealed class TextLabel : UiElement
{
    // The text is a string, or characters written into the label's own buffer (SetText): a number that changes on
    // the menu is shown without a new string. The string of buffered text is made only when something asks for it.
    private string? _text = "";
    private char[]? _chars;
    private int _charCount;

    public string Text
    {
        get => _text ??= new string(_chars!, 0, _charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || TextSpan.SequenceEqual(value)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>The text as it stands, without making a string of buffered text.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Makes the label's buffer now (at a scene's build), so its first written text does not make it in a frame.</summary>
    public void ReserveText(int chars)
    {
        if (_chars is not null && _chars.Length >= chars) return;
        var grown = new char[chars];
        // Buffered text stays as it was.
        if (_text is null) _chars.AsSpan(0, _charCount).CopyTo(grown);
        _chars = grown;
    }

    /// <summary>Sets the text by copying these characters into the label's buffer (grown only for a longer text).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text)) return;
        if (_chars is null || _chars.Length < text.Length) _chars = new char[Math.Max(64, text.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        Version++;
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
