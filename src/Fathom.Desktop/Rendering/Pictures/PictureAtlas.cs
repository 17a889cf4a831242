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
        public RenderTexture2D Target { get; internal set; }

        /// <summary>Cached texels not yet on the GPU (rows from <see cref="RowsUploaded"/> on); empty once uploaded.</summary>
        internal ReadOnlyMemory<byte> Pending { get; set; }

        internal int RowsUploaded { get; set; }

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
    /// The cache file read, checked against this build and the catalogue, and its large pictures' clear gaps found:
    /// plain computation, so the window starts it on a worker while it opens. Null pictures mean: paint.
    /// </summary>
    internal sealed class CacheRead
    {
        public required string Path { get; init; }

        /// <summary>The catalogue's pictures in order, waiting for the GPU; null when the cache cannot be used.</summary>
        public Picture[]? Pictures { get; init; }

        /// <summary>Why the cache was not used (null when it was, "none yet" when there is none).</summary>
        public string? Problem { get; init; }

        /// <summary>True when a file was there, so its refusal is worth a line in the log.</summary>
        public bool Existed { get; init; }
    }

    public static CacheRead ReadCache(string cachePath)
    {
        byte[]? file = PictureCache.ReadFile(cachePath, out string? problem);
        Dictionary<string, PictureCache.Entry>? cached = file is null ? null : PictureCache.Decode(file, PictureCache.BuildId, out problem);
        Picture[]? pictures = cached is null ? null : Prepare(cached);
        if (cached is not null && pictures is null) problem = "it does not match the catalogue";
        return new CacheRead { Path = cachePath, Pictures = pictures, Problem = problem, Existed = file is not null };
    }

    /// <summary>
    /// Every picture of the catalogue, uploaded from the cache file when it holds this build's pictures, else
    /// painted and then written to it. Returns what happened, for the start-up log line.
    /// </summary>
    public string LoadAll(string cachePath, ILog log) => LoadAll(ReadCache(cachePath), log);

    public string LoadAll(CacheRead read, ILog log)
    {
        string cachePath = read.Path;
        string? problem = read.Problem;
        if (read.Pictures is { } ready)
        {
            // Nothing is uploaded yet: the first frame uploads what it draws (the menu), and the rest follows a
            // slice a frame (see UploadPending), so the window opens without waiting for pictures it does not show.
            _pendingQueue.Clear();
            foreach (Picture pic in ready)
            {
                _pictures[pic.Recipe.Name] = pic;
                _pendingQueue.Add(pic);
            }
            _pendingNext = 0;
            return $"pictures from {PictureCache.FileName}";
        }
        if (read.Existed) log.Warn($"The picture cache {cachePath} was not used ({problem}); the pictures are painted again.");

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
    private static Picture[]? Prepare(Dictionary<string, PictureCache.Entry> cached)
    {
        var layout = new List<(PictureRecipe Recipe, PictureCache.Entry Entry, int Cols, int Rows)>();
        foreach (PictureRecipe recipe in PictureBook.All)
        {
            (int cols, int rows) = Layout(recipe, out int w, out int h);
            if (!cached.TryGetValue(recipe.Name, out PictureCache.Entry e) || e.Width != w * cols || e.Height != h * rows) return null;
            layout.Add((recipe, e, cols, rows));
        }
        var pictures = new Picture[layout.Count];
        Parallel.For(0, layout.Count, i =>
        {
            (PictureRecipe r, PictureCache.Entry e, int cols, int rows) = layout[i];
            PictureSpans? spans = r.Width * r.Height >= PictureSpans.MinFrameArea
                ? PictureSpans.Find(e.Texels.Span, e.Width, r.Width, r.Height, Math.Max(1, r.Frames), cols, rows)
                : null;
            pictures[i] = new Picture { Recipe = r, Columns = cols, Rows = rows, Spans = spans, Pending = e.Texels };
        });
        return pictures;
    }

    private readonly List<Picture> _pendingQueue = new();
    private int _pendingNext;

    /// <summary>Cached pictures still waiting for the GPU.</summary>
    public int PendingCount => _pendingQueue.Count - _pendingNext;

    /// <summary>
    /// Uploads waiting pictures, about <paramref name="byteBudget"/> texel bytes in all (whole rows, at least one row),
    /// so that a frame pays a slice of the upload rather than all of it. Allocates nothing.
    /// </summary>
    public void UploadPending(int byteBudget)
    {
        while (_pendingNext < _pendingQueue.Count && byteBudget > 0)
        {
            Picture p = _pendingQueue[_pendingNext];
            if (p.Pending.IsEmpty)
            {
                _pendingNext++;
                continue;
            }
            int width = p.Recipe.Width * p.Columns;
            int rows = Math.Max(1, byteBudget / (width * 4));
            byteBudget -= UploadRows(p, rows) * width * 4;
        }
        if (_pendingNext == _pendingQueue.Count && _pendingQueue.Count > 0)
        {
            // Every picture is on the GPU: the cache file's bytes can go.
            _pendingQueue.Clear();
            _pendingNext = 0;
        }
    }

    // Uploads up to `rows` further rows of a waiting picture (its texture is made on the first slice); returns how many.
    private static unsafe int UploadRows(Picture p, int rows)
    {
        int width = p.Recipe.Width * p.Columns, height = p.Recipe.Height * p.Rows;
        if (p.RowsUploaded == 0 && p.Target.Texture.Id == 0)
        {
            uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetTextureFilter(tex, TextureFilter.Bilinear);
            p.Target = new RenderTexture2D { Id = 0, Texture = tex };
        }
        int n = Math.Min(rows, height - p.RowsUploaded);
        fixed (byte* px = p.Pending.Span)
            UpdateTextureRec(p.Target.Texture, new Rectangle(0, p.RowsUploaded, width, n), px + (long)p.RowsUploaded * width * 4);
        p.RowsUploaded += n;
        if (p.RowsUploaded >= height) p.Pending = ReadOnlyMemory<byte>.Empty;
        return n;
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
        if (_pictures.TryGetValue(name, out Picture? p))
        {
            // Wanted before its turn came: the rest of it now.
            if (!p.Pending.IsEmpty) UploadRows(p, int.MaxValue);
            return p;
        }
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
        _pendingQueue.Clear();
        var done = new HashSet<uint>();
        foreach (Picture p in _pictures.Values)
            if (p.Target.Texture.Id == 0 || !done.Add(p.Target.Texture.Id)) continue;
            else if (p.Target.Id == 0) UnloadTexture(p.Target.Texture);
            else UnloadRenderTexture(p.Target);
        _pictures.Clear();
        _missing = null;
    }
}
