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

    protected override void OnEnable() => Host.Render.Add(this);

    protected override void OnDisable() => Host.Render.Remove(this);
}
