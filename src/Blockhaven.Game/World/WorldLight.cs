using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The light of every cell, kept from the world's children as they come and go. Two levels a cell, 0 to
/// <see cref="Max"/>: sky light, full down every column to its first solid block and spreading from there, and lava's
/// warm light. Entering a cell costs a step: one through open cells, more through leaves and water, much more through
/// solid ground, so a cave mouth is lit a few cells in and deep ground is dark. A change relights only the cells within
/// a light's reach of it, on the next read; a frame that changes nothing costs nothing. The day's brightness and the
/// player's own light are applied when the light is read, so neither the clock nor walking relights anything.
/// </summary>
public sealed class WorldLight : Behaviour
{
    public const int Max = 15;
    public const int OpenCost = 1, DimCost = 2, SolidCost = 2;

    /// <summary>
    /// Light leaving a solid block loses this much more: the face of the ground is lit, what lies behind it is not
    /// (lava, which glows, is spared).
    /// </summary>
    public const int SolidExit = 6;
    public const int LavaLevel = Max;

    /// <summary>The player's own light: full at the player, gone this many cells away.</summary>
    public const float PlayerReach = 6.5f;
    public const float PlayerStrength = 0.85f;

    /// <summary>
    /// Cells kept each way from the centre; blocks beyond are not lit. A normal world keeps its blocks within about 94
    /// cells and a large one within about 188.
    /// </summary>
    public const int Half = 200;
    private const int Side = 2 * Half;

    private const byte Clear = 0, Dim = 1, Solid = 2;

    private readonly byte[] _solid = new byte[Side * Side];
    private readonly byte[] _dim = new byte[Side * Side];
    private readonly byte[] _lava = new byte[Side * Side];
    private readonly byte[] _sky = new byte[Side * Side];
    private readonly byte[] _warm = new byte[Side * Side];
    private readonly HashSet<GameObject> _solidLogs = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _pendingLogs = new();
    private GameObject? _world;

    // The cells changed since the light was last brought up to date, as a box; a big change rebuilds it all.
    private int _dx0 = int.MaxValue, _dy0 = int.MaxValue, _dx1 = int.MinValue, _dy1 = int.MinValue;
    private int _changes;
    private bool _full = true;
    private const int RebuildAfter = 400;

    // The lowest row each column's sky reached when last lit, so a change knows how far down the column to relight.
    private readonly int[] _skyEnd = new int[Side];

    /// <summary>How many cells the last update relit, and how many full builds have run: the work done.</summary>
    public int lastRelit { get; private set; }
    public int fullBuilds { get; private set; }

    /// <summary>The player whose own light is added when the light is read.</summary>
    public GameObject? player;

    public static WorldLight? Of(Controller? c) => c?.GetComponent<WorldLight>();

    /// <summary>The sky's brightness by the hour: 1 by day, 0.15 at night, as the sky itself turns.</summary>
    public static float DayBrightness(float hour) => Math.Clamp(6 - 0.85f * MathF.Abs(hour - 12), 0.15f, 1f);

    public void Watch(GameObject world)
    {
        Unwatch();
        _world = world;
        Array.Clear(_solid); Array.Clear(_dim); Array.Clear(_lava);
        _solidLogs.Clear();
        _pendingLogs.Clear();
        foreach (var child in world.children) Changed(child, true);
        world.childWatcher += Changed;
        world.childrenCleared += Cleared;
        _full = true;
    }

    // The whole world went at once: the map starts again from empty, as each block's leaving would have left it.
    private void Cleared()
    {
        Array.Clear(_solid); Array.Clear(_dim); Array.Clear(_lava);
        _solidLogs.Clear();
        _pendingLogs.Clear();
        _full = true;
    }

    // Kept current as the world changes, headless too; a frame with no change does nothing here.
    protected override void LateUpdate() => Flush();

    protected override void OnDestroy() => Unwatch();

    private void Unwatch()
    {
        if (_world != null)
        {
            _world.childWatcher -= Changed;
            _world.childrenCleared -= Cleared;
        }
        _world = null;
    }

