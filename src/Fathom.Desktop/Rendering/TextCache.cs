using System.Numerics;
using System.Text;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Text laid out once per change: each label keeps its lines as UTF-8 with their measured widths, rebuilt only
/// when its text, size or width changes, so drawing a frame of text allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private readonly FontBook _fonts;
    private readonly Dictionary<TextLabel, Layout> _layouts = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _dead = new(64);

    // Layouts of labels that are gone, with their line buffers: popups and list rows come and go all the time.
    private readonly Stack<Layout> _spare = new(64);

    internal sealed class Layout
    {
        public int Version = -1;
        public float Size;
        public float Width;
        public bool Bold;

        // What the fitted size was found for (see GetFitted).
        public float FitBase = -1f, FitScale, FitHeight;

        /// <summary>Lines in use; the buffers beyond it are kept for the next rebuild.</summary>
        public int Count;

        /// <summary>Each line as NUL-terminated UTF-8 (a buffer may be longer than its line).</summary>
        public readonly List<byte[]> Lines = new(MostLines);
        public readonly List<float> Widths = new(MostLines);
    }

    // Room a layout is made with: a card's paragraph is a handful of lines, none as long as this.
    private const int MostLines = 12, LineBytes = 96;

    // Scratch for wrapping and measuring, reused so that a label whose value changes every frame (the depth, the
    // score) rebuilds without allocating.
    // Sized for the longest paragraph a card shows (the tutorial's), so its first frame does not grow them.
    private char[] _line = new char[512];
    private byte[] _measure = new byte[1024];

    /// <summary>
    /// Layouts made ready up front, so the screens a run opens for the first time (the tutorial, the continue offer,
    /// the result panel) find one for each label, and their line buffers, waiting: about a screen's worth of labels
    /// beyond what the menu shows at once.
    /// </summary>
    public const int WarmLayouts = 256;

    // Line buffers beyond the layouts' first, for labels of many lines.
    private const int WarmLines = 256;
    private readonly Stack<byte[]> _spareLines = new(WarmLines);

    public TextCache(FontBook fonts)
    {
        _fonts = fonts;
        _layouts.EnsureCapacity(WarmLayouts * 2);
        _spare.EnsureCapacity(WarmLayouts * 2);
        for (int i = 0; i < WarmLayouts; i++)
        {
            var l = new Layout();
            l.Lines.Add(new byte[LineBytes]);
            l.Widths.Add(0f);
            _spare.Push(l);
        }
        for (int i = 0; i < WarmLines; i++) _spareLines.Push(new byte[LineBytes]);
    }

    public Layout Get(TextLabel label, float size, float width) => GetFitted(label, size, 1f, width, float.MaxValue);

    /// <summary>
    /// The layout at the player's text scale where it fits the label's box: the size steps down from
    /// <paramref name="baseSize"/> x <paramref name="scale"/> towards the base size until the lines fit the width
    /// (and, for wrapped text, the height); below the base size it never goes. Found once per change, so a
    /// steady label costs nothing.
    /// </summary>
    public Layout GetFitted(TextLabel label, float baseSize, float scale, float width, float height)
    {
        if (!_layouts.TryGetValue(label, out Layout? l))
        {
            l = _spare.Count > 0 ? _spare.Pop() : new Layout();
            l.Version = -1;
            _layouts[label] = l;
        }
        if (l.Version == label.Version && l.FitBase == baseSize && l.FitScale == scale && l.Width == width && l.FitHeight == height && l.Bold == label.Bold)
            return l;
        float s = MathF.Max(1f, scale);
        Build(l, label.TextSpan, baseSize * s, width, label.Wrap, label.Bold);
        while (s > 1f && !Fits(l, height))
        {
            s = MathF.Max(1f, s - 0.05f);
            Build(l, label.TextSpan, baseSize * s, width, label.Wrap, label.Bold);
        }
        l.Version = label.Version;
        l.FitBase = baseSize;
        l.FitScale = scale;
        l.FitHeight = height;
        return l;
    }

    /// <summary>The drawer's line height, as a share of the font size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>Whether a layout's lines fit its width and a height.</summary>
    public static bool Fits(Layout l, float height)
    {
        for (int i = 0; i < l.Count; i++)
            if (l.Widths[i] > l.Width + 0.5f) return false;
        return l.Count * l.Size * LineSpacing <= height + 0.5f;
    }

    /// <summary>Forgets labels that are gone (called now and then, not every frame); their layouts serve new labels.</summary>
    public void Prune()
    {
        _dead.Clear();
        foreach (KeyValuePair<TextLabel, Layout> kv in _layouts)
            if (!kv.Key.IsLive) _dead.Add(kv.Key);
        foreach (TextLabel t in _dead)
        {
            if (_layouts.Remove(t, out Layout? l)) _spare.Push(l);
        }
        _dead.Clear();
    }

    private void Build(Layout l, ReadOnlySpan<char> text, float size, float width, bool wrap, bool bold)
    {
        l.Size = size;
        l.Width = width;
        l.Bold = bold;
        l.Count = 0;
        Font font = bold ? _fonts.Bold : _fonts.Regular;
        float spacing = _fonts.Spacing(size);
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            ReadOnlySpan<char> para = nl < 0 ? rest : rest[..nl];
            if (wrap) Wrap(l, para, font, size, spacing, width);
            else AddLine(l, para, font, size, spacing);
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
        }
    }

    /// <summary>Greedy wrapping at spaces: a word goes on the line unless the line has words and would grow too wide.</summary>
    private void Wrap(Layout l, ReadOnlySpan<char> para, Font font, float size, float spacing, float width)
    {
        if (_line.Length < para.Length) _line = new char[Math.Max(para.Length, _line.Length * 2)];
        int len = 0;
        while (true)
        {
            int sp = para.IndexOf(' ');
            ReadOnlySpan<char> word = sp < 0 ? para : para[..sp];
            int before = len;
            if (len > 0) _line[len++] = ' ';
            word.CopyTo(_line.AsSpan(len));
            len += word.Length;
            if (before > 0 && Measure(font, _line.AsSpan(0, len), size, spacing) > width)
            {
                AddLine(l, _line.AsSpan(0, before), font, size, spacing);
                word.CopyTo(_line);
                len = word.Length;
            }
            if (sp < 0) break;
            para = para[(sp + 1)..];
        }
        AddLine(l, _line.AsSpan(0, len), font, size, spacing);
    }

    private void AddLine(Layout l, ReadOnlySpan<char> s, Font font, float size, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        byte[] utf8;
        if (l.Count < l.Lines.Count && l.Lines[l.Count].Length > n)
        {
            utf8 = l.Lines[l.Count];
        }
        else
        {
            utf8 = n < LineBytes && _spareLines.Count > 0 ? _spareLines.Pop() : new byte[Math.Max(n + 1, LineBytes)];
            if (l.Count < l.Lines.Count) l.Lines[l.Count] = utf8;
            else l.Lines.Add(utf8);
        }
        Encoding.UTF8.GetBytes(s, utf8);
        utf8[n] = 0;
        float w = MeasureUtf8(font, utf8, size, spacing);
        if (l.Count < l.Widths.Count) l.Widths[l.Count] = w;
        else l.Widths.Add(w);
        l.Count++;
    }

    private float Measure(Font font, ReadOnlySpan<char> s, float size, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (_measure.Length <= n) _measure = new byte[Math.Max(n + 1, _measure.Length * 2)];
        Encoding.UTF8.GetBytes(s, _measure);
        _measure[n] = 0;
        return MeasureUtf8(font, _measure, size, spacing);
    }

    private static unsafe float MeasureUtf8(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8) return MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    /// <summary>Draws one cached line with its top-left at a target pixel.</summary>
    public static unsafe void DrawLine(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color c)
    {
        fixed (byte* p = utf8) DrawTextEx(font, (sbyte*)p, at, size, spacing, c);
    }
}
