namespace Fathom.Host.Rendering;

/// <summary>What the backend draws: the enabled renderers of every kind, the cameras, and the figures.</summary>
public sealed class RenderRegistry
{
    // Sized for a deep band's worth of renderers, so placing a template never grows it.
    private readonly List<Renderable> _items = new(2048);
    private readonly List<Trail> _trails = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SkeletalFigure> _figures = new();
    private int _seed;

    public IReadOnlyList<Renderable> Items => _items;

    public IReadOnlyList<SkeletalFigure> Figures => _figures;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
                if (c.IsMain) return c;
            return null;
        }
    }

    internal int NextSeed() => ++_seed;

    internal void Add(Renderable r)
    {
        _items.Add(r);
        if (r is Trail t) _trails.Add(t);
    }

    internal void Remove(Renderable r)
    {
        Scene.RefLists.Remove(_items, r);
        if (r is Trail t) Scene.RefLists.Remove(_trails, t);
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddFigure(SkeletalFigure f) => _figures.Add(f);

    internal void RemoveFigure(SkeletalFigure f) => _figures.Remove(f);

    /// <summary>Once a frame before drawing: trails take their new points.</summary>
    internal void RecordTrails(double now)
    {
        for (int i = 0; i < _trails.Count; i++) _trails[i].Record(now);
    }
}