    private static byte ClassOf(int code) => code switch
    {
        BlockCatalogue.Leaves or BlockCatalogue.Water or BlockCatalogue.Ice => Dim,
        BlockCatalogue.GlassBlue or BlockCatalogue.GlassWhite or BlockCatalogue.GlassYellow or BlockCatalogue.IronBar
            or BlockCatalogue.Door or BlockCatalogue.Bed or BlockCatalogue.Cake
            or BlockCatalogue.WoodFence or BlockCatalogue.WoodFence2 or BlockCatalogue.StoneFence or BlockCatalogue.StoneFence2 => Clear,
        _ when BlockKinds.Of(code) is { } k => k.passable || k.itemOnly ? Clear : Solid,
        _ => Clear,
    };

    private static bool IsLog(int code) => code is BlockCatalogue.Wood or BlockCatalogue.Mushroom2Block;

    private void Changed(GameObject block, bool added)
    {
        int code = BlockCatalogue.KindOf(block);
        if (code < 0) return;
        if (IsLog(code))
        {
            // Whether a trunk stands in the way is set just after it is made: it is looked at when the light is next read.
            if (added) _pendingLogs.Add(block);
            else if (_solidLogs.Remove(block)) Count(block, _solid, -1);
            else _pendingLogs.Remove(block);
            return;
        }
        if (code == BlockCatalogue.Lava)
        {
            Count(block, _lava, added ? 1 : -1);
            Count(block, _solid, added ? 1 : -1);
            return;
        }
        byte cls = ClassOf(code);
        if (cls == Solid) Count(block, _solid, added ? 1 : -1);
        else if (cls == Dim) Count(block, _dim, added ? 1 : -1);
    }

    private void Count(GameObject block, byte[] counts, int by)
    {
        var p = block.position;
        if (!(MathF.Abs(p.X) < (Half - 1) * Templates.Cell && MathF.Abs(p.Y) < (Half - 1) * Templates.Cell)) return;
        int x = BackWalls.CellOf(p.X), y = BackWalls.CellOf(p.Y);
        int i = Index(x, y);
        if (by > 0) { if (counts[i] == byte.MaxValue) return; counts[i]++; }
        else { if (counts[i] == 0) return; counts[i]--; }
        Mark(x, y);
    }

    private void Mark(int x, int y)
    {
        _changes++;
        _dx0 = Math.Min(_dx0, x); _dy0 = Math.Min(_dy0, y);
        _dx1 = Math.Max(_dx1, x); _dy1 = Math.Max(_dy1, y);
    }

    private static int Index(int x, int y) => (y + Half) * Side + x + Half;

    private byte CellClass(int i) => _solid[i] > 0 ? Solid : _dim[i] > 0 ? Dim : Clear;

    private int Cost(int i) => _solid[i] > 0 ? SolidCost : _dim[i] > 0 ? DimCost : OpenCost;

    private int Exit(int i) => _solid[i] > 0 && _lava[i] == 0 ? SolidExit : 0;

    /// <summary>Brings the light up to date with the world's changes; cheap when there are none.</summary>
    public void Flush()
    {
        if (_pendingLogs.Count > 0)
        {
            foreach (var log in _pendingLogs)
                if (log.parent == _world && log.GetComponent<Collider>() is not { isTrigger: true } && _solidLogs.Add(log)) Count(log, _solid, 1);
            _pendingLogs.Clear();
        }
        if (_full || _changes > RebuildAfter)
        {
            Relight(-Half, -Half, Half - 1, Half - 1);
            for (int x = -Half; x < Half; x++) _skyEnd[x + Half] = SkyEnd(x);
            fullBuilds++;
        }
        else if (_changes > 0)
        {
            // The column under the change may open to the sky (or close) down to its next solid block.
            int low = _dy0;
            for (int x = Math.Max(_dx0, -Half); x <= Math.Min(_dx1, Half - 1); x++)
            {
                int end = SkyEnd(x);
                low = Math.Min(low, Math.Min(end, _skyEnd[x + Half]));
                _skyEnd[x + Half] = end;
            }
            Relight(_dx0 - Max, low - Max, _dx1 + Max, _dy1 + Max);
        }
        _full = false;
        _changes = 0;
        _dx0 = _dy0 = int.MaxValue;
        _dx1 = _dy1 = int.MinValue;
    }

