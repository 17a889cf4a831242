using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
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
    private Task? _cacheWrite;

    /// <summary>A rasterised picture: its texture (stored upside down, as render textures are) and recipe.</summary>
    internal sealed class Picture
    {
        public required PictureRecipe Recipe { get; init; }

        /// <summary>The picture's texture; a picture uploaded from the cache has no framebuffer (its id is 0).</summary>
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

    /// <summary>Rasterises every picture of the catalogue now (start-up), so no frame of play pays for it.</summary>
    public void LoadAll()
    {
        foreach (PictureRecipe recipe in PictureBook.All) Get(recipe.Name);
    }

    /// <summary>
    /// Every picture of the catalogue, uploaded from the cache file when it holds this build's pictures, else
    /// painted and then written to it. Returns what happened, for the start-up log line.
    /// </summary>
    public string LoadAll(string cachePath, ILog log)
    {
        byte[]? file = PictureCache.ReadFile(cachePath, out string? problem);
        Dictionary<string, PictureCache.Entry>? cached = file is null ? null : PictureCache.Decode(file, PictureCache.BuildId, out problem);
        if (cached is not null && TryUpload(cached)) return $"pictures from {PictureCache.FileName}";
        if (cached is not null) problem = "it does not match the catalogue";
        if (file is not null) log.Warn($"The picture cache {cachePath} was not used ({problem}); the pictures are painted again.");

        LoadAll();
        var entries = new List<PictureCache.Entry>(_pictures.Count);
        foreach (PictureRecipe recipe in PictureBook.All)
        {
            RenderTexture2D t = _pictures[recipe.Name].Target;
            entries.Add(new PictureCache.Entry(recipe.Name, t.Texture.Width, t.Texture.Height, ReadTexels(t.Texture)));
        }
        // Written off this thread; disposing the atlas waits for it, so a short session still leaves its cache.
        _cacheWrite = Task.Run(() =>
        {
            try
            {
                AtomicFile.WriteAllBytes(cachePath, PictureCache.Encode(entries, PictureCache.BuildId));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"The picture cache {cachePath} could not be written: {e.Message}");
            }
        });
        return "pictures painted" + (problem is null or "none yet" ? "" : $" ({PictureCache.FileName}: {problem})");
    }

    // All or nothing: a cache that lacks a picture, or holds one of another size, is not used at all.
    private unsafe bool TryUpload(Dictionary<string, PictureCache.Entry> cached)
    {
        var layout = new List<(PictureRecipe Recipe, PictureCache.Entry Entry, int Cols, int Rows)>();
        foreach (PictureRecipe recipe in PictureBook.All)
        {
            (int cols, int rows) = Layout(recipe, out int w, out int h);
            if (!cached.TryGetValue(recipe.Name, out PictureCache.Entry e) || e.Width != w * cols || e.Height != h * rows) return false;
            layout.Add((recipe, e, cols, rows));
        }
        // The clear gaps of the large pictures are found on the other cores while this thread uploads.
        var spans = new PictureSpans?[layout.Count];
        Task findSpans = Task.Run(() => Parallel.For(0, layout.Count, i =>
        {
            (PictureRecipe r, PictureCache.Entry e, int cols, int rows) = layout[i];
            if (r.Width * r.Height >= PictureSpans.MinFrameArea)
                spans[i] = PictureSpans.Find(e.Texels.Span, e.Width, r.Width, r.Height, Math.Max(1, r.Frames), cols, rows);
        }));
        var textures = new Texture2D[layout.Count];
        for (int i = 0; i < layout.Count; i++)
        {
            PictureCache.Entry e = layout[i].Entry;
            fixed (byte* px = e.Texels.Span)
            {
                var img = new Image { Data = px, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = LoadTextureFromImage(img);
            }
            SetTextureFilter(textures[i], TextureFilter.Bilinear);
        }
        findSpans.Wait();
        for (int i = 0; i < layout.Count; i++)
        {
            (PictureRecipe r, _, int cols, int rows) = layout[i];
            _pictures[r.Name] = new Picture { Recipe = r, Target = new RenderTexture2D { Id = 0, Texture = textures[i] }, Columns = cols, Rows = rows, Spans = spans[i] };
        }
        return true;
    }

    private static unsafe byte[] ReadTexels(Texture2D texture)
    {
        Image img = LoadImageFromTexture(texture);
        try
        {
            if (img.Data is null || img.Format != PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException("the GL driver gave no RGBA texels");
            return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>
    /// One recipe painted on its own and read back as an image in straight (not premultiplied) colour, top row first,
    /// ready to be saved as a PNG file or given to the window as its icon. The caller unloads it.
    /// </summary>
    public unsafe Image PaintImage(PictureRecipe recipe)
    {
        Picture p = Rasterise(recipe);
        Image img = LoadImageFromTexture(p.Target.Texture);
        UnloadRenderTexture(p.Target);
        ImageFlipVertical(ref img);
        var px = new Span<byte>(img.Data, img.Width * img.Height * 4);
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
        }
        return img;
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
        p = Rasterise(recipe);
        _pictures[name] = p;
        return p;
    }

    private Picture Rasterise(PictureRecipe recipe)
    {
        (int cols, int rows) = Layout(recipe, out int w, out int h);
        int n = Math.Max(1, recipe.Frames);
        int ss = Math.Clamp(recipe.Supersample, 1, 4);
        RenderTexture2D big = LoadRenderTexture(w * cols * ss, h * rows * ss);
        SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        BeginTextureMode(big);
        ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Blending.BeginStraight();
        for (int f = 0; f < n; f++)
        {
            int cx = f % cols, cy = f / cols;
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
        }
        Blending.End();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();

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

    // Frames side by side, wrapping onto rows where the painted (supersampled) width would pass the limit.
    private static (int Cols, int Rows) Layout(PictureRecipe recipe, out int w, out int h)
    {
        w = recipe.Width;
        h = recipe.Height;
        int n = Math.Max(1, recipe.Frames);
        int ss = Math.Clamp(recipe.Supersample, 1, 4);
        int cols = Math.Clamp(MaxWidth / (w * ss), 1, n);
        return (cols, (n + cols - 1) / cols);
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
        _cacheWrite?.Wait();
        _cacheWrite = null;
        var done = new HashSet<uint>();
        foreach (Picture p in _pictures.Values)
            if (!done.Add(p.Target.Texture.Id)) continue;
            else if (p.Target.Id == 0) UnloadTexture(p.Target.Texture);
            else UnloadRenderTexture(p.Target);
        _pictures.Clear();
        _missing = null;
    }
}
