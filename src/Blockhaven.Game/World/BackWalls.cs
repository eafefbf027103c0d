using Blockhaven.Game.Art;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The dark wall behind dug cells: a cell that holds no ground and lies below the ground line of its column and above
/// its lowest ground block shows a wall of the ground around it, so tunnels, caves and shafts read as underground
/// while the sky stays above the surface. The ground line is the surface as the world was made: the highest ground
/// block of each column when the level settles (after the world is made or loaded), or the line the save kept.
/// Mining never lowers it and ground placed above it (a bridge) never raises it; a column that had no ground takes
/// the row of its first ground block, and one that loses its last block loses its line. Ground is the natural land
/// only (grass, dirt, stone, ores, sand), wherever it came from: trunks, leaves, plants, water, lava and anything built
/// (planks, bricks, glass, doors) are not, so a house on the surface keeps its sky and a ladder in a shaft shows the
/// wall behind it. The map of ground is kept from the world's children as they come and go, never by a scan per
/// frame; a change marks only the chunks around it, which the picture fills again when they are next in view.
/// </summary>
public sealed class BackWalls : Behaviour
{
    public const byte NoWall = 0, DirtWall = 1, StoneWall = 2, SandWall = 3;

    /// <summary>Cells looked at along each way for the ground a wall takes its look from.</summary>
    public const int Reach = 3;

    /// <summary>With no ground near, this many rows under the ground line are dirt, deeper ones stone, as the land is made.</summary>
    public const int Topsoil = 3;

    /// <summary>
    /// Cells farther than this from the centre are never walls: play keeps every block within 150 units (about 94
    /// cells), and a damaged save with a block far out must not make the map reach for it. A large world doubles it.
    /// </summary>
    public const int MaxCell = 128;

    private const int N = TileLayer.ChunkCells;

    // How far out walls are kept, in units: MaxCell cells, twice that in a large world.
    private float _reach = MaxCell * Templates.Cell;

    private sealed class Chunk
    {
        public readonly byte[] kind = new byte[N * N];
        // Two blocks may share a cell for a moment; the cell stays ground until both are gone.
        public readonly byte[] count = new byte[N * N];
    }

    private readonly Dictionary<long, Chunk> _ground = new(Blockhaven.Platform.Runtime.CellKeys.Instance);
    /// <summary>A column that holds ground: its highest and lowest ground rows and its ground line.</summary>
    private record struct Column(int top, int bottom, int line);

    private readonly Dictionary<int, Column> _columns = new();
    private GameObject? _world;
    // Until the level settles the line follows the highest ground, as the world is being made or loaded.
    private bool _settled;

    /// <summary>The wall pictures by cell, which the host draws; null until <see cref="Watch"/>.</summary>
    public TileLayer? layer { get; private set; }

    /// <summary>The walls of the running level, if it has them.</summary>
    public static BackWalls? Of(Controller? c) => c?.GetComponent<BackWalls>();

    /// <summary>The wall a block of this kind leaves, from the kind table's wall column; <see cref="NoWall"/> when it is not ground.</summary>
    public static byte GroundKind(int kind) => (byte)(BlockKinds.Of(kind)?.wall ?? GroundWall.None);

    /// <summary>The wall a block leaves, by its kind.</summary>
    public static byte GroundKind(GameObject block) => GroundKind(BlockCatalogue.KindOf(block));

    /// <summary>The wall a block saved under this object name leaves.</summary>
    public static byte GroundKind(string objectName) => GroundKind(BlockCatalogue.CodeOf(objectName));

    /// <summary>Maps the world's ground now and keeps it as blocks come and go; <paramref name="pictures"/> are the dirt, stone and sand walls.</summary>
    public void Watch(GameObject world, IReadOnlyList<Sprite> pictures)
    {
        Unwatch();
        _ground.Clear();
        _columns.Clear();
        _settled = false;
        _world = world;
        layer = new TileLayer(Templates.Cell, pictures, FillChunk);
        _reach = Worlds.WorldExtent.maxCell * Templates.Cell;
        foreach (var child in world.children) Changed(child, true);
        world.childWatcher += Changed;
        world.childrenCleared += Cleared;
        gameObject.scene.backLayer = layer;
    }

    /// <summary>The ground line of a column: the row of its surface as the world was made, or null when it holds no ground.</summary>
    public int? GroundLine(int column) => _columns.TryGetValue(column, out var c) ? c.line : null;