    // The lowest row of a column the sky reaches, by the world as it is now; below the map when it reaches the bottom.
    private int SkyEnd(int x)
    {
        int level = Max;
        for (int y = Half - 1; y >= -Half; y--)
        {
            int i = Index(x, y);
            if (_solid[i] > 0) return y + 1;
            if (_dim[i] > 0 && (level -= DimCost) <= 0) return y + 1;
        }
        return -Half;
    }

    /// <summary>
    /// Relights the box x0..x1 × y0..y1 from the sky, the lava in it and the light at its edges, which the change cannot
    /// have reached. Levels fall from the brightest down, one bucket a level, so each cell is settled once.
    /// </summary>
    private void Relight(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(x0, -Half); y0 = Math.Max(y0, -Half);
        x1 = Math.Min(x1, Half - 1); y1 = Math.Min(y1, Half - 1);
        lastRelit = (x1 - x0 + 1) * (y1 - y0 + 1);
        Seed(x0, y0, x1, y1);
        Spread(_sky, x0, y0, x1, y1);
        Spread(_warm, x0, y0, x1, y1);
    }

    private void Seed(int x0, int y0, int x1, int y1)
    {
        for (int x = x0; x <= x1; x++)
        {
            int level = Max;
            for (int y = Half - 1; y > y1; y--)
            {
                int i = Index(x, y);
                if (_solid[i] > 0) { level = 0; break; }
                if (_dim[i] > 0 && (level -= DimCost) <= 0) { level = 0; break; }
            }
            for (int y = y1; y >= y0; y--)
            {
                int i = Index(x, y);
                if (level > 0)
                {
                    if (_solid[i] > 0) level = 0;
                    else if (_dim[i] > 0) level = Math.Max(0, level - DimCost);
                }
                _sky[i] = (byte)level;
                _warm[i] = _lava[i] > 0 ? (byte)LavaLevel : (byte)0;
            }
        }
    }

