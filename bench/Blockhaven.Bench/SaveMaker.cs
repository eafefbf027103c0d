using System.Text;
using Blockhaven.Game;
using Blockhaven.Platform.Prefs;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Bench;

/// <summary>
/// A played-looking save of a given depth across the whole playable width: grass on top with crops and trunks,
/// stone below with ores, 3 % leaves, water beside lava, two full chests and six chickens.
/// </summary>
public static class SaveMaker
{
    public const float Cell = 1.6f;
    public const int Columns = 187;
    public const int TopRow = 90;

    /// <summary>The large world's width: the ±300 square's columns.</summary>
    public const int LargeColumns = 375;

    public static int Fill(PreferenceStore prefs, int rows, int seed = 5) => Fill(prefs, rows, seed, Columns);

    /// <summary>The same save over a wider square; a width past the normal one is a large world and says so.</summary>
    public static int Fill(PreferenceStore prefs, int rows, int seed, int columns)
    {
        var rng = new Random(seed);
        var data = new StringBuilder();
        int count = 0;
        void Add(int code, int x, int y, string? fourth = null)
        {
            if (data.Length > 0) data.Append('/');
            data.Append(SaveText.Int(code)).Append('|').Append(SaveText.Float(x * Cell)).Append('|').Append(SaveText.Float(y * Cell));
            if (fourth != null) data.Append('|').Append(fourth);
            count++;
        }
        int left = -columns / 2;
        int top = rows >= columns ? TopRow * columns / Columns : 4;
        for (int row = 0; row < rows; row++)
        {
            int y = top - row;
            for (int i = 0; i < columns; i++)
            {
                int x = left + i;
                if (row == 0)
                {
                    // The surface: crops and trunks stand on grass rather than replacing it, so the top row is a crop row.
                    // Only passable things stand in it, so the player can walk the whole width; leaves crown the trunks
                    // above head height.
                    double s = rng.NextDouble();
                    if (s < 0.12) Add(C.Wheat, x, y, rng.Next(2).ToString());
                    else if (s < 0.18)
                    {
                        Add(C.Wood, x, y, "1");
                        Add(C.Leaves, x, y + 2);
                    }
                    else if (s < 0.21) Add(C.Tallgrass, x, y);
                    continue;
                }
                if (row == 1) { Add(x == 60 || x == -60 ? C.Chest : C.Grass, x, y); continue; }
                double r = rng.NextDouble();
                int code = r < 0.03 ? C.Leaves
                    : r < 0.05 ? C.Coal
                    : r < 0.065 ? C.Iron
                    : r < 0.072 ? C.Gold
                    : r < 0.075 ? C.Diamond
                    : r < 0.085 ? C.Water
                    : r < 0.10 ? C.Dirt
                    : C.Stone;
                if (code == C.Water && i + 1 < columns)
                {
                    Add(C.Water, x, y);
                    Add(C.Lava, x + 1, y);
                    i++;
                    continue;
                }
                if (row == 2 && code == C.Leaves) code = C.Dirt;
                Add(code, x, y);
            }
        }
        for (int k = 0; k < 6; k++) Add(C.ChickenCode, -20 + 8 * k, top + 1);

        if (columns > Columns) prefs.SetString(Blockhaven.Game.Worlds.WorldExtent.StoreKey, Blockhaven.Game.Worlds.WorldExtent.LargeValue);
        prefs.SetInt("globalLoaded", 1);
        prefs.SetInt("globalSound", 0);
        prefs.SetInt("globalAutoSave", 1);
        prefs.SetInt("day", 3);
        prefs.SetFloat("time", 9.5f);
        prefs.SetFloat("playerHealth", 100);
        prefs.SetFloat("playerSide", 1);
        prefs.SetString("savePlayer", SaveText.Float(0) + "|" + SaveText.Float((top + 2) * Cell));
        prefs.SetString("saveData", data.ToString());
        var chest = new StringBuilder();
        // Full, as a played game's chests are: every slot a stack of a different kind.
        for (int k = 0; k < Controller.SavedChestSlots; k++)
        {
            int kind = 1 + k * 3 % (C.Count - 1);
            chest.Append(C.ItemNames[kind]).Append('|').Append(SaveText.Int(1 + k % 20)).Append('|').Append(SaveText.Int(kind)).Append('/');
        }
        prefs.SetString(Controller.ChestKeyPrefix + "0", chest.ToString());
        prefs.SetString(Controller.ChestKeyPrefix + "1", chest.ToString());
        var inv = new string[Inventory.SlotCount];
        for (int j = 0; j < inv.Length; j++) inv[j] = j < 4 ? "dirt|10|1" : "|0|0";
        prefs.SetString("saveInventory", string.Join("/", inv));
        return count;
    }
}