    /// <summary>
    /// Fixes the ground lines: each column's is the highest ground it holds now, or the row <paramref name="kept"/>
    /// gives for it (a column holding no ground has no line, whatever is kept). Called once the world is made or
    /// loaded; calling it again takes the ground as it stands then.
    /// </summary>
    public void Settle(IReadOnlyDictionary<int, int>? kept = null)
    {
        _settled = true;
        foreach (var (x, was) in _columns.ToArray())
        {
            int line = kept != null && kept.TryGetValue(x, out int k) ? k : was.top;
            if (line == was.line) continue;
            var now = was with { line = line };
            _columns[x] = now;
            MarkColumn(x, was, now);
        }
    }

    /// <summary>
    /// The lines a load could not take from the ground itself, as (column, row) by column: those of columns whose
    /// highest ground is not their line (dug or built on). An untouched world has none.
    /// </summary>
    public List<(int column, int row)> MovedLines()
    {
        var moved = new List<(int column, int row)>();
        foreach (var (x, c) in _columns)
            if (c.line != c.top) moved.Add((x, c.line));
        moved.Sort();
        return moved;
    }

    /// <summary>The kind of wall shown at a cell.</summary>
    public byte WallAt(int x, int y) => KindOf(layer?.Tile(x, y) ?? 0);

    /// <summary>A tile is a wall kind in one of its shadow variants; this is the kind.</summary>
    public static byte KindOf(byte tile) => tile == 0 ? NoWall : (byte)((tile - 1) / WallPainter.Variants + 1);

    public static int CellOf(float v) => (int)MathF.Round(v / Templates.Cell);

    // A new world settles here, after the controller's start; a loaded one was settled by the load with its kept lines.
    protected override void Start()
    {
        if (!_settled) Settle();
    }

    protected override void OnDestroy()
    {
        Unwatch();
        if (gameObject.scene.backLayer == layer) gameObject.scene.backLayer = null;
    }

    private void Unwatch()
    {
        if (_world != null)
        {
            _world.childWatcher -= Changed;
            _world.childrenCleared -= Cleared;
        }
        _world = null;
    }

    // The whole world went at once: no ground is left, as each block's leaving would have left it, and every wall drawn
    // is drawn again.
    private void Cleared()
    {
        foreach (var chunk in _ground.Values)
        {
            Array.Clear(chunk.kind);
            Array.Clear(chunk.count);
        }
        _columns.Clear();
        layer?.MarkAllStale();
    }

    private void Changed(GameObject block, bool added)
    {
        byte kind = GroundKind(block);
        if (kind == NoWall) return;
        var p = block.position;
        if (!(MathF.Abs(p.X) <= _reach && MathF.Abs(p.Y) <= _reach)) return;
        int x = CellOf(p.X), y = CellOf(p.Y);
        var chunk = ChunkAt(x, y, create: added);
        if (chunk == null) return;
        int i = Index(x, y);
        if (added)
        {
            if (chunk.count[i] == byte.MaxValue) return;
            if (chunk.count[i]++ > 0) return;
            chunk.kind[i] = kind;
            Appeared(x, y);
        }
        else
        {
            if (chunk.count[i] == 0 || --chunk.count[i] > 0) return;
            chunk.kind[i] = NoWall;
            Vanished(x, y);
        }
    }

    private void Appeared(int x, int y)
    {
        if (!_columns.TryGetValue(x, out var was))
        {
            _columns[x] = new Column(y, y, y);
            MarkAround(x, y);
            return;
        }
        var now = new Column(Math.Max(was.top, y), Math.Min(was.bottom, y), was.line);
        if (!_settled) now.line = now.top;
        _columns[x] = now;
        MarkAround(x, y);
        MarkColumn(x, was, now);
    }

    private void Vanished(int x, int y)
    {
        if (!_columns.TryGetValue(x, out var was)) return;
        MarkAround(x, y);
        if (y == was.top && y == was.bottom)
        {
            _columns.Remove(x);
            // The walls of the column stood on its last block.
            layer?.MarkStale(x, was.bottom, x, was.line);
            return;
        }
        var now = was;
        // The bottom (or top) is ground, so each search ends within the column.
        if (y == was.top)
            for (now.top = y - 1; Kind(x, now.top) == NoWall; now.top--) { }
        if (y == was.bottom)
            for (now.bottom = y + 1; Kind(x, now.bottom) == NoWall; now.bottom++) { }
        if (!_settled) now.line = now.top;
        _columns[x] = now;
        MarkColumn(x, was, now);
    }

