using Fathom.Game.Content.Art;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering.Pictures;

/// <summary>
/// The rasterised pictures: each is painted once, on first use, into a texture holding all its frames side by
/// side. Painting happens at twice the size (unless a picture says otherwise) and is then halved with bilinear
/// filtering, which smooths the edges of the vector shapes. Textures hold premultiplied colour, so they are drawn with premultiplied blending.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{

    /// <summary>Widest texture painted (GL drivers refuse very wide framebuffers; frames wrap onto rows).</summary>
    private const int MaxWidth = 8192;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Pen _pen = new();
    private Picture? _missing;

    /// <summary>A rasterised picture: its texture (stored upside down, as render textures are) and recipe.</summary>
    internal sealed class Picture
    {
        public required PictureRecipe Recipe { get; init; }
        public required RenderTexture2D Target { get; init; }

        public required int Columns { get; init; }

        public required int Rows { get; init; }

        /// <summary>The clear gaps of a large picture, or null when it is drawn whole.</summary>
        public PictureSpans? Spans { get; init; }

        /// <summary>The frame's source rectangle; rows count from the bottom of the stored (upside-down) texture.</summary>
        public Rectangle Source(int frame) =>
            new(frame % Columns * Recipe.Width, (Rows - 1 - frame / Columns) * Recipe.Height, Recipe.Width, -Recipe.Height);
    }

    public int Count => _pictures.Count;

    /// <summary>Names asked for that have no picture (each is shown as the magenta marker).</summary>
    public IReadOnlyCollection<string> MissingNames => _missingNames;

    private readonly HashSet<string> _missingNames = new(StringComparer.Ordinal);

    // Pictures to paint after the first frame, a piece at a time, and the one being painted.
    private readonly Queue<PictureRecipe> _later = new();
    private Painting? _painting;

    /// <summary>A picture part painted: its recipe, its full-size texture and the next of its frames to paint.</summary>
    private sealed class Painting
    {
        public required PictureRecipe Recipe { get; init; }
        public required RenderTexture2D Big { get; init; }
        public required int Columns { get; init; }
        public required int Rows { get; init; }
        public required int Supersample { get; init; }
        public int Next { get; set; }
    }

    /// <summary>Pictures still to paint later.</summary>
    public int PendingCount => _later.Count + (_painting is null ? 0 : 1);

    /// <summary>
    /// Rasterises every picture of the catalogue now (start-up), so no frame of play pays for it; those marked to be
    /// painted later (the deep bands' own) wait for <see cref="PaintLater"/>, so the game shows its first frame sooner.
    /// </summary>
    public void LoadAll()
    {
        foreach (PictureRecipe recipe in PictureBook.All)
        {
            if (recipe.Later) _later.Enqueue(recipe);
            else Get(recipe.Name);
        }
    }

    /// <summary>
    /// Paints frames of the pictures left for later until about <paramref name="budgetMs"/> have gone (at least one
    /// frame of a picture per call). Call it between frames, outside any drawing into a texture. False when none are left.
    /// </summary>
    public bool PaintLater(double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            if (_painting is null)
            {
                PictureRecipe? next = null;
                while (_later.Count > 0 && next is null)
                {
                    PictureRecipe r = _later.Dequeue();
                    if (!_pictures.ContainsKey(r.Name)) next = r;
                }
                if (next is null) return false;
                _painting = Begin(next);
            }
            PaintFrame(_painting, _painting.Next++);
            if (_painting.Next >= Math.Max(1, _painting.Recipe.Frames))
            {
                _pictures[_painting.Recipe.Name] = Finish(_painting);
                _painting = null;
            }
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        return PendingCount > 0;
    }

    /// <summary>The picture of that name, rasterised on first use; unknown names get a visible marker.</summary>
    public Picture Get(string name)
    {
        if (_pictures.TryGetValue(name, out Picture? p)) return p;
        PictureRecipe? recipe = PictureBook.Find(name);
        if (recipe is null)
        {
            _missing ??= Rasterise(PictureBook.Missing);
            _pictures[name] = _missing;
            _missingNames.Add(name);
            return _missing;
        }
        // A picture asked for before its turn (or while it is being painted) is finished at once.
        if (_painting is not null && _painting.Recipe == recipe)
        {
            while (_painting.Next < Math.Max(1, recipe.Frames)) PaintFrame(_painting, _painting.Next++);
            p = Finish(_painting);
            _painting = null;
        }
        else
        {
            p = Rasterise(recipe);
        }
        _pictures[name] = p;
        return p;
    }

    private Picture Rasterise(PictureRecipe recipe)
    {
        Painting painting = Begin(recipe);
        for (int f = 0; f < Math.Max(1, recipe.Frames); f++) PaintFrame(painting, f);
        return Finish(painting);
    }

    private static Painting Begin(PictureRecipe recipe)
    {
        int w = recipe.Width, h = recipe.Height, n = Math.Max(1, recipe.Frames);
        int ss = Math.Clamp(recipe.Supersample, 1, 4);
        int cols = Math.Clamp(MaxWidth / (w * ss), 1, n);
        int rows = (n + cols - 1) / cols;
        RenderTexture2D big = LoadRenderTexture(w * cols * ss, h * rows * ss);
        SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        BeginTextureMode(big);
        ClearBackground(new Color(0, 0, 0, 0));
        EndTextureMode();
        return new Painting { Recipe = recipe, Big = big, Columns = cols, Rows = rows, Supersample = ss };
    }

    /// <summary>Paints one frame of a picture into its full-size texture.</summary>
    private void PaintFrame(Painting painting, int f)
    {
        PictureRecipe recipe = painting.Recipe;
        int w = recipe.Width, h = recipe.Height, n = Math.Max(1, recipe.Frames), ss = painting.Supersample;
        BeginTextureMode(painting.Big);
        Rlgl.DisableBackfaceCulling();
        Blending.BeginStraight();
        int cx = f % painting.Columns, cy = f / painting.Columns;
        var origin = new Vector2((cx * w + w * 0.5f) * ss, (cy * h + h * 0.5f) * ss);
        float t = (float)f / n;
        BeginScissorMode(cx * w * ss, cy * h * ss, w * ss, h * ss);
        if (recipe.Outline > 0f)
        {
            _pen.Begin(origin, ss * recipe.Zoom, true, t, recipe.Outline, recipe.Ink);
            recipe.Paint(_pen);
        }
        _pen.Begin(origin, ss * recipe.Zoom, false, t, recipe.Outline, recipe.Ink);
        recipe.Paint(_pen);
        EndScissorMode();
        Blending.End();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
    }

    /// <summary>Halves the painted texture into the picture (smoothing its edges) and finds its clear gaps.</summary>
    private static Picture Finish(Painting painting)
    {
        PictureRecipe recipe = painting.Recipe;
        int w = recipe.Width, h = recipe.Height, n = Math.Max(1, recipe.Frames);
        int cols = painting.Columns, rows = painting.Rows;
        RenderTexture2D big = painting.Big;
        RenderTexture2D small = LoadRenderTexture(w * cols, h * rows);
        SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        BeginTextureMode(small);
        ClearBackground(new Color(0, 0, 0, 0));
        Blending.BeginCopy();
        DrawTexturePro(big.Texture, new Rectangle(0, 0, big.Texture.Width, -big.Texture.Height), new Rectangle(0, 0, w * cols, h * rows), Vector2.Zero, 0f, Color.White);
        Blending.End();
        EndTextureMode();
        UnloadRenderTexture(big);
        PictureSpans? spans = w * h >= PictureSpans.MinFrameArea ? FindSpans(small, w, h, n, cols, rows) : null;
        return new Picture { Recipe = recipe, Target = small, Columns = cols, Rows = rows, Spans = spans };
    }

    private static unsafe PictureSpans? FindSpans(RenderTexture2D target, int w, int h, int frames, int cols, int rows)
    {
        Image img = LoadImageFromTexture(target.Texture);
        try
        {
            if (img.Data is null || img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Width != w * cols || img.Height != h * rows) return null;
            var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            return PictureSpans.Find(bytes, img.Width, w, h, frames, cols, rows);
        }
        finally
        {
            UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (_painting is not null) UnloadRenderTexture(_painting.Big);
        _painting = null;
        _later.Clear();
        var done = new HashSet<uint>();
        foreach (Picture p in _pictures.Values)
            if (done.Add(p.Target.Id)) UnloadRenderTexture(p.Target);
        _pictures.Clear();
        _missing = null;
    }
}
