namespace Blockhaven.Platform.Rendering;

/// <summary>
/// Pictures on a square grid, drawn behind the world's sprites and in front of the backdrop: a byte per cell names
/// one of the layer's pictures (0 for none), filed in chunks of <see cref="ChunkCells"/> × <see cref="ChunkCells"/>
/// cells, with no object per cell. The owner marks chunks stale as its world changes; a stale chunk is filled again
/// by the owner's fill method only when it is next read, so edits out of view cost nothing until they come into view.
/// Cell (x, y) is centred on (x × cellSize, y × cellSize).
/// </summary>
public sealed class TileLayer
{
    public const int ChunkCells = 16;

    /// <summary>Fills a chunk's tiles: (chunk x, chunk y, tiles by local row × <see cref="ChunkCells"/> + local column, row 0 lowest).</summary>
    public delegate void Fill(int chunkX, int chunkY, byte[] tiles);

    private sealed class Chunk
    {
        public readonly byte[] tiles = new byte[ChunkCells * ChunkCells];
        public bool stale = true;
    }

    private readonly Dictionary<long, Chunk> _chunks = new(Runtime.CellKeys.Instance);
    private readonly Fill _fill;

    /// <param name="pictures">Picture n − 1 is drawn for tile value n.</param>
    public TileLayer(float cellSize, IReadOnlyList<Sprite> pictures, Fill fill)
    {
        if (pictures.Count > byte.MaxValue) throw new ArgumentException("A tile layer holds at most 255 pictures.", nameof(pictures));
        this.cellSize = cellSize;
        this.pictures = pictures;
        _fill = fill;
    }

    public float cellSize { get; }
    public IReadOnlyList<Sprite> pictures { get; }

    /// <summary>How many chunks have been filled so far: the work an edit or a view caused.</summary>
    public int chunksFilled { get; private set; }

    public static int ChunkOf(int cell) => cell >= 0 ? cell / ChunkCells : (cell + 1) / ChunkCells - 1;

    /// <summary>Marks every chunk touching the cells x0..x1 × y0..y1 (inclusive) to be filled again.</summary>
    public void MarkStale(int x0, int y0, int x1, int y1)
    {
        for (int cy = ChunkOf(y0); cy <= ChunkOf(y1); cy++)
            for (int cx = ChunkOf(x0); cx <= ChunkOf(x1); cx++)
            {
                long key = Key(cx, cy);
                if (_chunks.TryGetValue(key, out var chunk)) chunk.stale = true;
                else _chunks[key] = new Chunk();
            }
    }

    /// <summary>Marks every chunk there is to be filled again.</summary>
    public void MarkAllStale()
    {
        foreach (var chunk in _chunks.Values) chunk.stale = true;
    }

    /// <summary>The tile at a cell, filling its chunk first if it is stale.</summary>
    public byte Tile(int x, int y)
    {
        var tiles = Tiles(ChunkOf(x), ChunkOf(y));
        return tiles == null ? (byte)0 : tiles[LocalIndex(x, y)];
    }

    /// <summary>
    /// The tiles whose cells overlap the view, as (cell x, cell y, picture); only the chunks in view are filled.
    /// </summary>
    public void CollectVisible((float minX, float minY, float maxX, float maxY) view, List<(int x, int y, Sprite picture)> into)
    {
        into.Clear();
        float half = cellSize / 2;
        // Cell i spans (i ± 1/2) × cellSize.
        int x0 = CellOf(view.minX - half) + 1, x1 = CellOf(view.maxX + half);
        int y0 = CellOf(view.minY - half) + 1, y1 = CellOf(view.maxY + half);
        for (int cy = ChunkOf(y0); cy <= ChunkOf(y1); cy++)
            for (int cx = ChunkOf(x0); cx <= ChunkOf(x1); cx++)
            {
                var tiles = Tiles(cx, cy);
                if (tiles == null) continue;
                int ax = Math.Max(x0, cx * ChunkCells), bx = Math.Min(x1, cx * ChunkCells + ChunkCells - 1);
                int ay = Math.Max(y0, cy * ChunkCells), by = Math.Min(y1, cy * ChunkCells + ChunkCells - 1);
                for (int y = ay; y <= by; y++)
                    for (int x = ax; x <= bx; x++)
                    {
                        byte t = tiles[(y - cy * ChunkCells) * ChunkCells + x - cx * ChunkCells];
                        if (t > 0 && t <= pictures.Count) into.Add((x, y, pictures[t - 1]));
                    }
            }
    }

    private byte[]? Tiles(int cx, int cy)
    {
        if (!_chunks.TryGetValue(Key(cx, cy), out var chunk)) return null;
        if (chunk.stale)
        {
            // Cleared first, so a fill that stops early leaves no old tiles behind.
            chunk.stale = false;
            Array.Clear(chunk.tiles);
            _fill(cx, cy, chunk.tiles);
            chunksFilled++;
        }
        return chunk.tiles;
    }

    private int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v / cellSize, -1e9f, 1e9f));

    /// <summary>The dictionary key of a chunk.</summary>
    public static long Key(int chunkX, int chunkY) => ((long)chunkX << 32) | (uint)chunkY;

    /// <summary>A cell's place inside its chunk's row-by-row array.</summary>
    public static int LocalIndex(int x, int y) => (y - ChunkOf(y) * ChunkCells) * ChunkCells + x - ChunkOf(x) * ChunkCells;
}
