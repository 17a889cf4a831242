using Fathom.Host.Scene;

namespace Fathom.Host.Rendering;

/// <summary>A component the backend draws in the world: it is listed while enabled and active.</summary>
public abstract class Renderable : Component
{
    private string _sortingLayer = "Default";

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int SortingLayerIndex { get; private set; } = 2;

    public int SortingOrder { get; set; }

    /// <summary>
    /// What play depends on (hazards, pickups): in the dark of the deep it is drawn over the dark, lit by the lamp
    /// where the lamp reaches and dimmed (never hidden) elsewhere.
    /// </summary>
    public bool ShowsInDark { get; set; }

    private string _builtSortingLayer = "Default";
    private int _builtSortingOrder;
    private bool _builtShowsInDark;

    protected internal override void KeepBuilt()
    {
        _builtSortingLayer = _sortingLayer;
        _builtSortingOrder = SortingOrder;
        _builtShowsInDark = ShowsInDark;
        KeepLook();
    }

    protected internal override void RestoreBuilt()
    {
        SortingLayer = _builtSortingLayer;
        SortingOrder = _builtSortingOrder;
        ShowsInDark = _builtShowsInDark;
        RestoreLook();
    }

    /// <summary>Remembers what the recipe set on the drawing (a kept template copy).</summary>
    private protected virtual void KeepLook() { }

    /// <summary>Puts the drawing back as the recipe set it.</summary>
    private protected virtual void RestoreLook() { }

    protected override void OnEnable() => Host.Render.Add(this);

    protected override void OnDisable() => Host.Render.Remove(this);
}
