using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhaven.Platform.Physics;

/// <summary>
/// The physics world's broad phase: every proxy is listed in the cells of a uniform grid that its fattened box
/// covers. A world of blocks is tens of thousands of equal boxes on a grid, which a tree keeps balanced one insertion
/// at a time; here a block joins or leaves a few short cell lists, so a whole world is built or taken apart in a tenth
/// of the time, and a query looks at the few cells it covers. A proxy too large for the grid waits in a list every
/// query also reads.
/// A block's proxy only ever pairs with moving bodies (two static bodies never touch), so static proxies are not
/// queried around when made: the moving bodies' proxies are queried instead, which finds the same pairs from the
/// other side without a query per block of a world built at once.
/// </summary>
internal sealed class GridBroadPhase : IBroadPhase
{
    /// <summary>Two blocks a side: a block's fattened box lies in one to four cells.</summary>
    public const float CellSize = 3.2f;

    // A proxy covering more cells than this is kept outside the grid.
    private const int MaxCells = 256;
    // Cells beyond this are the edge cell: the grid's numbers stay in range far out.
    private const int CellLimit = 1 << 28;
    private const int InGrid = 0, Free = -1, Wide = -2;
    private const int NullProxy = -1;

    // Per proxy: its data, its fattened box, where it is listed (InGrid, Wide or Free), and the next free id while free.
    private FixtureProxy[] _proxies = new FixtureProxy[16];
    private AABB[] _fat = new AABB[16];
    private int[] _place = new int[16];
    private int[] _nextFree = new int[16];
    // Where a moving proxy stands in the list of them, -1 for a static one: thousands of loose items come and go.
    private int[] _movingSlot = new int[16];
    private int _idCount;
    private int _freeId = Free;

    // The cells' lists, linked through entry slots.
    private readonly Dictionary<long, int> _heads = new(Runtime.CellKeys.Instance);
    private int[] _entryProxy = new int[64];
    private int[] _entryNext = new int[64];
    private int _entryCount;
    private int _freeEntry = -1;

    private readonly List<int> _wide = new();
    private readonly List<int> _movingIds = new();

    private int[] _moves = new int[16];
    private int _moveCount;
    private bool _staticsChanged;

    private long[] _pairs = new long[16];
    private int _pairCount;

    // Removing most of the proxies at once: they leave no cell lists, which are made again from the rest at the end.
    private bool _bulk;

    public int ProxyCount { get; private set; }

    /// <summary>
    /// Starts a removal of most of the proxies (a world going): each leaves without its cell lists being walked, and the
    /// lists are made again from the proxies left when the removal ends or anything else is asked first.
    /// </summary>
    public void BeginBulkRemoval() => _bulk = true;

    public void EndBulkRemoval()
    {
        if (!_bulk) return;
        _bulk = false;
        _heads.Clear();
        _entryCount = 0;
        _freeEntry = -1;
        for (int id = 0; id < _idCount; id++)
            if (_place[id] == InGrid) Place(id);
    }

    /// <summary>Proxies not on static bodies: the moving bodies' shapes.</summary>
    public int movingCount => _movingIds.Count;

    /// <summary>Makes room for this many proxies in all, so a world built at once does not grow its lists by doubling.</summary>
    public void Reserve(int proxies)
    {
        if (proxies > _proxies.Length) GrowProxies(proxies);
        // A block's fattened box lies in two cells on average.
        int entries = (int)Math.Min(int.MaxValue / 2, 2L * proxies + 64);
        if (entries > _entryProxy.Length) GrowEntries(entries);
        // A cell holds about four blocks.
        _heads.EnsureCapacity(proxies / 4 + 16);
    }

