using System.Globalization;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// Writing numbers into labels without a string per frame: the text is formatted into a stack buffer and, when it
/// differs from what the label shows, replaced by the host's one string of it (<see cref="LabelTexts"/>) or, for a
/// text not made up front, copied into the label's own buffer.
/// </summary>
internal static class LabelText
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>Sets the label's text to <paramref name="text"/> unless it already reads that.</summary>
    public static void Set(TextLabel? label, ReadOnlySpan<char> text)
    {
        if (label is null || label.TextSpan.SequenceEqual(text)) return;
        // A text made up front is shared; any other is copied into the label's own buffer, not made a string.
        if (label.Object is { } o && LabelTexts.Of(o.Host).TryGet(text, out string? known)) label.Text = known;
        else label.SetText(text);
    }

    /// <summary>Appends a literal to a buffer being filled; false when it does not fit.</summary>
    public static bool Append(Span<char> buffer, ref int written, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(buffer[written..])) return false;
        written += text.Length;
        return true;
    }

    /// <summary>An integer followed by a suffix ("37 m"), written only when the number changed.</summary>
    public static void SetNumber(TextLabel? label, int value, ReadOnlySpan<char> suffix)
    {
        if (label is null) return;
        Span<char> buf = stackalloc char[32];
        if (!value.TryFormat(buf, out int n, default, Culture)) return;
        if (!Append(buf, ref n, suffix)) return;
        Set(label, buf[..n]);
    }
}

/// <summary>
/// The count a counter last wrote and the text it made of it. Formatting a number is most of a counter's frame, and
/// a count at rest writes the same text every frame: while the count is unchanged (to the bit) and the label still
/// reads that text, writing again would change nothing.
/// </summary>
internal sealed class LastWrite
{
    private readonly char[] _text = new char[48];
    private int _length = -1;
    private int _bits;

    public bool Unchanged(TextLabel? label, float value) =>
        label is not null && _length >= 0 && BitConverter.SingleToInt32Bits(value) == _bits
        && label.TextSpan.SequenceEqual(_text.AsSpan(0, _length));

    public void Wrote(float value, ReadOnlySpan<char> text)
    {
        _length = text.TryCopyTo(_text) ? text.Length : -1;
        _bits = BitConverter.SingleToInt32Bits(value);
    }
}
