using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Control.BlockCatalogue;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The starting world of a new game, from a seed: rolling hills of grass over dirt over stone, ores by depth,
/// caves, a small lake with sand, a lava pocket deep down, trees, flowers, tall grass, pumpkins and a chest by the spawn.
/// Column x and row y are cells; world position = cell x 1.6. A large world runs the same rules over twice the width
/// and twice the depth, with a lake, a lava pocket and chickens on each side of the spawn.
/// </summary>
public sealed class WorldGenerator
{
    public const int MinColumn = -80, MaxColumn = 80;
    public const int BottomRow = -34;

    private readonly int _seed;
    private readonly Dictionary<(int x, int y), int> _cells = new();
    private readonly HashSet<(int x, int y)> _passableTrunks = new();
    private readonly int[] _surface;

    public WorldGenerator(int seed) : this(seed, large: false) { }

    public WorldGenerator(int seed, bool large)
    {
        _seed = seed;
        this.large = large;
        int k = large ? 2 : 1;
        minColumn = MinColumn * k;
        maxColumn = MaxColumn * k;
        bottomRow = BottomRow * k;
        _surface = new int[maxColumn - minColumn + 1];
    }

    public bool large { get; }

    /// <summary>This world's first and last columns and its lowest row.</summary>
    public int minColumn { get; }
    public int maxColumn { get; }
    public int bottomRow { get; }

    /// <summary>The surface row at a column (the row of its top solid block).</summary>
    public int Surface(int x) => _surface[x - minColumn];

    /// <summary>Where the player stands at the start: above the surface at x = 0.</summary>
    public Vector3 Spawn => new(0, (Surface(0) + 0.5f) * Templates.Cell + 1.6f + 0.02f, 0);

    /// <summary>The cells of the world, block code by cell; deterministic per seed.</summary>
    public IReadOnlyDictionary<(int x, int y), int> Generate()
    {
        _cells.Clear();
        _passableTrunks.Clear();
        var lakeAt = (from: 18 + (int)(Hash(1, 0) * 8), width: 7);
        // The large world's second lake lies as far out on the other side, past the normal square's edge.
        var farLake = (from: -118 - (int)(Hash(3, 0) * 8), width: 7);
        for (int x = minColumn; x <= maxColumn; x++)
        {
            float n = Smooth(x, 23f, 11) * 4.5f + Smooth(x, 9f, 12) * 1.8f + Smooth(x, 47f, 13) * 3f;
            int s = (int)MathF.Round(n);
            if (Math.Abs(x) <= 2) s = (int)MathF.Round(Smooth(0, 23f, 11) * 4.5f + Smooth(0, 9f, 12) * 1.8f + Smooth(0, 47f, 13) * 3f);
            _surface[x - minColumn] = s;
        }
        for (int x = minColumn; x <= maxColumn; x++)
        {
            int s = Surface(x);
            for (int y = bottomRow; y <= s; y++)
            {
                int depth = s - y;
                int code = depth == 0 ? Grass : depth <= 3 ? Dirt : Stone;
                if (code == Stone && y > bottomRow) code = Ore(x, y, depth);
                if (depth > 5 && y > bottomRow + 1 && IsCave(x, y)) continue;
                _cells[(x, y)] = code;
            }
        }
        Lake(lakeAt.from, lakeAt.width);
        LavaPocket(-30 + (int)(Hash(2, 0) * 12));
        if (large)
        {
            Lake(farLake.from, farLake.width);
            LavaPocket(90 + (int)(Hash(4, 0) * 12));
        }
        Decorate(lakeAt.from, lakeAt.width, large ? farLake.from : int.MinValue / 2);
        return _cells;
    }

    public bool IsPassableTrunk(int x, int y) => _passableTrunks.Contains((x, y));

    private int Ore(int x, int y, int depth)
    {
        float r = Hash(x * 7 + 3, y * 13 + 5);
        if (depth >= 24 && r < 0.018f) return Diamond;
        if (depth >= 16 && r < 0.045f) return Gold;
        if (depth >= 7 && r < 0.09f) return Iron;
        if (depth >= 3 && r < 0.16f) return Coal;
        return Stone;
    }

    private bool IsCave(int x, int y)
    {
        float v = Noise2(x / 9f, y / 5f, 31) * 0.65f + Noise2(x / 4f, y / 3f, 37) * 0.35f;
        return v > 0.68f;
    }

    private void Lake(int from, int width)
    {
        int level = Math.Min(Surface(from - 1), Surface(from + width)) ;
        int bottom = level - 2;
        for (int x = from; x < from + width; x++)
        {
            for (int y = bottom + 1; y <= Math.Max(Surface(x), level) + 3; y++) _cells.Remove((x, y));
            bool edge = x == from || x == from + width - 1;
            int floor = edge ? bottom + 1 : bottom;
            for (int y = floor - 1; y <= floor; y++) _cells[(x, y)] = Sand;
            for (int y = floor + 1; y <= level; y++) _cells[(x, y)] = C.Water;
            _surface[x - minColumn] = level;
        }
        foreach (int x in new[] { from - 1, from + width })
            if (_cells.TryGetValue((x, Surface(x)), out int top) && top == Grass) _cells[(x, Surface(x))] = Sand;
    }

