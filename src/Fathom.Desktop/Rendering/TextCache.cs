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
    private readonly Dictionary<TextLabel, Layout> _layouts = new(ReferenceEqualityComparer.Instance);

    internal sealed class Layout
    {
        public int Version = -1;
        public float Size;
        public float Width;
        public bool Bold;
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
    }

    public TextCache(FontBook fonts) => _fonts = fonts;

    public Layout Get(TextLabel label, float size, float width)
    {
        if (!_layouts.TryGetValue(label, out Layout? l))
        {
            l = new Layout();
            _layouts[label] = l;
        }
        if (l.Version != label.Version || l.Size != size || l.Width != width || l.Bold != label.Bold)
            Build(l, label.Text, size, width, label.Wrap, label.Bold);
        l.Version = label.Version;
        return l;
    }

    /// <summary>Forgets labels that are gone (called now and then, not every frame).</summary>
    public void Prune()
    {
        List<TextLabel>? dead = null;
        foreach (TextLabel t in _layouts.Keys)
            if (!t.IsLive) (dead ??= new()).Add(t);
        if (dead is not null) foreach (TextLabel t in dead) _layouts.Remove(t);
    }

    private void Build(Layout l, string text, float size, float width, bool wrap, bool bold)
    {
        l.Size = size;
        l.Width = width;
        l.Bold = bold;
        l.Lines.Clear();
        l.Widths.Clear();
        Font font = bold ? _fonts.Bold : _fonts.Regular;
        float spacing = _fonts.Spacing(size);
        foreach (string para in text.Split('\n'))
        {
            if (!wrap)
            {
                AddLine(l, para, font, size, spacing);
                continue;
            }
            var line = new StringBuilder();
            foreach (string word in para.Split(' '))
            {
                string trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, trial, size, spacing) > width)
                {
                    AddLine(l, line.ToString(), font, size, spacing);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(trial);
                }
            }
            AddLine(l, line.ToString(), font, size, spacing);
        }
    }

    private static void AddLine(Layout l, string s, Font font, float size, float spacing)
    {
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, utf8, 0);
        l.Lines.Add(utf8);
        l.Widths.Add(Measure(font, s, size, spacing));
    }

    private static float Measure(Font font, string s, float size, float spacing) => MeasureTextEx(font, s, size, spacing).X;

    /// <summary>Draws one cached line with its top-left at a target pixel.</summary>
    public static unsafe void DrawLine(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color c)
    {
        fixed (byte* p = utf8) DrawTextEx(font, (sbyte*)p, at, size, spacing, c);
    }
}