    // A cell's wall looks at ground up to Reach away in its row and column.
    private void MarkAround(int x, int y)
    {
        if (!_building) layer?.MarkStale(x - Reach, y - Reach, x + Reach, y + Reach);
    }

    private bool _building;

    /// <summary>
    /// Blocks added until <see cref="EndBuild"/> are a world built at once (a load): the walls to draw again are
    /// marked column by column at the end, not around every block as it comes.
    /// </summary>
    public void BeginBuild() => _building = true;

    public void EndBuild()
    {
        if (!_building) return;
        _building = false;
        if (layer == null) return;
        // Every cell a block's coming could have changed: its column's walls from the bottom to the line, and the
        // ground's neighbours.
        foreach (var (x, c) in _columns)
            layer.MarkStale(x - Reach, c.bottom - Reach, x + Reach, Math.Max(c.top, c.line) + Reach);
    }

    // Walls lie between a column's bottom and its line: a moved bottom changes the cells between the old and new
    // bottoms, a moved line those between the old and new lines and the topsoil under them. The top alone changes none.
    private void MarkColumn(int x, Column was, Column now)
    {
        if (layer == null || _building) return;
        if (was.line != now.line) layer.MarkStale(x, Math.Min(was.line, now.line) - Topsoil - 1, x, Math.Max(was.line, now.line));
        if (was.bottom != now.bottom) layer.MarkStale(x, Math.Min(was.bottom, now.bottom), x, Math.Max(was.bottom, now.bottom));
    }

    private void FillChunk(int chunkX, int chunkY, byte[] tiles)
    {
        for (int lx = 0; lx < N; lx++)
        {
            int x = chunkX * N + lx;
            if (!_columns.TryGetValue(x, out var column)) continue;
            int from = Math.Max(chunkY * N, column.bottom + 1), to = Math.Min(chunkY * N + N - 1, column.line - 1);
            for (int y = from; y <= to; y++)
                if (Kind(x, y) == NoWall) tiles[(y - chunkY * N) * N + lx] = Tile(x, y, WallKind(x, y, column.line));
        }
    }

    // The ground beside a wall overhangs it: its shadow falls on the edges it touches.
    private byte Tile(int x, int y, byte kind)
    {
        int edges = (Kind(x, y + 1) != NoWall ? WallPainter.ShadeAbove : 0)
            | (Kind(x - 1, y) != NoWall ? WallPainter.ShadeLeft : 0)
            | (Kind(x + 1, y) != NoWall ? WallPainter.ShadeRight : 0);
        return (byte)((kind - 1) * WallPainter.Variants + edges + 1);
    }

    /// <summary>
    /// The ground the cell was most likely cut from: of the nearest ground along its row and column, the kind most of
    /// them are, the one below winning a tie; with none near, dirt near the ground line and stone deeper.
    /// </summary>
    private byte WallKind(int x, int y, int line)
    {
        Span<int> votes = stackalloc int[4];
        Span<byte> near = stackalloc byte[4];
        for (int d = 1; d <= Reach; d++)
        {
            near[0] = Kind(x, y - d); near[1] = Kind(x - d, y); near[2] = Kind(x + d, y); near[3] = Kind(x, y + d);
            votes.Clear();
            foreach (byte k in near) votes[k]++;
            byte best = NoWall;
            foreach (byte k in near)
                if (k != NoWall && (best == NoWall || votes[k] > votes[best])) best = k;
            if (best != NoWall) return best;
        }
        return line - y <= Topsoil ? DirtWall : StoneWall;
    }

    private byte Kind(int x, int y) => ChunkAt(x, y, create: false) is { } c ? c.kind[Index(x, y)] : NoWall;

    private Chunk? ChunkAt(int x, int y, bool create)
    {
        long key = TileLayer.Key(TileLayer.ChunkOf(x), TileLayer.ChunkOf(y));
        if (_ground.TryGetValue(key, out var chunk)) return chunk;
        if (!create) return null;
        return _ground[key] = new Chunk();
    }

    private static int Index(int x, int y) => TileLayer.LocalIndex(x, y);
}
