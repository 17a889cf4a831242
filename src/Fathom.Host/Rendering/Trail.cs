using System.Numerics;

namespace Fathom.Host.Rendering;

/// <summary>A ribbon left behind its object; each point lives <see cref="Time"/> seconds.</summary>
public sealed class Trail : Renderable
{
    public const int MaxPoints = 256;

    private readonly Vector2[] _points = new Vector2[MaxPoints];
    private readonly double[] _stamps = new double[MaxPoints];
    private int _head;
    private int _count;

    public float Time { get; set; } = 0.5f;

    public float Width { get; set; } = 0.3f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>New points are added only while emitting.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Point i, oldest first, with its age in seconds.</summary>
    public (Vector2 Position, float Age) GetPoint(int i, double now)
    {
        int idx = (_head - _count + i + MaxPoints * 2) % MaxPoints;
        return (_points[idx], (float)(now - _stamps[idx]));
    }

    public void Clear() => _count = 0;

    /// <summary>Called by the host once a frame: drops expired points and records the object's position.</summary>
    internal void Record(double now)
    {
        while (_count > 0)
        {
            int oldest = (_head - _count + MaxPoints) % MaxPoints;
            if (now - _stamps[oldest] <= Time) break;
            _count--;
        }
        if (!Emitting) return;
        Vector3 p = Transform.Position;
        _points[_head] = new Vector2(p.X, p.Y);
        _stamps[_head] = now;
        _head = (_head + 1) % MaxPoints;
        if (_count < MaxPoints) _count++;
    }
}
