namespace Fathom.Game.Progress.Goals;

/// <summary>
/// The draws of <c>new Random(seed).Next(n)</c> (the runtime's seeded generator, a subtractive one), from a source
/// that is seeded again instead of made anew: the goals drawn stay those of the stored journals and the seeded
/// runs, and a tier-up allocates nothing.
/// </summary>
internal sealed class SeededDraws
{
    private const int Big = int.MaxValue;
    private const int MSeed = 161803398;

    private readonly int[] _seedArray = new int[56];
    private int _inext, _inextp;

    public void Reseed(int seed)
    {
        int[] a = _seedArray;
        Array.Clear(a);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        a[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            a[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = a[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                a[i] = unchecked(a[i] - a[1 + n]);
                if (a[i] < 0) a[i] += Big;
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    public int Next(int maxExclusive) => (int)(Sample() * maxExclusive);

    private double Sample() => InternalSample() * (1.0 / Big);

    private int InternalSample()
    {
        int next = _inext, nextp = _inextp;
        if (++next >= 56) next = 1;
        if (++nextp >= 56) nextp = 1;
        int r = unchecked(_seedArray[next] - _seedArray[nextp]);
        if (r == Big) r--;
        if (r < 0) r += Big;
        _seedArray[next] = r;
        _inext = next;
        _inextp = nextp;
        return r;
    }
}
