namespace Fathom.Host.Replay;

/// <summary>
/// The diver's path through one dive: its position at moments of the dive's own game time (0 at the dive's
/// start), one sample a frame, so a ghost can swim it again without simulating anything.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>An hour of dive at 60 frames a second; longer tracks keep their start.</summary>
    public const int MaxSamples = 60 * 60 * 60;

    private float[] _t = new float[1024], _x = new float[1024], _y = new float[1024];

    public int Count { get; private set; }

    /// <summary>Samples it holds before it grows.</summary>
    public int Capacity => _t.Length;

    public float TimeAt(int i) => _t[i];

    public float XAt(int i) => _x[i];

    public float YAt(int i) => _y[i];

    public float Duration => Count == 0 ? 0f : _t[Count - 1];

    public void Clear() => Count = 0;

    /// <summary>Adds a sample (times must not go back); grows by doubling, so a frame allocates nothing.</summary>
    public void Add(float t, float x, float y)
    {
        if (Count >= MaxSamples) return;
        if (Count == _t.Length)
        {
            int n = Math.Min(MaxSamples, Count * 2);
            Array.Resize(ref _t, n);
            Array.Resize(ref _x, n);
            Array.Resize(ref _y, n);
        }
        _t[Count] = t;
        _x[Count] = x;
        _y[Count] = y;
        Count++;
    }

    /// <summary>
    /// Moves the samples into larger arrays made elsewhere (off the frame, so that a long dive's growth allocates
    /// nothing where it is recorded); arrays no larger than the present ones are refused.
    /// </summary>
    public void MoveTo(float[] t, float[] x, float[] y)
    {
        if (t.Length <= _t.Length || x.Length != t.Length || y.Length != t.Length) throw new ArgumentException("the arrays must be larger and of one length");
        Array.Copy(_t, t, Count);
        Array.Copy(_x, x, Count);
        Array.Copy(_y, y, Count);
        (_t, _x, _y) = (t, x, y);
    }

    /// <summary>The position at dive time <paramref name="t"/>, between the samples around it; <paramref name="hint"/> speeds a forward walk.</summary>
    public (float X, float Y) At(float t, ref int hint)
    {
        if (Count == 0) return (0f, 0f);
        if (hint < 0 || hint >= Count || _t[hint] > t) hint = 0;
        while (hint + 1 < Count && _t[hint + 1] <= t) hint++;
        if (hint + 1 >= Count || t <= _t[hint]) return (_x[hint], _y[hint]);
        float span = _t[hint + 1] - _t[hint];
        float f = span > 0f ? (t - _t[hint]) / span : 0f;
        return (_x[hint] + (_x[hint + 1] - _x[hint]) * f, _y[hint] + (_y[hint + 1] - _y[hint]) * f);
    }

    public GhostTrack Copy()
    {
        var c = new GhostTrack();
        for (int i = 0; i < Count; i++) c.Add(_t[i], _x[i], _y[i]);
        return c;
    }
}