    public int AddProxy(ref AABB aabb)
    {
        EndBulkRemoval();
        int id = NewId();
        var r = new AVector2(Settings.AABBExtension, Settings.AABBExtension);
        _fat[id] = new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
        _proxies[id] = default;
        _movingSlot[id] = -1;
        Place(id);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _proxies[proxyId] = proxy;
        bool moving = proxy.Fixture?.Body is not { BodyType: BodyType.Static };
        if (moving != _movingSlot[proxyId] >= 0)
        {
            if (moving)
            {
                _movingSlot[proxyId] = _movingIds.Count;
                _movingIds.Add(proxyId);
            }
            else LeaveMoving(proxyId);
        }
        // A static proxy just made leaves the moves, and the moving proxies look for it instead.
        if (!moving && _moveCount > 0 && _moves[_moveCount - 1] == proxyId)
        {
            _moveCount--;
            _staticsChanged = true;
        }
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = NullProxy;
        if (_movingSlot[proxyId] >= 0) LeaveMoving(proxyId);
        if (!_bulk || _place[proxyId] == Wide) Unplace(proxyId);
        _proxies[proxyId] = default;
        _place[proxyId] = Free;
        _nextFree[proxyId] = _freeId;
        _freeId = proxyId;
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        EndBulkRemoval();
        if (_fat[proxyId].Contains(ref aabb)) return;
        var r = new AVector2(Settings.AABBExtension, Settings.AABBExtension);
        var b = new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
        // Stretched the way it moves, so a body moving steadily is listed again less often.
        var d = Settings.AABBMultiplier * displacement;
        if (d.X < 0) b.LowerBound.X += d.X; else b.UpperBound.X += d.X;
        if (d.Y < 0) b.LowerBound.Y += d.Y; else b.UpperBound.Y += d.Y;
        Cells(ref _fat[proxyId], out int x0, out int y0, out int x1, out int y1);
        Cells(ref b, out int nx0, out int ny0, out int nx1, out int ny1);
        if (nx0 != x0 || ny0 != y0 || nx1 != x1 || ny1 != y1 || _place[proxyId] == Wide)
        {
            Unplace(proxyId);
            _fat[proxyId] = b;
            Place(proxyId);
        }
        else _fat[proxyId] = b;
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        EndBulkRemoval();
        if (_staticsChanged)
        {
            _staticsChanged = false;
            foreach (int id in _movingIds) BufferMove(id);
        }
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            int query = _moves[j];
            if (query == NullProxy) continue;
            var box = _fat[query];
            Visit(ref box, query, null);
        }
        _moveCount = 0;
        // In the order of the second id, then the first, which exposes the copies a pair found from both sides has.
        Array.Sort(_pairs, 0, _pairCount);
        long last = -1;
        for (int i = 0; i < _pairCount; i++)
        {
            long pair = _pairs[i];
            if (pair == last) continue;
            last = pair;
            callback((int)(pair & 0xFFFFFFFF), (int)(pair >> 32));
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        EndBulkRemoval();
        Visit(ref aabb, NullProxy, callback);
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        EndBulkRemoval();
        var p1 = input.Point1;
        var p2 = input.Point2;
        float maxFraction = input.MaxFraction;
        var end = p1 + maxFraction * (p2 - p1);
        AVector2.Min(ref p1, ref end, out var low);
        AVector2.Max(ref p1, ref end, out var high);
        var box = new AABB(low, high);
        _rayHits.Clear();
        Visit(ref box, NullProxy, _collectRay ??= id => { _rayHits.Add(id); return true; });
        // Every proxy whose box the segment's box meets is handed on: the callback casts against the shape itself.
        foreach (int id in _rayHits)
        {
            var sub = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = maxFraction };
            float value = callback(ref sub, id);
            if (value == 0) return;
            if (value > 0) maxFraction = value;
        }
    }

    private readonly List<int> _rayHits = new();
    private BroadPhaseQueryCallback? _collectRay;

    public void ShiftOrigin(AVector2 newOrigin)
    {
        EndBulkRemoval();
        for (int id = 0; id < _idCount; id++)
        {
            if (_place[id] == Free) continue;
            Unplace(id);
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
            Place(id);
        }
    }

    // ---- The grid.

    private static int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        // NaN, and anything past the limit, lands in the edge cells.
        return c >= -CellLimit ? c <= CellLimit ? (int)c : CellLimit : -CellLimit;
    }

    private static void Cells(ref AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellOf(box.LowerBound.X);
        y0 = CellOf(box.LowerBound.Y);
        x1 = Math.Max(x0, CellOf(box.UpperBound.X));
        y1 = Math.Max(y0, CellOf(box.UpperBound.Y));
    }

    private static long Key(int x, int y) => ((long)y << 32) | (uint)x;

    private void Place(int id)
    {
        Cells(ref _fat[id], out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            _place[id] = Wide;
            _wide.Add(id);
            return;
        }
        _place[id] = InGrid;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref int head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_heads, Key(x, y), out bool found);
                int e = NewEntry();
                _entryProxy[e] = id;
                _entryNext[e] = found ? head : -1;
                head = e;
            }
    }

    private void Unplace(int id)
    {
        if (_place[id] == Wide)
        {
            _wide.Remove(id);
            _place[id] = InGrid;
            return;
        }
        Cells(ref _fat[id], out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, y);
                ref int head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_heads, key);
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref head)) continue;
                int prev = -1;
                for (int e = head; e >= 0; prev = e, e = _entryNext[e])
                {
                    if (_entryProxy[e] != id) continue;
                    if (prev < 0) head = _entryNext[e];
                    else _entryNext[prev] = _entryNext[e];
                    _entryNext[e] = _freeEntry;
                    _freeEntry = e;
                    break;
                }
                if (head < 0) _heads.Remove(key);
            }
    }

    // Every proxy whose fattened box overlaps the box, once each: a proxy listed in several cells is met in the
    // first of them the query reads (the lowest row, then the leftmost cell, of both boxes' cells). With no callback,
    // each one found becomes a pair with the proxy `self`.
    private void Visit(ref AABB box, int self, BroadPhaseQueryCallback? callback)
    {
        Cells(ref box, out int qx0, out int qy0, out int qx1, out int qy1);
        long area = (long)(qx1 - qx0 + 1) * (qy1 - qy0 + 1);
        if (area <= _heads.Count || area <= 64)
        {
            for (int y = qy0; y <= qy1; y++)
                for (int x = qx0; x <= qx1; x++)
                {
                    if (!_heads.TryGetValue(Key(x, y), out int e)) continue;
                    if (!VisitCell(e, x, y, qx0, qy0, ref box, self, callback)) return;
                }
        }
        else
        {
            // A query wider than the world reads the cells there are, not the cells it covers.
            _wideCells.Clear();
            foreach (var (key, _) in _heads)
            {
                int x = (int)(key & 0xFFFFFFFF), y = (int)(key >> 32);
                if (x >= qx0 && x <= qx1 && y >= qy0 && y <= qy1) _wideCells.Add(key);
            }
            // Read in the order the grid's own walk would.
            _wideCells.Sort();
            foreach (long key in _wideCells)
                if (!VisitCell(_heads[key], (int)(key & 0xFFFFFFFF), (int)(key >> 32), qx0, qy0, ref box, self, callback)) return;
        }
        for (int i = 0; i < _wide.Count; i++)
        {
            int id = _wide[i];
            if (id == self || !AABB.TestOverlap(ref _fat[id], ref box)) continue;
            if (!Report(id, self, callback)) return;
        }
    }

    private readonly List<long> _wideCells = new();

    private bool VisitCell(int e, int x, int y, int qx0, int qy0, ref AABB box, int self, BroadPhaseQueryCallback? callback)
    {
        for (; e >= 0; e = _entryNext[e])
        {
            int id = _entryProxy[e];
            if (id == self) continue;
            ref var fat = ref _fat[id];
            if (!AABB.TestOverlap(ref fat, ref box)) continue;
            if (Math.Max(CellOf(fat.LowerBound.X), qx0) != x || Math.Max(CellOf(fat.LowerBound.Y), qy0) != y) continue;
            if (!Report(id, self, callback)) return false;
        }
        return true;
    }

    private bool Report(int id, int self, BroadPhaseQueryCallback? callback)
    {
        if (callback != null) return callback(id);
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int a = Math.Min(id, self), b = Math.Max(id, self);
        _pairs[_pairCount++] = ((long)b << 32) | (uint)a;
        return true;
    }

    // The last moving proxy takes the place of the one leaving.
    private void LeaveMoving(int id)
    {
        int slot = _movingSlot[id], last = _movingIds[^1];
        _movingIds[slot] = last;
        _movingSlot[last] = slot;
        _movingIds.RemoveAt(_movingIds.Count - 1);
        _movingSlot[id] = -1;
    }

    private void BufferMove(int id)
    {
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = id;
    }

    private int NewId()
    {
        if (_freeId != Free)
        {
            int id = _freeId;
            _freeId = _nextFree[id];
            return id;
        }
        if (_idCount == _proxies.Length) GrowProxies(_idCount * 2);
        return _idCount++;
    }

    private void GrowProxies(int size)
    {
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _fat, size);
        Array.Resize(ref _place, size);
        Array.Resize(ref _nextFree, size);
        Array.Resize(ref _movingSlot, size);
    }

    private int NewEntry()
    {
        if (_freeEntry >= 0)
        {
            int e = _freeEntry;
            _freeEntry = _entryNext[e];
            return e;
        }
        if (_entryCount == _entryProxy.Length) GrowEntries(_entryCount * 2);
        return _entryCount++;
    }

    private void GrowEntries(int size)
    {
        Array.Resize(ref _entryProxy, size);
        Array.Resize(ref _entryNext, size);
    }
}
