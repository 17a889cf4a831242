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
/// A moved proxy whose fixture meets only a few tags (the riders again) is not searched for in the tree: the proxies
/// carrying those tags are kept in lists by tag, and looked over directly. It finds exactly the proxies the tree
/// search would have found and the filter let through (each is tested against the same fattened box, and the
/// filter refuses every other tag), and the pairs are sorted as before, so the order does not change either.
/// Such a proxy is also held out of the tree's moves: its leaf stays where it was when the proxy first moved, and its
/// fattened box is kept here, made by the tree's own rule, and read wherever the tree's would be (searches, overlap
/// tests). The tree's shape decides nothing a step can see: found sets are sorted, and every insertion takes one
/// node and every removal gives one back, so the ids it hands out do not depend on where leaves hang either.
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
    private readonly Func<Fixture, string[]?>? _onlyTags;
    private readonly Func<Fixture, string?>? _tagOf;

    /// <param name="meets">The contact filter: a pair of fixtures it refuses is never reported. It must be a pure
    /// function of the two fixtures, symmetric, and unchanged by what the contact manager does with pairs.</param>
    /// <param name="onlyTags">The tags a fixture meets, when it meets no others (null: it meets any): the filter
    /// must refuse a pair of it and a fixture whose tag is none of these.</param>
    /// <param name="tagOf">The tag a fixture carries (null: none that the filter reads, so any fixture may meet it).
    /// When a tag changes, <see cref="TagsChanged"/> must be called before the next search.</param>
    public PairBroadPhase(Func<Fixture, Fixture, bool>? meets = null, Func<Fixture, string[]?>? onlyTags = null, Func<Fixture, string?>? tagOf = null)
    {
        _queryCallback = QueryCallback;
        _treeCallback = TreeFound;
        _userQuery = UserFound;
        _userRayCast = UserRayCast;
        _meets = meets;
        if (meets is not null && onlyTags is not null && tagOf is not null)
        {
            _onlyTags = onlyTags;
            _tagOf = tagOf;
        }
    }

    public int ProxyCount { get; private set; }

    internal DynamicTree<FixtureProxy> Tree => _tree;

    internal int MoveRoom => _moveBuffer.Length;

    internal int PairRoom => _pairs.Length;

    /// <summary>Room for this many moved proxies and found pairs in one search, so play never grows the buffers.</summary>
    internal void Reserve(int moves, int pairs, int proxies = 0)
    {
        if (_moveBuffer.Length < moves) Array.Resize(ref _moveBuffer, moves);
        if (_pairs.Length < pairs) Array.Resize(ref _pairs, pairs);
        _tags.Reserve(proxies);
        GrowHeld(proxies);
        // Every moving shape is held: a few hundred covers the busiest band.
        if (_held.Length < Math.Min(proxies, 512)) Array.Resize(ref _held, Math.Min(proxies, 512));
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        if (_tagOf is not null) _tags.Added(id);
        GrowHeld(id + 1);
        _kind[id] = Unsorted;
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NullProxy;
        ProxyCount--;
        if (_tagOf is not null) _tags.Removed(proxyId);
        if (_kind[proxyId] == Held)
        {
            for (int i = 0; i < _heldCount; i++)
                if (_held[i] == proxyId) _held[i] = _held[--_heldCount];
        }
        _kind[proxyId] = Unsorted;
        _tree.RemoveProxy(proxyId);
    }

    /// <summary>An object's tag changed: the lists by tag are made again before the next search.</summary>
    public void TagsChanged() => _tags.Stale = true;

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (_kind[proxyId] == Unsorted) _kind[proxyId] = Sort(proxyId);
        if (_kind[proxyId] == Held)
        {
            // The tree's move, on the box kept here.
            ref AABB fat = ref _heldBox[proxyId];
            if (fat.Contains(ref aabb)) return;
            AABB b = aabb;
            var r = new AVec(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);
            b.LowerBound -= r;
            b.UpperBound += r;
            AVec d = nkast.Aether.Physics2D.Settings.AABBMultiplier * displacement;
            if (d.X < 0f) b.LowerBound.X += d.X;
            else b.UpperBound.X += d.X;
            if (d.Y < 0f) b.LowerBound.Y += d.Y;
            else b.UpperBound.Y += d.Y;
            fat = b;
            BufferMove(proxyId);
            return;
        }
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    // How each proxy is kept: not decided yet (its fixture comes after it), in the tree, or held out of its moves.
    private const byte Unsorted = 0, InTree = 1, Held = 2;
    private byte[] _kind = new byte[256];
    private AABB[] _heldBox = new AABB[256];
    private int[] _held = new int[16];
    private int _heldCount;

    private void GrowHeld(int n)
    {
        if (_kind.Length >= n) return;
        int size = Math.Max(n, _kind.Length * 2);
        Array.Resize(ref _kind, size);
        Array.Resize(ref _heldBox, size);
    }

    /// <summary>
    /// At its first move: a proxy on a moving body (and one that meets only a few tags) is held, from the box the
    /// tree gave it. The shapes with bodies of their own stay in the tree: they seldom move, and they are most of it.
    /// </summary>
    private byte Sort(int proxyId)
    {
        if (_onlyTags is null || _tree.GetUserData(proxyId).Fixture is not { } f) return InTree;
        if (f.Body?.BodyType is not (nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic or nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic) && _onlyTags(f) is null) return InTree;
        _heldBox[proxyId] = _tree.GetFatAABB(proxyId);
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        _held[_heldCount++] = proxyId;
        return Held;
    }

    private AABB Fat(int proxyId) => _kind[proxyId] == Held ? _heldBox[proxyId] : _tree.GetFatAABB(proxyId);

    // The tree's search finds a held proxy by the box its leaf was left with: those are tested apart.
    private bool TreeFound(int proxyId) => _kind[proxyId] == Held || QueryCallback(proxyId);

    private void VisitHeld(ref AABB aabb)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            int id = _held[i];
            if (AABB.TestOverlap(ref _heldBox[id], ref aabb)) QueryCallback(id);
        }
    }

    private readonly BroadPhaseQueryCallback _treeCallback;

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
            AABB aabb = Fat(_queryProxyId);
            if (_meets is not null) _queryFixture = _tree.GetUserData(_queryProxyId).Fixture;
            if (_onlyTags is not null && _queryFixture is not null && _onlyTags(_queryFixture) is { } only && QueryByTags(only, ref aabb)) continue;
            _tree.Query(_treeCallback, ref aabb);
            VisitHeld(ref aabb);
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

    // Past this many proxies to look over, the tree's search is the cheaper one.
    private const int MostByTags = 96;

    /// <summary>
    /// The tree search for the moved proxy's box, over only the proxies that carry one of <paramref name="only"/>
    /// (and those that carry no tag, which any filter may let through). False when that is too many to look over.
    /// </summary>
    private bool QueryByTags(string[] only, ref AABB aabb)
    {
        if (only.Length > _found.Length) return false;
        if (_tags.Stale || _tags.Unlisted > 0) _tags.Update(_tree, _tagOf!);
        int total = _tags.Untagged.Count;
        for (int t = 0; t < only.Length; t++)
        {
            _found[t] = _tags.Find(only[t]);
            total += _found[t]?.Count ?? 0;
        }
        if (total <= MostByTags)
        {
            Visit(_tags.Untagged, ref aabb);
            // A tag named twice is looked over twice; the pairs it gives twice are reported once, as any found twice.
            for (int t = 0; t < only.Length; t++)
                if (_found[t] is { } set) Visit(set, ref aabb);
        }
        Array.Clear(_found, 0, only.Length);
        return total <= MostByTags;
    }

    private void Visit(TagIndex.Set set, ref AABB aabb)
    {
        int[] ids = set.Ids;
        for (int i = 0; i < set.Count; i++)
        {
            int id = ids[i];
            // The test the tree's search makes at a leaf (a leaf's box lies inside every box above it).
            AABB box = Fat(id);
            if (AABB.TestOverlap(ref box, ref aabb)) QueryCallback(id);
        }
    }

    private readonly TagIndex _tags = new();
    private readonly TagIndex.Set?[] _found = new TagIndex.Set?[8];

    /// <summary>The proxies listed by the tag their fixture carries, each in one list.</summary>
    private sealed class TagIndex
    {
        public sealed class Set
        {
            public string Tag = "";
            public int[] Ids = new int[16];
            public int Count;

            public void Add(int id, int[] slotOf)
            {
                if (Count == Ids.Length) Array.Resize(ref Ids, Ids.Length * 2);
                slotOf[id] = Count;
                Ids[Count++] = id;
            }

            public void Remove(int id, int[] slotOf)
            {
                int at = slotOf[id];
                int last = Ids[--Count];
                Ids[at] = last;
                slotOf[last] = at;
            }
        }

        private Set[] _sets = new Set[16];
        private int _setCount;
        // By proxy id: the list it is in (null: not listed yet), its place there, and whether the id is a proxy now.
        private Set?[] _setOf = new Set?[256];
        private int[] _slotOf = new int[256];
        private bool[] _live = new bool[256];
        private int[] _unlisted = new int[64];

        public readonly Set Untagged = new();
        public bool Stale;
        public int Unlisted;

        public void Reserve(int proxies)
        {
            Grow(proxies);
            if (_unlisted.Length < proxies) Array.Resize(ref _unlisted, proxies);
            // Lists for twice the tags a scene uses; room in each for every proxy would be a lot, and a few hundred
            // covers a deep band.
            if (_sets.Length < 32) Array.Resize(ref _sets, 32);
            int room = Math.Min(proxies, 512);
            for (int i = _setCount; i < _sets.Length; i++) _sets[i] ??= new Set { Ids = new int[room] };
            if (Untagged.Ids.Length < room) Array.Resize(ref Untagged.Ids, room);
        }

        private void Grow(int n)
        {
            if (_live.Length >= n) return;
            int size = Math.Max(n, _live.Length * 2);
            Array.Resize(ref _setOf, size);
            Array.Resize(ref _slotOf, size);
            Array.Resize(ref _live, size);
        }

        public void Added(int id)
        {
            Grow(id + 1);
            _live[id] = true;
            _setOf[id] = null;
            // Listed at the next search by tags: the fixture is given its shape only after its proxy is made.
            if (Unlisted == _unlisted.Length) Array.Resize(ref _unlisted, _unlisted.Length * 2);
            _unlisted[Unlisted++] = id;
        }

        public void Removed(int id)
        {
            _live[id] = false;
            if (_setOf[id] is { } set) set.Remove(id, _slotOf);
            _setOf[id] = null;
        }

        public Set? Find(string tag)
        {
            for (int i = 0; i < _setCount; i++)
                if (string.Equals(_sets[i].Tag, tag)) return _sets[i];
            return null;
        }

        public void Update(DynamicTree<FixtureProxy> tree, Func<Fixture, string?> tagOf)
        {
            if (Stale)
            {
                Stale = false;
                Unlisted = 0;
                for (int i = 0; i < _setCount; i++) _sets[i].Count = 0;
                Untagged.Count = 0;
                for (int id = 0; id < _live.Length; id++)
                {
                    _setOf[id] = null;
                    if (_live[id]) List(id, tree, tagOf);
                }
                return;
            }
            for (int i = 0; i < Unlisted; i++)
            {
                int id = _unlisted[i];
                // Removed since, or made again under the same id and listed already.
                if (_live[id] && _setOf[id] is null) List(id, tree, tagOf);
            }
            Unlisted = 0;
        }

        private void List(int id, DynamicTree<FixtureProxy> tree, Func<Fixture, string?> tagOf)
        {
            Fixture? f = tree.GetUserData(id).Fixture;
            string? tag = f is null ? null : tagOf(f);
            Set set = tag is null ? Untagged : Find(tag) ?? NewSet(tag);
            set.Add(id, _slotOf);
            _setOf[id] = set;
        }

        private Set NewSet(string tag)
        {
            if (_setCount == _sets.Length) Array.Resize(ref _sets, _sets.Length * 2);
            Set set = _sets[_setCount] ??= new Set();
            set.Tag = tag;
            set.Count = 0;
            _setCount++;
            return set;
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

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = Fat(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        if (_heldCount == 0) return _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
        AABB a = Fat(proxyIdA), b = Fat(proxyIdB);
        return AABB.TestOverlap(ref a, ref b);
    }

    // A search or ray from outside (the world's box queries): the tree's, then the held proxies by their own boxes.
    private BroadPhaseQueryCallback? _userCallback;
    private BroadPhaseRayCastCallback? _userRay;
    private bool _userStopped;
    private readonly BroadPhaseQueryCallback _userQuery;
    private readonly BroadPhaseRayCastCallback _userRayCast;

    private bool UserFound(int proxyId)
    {
        if (_kind[proxyId] == Held) return true;
        if (_userCallback!(proxyId)) return true;
        _userStopped = true;
        return false;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (_heldCount == 0)
        {
            _tree.Query(callback, ref aabb);
            return;
        }
        _userCallback = callback;
        _userStopped = false;
        _tree.Query(_userQuery, ref aabb);
        _userCallback = null;
        for (int i = 0; i < _heldCount && !_userStopped; i++)
        {
            int id = _held[i];
            if (AABB.TestOverlap(ref _heldBox[id], ref aabb) && !callback(id)) _userStopped = true;
        }
    }

    private float UserRayCast(ref RayCastInput input, int proxyId) => _kind[proxyId] == Held ? input.MaxFraction : _userRay!(ref input, proxyId);

    /// <summary>The tree's ray cast; the held proxies whose boxes the ray's span overlaps are offered after it.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        if (_heldCount == 0)
        {
            _tree.RayCast(callback, ref input);
            return;
        }
        _userRay = callback;
        _tree.RayCast(_userRayCast, ref input);
        _userRay = null;
        AVec p1 = input.Point1, p2 = input.Point1 + input.MaxFraction * (input.Point2 - input.Point1);
        var span = new AABB(new AVec(MathF.Min(p1.X, p2.X), MathF.Min(p1.Y, p2.Y)), new AVec(MathF.Max(p1.X, p2.X), MathF.Max(p1.Y, p2.Y)));
        for (int i = 0; i < _heldCount; i++)
        {
            int id = _held[i];
            if (AABB.TestOverlap(ref _heldBox[id], ref span) && callback(ref input, id) == 0f) return;
        }
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        for (int i = 0; i < _heldCount; i++)
        {
            ref AABB b = ref _heldBox[_held[i]];
            b.LowerBound -= newOrigin;
            b.UpperBound -= newOrigin;
        }
    }
}