    private void LavaPocket(int cx)
    {
        int cy = bottomRow + 4;
        for (int dx = -3; dx <= 3; dx++)
            for (int dy = 0; dy <= 1; dy++)
            {
                if (Math.Abs(dx) == 3 && dy == 1) continue;
                _cells[(cx + dx, cy + dy)] = C.Lava;
                _cells.Remove((cx + dx, cy + dy + 1));
                _cells.Remove((cx + dx, cy + dy + 2));
            }
    }

    private void Decorate(int lakeFrom, int lakeWidth, int farLakeFrom)
    {
        int nextTree = minColumn + 3;
        for (int x = minColumn + 2; x <= maxColumn - 2; x++)
        {
            int s = Surface(x);
            if (!_cells.TryGetValue((x, s), out int top) || top != Grass) continue;
            if (x >= lakeFrom - 2 && x <= lakeFrom + lakeWidth + 1) continue;
            if (x >= farLakeFrom - 2 && x <= farLakeFrom + lakeWidth + 1) continue;
            bool nearSpawn = x >= -2 && x <= 4;
            if (!nearSpawn && x >= nextTree && FlatAround(x))
            {
                Tree(x, s);
                nextTree = x + 6 + (int)(Hash(x, 91) * 7);
                continue;
            }
            if (nearSpawn || _cells.ContainsKey((x, s + 1))) continue;
            float r = Hash(x, 77);
            int plant = r < 0.10f ? Flower1 : r < 0.17f ? Flower2 : r < 0.23f ? Flower3 : r < 0.45f ? Tallgrass : r < 0.49f ? Pumpkin : -1;
            if (plant >= 0) _cells[(x, s + 1)] = plant;
        }
        // A chest beside the spawn point, on the ground two cells to the right.
        _cells[(2, Surface(2) + 1)] = C.Chest;
    }

    private bool FlatAround(int x) => Math.Abs(Surface(x - 1) - Surface(x)) <= 1 && Math.Abs(Surface(x + 1) - Surface(x)) <= 1;

    private void Tree(int x, int s)
    {
        for (int dy = 1; dy <= 2; dy++)
        {
            _cells[(x, s + dy)] = Wood;
            _passableTrunks.Add((x, s + dy));
        }
        for (int dx = -2; dx <= 2; dx++)
            for (int dy = 3; dy <= 4; dy++)
            {
                if (dy == 4 && Math.Abs(dx) == 2) continue;
                _cells.TryAdd((x + dx, s + dy), C.Leaves);
            }
    }

    /// <summary>Grass cells, away from the spawn and the lake, where a few chickens start.</summary>
    public IEnumerable<(int x, int y)> ChickenCells()
    {
        int[] normal = { -34, -17, 13, 41, 58 };
        foreach (int x in large ? normal.Concat(new[] { -140, -96, 87, 121, 150 }) : normal)
        {
            int s = Surface(x);
            if (_cells.TryGetValue((x, s), out int top) && top == Grass && !_cells.ContainsKey((x, s + 1)))
                yield return (x, s + 1);
        }
    }

    /// <summary>Makes the block objects under the world parent, then the chickens.</summary>
    public void Build(GameObject blocksOri, GameObject blocksCreated, GameObject? chickenTemplate = null)
    {
        foreach (var ((x, y), code) in Generate().OrderBy(c => c.Key.y).ThenBy(c => c.Key.x))
        {
            var block = GameObject.Instantiate(blocksOri.GetChild(code), new Vector3(x * Templates.Cell, y * Templates.Cell, 0));
            block.SetParent(blocksCreated);
            if (IsPassableTrunk(x, y))
            {
                block.GetComponent<Platform.Physics.Collider>()!.isTrigger = true;
                block.GetComponent<SpriteRenderer>()!.color = new Color(0.7f, 0.7f, 0.7f, 1);
            }
            block.SetActive(true);
        }
        if (chickenTemplate == null) return;
        foreach (var (x, y) in ChickenCells())
        {
            var chicken = GameObject.Instantiate(chickenTemplate, new Vector3(x * Templates.Cell, y * Templates.Cell, 0));
            chicken.SetParent(blocksCreated);
            chicken.SetActive(true);
        }
    }

    // Deterministic value noise from the seed: no shared random state.
    private float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)_seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA6Bu ^ (uint)y * 0xC2B2AE35u;
            h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private float Smooth(int x, float scale, int salt)
    {
        float f = x / scale;
        int i = (int)MathF.Floor(f);
        float t = f - i;
        t = t * t * (3 - 2 * t);
        return Hash(i, salt) * (1 - t) + Hash(i + 1, salt) * t;
    }

    private float Noise2(float fx, float fy, int salt)
    {
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix * 31 + salt, iy), b = Hash((ix + 1) * 31 + salt, iy);
        float c = Hash(ix * 31 + salt, iy + 1), d = Hash((ix + 1) * 31 + salt, iy + 1);
        return (a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty;
    }
}
