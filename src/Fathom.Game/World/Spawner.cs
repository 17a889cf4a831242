using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Reuses a fixed set of background tiles: when its trigger reaches the lowest tile, the tiles that something else
/// has switched off are stacked below it. When its object is back up at the surface after a dive, the tiles go home
/// to where the scene placed them, so the surface has its backdrop again for the next run.
/// </summary>
public sealed class Spawner : Behaviour
{
    public const string BackgroundTag = "Background";

    public SceneObject[] Backgrounds = [];
    public float LastY;

    private readonly List<SceneObject> _found = new();
    private Vector3[] _homePositions = [];
    private bool[] _homeActive = [];
    private float _homeLastY;
    private float _homeTop = float.NegativeInfinity;
    private bool _restacked;

    /// <summary>True once a tile has been moved away from where the scene placed it.</summary>
    public bool Restacked => _restacked;

    protected override void Start()
    {
        _found.Clear();
        Host.Objects.FindAllWithTag(BackgroundTag, _found);
        Backgrounds = _found.ToArray();
        _found.Clear();
        if (Backgrounds.Length == 0) return;
        LastY = Backgrounds[0].Transform.Position.Y;
        for (int i = 1; i < Backgrounds.Length; i++)
        {
            float y = Backgrounds[i].Transform.Position.Y;
            if (LastY > y) LastY = y;
        }
        _homeLastY = LastY;
        _homePositions = new Vector3[Backgrounds.Length];
        _homeActive = new bool[Backgrounds.Length];
        for (int i = 0; i < Backgrounds.Length; i++)
        {
            _homePositions[i] = Backgrounds[i].Transform.Position;
            _homeActive[i] = true;
            if (_homePositions[i].Y > _homeTop) _homeTop = _homePositions[i].Y;
        }
    }

    protected override void Update()
    {
        float y = Transform.Position.Y;
        // Tiles are only ever stacked downwards; once the view is back at the top tile the dive is over.
        if (_restacked && y >= _homeTop) ResetTiles();
        else CatchUp(y);
    }

    /// <summary>
    /// A checkpoint dive puts the view far below the whole stack at once, where no contact with the lowest tile can
    /// ever happen; the tiles are then laid afresh from just above the view downwards.
    /// </summary>
    private void CatchUp(float y)
    {
        if (Backgrounds.Length == 0) return;
        BoxShape? box = Backgrounds[0].GetComponent<BoxShape>();
        if (box is null) return;
        float h = box.Size.Y;
        if (!(h > 0f) || y >= LastY - h) return;
        float top = y + h * 0.5f;
        for (int i = 0; i < Backgrounds.Length; i++)
        {
            SceneObject b = Backgrounds[i];
            if (!b.IsLive) continue;
            Vector3 p = b.Transform.Position;
            LastY = top - i * h;
            b.Transform.Position = new Vector3(p.X, LastY, p.Z);
            b.SetActive(true);
        }
        _restacked = true;
    }

    protected override void OnTriggerBegin(Shape other)
    {
        SceneObject tile = other.Object;
        if (tile.Tag != BackgroundTag) return;
        Vector3 touched = tile.Transform.Position;
        if (touched.Y != LastY) return;
        BoxShape? box = tile.GetComponent<BoxShape>();
        if (box is null) return;
        float h = box.Size.Y;
        float y = touched.Y;
        for (int i = 1; i < Backgrounds.Length; i++)
        {
            SceneObject b = Backgrounds[i];
            if (!b.IsLive || b.ActiveInHierarchy) continue;
            y -= h;
            LastY = y;
            b.Transform.Position = new Vector3(touched.X, y, touched.Z);
            b.SetActive(true);
            _restacked = true;
        }
    }

    /// <summary>Puts every tile back where the scene placed it, switched on, and the lowest of them in <see cref="LastY"/>.</summary>
    public void ResetTiles()
    {
        for (int i = 0; i < Backgrounds.Length && i < _homePositions.Length; i++)
        {
            SceneObject b = Backgrounds[i];
            if (!b.IsLive) continue;
            b.Transform.Position = _homePositions[i];
            b.SetActive(_homeActive[i]);
        }
        LastY = _homeLastY;
        _restacked = false;
    }
}
