using System.Numerics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fathom.Host.Physics;

/// <summary>
/// The 2D physics world of one host: bodies, shapes, 32 layers with a collision matrix, and contacts that are
/// collected during the world step and delivered after it, so handlers may remove objects, switch shapes off
/// or move bodies safely.
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;

    private readonly GameHost _host;
    private readonly bool[] _matrix = new bool[LayerCount * LayerCount];
    // Sized once for a deep band's worth of shapes and contacts, so steady play never grows them.
    private readonly List<PhysicsBody> _bodies = new(256);
    private readonly List<Shape> _staticShapes = new(1024);
    private readonly List<Shape> _shapes = new(1024);
    private readonly List<ContactEvent> _events = new(256);
    private readonly List<ContactEvent> _delivering = new(256);
    private readonly Dictionary<(Shape, Shape), int> _pairs = new(512);
    private readonly List<Behaviour> _receivers = new(16);
    private readonly List<Shape> _shapeScratch = new(1024);

    static PhysicsWorld()
    {
        // Continuous collision allocates in its time-of-impact pass; at the game's speeds and 0.02 s steps nothing
        // can tunnel through a shape, so it is off (a test checks the diver still stops at a rock at top speed).
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        Array.Fill(_matrix, true);
        // Our broad phase: the library's sorts its pairs in a way that allocates in the native build. It is handed
        // the filter so pairs the filter refuses are dropped as they are found instead of tested by the manager.
        // It also lists the proxies by tag, so a shape that meets only a few tags is not searched for in the tree.
        _broadPhase = new PairBroadPhase(Filter, OnlyTags, TagOf);
        World = new World(_broadPhase) { Gravity = AVec.Zero };
        World.ContactManager.ContactFilter = Filter;
        World.ContactManager.BeginContact = OnBegin;
        World.ContactManager.EndContact = OnEnd;
        World.ContactManager.PreSolve = OnPreSolve;
        _queryCallback = QueryFound;
        // The pair table's key comparers (the pair's and, inside it, the shape's) are made at their first use, the
        // first contact: made here instead.
        _ = EqualityComparer<(Shape, Shape)>.Default;
        _ = EqualityComparer<Shape>.Default;
    }

    internal World World { get; }

    private readonly PairBroadPhase _broadPhase;

    // Twice and more what 40-minute bot dives reached (tree 2048 nodes, 576 bodies, 40 contacts, 512 moves and pairs
    // in one search); the tree costs about 0.3 MB.
    internal const int ReservedTreeNodes = 4096, ReservedContacts = 256, ReservedBodies = 2048, ReservedMoves = 2048, ReservedPairs = 2048;

    /// <summary>
    /// Gives the library's pools and our broad phase's buffers room for the busiest stretch of a long dive, so
    /// that no step grows them. Done at a load for play; returns why not, if the library's fields are not there.
    /// </summary>
    internal string? ReservePools()
    {
        if (_poolsReserved) return null;
        _poolsReserved = true;
        _broadPhase.Reserve(ReservedMoves, ReservedPairs, ReservedTreeNodes);
        return PhysicsPools.Reserve(World, _broadPhase.Tree, ReservedTreeNodes, ReservedContacts, ReservedBodies);
    }

    private bool _poolsReserved;

    /// <summary>The room in the physics pools and the broad phase's buffers, for the bench and tests.</summary>
    public string PoolRoom() =>
        $"{PhysicsPools.Measure(World, _broadPhase.Tree)} moves {_broadPhase.MoveRoom} pairs {_broadPhase.PairRoom} contacts {World.ContactManager.ContactCount} bodies {World.BodyList.Count} proxies {_broadPhase.ProxyCount}";

    public int BodyCount => _bodies.Count;

    public int ShapeCount => _shapes.Count;

    /// <summary>Whether shapes on these two layers meet at all (solid or trigger).</summary>
    public bool GetLayerCollision(int a, int b) => _matrix[a * LayerCount + b];

    /// <summary>Switches a layer pair off or on at run time; an active contact between a pair switched off ends.</summary>
    public void SetLayerCollision(int a, int b, bool on)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount) throw new ArgumentOutOfRangeException(nameof(a));
        if (_matrix[a * LayerCount + b] == on) return;
        _matrix[a * LayerCount + b] = on;
        _matrix[b * LayerCount + a] = on;
        // The filter is asked only when boxes start to overlap; flag the pairs so it is asked again.
        foreach (Shape s in _shapes)
            if (s.Layer == a || s.Layer == b) s.Refilter();
    }

    internal void AddBody(PhysicsBody b)
    {
        if (RefLists.IndexOf(_bodies, b) < 0) _bodies.Add(b);
        // Shapes that came up before their body made bodies of their own; move them onto this one.
        // Over a copy (a rebuilt shape moves to the end of the list), kept in a reused list. The shapes with bodies
        // of their own are the static list, in the same order as in the list of all shapes (both lists take and
        // drop such a shape together): a creature waking in a deep band no longer looks over every shape.
        // Only a shape at or below the body's object can take it: that is asked first, by the parent links alone,
        // before the components are looked over (most of the list lies in other templates).
        _shapeScratch.AddRange(_staticShapes);
        SceneObject bodyObject = b.Object;
        foreach (Shape s in _shapeScratch)
            if (s.AttachedBody is null && s.OwnBody is not null && Under(s.Object, bodyObject) && BodyAbove(s.Object) == b)
                s.RebuildOnBody();
        _shapeScratch.Clear();
    }

    private static bool Under(SceneObject o, SceneObject top)
    {
        for (SceneObject? at = o; at is not null; at = at.Parent)
            if (at == top) return true;
        return false;
    }

    // GetComponentInParent<PhysicsBody> written out: the generic one looks its type up at run time per component.
    private static PhysicsBody? BodyAbove(SceneObject o)
    {
        for (SceneObject? at = o; at is not null; at = at.Parent)
        {
            List<Component> list = at.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is PhysicsBody body && !body.Destroyed) return body;
        }
        return null;
    }

    internal void RemoveBody(PhysicsBody b) => RefLists.Remove(_bodies, b);

    internal void AddShape(Shape s) => _shapes.Add(s);

    internal void RemoveShape(Shape s) => RefLists.Remove(_shapes, s);

    internal void AddStaticShape(Shape s)
    {
        _staticShapes.Add(s);
        if (!s.InStaticList) s.StaticOrder = ++_staticOrder;
        s.InStaticList = true;
        s.Transform.OwnBodyShapes++;
        // Its transform may be flagged already (a new one starts so): looked at in the next step, as any moved one.
        NoteStaticMoved(s.Transform);
    }

    internal void RemoveStaticShape(Shape s)
    {
        if (!RefLists.Remove(_staticShapes, s)) return;
        s.Transform.OwnBodyShapes--;
        s.InStaticList = RefLists.IndexOf(_staticShapes, s) >= 0;
    }

    // The transforms carrying static shapes that may have moved since the last step (most steps none has, and a
    // deep band holds a few hundred static shapes, so only these are looked at), and the shapes' places in the
    // static list as numbers that rise with each one added (removals keep the others' order).
    private readonly List<Transform> _movedStatic = new(1024);
    private readonly List<Shape> _syncing = new(1024);
    private long _staticOrder;

    internal void NoteStaticMoved(Transform t)
    {
        if (t.StaticMoveNoted) return;
        t.StaticMoveNoted = true;
        _movedStatic.Add(t);
    }

    /// <summary>
    /// The static shapes on the transforms noted as moved, in the static list's order: every other static shape's
    /// transform is unflagged, so walking the whole list would sync exactly these, in this order.
    /// </summary>
    private void SyncMovedStatic()
    {
        for (int i = 0; i < _movedStatic.Count; i++)
        {
            Transform t = _movedStatic[i];
            t.StaticMoveNoted = false;
            List<Component> comps = t.Object.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Shape { InStaticList: true } s) _syncing.Add(s);
        }
        _movedStatic.Clear();
        // Insertion sort by place: a handful at a time.
        for (int i = 1; i < _syncing.Count; i++)
        {
            Shape s = _syncing[i];
            int j = i - 1;
            while (j >= 0 && _syncing[j].StaticOrder > s.StaticOrder)
            {
                _syncing[j + 1] = _syncing[j];
                j--;
            }
            _syncing[j + 1] = s;
        }
        for (int i = 0; i < _syncing.Count; i++) _syncing[i].SyncOwnBody();
        // Lowered after the walk, not by the first shape synced, so every shape on a moved object follows it.
        for (int i = 0; i < _syncing.Count; i++) _syncing[i].Transform.PhysicsDirty = false;
        _syncing.Clear();
    }

    private bool Filter(Fixture a, Fixture b)
    {
        if (ShapeOf(a.Tag) is not { } sa || ShapeOf(b.Tag) is not { } sb) return true;
        // A pair that either side would ignore makes no contact at all (see Shape.ContactTags). Asked first: nearly
        // every pair the broad phase finds is a camera rider over something it ignores.
        if (sa.ContactTags is { } ta && !Listed(ta, sb.Object.Tag)) return false;
        if (sb.ContactTags is { } tb && !Listed(tb, sa.Object.Tag)) return false;
        if (sa.Object == sb.Object) return false;
        return _matrix[sa.Layer * LayerCount + sb.Layer];
    }

    // What the filter reads of each side: the tags a shape meets only, and the tag of the shape's object.
    private static string[]? OnlyTags(Fixture f) => ShapeOf(f.Tag)?.ContactTags;

    private static string? TagOf(Fixture f) => ShapeOf(f.Tag)?.Object.Tag;

    /// <summary>
    /// The shape a fixture's tag names, as <c>tag as Shape</c> finds it: the three sealed shapes are told by their
    /// type alone, where the test for the abstract one walks up the tag's types in a runtime helper (on every pair
    /// the broad phase finds and every shape a query lists).
    /// </summary>
    private static Shape? ShapeOf(object? tag) =>
        tag is BoxShape box ? box : tag is CircleShape circle ? circle : tag is CapsuleShape capsule ? capsule : tag as Shape;

    /// <summary>An object's tag changed: the broad phase's lists by tag are made again.</summary>
    internal void NoteTagChanged() => _broadPhase.TagsChanged();

    private static bool Listed(string[] tags, string tag)
    {
        for (int i = 0; i < tags.Length; i++)
            if (string.Equals(tags[i], tag)) return true;
        return false;
    }

    private bool OnBegin(Contact c)
    {
        if (c.FixtureA.Tag is Shape a && c.FixtureB.Tag is Shape b)
        {
            (Shape, Shape) key = Key(a, b);
            int n = _pairs.GetValueOrDefault(key);
            _pairs[key] = n + 1;
            // Events name the older shape first, so both parties hear of a contact in creation order.
            if (n == 0)
                _events.Add(new ContactEvent(key.Item1, key.Item2, a.IsTrigger || b.IsTrigger ? ContactKind.TriggerBegin : ContactKind.CollisionBegin));
        }
        return true;
    }

    /// <summary>
    /// Triggers are solid fixtures whose contacts are never solved: the engine's own sensors test overlap through a
    /// path that allocates on every step for circles, while the manifold path allocates nothing.
    /// </summary>
    private static void OnPreSolve(Contact c, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if ((ShapeOf(c.FixtureA.Tag) is { IsTrigger: true }) || (ShapeOf(c.FixtureB.Tag) is { IsTrigger: true })) c.Enabled = false;
    }

    private void OnEnd(Contact c)
    {
        if (c.FixtureA?.Tag is Shape a && c.FixtureB?.Tag is Shape b)
        {
            (Shape, Shape) key = Key(a, b);
            if (!_pairs.TryGetValue(key, out int n)) return;
            if (n > 1)
            {
                _pairs[key] = n - 1;
                return;
            }
            _pairs.Remove(key);
            if (a.IsTrigger || b.IsTrigger) _events.Add(new ContactEvent(key.Item1, key.Item2, ContactKind.TriggerEnd));
        }
    }

    private static (Shape, Shape) Key(Shape a, Shape b) =>
        a.CreationIndex < b.CreationIndex ? (a, b) : (b, a);

    /// <summary>One world step of <paramref name="dt"/> seconds with the sync around it.</summary>
    internal void Step(float dt)
    {
        if (_movedStatic.Count > 0) SyncMovedStatic();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
        World.Step(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
    }

    /// <summary>Delivers the contacts of the last step (and those ended by removals since) to both parties.</summary>
    internal void DeliverContacts()
    {
        if (_events.Count == 0) return;
        _delivering.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            ContactEvent e = _delivering[i];
            Deliver(e.A, e.B, e.Kind);
            Deliver(e.B, e.A, e.Kind);
        }
        _delivering.Clear();
    }

    private static string ContactHandler(ContactKind kind) => kind switch
    {
        ContactKind.TriggerBegin => "OnTriggerBegin",
        ContactKind.TriggerEnd => "OnTriggerEnd",
        _ => "OnCollisionBegin",
    };

    private void Deliver(Shape self, Shape other, ContactKind kind)
    {
        if (self.Destroyed || !self.IsActiveAndEnabled) return;
        _receivers.Clear();
        Collect(self.Object, kind);
        PhysicsBody? body = self.AttachedBody;
        if (body is not null && body.Object != self.Object) Collect(body.Object, kind);
        for (int i = 0; i < _receivers.Count; i++)
        {
            Behaviour b = _receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            Diagnostics.FrameProfile? profile = _host.Profile;
            long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerBegin: b.OnTriggerBegin(other); break;
                    case ContactKind.TriggerEnd: b.OnTriggerEnd(other); break;
                    default: b.OnCollisionBegin(other); break;
                }
            }
            catch (Exception ex)
            {
                _host.Errors.Report(b, kind.ToString(), ex);
            }
            profile?.AddScheduled(b.GetType(), bytes, ContactHandler(kind), Diagnostics.FrameStage.PhysicsWorld);
        }
        _receivers.Clear();
    }

    private void Collect(SceneObject o, ContactKind kind)
    {
        HandlerMask need = kind switch
        {
            ContactKind.TriggerBegin => HandlerMask.TriggerBegin,
            ContactKind.TriggerEnd => HandlerMask.TriggerEnd,
            _ => HandlerMask.CollisionBegin,
        };
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.Mask & need) != 0 && b.IsActiveAndEnabled) _receivers.Add(b);
    }

    private List<Shape>? _queryResults;
    private readonly QueryReportFixtureDelegate _queryCallback;
    private int _queryStamp;

    /// <summary>
    /// Adds to <paramref name="results"/> every switched-on shape whose box overlaps the given world box, once
    /// each (what a camera would see there). Allocates nothing once the list has grown.
    /// </summary>
    public void QueryBox(Vector2 min, Vector2 max, List<Shape> results)
    {
        // A shape of several fixtures is listed once: each query stamps the shapes it lists, so the check is one
        // comparison rather than a search of the list (the bot asks for the whole view every frame).
        _queryResults = results;
        _queryFirst = results.Count;
        if (++_queryStamp == 0) _queryStamp = 1;
        var box = new nkast.Aether.Physics2D.Collision.AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        World.QueryAABB(_queryCallback, ref box);
        _queryResults = null;
    }

    private int _queryFirst;

    private bool QueryFound(Fixture f)
    {
        if (ShapeOf(f.Tag) is { } s && s.QueryStamp != _queryStamp && !ListedBefore(s))
        {
            s.QueryStamp = _queryStamp;
            _queryResults!.Add(s);
        }
        return true;
    }

    // What the list held before this query counts as listed too (a caller that gathers over several boxes).
    private bool ListedBefore(Shape s)
    {
        for (int i = 0; i < _queryFirst; i++)
            if (_queryResults![i] == s) return true;
        return false;
    }

    /// <summary>Shape pairs in contact now.</summary>
    public int ContactPairCount => _pairs.Count;
}
