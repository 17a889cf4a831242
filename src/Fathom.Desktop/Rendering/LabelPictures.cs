using System.Numerics;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Outlined labels kept as pictures. A label with a shadow is its text drawn ten times (a soft drop, eight copies
/// round it for the outline, then the text), and software GL pays for every pixel of every copy: a screen's page
/// of text costs more than the screen itself. Once a label's text has held still for <see cref="HoldFrames"/>
/// frames it is drawn once into a picture of its own at the target's resolution, pixel for pixel where it would
/// have gone, and copied as one quad each frame until it changes.
/// From the frame after it is drawn, a picture is copied from its render texture into a plain texture and drawn from
/// that: software GL made the frame thread wait for the rasteriser mid-frame when a frame sampled a render texture
/// drawn in an earlier frame (the menu's kept labels did, every frame it showed).
/// </summary>
internal sealed class LabelPictures : IDisposable
{
    /// <summary>Frames a label's text, size, colour and place hold before it is kept (a running counter is drawn as it is).</summary>
    public const int HoldFrames = 1;

    /// <summary>Frames a picture not drawn is kept before its texture is freed.</summary>
    public const int KeepFrames = 600;

    // Larger than this share of the screen, a label is drawn as it is (no such label exists; a bound on the memory).
    private const int MaxPixels = 1080 * 1920 / 2;

    internal struct Key
    {
        public TextCache.Layout? Layout;
        public int Version;
        public float Size, Scale, AtX, AtY;
        public Color Color;

        public readonly bool Same(in Key k) =>
            ReferenceEquals(Layout, k.Layout) && Version == k.Version && Size == k.Size && Scale == k.Scale && AtX == k.AtX && AtY == k.AtY
            && Color.R == k.Color.R && Color.G == k.Color.G && Color.B == k.Color.B && Color.A == k.Color.A;
    }

    private struct Entry
    {
        public Key Key;
        public int Held;
        public bool Ready;
        public long Used;
        public RenderTexture2D Texture;
        public int TexW, TexH;

        // The picture copied into a plain texture (of the render texture's size), and whether it holds the picture now.
        public Texture2D Plain;
        public bool HasPlain, PlainCurrent;

        // The drawing frame the picture was drawn in (it is copied in a later one, when the rasteriser is long done).
        public long Drawn;

        // The picture's place and size in target pixels.
        public int X, Y, W, H;
    }

    private readonly Dictionary<TextLabel, int> _index = new(256, ReferenceEqualityComparer.Instance);
    private Entry[] _entries = new Entry[256];
    private readonly Stack<int> _free = new(64);

    // Pictures drawn and not yet copied into their plain textures.
    private readonly List<int> _toCopy = new(64);
    private readonly List<TextLabel> _dead = new(64);
    private int _count;

    /// <summary>Pictures held now (textures on the GPU).</summary>
    public int Count { get; private set; }

    private ref Entry Slot(TextLabel t)
    {
        if (!_index.TryGetValue(t, out int i))
        {
            if (_free.Count > 0) i = _free.Pop();
            else
            {
                if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
                i = _count++;
            }
            _entries[i] = default;
            _index[t] = i;
        }
        return ref _entries[i];
    }

    /// <summary>
    /// Notes the label's look this frame; true when it has held long enough and its picture is still to be drawn
    /// (the caller then draws it, between <see cref="BeginPicture"/> and <see cref="EndPicture"/>).
    /// </summary>
    /// <param name="hold">Frames the look must have held (0: kept at once, as over a screen that has just opened).</param>
    public bool Note(TextLabel t, in Key key, long frame, int hold = HoldFrames)
    {
        ref Entry e = ref Slot(t);
        e.Used = frame;
        if (!e.Key.Same(key))
        {
            e.Key = key;
            e.Held = 0;
            e.Ready = false;
            e.PlainCurrent = false;
        }
        else if (e.Held < HoldFrames) e.Held++;
        return !e.Ready && e.Held >= hold;
    }

    /// <summary>Whether the label's picture is ready for this look.</summary>
    public bool TryDraw(TextLabel t, in Key key, long frame)
    {
        if (!_index.TryGetValue(t, out int i)) return false;
        ref Entry e = ref _entries[i];
        if (!e.Ready || !e.Key.Same(key)) return false;
        e.Used = frame;
        float s = key.Scale;
        var src = new Rectangle(0, e.TexH - e.H, e.W, -e.H);
        Blending.BeginPremultiplied();
        DrawTexturePro(e.PlainCurrent ? e.Plain : e.Texture.Texture, src, new Rectangle(e.X / s, e.Y / s, e.W / s, e.H / s), Vector2.Zero, 0f, Color.White);
        Blending.End();
        return true;
    }

    /// <summary>
    /// Starts drawing the label's picture: <paramref name="box"/> (logical pixels) is all it covers. The drawing
    /// goes on in logical pixels, placed as on the target. False when it is too big to keep.
    /// </summary>
    public bool BeginPicture(TextLabel t, Rectangle box)
    {
        ref Entry e = ref _entries[_index[t]];
        float s = e.Key.Scale;
        int x0 = (int)MathF.Floor(box.X * s), y0 = (int)MathF.Floor(box.Y * s);
        int x1 = (int)MathF.Ceiling((box.X + box.Width) * s), y1 = (int)MathF.Ceiling((box.Y + box.Height) * s);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        if ((long)w * h > MaxPixels) return false;
        if (e.TexW < w || e.TexH < h)
        {
            if (e.TexW > 0) UnloadRenderTexture(e.Texture);
            else Count++;
            // Room to grow a little, so a label whose text lengthens keeps its texture.
            e.TexW = (w + 63) & ~63;
            e.TexH = (h + 31) & ~31;
            e.Texture = LoadRenderTexture(e.TexW, e.TexH);
            SetTextureFilter(e.Texture.Texture, TextureFilter.Point);
        }
        e.X = x0;
        e.Y = y0;
        e.W = w;
        e.H = h;
        BeginTextureMode(e.Texture);
        ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x0, -y0, 0f);
        Rlgl.Scalef(s, s, 1f);
        return true;
    }

    public void EndPicture(TextLabel t, long frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        EndTextureMode();
        int i = _index[t];
        ref Entry e = ref _entries[i];
        e.Ready = true;
        e.PlainCurrent = false;
        e.Drawn = frame;
        if (!_toCopy.Contains(i)) _toCopy.Add(i);
    }

    /// <summary>
    /// Before a frame's drawing, outside any target: the pictures drawn in an earlier frame are copied into their plain
    /// textures (read back and uploaded: a few small pictures, and only when a label changes).
    /// </summary>
    public unsafe void CopyDrawn(long frame)
    {
        for (int k = _toCopy.Count - 1; k >= 0; k--)
        {
            int i = _toCopy[k];
            ref Entry e = ref _entries[i];
            if (!e.Ready || e.TexW == 0)
            {
                _toCopy.RemoveAt(k);
                continue;
            }
            if (e.Drawn >= frame) continue;
            Raylib_cs.Image img = LoadImageFromTexture(e.Texture.Texture);
            if (e.HasPlain && e.Plain.Width == img.Width && e.Plain.Height == img.Height) UpdateTexture(e.Plain, img.Data);
            else
            {
                if (e.HasPlain) UnloadTexture(e.Plain);
                e.Plain = LoadTextureFromImage(img);
                SetTextureFilter(e.Plain, TextureFilter.Point);
                e.HasPlain = true;
            }
            UnloadImage(img);
            e.PlainCurrent = true;
            _toCopy.RemoveAt(k);
        }
    }

    /// <summary>
    /// Makes and frees one small picture, with a window open: the runtime builds its calls into the graphics library
    /// on their first use, and that first use should not be in a frame of play.
    /// </summary>
    public static unsafe void Warm()
    {
        RenderTexture2D t = LoadRenderTexture(4, 4);
        SetTextureFilter(t.Texture, TextureFilter.Point);
        BeginTextureMode(t);
        ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, 0f, 0f);
        Rlgl.Scalef(1f, 1f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        EndTextureMode();
        // The copy into a plain texture, as CopyDrawn makes it.
        Raylib_cs.Image img = LoadImageFromTexture(t.Texture);
        Texture2D plain = LoadTextureFromImage(img);
        SetTextureFilter(plain, TextureFilter.Point);
        UpdateTexture(plain, img.Data);
        UnloadImage(img);
        UnloadTexture(plain);
        UnloadRenderTexture(t);
    }

    /// <summary>Frees the pictures of labels gone or not drawn for <see cref="KeepFrames"/> frames.</summary>
    public void Prune(long frame)
    {
        _dead.Clear();
        foreach (KeyValuePair<TextLabel, int> kv in _index)
            if (!kv.Key.IsLive || frame - _entries[kv.Value].Used > KeepFrames) _dead.Add(kv.Key);
        foreach (TextLabel t in _dead) Forget(t);
        _dead.Clear();
    }

    private void Forget(TextLabel t)
    {
        if (!_index.Remove(t, out int i)) return;
        ref Entry e = ref _entries[i];
        if (e.TexW > 0)
        {
            UnloadRenderTexture(e.Texture);
            Count--;
        }
        if (e.HasPlain) UnloadTexture(e.Plain);
        e = default;
        _toCopy.Remove(i);
        _free.Push(i);
    }

    public void Dispose()
    {
        foreach (KeyValuePair<TextLabel, int> kv in _index) _dead.Add(kv.Key);
        foreach (TextLabel t in _dead) Forget(t);
        _dead.Clear();
    }
}
