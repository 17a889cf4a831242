using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fathom.Host.Physics;

/// <summary>
/// The physics world's broad phase: the library's own tree and pair search, with the new pairs sorted by a sort of
/// ours. The library's sorts them with <c>Array.Sort</c>, which in the native release build makes a comparison
/// delegate on every call (each step and each moved body); this one allocates nothing. The pairs come out in the
/// same order (sorted by second proxy, then first; equal pairs are identical), so the world steps exactly as before.
/// A pair the world's contact filter refuses is dropped as it is found: the contact manager would have tested it and
/// made nothing (the filter has no side effects and reads only what a step cannot change), so the pairs it is handed
/// and the contacts it makes are the same, less the sorting and testing of pairs that come to nothing (the camera's
/// riders overlap a screenful of shapes they never meet, and move every step).
/// </summary>
internal sealed class PairBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[64];
    private int _moveCount;
    // A pair as one number, second proxy in the high half: ordering the numbers orders the pairs as the library does.
    private long[] _pairs = new long[64];
    private int _pairCount;
    private int _queryProxyId;
    private Fixture? _queryFixture;
    private readonly Func<Fixture, Fixture, bool>? _meets;

    /// <param name="meets">The contact filter: a pair of fixtures it refuses is never reported. It must be a pure
    /// function of the two fixtures, symmetric, and unchanged by what the contact manager does with pairs.</param>
    public PairBroadPhase(Func<Fixture, Fixture, bool>? meets = null)
    {
        _queryCallback = QueryCallback;
        _meets = meets;
    }

    public int ProxyCount { get; private set; }

    internal DynamicTree<FixtureProxy> Tree => _tree;

    internal int MoveRoom => _moveBuffer.Length;

    internal int PairRoom => _pairs.Length;

    /// <summary>Room for this many moved proxies and found pairs in one search, so play never grows the buffers.</summary>
    internal void Reserve(int moves, int pairs)
    {
        if (_moveBuffer.Length < moves) Array.Resize(ref _moveBuffer, moves);
        if (_pairs.Length < pairs) Array.Resize(ref _pairs, pairs);
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NullProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        if (_meets is not null && !_meets(_queryFixture!, _tree.GetUserData(proxyId).Fixture)) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = Pack(Math.Min(proxyId, _queryProxyId), Math.Max(proxyId, _queryProxyId));
        return true;
    }

    private static long Pack(int a, int b) => ((long)b << 32) | (uint)a;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            _queryProxyId = _moveBuffer[i];
            if (_queryProxyId == NullProxy) continue;
            AABB aabb = _tree.GetFatAABB(_queryProxyId);
            if (_meets is not null) _queryFixture = _tree.GetUserData(_queryProxyId).Fixture;
            _tree.Query(_queryCallback, ref aabb);
        }
        _moveCount = 0;
        _queryFixture = null;
        Sort(_pairs.AsSpan(0, _pairCount));
        for (int j = 0; j < _pairCount;)
        {
            long pair = _pairs[j];
            callback((int)(uint)pair, (int)(pair >> 32));
            // Each pair once: a pair found from both of its moved proxies is listed twice.
            for (j++; j < _pairCount && _pairs[j] == pair; j++) { }
        }
    }

    /// <summary>Sorts ascending: insertion for the few pairs of a step, heap sort for a scene's first search.</summary>
    internal static void Sort(Span<long> keys)
    {
        if (keys.Length <= 32)
        {
            for (int i = 1; i < keys.Length; i++)
            {
                long k = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = k;
            }
            return;
        }
        int n = keys.Length;
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(keys, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            SiftDown(keys, 0, end);
        }
    }

    private static void SiftDown(Span<long> keys, int root, int n)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= n) return;
            if (child + 1 < n && keys[child + 1] > keys[child]) child++;
            if (keys[root] >= keys[child]) return;
            (keys[root], keys[child]) = (keys[child], keys[root]);
            root = child;
        }
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin) => _tree.ShiftOrigin(newOrigin);
}
