using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockhaven.Platform.Runtime;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// The scene's physics world. Static colliders are fixtures of one static body per 16 x 16 cells, so a
/// step and a removal cost the same in a small world and a full one. Dynamic bodies get gravity times
/// their scale. Contacts are read after each step by comparing what each dynamic body touches with the
/// step before, and delivered then (enter, stay, exit), so handlers may change the world freely.
/// A body at rest costs next to nothing: the library lets it sleep, its contacts are kept as they were without being
/// read again until it wakes, and a block added or taken away wakes only the bodies beside it.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float ChunkSize = 25.6f;
    public static NVector2 gravity { get; set; } = new(0, -9.81f);

    private readonly Scene _scene;
    private readonly GridBroadPhase _broad;
    private readonly World _world;
    private readonly Dictionary<(int, int), Body> _chunks = new();
    private readonly List<Rigidbody> _dynamics = new();
    private readonly Dictionary<long, Touch> _touching = new();
    // Each contact read is numbered; a contact numbered below this step's first was not read this step.
    private long _reads;
    private readonly List<Pair> _pendingExits = new();
    private readonly List<Pair> _earlyExits = new(), _enters = new(), _stays = new();
    private readonly List<Touch> _exits = new();
    private readonly List<long> _gone = new();
    private readonly Collision _collision = new();
    private bool _wake;
    private bool _inQuery;
    internal bool syncing;
    internal readonly List<UiHitBox> hitBoxes = new();

    // trigger: whether the contact began as a trigger contact; its exit is reported as the same kind.
    private readonly record struct Pair(Collider a, Collider b, NVector2 point, bool trigger);

    // read: when the pair was last seen touching, in the order of reading, so exits keep the order contacts were read in.
    private readonly record struct Touch(Pair pair, long read);

    private static readonly Comparison<Touch> ByRead = (x, y) => x.read.CompareTo(y.read);

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(_broad = new GridBroadPhase()) { Gravity = new AVector2(0, 0) };
    }

    public int staticColliderCount { get; private set; }

    /// <summary>
    /// Makes room in the broad phase for this many more colliders before a world of them is built, so its lists are
    /// sized to fit rather than doubled past what they need.
    /// </summary>
    public void ReserveColliders(int more)
    {
        if (more <= 0) return;
        _broad.Reserve((int)Math.Min(int.MaxValue / 4, (long)_broad.ProxyCount + more + 1024));
    }

    /// <summary>Pairs of colliders whose boxes overlap, which the library tracks each step: a measure of its work.</summary>
    public int contactCount => _world.ContactCount;

    /// <summary>
    /// Bytes this thread allocated inside the library's own steps, summed over this world's life: its continuous
    /// collision makes scratch arrays we cannot avoid, and this lets a caller tell them apart from ours.
    /// </summary>
    public long libraryStepAllocatedBytes { get; private set; }

    internal Body CreateDynamicBody(Rigidbody rb, NVector2 position)
    {
        var body = _world.CreateBody(PhysicsShapes.ToAether(position), 0, BodyType.Dynamic);
        body.FixedRotation = true;
        body.IsBullet = rb.isBullet;
        body.LinearDamping = rb.linearDamping;
        body.Tag = rb;
        _dynamics.Add(rb);
        return body;
    }

    internal void RemoveDynamicBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        _world.Remove(rb.body);
        _dynamics.Remove(rb);
        rb.touchKeys.Clear();
        rb.atRest = false;
    }

    internal void AddStatic(Collider c)
    {
        var center = c.worldCenter;
        var key = ((int)MathF.Floor(center.X / ChunkSize), (int)MathF.Floor(center.Y / ChunkSize));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = _world.CreateBody(new AVector2(0, 0), 0, BodyType.Static);
            chunk.Tag = key;
            _chunks[key] = chunk;
        }
        var s = c.gameObject.lossyScale;
        var scale = new NVector2(s.X, s.Y);
        Fixture fixture;
        if (c is BoxCollider { bottomCornerCut: <= 0 } box
            && (TakeKept(c) is { } taken || _spareBoxes.TryPop(out taken)))
            fixture = PhysicsShapes.Reuse(taken, chunk, center, box.ScaledSize(scale));
        else fixture = c.CreateFixture(chunk, center, scale);
        c.keptFixture = null;
        c.Bind(fixture, null);
        staticColliderCount++;
        // A world built at once wakes every body once at the next step instead of a query around each block.
        if (_building > 0) _wake = true;
        else WakeNear(c.fixture!);
    }

    internal void RemoveStatic(Collider c, bool reportExit)
    {
        var f = c.fixture;
        if (f == null) return;
        if (_removals > 0)
        {
            // Its contacts end together with the others' when the removals end: one pass over the contacts, not one each.
            _removedWithContacts |= reportExit;
            // Left in its body for now, unseen by queries and contacts, which read the tag.
            f.Tag = null;
            CollectionsMarshal.GetValueRefOrAddDefault(_removed, f.Body, out _).count++;
            // A whole world going: every body wakes once, not a query for each block.
            _wake = true;
        }
        else
        {
            if (reportExit) ReportRemoved(c);
            WakeNear(f);
            f.Body.Remove(f);
        }
        c.fixture = null;
        staticColliderCount--;
    }

    // Marks a removed box kept by its collider, which the pile of spare boxes must not take.
    private static readonly object KeptBox = new();

    /// <summary>As a removal, for a collider whose object waits in a pool: it keeps its box for when it is made again.</summary>
    internal void RetireStatic(Collider c)
    {
        var f = c.fixture;
        if (f == null) return;
        RemoveStatic(c, reportExit: true);
        // Kept only in a removal, which lets its box go from its body before anything is built.
        if (_removals == 0 || !PhysicsShapes.Reusable(f)) return;
        f.Tag = KeptBox;
        c.keptFixture = f;
        CollectionsMarshal.GetValueRefOrAddDefault(_removed, f.Body, out _).kept++;
    }

    // The collider's own box, once the removals took it out of the world; one whose chunk went whole is let go from
    // it only now, so a world's removal need not visit every box again.
    private static Fixture? TakeKept(Collider c)
    {
        if (c.keptFixture is not { ProxyCount: 0 } kept || !ReferenceEquals(kept.Tag, KeptBox)) return null;
        if (kept.Body == null) return kept;
        return PhysicsShapes.Release(kept) ? kept : null;
    }

    // A body resting on, beside or inside a changed block must move again; one across the world need not.
    private const float WakeMargin = 0.5f;
    private QueryReportFixtureDelegate? _wakeOne;

    /// <summary>Wakes the dynamic bodies whose boxes come within a margin of the fixture's.</summary>
    internal void WakeNear(Fixture f)
    {
        f.GetAABB(out var box, 0);
        box = new AABB(box.LowerBound - new AVector2(WakeMargin, WakeMargin), box.UpperBound + new AVector2(WakeMargin, WakeMargin));
        _world.QueryAABB(_wakeOne ??= WakeOne, ref box);
    }

    private static bool WakeOne(Fixture f)
    {
        if (f.Body.BodyType == BodyType.Dynamic) f.Body.Awake = true;
        return true;
    }

    private int _building;

    /// <summary>
    /// Static colliders added until <see cref="EndBuild"/> are a world built at once (a load): the bodies wake
    /// together at the next step, as they do when a world is removed, rather than each block waking its neighbours.
    /// </summary>
    public void BeginBuild() => _building++;

    public void EndBuild()
    {
        _building = Math.Max(0, _building - 1);
        // The old world's boxes the new one did not take are let go with the build, not kept for a load to come.
        if (_building == 0 && _spareBoxes.Count > 0)
        {
            _spareBoxes.Clear();
            _spareBoxes.TrimExcess();
        }
    }

    private int _removals;
    private bool _removedWithContacts;
    // Per chunk body: its colliders removed, and of them those that keep their boxes for their objects in a pool.
    private record struct Removed(int count, int kept);
    private readonly Dictionary<Body, Removed> _removed = new();

    /// <summary>
    /// Static colliders removed until <see cref="EndRemovals"/> leave their chunk bodies together: a chunk left empty
    /// goes whole, where one by one each removal had the library walk all of the chunk's fixtures again.
    /// </summary>
    internal void BeginRemovals() => _removals++;

    internal void EndRemovals()
    {
        if (--_removals > 0) return;
        if (_removedWithContacts)
        {
            _removedWithContacts = false;
            // A contact is kept only between colliders in the world, so one that lost its fixture since was removed.
            _gone.Clear();
            foreach (var (key, t) in _touching)
                if (t.pair.a.fixture == null || t.pair.b.fixture == null) _gone.Add(key);
            EndGone();
        }
        // Room for the boxes made at once rather than grown by doubling as a whole world's are kept.
        int removed = 0, kept = 0;
        foreach (var r in _removed.Values)
        {
            removed += r.count;
            kept += r.kept;
        }
        _spareBoxes.EnsureCapacity(Math.Min(MaxSpareBoxes, _spareBoxes.Count + removed - kept));
        // Most of the world going: the broad phase lists what is left once, instead of each box leaving its cells.
        bool bulk = removed > _broad.ProxyCount / 2;
        if (bulk) _broad.BeginBulkRemoval();
        foreach (var (chunk, r) in _removed)
        {
            var fixtures = chunk.FixtureList;
            if (r.count == fixtures.Count)
            {
                _world.Remove(chunk);
                if (chunk.Tag is ValueTuple<int, int> key) _chunks.Remove(key);
                if (r.kept == r.count) continue;
                foreach (var f in fixtures)
                    if (!ReferenceEquals(f.Tag, KeptBox) && _spareBoxes.Count < MaxSpareBoxes && PhysicsShapes.Release(f))
                    {
                        f.Tag = null;
                        _spareBoxes.Push(f);
                    }
                continue;
            }
            _gathered.Clear();
            foreach (var f in fixtures)
                if (f.Tag == null || ReferenceEquals(f.Tag, KeptBox)) _gathered.Add(f);
            foreach (var f in _gathered) chunk.Remove(f);
            _gathered.Clear();
        }
        if (bulk) _broad.EndBulkRemoval();
        _removed.Clear();
    }

    private readonly List<Fixture> _gathered = new();

    // The boxes of a world just removed, taken again by the world loaded after it: a full world's fixtures are a
    // third of what a load would otherwise allocate. Never more than the largest world's worth (375 x 375 cells) is kept.
    private readonly Stack<Fixture> _spareBoxes = new();
    private const int MaxSpareBoxes = 150_000;

    /// <summary>A collider left the world: its contacts end, reported with the next step's events.</summary>
    internal void ReportRemoved(Collider c)
    {
        _gone.Clear();
        if (c.body != null)
        {
            foreach (var key in c.body.touchKeys)
                if (_touching.TryGetValue(key, out var t) && (t.pair.a == c || t.pair.b == c)) _gone.Add(key);
        }
        else
        {
            foreach (var (key, t) in _touching)
                if (t.pair.a == c || t.pair.b == c) _gone.Add(key);
        }
        EndGone();
    }

    /// <summary>Ends the contacts whose keys are in <see cref="_gone"/>, in the order they were read, as a step would have.</summary>
    private void EndGone()
    {
        _goneTouches.Clear();
        foreach (var key in _gone) _goneTouches.Add(_touching[key]);
        _goneTouches.Sort(ByRead);
        foreach (var t in _goneTouches)
        {
            _pendingExits.Add(t.pair);
            long key = Key(t.pair.a, t.pair.b);
            _touching.Remove(key);
            t.pair.a.body?.touchKeys.Remove(key);
            if (t.pair.b.body != t.pair.a.body) t.pair.b.body?.touchKeys.Remove(key);
        }
        _gone.Clear();
        _goneTouches.Clear();
    }

    private readonly List<Touch> _goneTouches = new();

    internal void WakeAll() => _wake = true;

    /// <summary>Bodies the library has put to sleep, for a look at what a world at rest costs.</summary>
    public int sleepingBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _dynamics) if (!rb.body!.Awake) n++;
            return n;
        }
    }

    public int dynamicBodyCount => _dynamics.Count;

    internal void Step(float dt)
    {
        if (_wake)
        {
            foreach (var rb in _dynamics) rb.body!.Awake = true;
            _wake = false;
        }
        var g = gravity;
        foreach (var rb in _dynamics)
        {
            var body = rb.body!;
            if (rb.gravityScale != 0 && body.Awake)
                body.LinearVelocity += new AVector2(g.X * rb.gravityScale * dt, g.Y * rb.gravityScale * dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt);
        libraryStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;

        syncing = true;
        foreach (var rb in _dynamics)
            if (!rb.atRest || rb.body!.Awake) rb.gameObject.SetPositionFromBody(PhysicsShapes.ToNumerics(rb.body!.Position));
        syncing = false;

        CollectContacts();
        Deliver();
    }

    private void CollectContacts()
    {
        _earlyExits.Clear(); _enters.Clear(); _stays.Clear(); _exits.Clear();
        long stepStart = _reads;
        foreach (var rb in _dynamics)
        {
            var body = rb.body!;
            // Asleep, and its contacts read since it fell asleep: they are as they were, and the library leaves them so.
            if (rb.atRest && !body.Awake) continue;
            bool trigger = false;
            for (var edge = body.ContactList; edge != null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) continue;
                long key = Key(a, b);
                bool known = _touching.TryGetValue(key, out var before);
                if (known && before.read >= stepStart) { trigger |= before.pair.trigger; continue; }
                contact.GetWorldManifold(out _, out var points);
                var pair = new Pair(a, b, PhysicsShapes.ToNumerics(points[0]), a.isTrigger || b.isTrigger);
                trigger |= pair.trigger;
                _touching[key] = new Touch(pair, _reads++);
                if (!known)
                {
                    _enters.Add(pair);
                    a.body?.touchKeys.Add(key);
                    if (b.body != a.body) b.body?.touchKeys.Add(key);
                }
                else if (before.pair.trigger == pair.trigger) _stays.Add(pair);
                else
                {
                    // A collider switched between solid and trigger while touching: the old kind of contact ends, the new one begins.
                    _earlyExits.Add(before.pair);
                    _enters.Add(pair);
                }
            }
            // What this body touched before and not now has ended (a pair both bodies share ends once).
            var keys = rb.touchKeys;
            for (int i = keys.Count - 1; i >= 0; i--)
            {
                long key = keys[i];
                if (_touching.TryGetValue(key, out var t))
                {
                    if (t.read >= stepStart) continue;
                    _exits.Add(t);
                    _touching.Remove(key);
                    var other = t.pair.a.body == rb ? t.pair.b.body : t.pair.a.body;
                    if (other != null && other != rb) other.touchKeys.Remove(key);
                }
                keys[i] = keys[^1];
                keys.RemoveAt(keys.Count - 1);
            }
            // A sleeper inside a trigger is still read each step: a trigger's stay is reported every step.
            rb.atRest = !body.Awake && !trigger;
        }
        if (_exits.Count > 1) _exits.Sort(ByRead);
        // Contacts ended by a removal ended before this step: they are delivered before its enters.
        _earlyExits.InsertRange(0, _pendingExits);
        _pendingExits.Clear();
    }

    private static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.colliderId, b.colliderId), y = Math.Max(a.colliderId, b.colliderId);
        return ((long)x << 32) | (uint)y;
    }

    private enum Hook { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    // Switched, not passed as delegates: contacts are delivered every step and must not make garbage.
    private void Deliver()
    {
        foreach (var p in _earlyExits) Exit(p);
        foreach (var p in _enters)
        {
            var hook = p.trigger ? Hook.TriggerEnter : Hook.CollisionEnter;
            Send(p.a, p.b, hook, p.point);
            Send(p.b, p.a, hook, p.point);
        }
        foreach (var p in _stays)
            if (p.trigger) { Send(p.a, p.b, Hook.TriggerStay, p.point); Send(p.b, p.a, Hook.TriggerStay, p.point); }
        foreach (var t in _exits) Exit(t.pair);
    }

    private void Exit(Pair p)
    {
        var hook = p.trigger ? Hook.TriggerExit : Hook.CollisionExit;
        Send(p.a, p.b, hook, p.point);
        Send(p.b, p.a, hook, p.point);
    }

    private void Send(Collider to, Collider other, Hook hook, NVector2 point)
    {
        var o = to.gameObject;
        if (o.destroyed) return;
        var comps = o.componentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is not Behaviour b || !b.overrides.contacts || !b.isActiveAndEnabled) continue;
            switch (hook)
            {
                case Hook.TriggerEnter: b.OnTriggerEnter(other); break;
                case Hook.TriggerStay: b.OnTriggerStay(other); break;
                case Hook.TriggerExit: b.OnTriggerExit(other); break;
                case Hook.CollisionEnter: b.OnCollisionEnter(_collision.Set(other, to, point)); break;
                case Hook.CollisionExit: b.OnCollisionExit(_collision.Set(other, to, point)); break;
            }
        }
    }

    // ---- Queries. Results come in the physics world's own order; user-interface hit boxes come first for points.

    /// <summary>Every collider containing the point, widget hit boxes first.</summary>
    public List<Collider> OverlapPointAll(NVector2 p)
    {
        var result = new List<Collider>();
        OverlapPointAll(p, result);
        return result;
    }

    /// <summary>The same into a list the caller keeps, emptied first, for a check made every frame.</summary>
    public void OverlapPointAll(NVector2 p, List<Collider> result)
    {
        result.Clear();
        var cam = _scene.mainCamera;
        if (cam != null && hitBoxes.Count > 0)
        {
            var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(p, 0));
            for (int i = hitBoxes.Count - 1; i >= 0; i--)
                if (hitBoxes[i].ContainsScreenPoint(screen)) result.Add(hitBoxes[i]);
        }
        var point = PhysicsShapes.ToAether(p);
        var box = new AABB(point - new AVector2(0.0001f, 0.0001f), point + new AVector2(0.0001f, 0.0001f));
        var found = Query(box);
        for (int i = 0; i < found.Count; i++)
            if (found[i].TestPoint(ref point) && found[i].Tag is Collider c) result.Add(c);
    }

    /// <summary>The first collider containing the point, or null.</summary>
    public Collider? OverlapPoint(NVector2 p)
    {
        var all = OverlapPointAll(p);
        return all.Count > 0 ? all[0] : null;
    }

    public List<Collider> OverlapCircleAll(NVector2 center, float radius)
    {
        var list = new List<Collider>();
        OverlapCircle(center, radius, list);
        return list;
    }

    /// <summary>As <see cref="OverlapCircleAll"/>, into the caller's list (cleared first).</summary>
    public int OverlapCircle(NVector2 center, float radius, List<Collider> results)
    {
        results.Clear();
        var circle = _queryCircle ??= new CircleShape(radius, 1);
        circle.Radius = radius;
        circle.Position = PhysicsShapes.ToAether(center);
        OverlapShape(circle, results);
        return results.Count;
    }

    public Collider? OverlapCircle(NVector2 center, float radius)
    {
        var all = OverlapCircleAll(center, radius);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Colliders overlapping an axis-aligned box: nothing in the game turns one.</summary>
    public List<Collider> OverlapBoxAll(NVector2 center, NVector2 size) =>
        OverlapShape(QueryBox(center, size), new List<Collider>());

    /// <summary>As <see cref="OverlapBoxAll"/>, into the caller's list (cleared first), for checks made every frame or jump.</summary>
    public int OverlapBox(NVector2 center, NVector2 size, List<Collider> results)
    {
        results.Clear();
        OverlapShape(QueryBox(center, size), results);
        return results.Count;
    }

    // Query shapes are reused, their corners written in place: a query a frame per walker once made three vertex
    // lists each. Written as the library's own rectangle would have them, so every test comes out as before.
    private PolygonShape? _queryBox;
    private CircleShape? _queryCircle;

    private PolygonShape QueryBox(NVector2 center, NVector2 size)
    {
        var box = _queryBox ??= new PolygonShape(PhysicsShapes.BoxVertices(NVector2.Zero, NVector2.One), 1);
        float hx = MathF.Max(size.X / 2, 0.0005f), hy = MathF.Max(size.Y / 2, 0.0005f);
        var at = PhysicsShapes.ToAether(center);
        var v = box.Vertices;
        v[0] = new AVector2(-hx, -hy) + at;
        v[1] = new AVector2(hx, -hy) + at;
        v[2] = new AVector2(hx, hy) + at;
        v[3] = new AVector2(-hx, hy) + at;
        return box;
    }

    /// <summary>Colliders overlapping the axis-aligned rectangle with these two corners (it may be flat).</summary>
    public List<Collider> OverlapAreaAll(NVector2 a, NVector2 b)
    {
        var list = new List<Collider>();
        OverlapArea(a, b, list);
        return list;
    }

    /// <summary>As <see cref="OverlapAreaAll"/>, into the caller's list (cleared first).</summary>
    public int OverlapArea(NVector2 a, NVector2 b, List<Collider> results)
    {
        var min = NVector2.Min(a, b);
        var max = NVector2.Max(a, b);
        return OverlapBox((min + max) / 2, NVector2.Max(max - min, new NVector2(0.002f, 0.002f)), results);
    }

    /// <summary>A box cast; with a zero direction or distance it is the box's overlap.</summary>
    public List<Collider> BoxCastAll(NVector2 center, NVector2 size, NVector2 direction, float distance = 0)
    {
        if (direction == NVector2.Zero || distance <= 0) return OverlapBoxAll(center, size);
        var dir = NVector2.Normalize(direction);
        var end = center + dir * distance;
        var min = NVector2.Min(center, end) - size / 2;
        var max = NVector2.Max(center, end) + size / 2;
        return OverlapBoxAll((min + max) / 2, max - min);
    }

    // The library's overlap test copies both shapes' corners into new lists on every call, a few hundred bytes per
    // collider tested; this is the same test (the same distance routine, radii and threshold) on proxies made once:
    // the query shape's is rewritten in place, and so is the tested collider's, one for each count of corners (the
    // library's polygons have at most 8; a proxy kept by each collider cost a world about 37 bytes a block).
    private DistanceProxy _queryProxy;
    private readonly DistanceProxy[] _testedProxies = new DistanceProxy[9];
    private Shape? _queryProxyShape;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    private ref DistanceProxy QueryProxy(Shape shape)
    {
        if (_queryProxyShape != shape)
        {
            _queryProxy = new DistanceProxy(shape, 0);
            _queryProxyShape = shape;
        }
        var corners = ProxyVertices(ref _queryProxy);
        if (shape is PolygonShape polygon)
            for (int i = 0; i < polygon.Vertices.Count; i++) corners[i] = polygon.Vertices[i];
        else if (shape is CircleShape circle) corners[0] = circle.Position;
        ProxyRadius(ref _queryProxy) = shape.Radius;
        return ref _queryProxy;
    }

    private DistanceProxy TestedProxy(Shape shape)
    {
        int n = shape is PolygonShape p ? p.Vertices.Count : 1;
        if (n >= _testedProxies.Length) return new DistanceProxy(shape, 0);
        ref var proxy = ref _testedProxies[n];
        var corners = ProxyVertices(ref proxy);
        if (corners == null) return proxy = new DistanceProxy(shape, 0);
        if (shape is PolygonShape polygon)
            for (int i = 0; i < n; i++) corners[i] = polygon.Vertices[i];
        else if (shape is CircleShape circle) corners[0] = circle.Position;
        ProxyRadius(ref proxy) = shape.Radius;
        return proxy;
    }

    private List<Collider> OverlapShape(Shape shape, List<Collider> result)
    {
        var identity = new Transform(new AVector2(0, 0), 0);
        shape.ComputeAABB(out var box, ref identity, 0);
        var found = Query(box);
        var input = new DistanceInput { ProxyA = QueryProxy(shape), TransformA = identity, UseRadii = true };
        for (int i = 0; i < found.Count; i++)
        {
            var f = found[i];
            if (f.Tag is not Collider c) continue;
            if (shape is CircleShape circle && CircleMeetsBox(circle, f) is { } meets)
            {
                if (meets) result.Add(c);
                continue;
            }
            f.Body.GetTransform(out input.TransformB);
            input.ProxyB = TestedProxy(f.Shape);
            Distance.ComputeDistance(out var output, out _, input);
            if (output.Distance < 10.0f * Settings.Epsilon) result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// Whether a circle (placed in world units) touches a block's upright box, by the same measure as the library's
    /// distance routine (the gap between the circle's centre and the box, less both shapes' radii, within ten times its
    /// epsilon), worked out directly: a water or lava block asks this of its neighbours when it is made, a few thousand
    /// at once in a loaded world. Null for anything but an upright box in a chunk, which the routine is left to.
    /// </summary>
    internal static bool? CircleMeetsBox(CircleShape circle, Fixture f)
    {
        // Chunk bodies stand at the origin unturned, so a box's corners are in world units.
        if (f.Body is not { BodyType: BodyType.Static } body || body.Position != default || body.Rotation != 0
            || f.Shape is not PolygonShape { Vertices.Count: 4 } box) return null;
        var v = box.Vertices;
        float x0 = MathF.Min(MathF.Min(v[0].X, v[1].X), MathF.Min(v[2].X, v[3].X));
        float x1 = MathF.Max(MathF.Max(v[0].X, v[1].X), MathF.Max(v[2].X, v[3].X));
        float y0 = MathF.Min(MathF.Min(v[0].Y, v[1].Y), MathF.Min(v[2].Y, v[3].Y));
        float y1 = MathF.Max(MathF.Max(v[0].Y, v[1].Y), MathF.Max(v[2].Y, v[3].Y));
        // Upright: every corner on the box's edges.
        for (int i = 0; i < 4; i++)
            if (v[i].X != x0 && v[i].X != x1 || v[i].Y != y0 && v[i].Y != y1) return null;
        var p = circle.Position;
        float dx = MathF.Max(MathF.Max(x0 - p.X, p.X - x1), 0);
        float dy = MathF.Max(MathF.Max(y0 - p.Y, p.Y - y1), 0);
        float gap = MathF.Sqrt(dx * dx + dy * dy), radii = circle.Radius + box.Radius;
        return gap <= radii || gap - radii < 10.0f * Settings.Epsilon;
    }

    private readonly List<Fixture> _queryScratch = new();
    private QueryReportFixtureDelegate? _gather;

    // The library's queries are not re-entrant, so fixtures are gathered first and tested after; the list is
    // reused (callers test it at once and query nothing meanwhile), and so is the gathering delegate.
    private List<Fixture> Query(AABB box)
    {
        if (_inQuery) throw new InvalidOperationException("Physics queries cannot be nested.");
        _inQuery = true;
        _queryScratch.Clear();
        try
        {
            _world.QueryAABB(_gather ??= f => { _queryScratch.Add(f); return true; }, ref box);
        }
        finally
        {
            _inQuery = false;
        }
        return _queryScratch;
    }

    public void Dispose()
    {
        _spareBoxes.Clear();
        _world.Clear();
    }
}