    private static readonly (int dx, int dy)[] Ways = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    private void Spread(byte[] light, int x0, int y0, int x1, int y1)
    {
        // The light just outside the box shines in.
        for (int x = x0; x <= x1; x++)
        {
            Edge(light, x, y0, x, y0 - 1);
            Edge(light, x, y1, x, y1 + 1);
        }
        for (int y = y0; y <= y1; y++)
        {
            Edge(light, x0, y, x0 - 1, y);
            Edge(light, x1, y, x1 + 1, y);
        }
        // Each cell is settled from the brightest level down, one list a level.
        var lists = _lists;
        for (int l = 0; l <= Max; l++) lists[l].Clear();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, y);
                if (light[i] > 1) lists[light[i]].Add(i);
            }
        for (int l = Max; l > 1; l--)
        {
            var list = lists[l];
            for (int k = 0; k < list.Count; k++)
            {
                int i = list[k];
                if (light[i] != l) continue;
                int cx = i % Side - Half, cy = i / Side - Half;
                int from = l - Exit(i);
                if (from <= 1) continue;
                foreach (var (dx, dy) in Ways)
                {
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < x0 || nx > x1 || ny < y0 || ny > y1) continue;
                    int n = Index(nx, ny);
                    int v = from - Cost(n);
                    if (v > light[n])
                    {
                        light[n] = (byte)v;
                        if (v > 1) lists[v].Add(n);
                    }
                }
            }
        }
    }

    private readonly List<int>[] _lists = Enumerable.Range(0, Max + 1).Select(_ => new List<int>(256)).ToArray();

    private void Edge(byte[] light, int x, int y, int ox, int oy)
    {
        if (ox < -Half || ox >= Half || oy < -Half || oy >= Half) return;
        int i = Index(x, y);
        int o = Index(ox, oy);
        int v = light[o] - Exit(o) - Cost(i);
        if (v > light[i]) light[i] = (byte)v;
    }

    /// <summary>The sky and lava levels of a cell, up to date; outside the map the sky is full and there is no lava.</summary>
    public (int sky, int lava) Levels(int x, int y)
    {
        Flush();
        if (x < -Half || x >= Half || y < -Half || y >= Half) return (y >= Half ? Max : 0, 0);
        int i = Index(x, y);
        return (_sky[i], _warm[i]);
    }

    /// <summary>
    /// The levels of a full rebuild from the world as it stands, for checking the kept light against.
    /// </summary>
    public (byte[] sky, byte[] lava) Rebuilt()
    {
        Flush();
        var sky = (byte[])_sky.Clone();
        var lava = (byte[])_warm.Clone();
        Relight(-Half, -Half, Half - 1, Half - 1);
        var result = ((byte[])_sky.Clone(), (byte[])_warm.Clone());
        sky.CopyTo(_sky, 0);
        lava.CopyTo(_warm, 0);
        return result;
    }

    /// <summary>The kept levels, as they stand after the changes so far.</summary>
    public (byte[] sky, byte[] lava) Kept()
    {
        Flush();
        return ((byte[])_sky.Clone(), (byte[])_warm.Clone());
    }

    // ---- as drawn ----

    /// <summary>Strength of a level as drawn: the steps near full read as full, the dim end falls away faster.</summary>
    private static readonly float[] Curve = Enumerable.Range(0, Max + 1)
        .Select(l => MathF.Pow(MathF.Min(1f, l / (float)(Max - 3)), 1.5f)).ToArray();

    public static readonly Color LavaColour = new(1f, 0.62f, 0.32f);
    public static readonly Color PlayerColour = new(1f, 0.94f, 0.82f);

    /// <summary>The least light anywhere, so the darkest cave still shows its shapes faintly.</summary>
    public const float Ambient = 0.03f;

    /// <summary>The sky's colour by the hour, its brightness included: white by day, a cool moonlight at night.</summary>
    public static Color SkyColour(float hour)
    {
        float day = DayBrightness(hour);
        float night = (1 - day) / 0.85f;
        return new Color(day * (1 - 0.25f * night), day * (1 - 0.12f * night), day * (1 + 0.25f * night));
    }

    /// <summary>The light drawn on a cell for the given sky colour and player position (in cells), each channel 0..1.</summary>
    public Color CellColour(int x, int y, Color sky, float px, float py, bool withPlayer)
    {
        var (s, l) = Levels(x, y);
        float cs = Curve[s], cl = Curve[l];
        float r = MathF.Max(cs * sky.r, cl * LavaColour.r);
        float g = MathF.Max(cs * sky.g, cl * LavaColour.g);
        float b = MathF.Max(cs * sky.b, cl * LavaColour.b);
        if (withPlayer)
        {
            float dx = x - px, dy = y - py;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < PlayerReach)
            {
                float k = 1 - d / PlayerReach;
                float p = PlayerStrength * k * (2 - k);
                r = MathF.Max(r, p * PlayerColour.r); g = MathF.Max(g, p * PlayerColour.g); b = MathF.Max(b, p * PlayerColour.b);
            }
        }
        return new Color(Math.Clamp(MathF.Max(r, Ambient), 0, 1), Math.Clamp(MathF.Max(g, Ambient), 0, 1), Math.Clamp(MathF.Max(b, Ambient), 0, 1));
    }

    /// <summary>The player's place in cells, and whether there is a player to carry a light.</summary>
    public (float x, float y, bool has) PlayerCell()
    {
        if (player == null || !player.activeInHierarchy) return (0, 0, false);
        var p = player.position;
        return (p.X / Templates.Cell, p.Y / Templates.Cell, true);
    }

    /// <summary>The strength drawn on a cell now, 0..1: its brightest channel, the player's light included.</summary>
    public float ValueAt(int x, int y)
    {
        var (px, py, has) = PlayerCell();
        var c = CellColour(x, y, SkyColour(Controller.time), px, py, has);
        return MathF.Max(c.r, MathF.Max(c.g, c.b));
    }
}
