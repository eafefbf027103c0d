using System.Text;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game;

/// <summary>
/// The ground line of each column (where the back walls stop and the sky begins) is the surface as the world was
/// made. A load without it takes each column's highest ground, which is right for every column nobody dug into or
/// built on; only the others are kept, as records x|y (the line's cell in world units) joined by "/". An untouched
/// world keeps none and writes no key.
/// </summary>
public sealed partial class Controller
{
    public const string GroundLinesKey = "saveGround";

    /// <summary>The kept lines as saved text; "" when every column's line is its highest ground.</summary>
    public string GroundLinesText() => BackWalls.Of(this) is { } walls ? GroundLinesText(walls.MovedLines()) : "";

    private static string GroundLinesText(List<(int column, int row)> lines)
    {
        var text = new StringBuilder();
        foreach (var (column, row) in lines)
        {
            if (text.Length > 0) text.Append('/');
            SaveText.AppendFloat(text, column * Templates.Cell);
            SaveText.AppendFloat(text.Append('|'), row * Templates.Cell);
        }
        return text.ToString();
    }

    /// <summary>Settles the back walls' lines on the loaded world, with the lines the save kept.</summary>
    private void LoadGroundLines(List<string> skipped)
    {
        if (BackWalls.Of(this) is not { } walls) return;
        string text = Prefs.GetString(GroundLinesKey, "");
        if (text.Length > Worlds.WorldExtent.maxSaveDataLength)
        {
            skipped.Add($"{GroundLinesKey} ({text.Length} characters, more than the {Worlds.WorldExtent.maxSaveDataLength} it can hold)");
            text = "";
        }
        var kept = new Dictionary<int, int>();
        if (text != "")
        {
            string[] records = text.Split('/');
            for (int r = 0; r < records.Length; r++)
            {
                string record = records[r];
                string[] f = record.Split('|');
                string what = $"{GroundLinesKey} record {r} ({Quote(record)}";
                if (f.Length < 2 || !TryCoordinate(f[0], out float x) || !TryCoordinate(f[1], out float y))
                {
                    skipped.Add($"{what}: position)");
                    continue;
                }
                float reach = Worlds.WorldExtent.maxCell * Templates.Cell;
                if (MathF.Abs(x) > reach || MathF.Abs(y) > reach)
                {
                    skipped.Add($"{what}: beyond the {Worlds.WorldExtent.maxCell} cells the walls reach)");
                    continue;
                }
                if (!OnGrid(x, Templates.Cell) || !OnGrid(y, Templates.Cell))
                {
                    skipped.Add($"{what}: off the grid)");
                    continue;
                }
                if (!kept.TryAdd(BackWalls.CellOf(x), BackWalls.CellOf(y)))
                    skipped.Add($"{what}: a second line for one column)");
            }
        }
        walls.Settle(kept);
    }
}
