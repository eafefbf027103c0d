using System.Globalization;
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>Small worlds made in a running level, and stores that continue a saved game.</summary>
internal static class WorldBuilding
{
    public static readonly string EmptyInventory = string.Join("/", Enumerable.Repeat("|0|0", Game.Inventory.SlotCount));

    /// <summary>A level past its start-up whose starting world is gone.</summary>
    public static GameFixture EmptyLevel()
    {
        var f = new GameFixture();
        f.Seconds(0.3f);
        foreach (var o in f.controller.blocksCreated!.children.ToArray())
        {
            o.SetActive(false);
            GameObject.Destroy(o);
        }
        f.Frames(1);
        return f;
    }

    public static GameObject Place(GameFixture f, int code, float x, float y)
    {
        var c = f.controller;
        var template = code == BlockCatalogue.ChickenCode ? c.chickenTemplate! : c.blocksOri!.GetChild(code);
        var o = GameObject.Instantiate(template, new Vector3(x, y, 0));
        o.SetParent(c.blocksCreated);
        o.SetActive(true);
        return o;
    }

    /// <summary>A store that the level will continue from.</summary>
    public static PreferenceStore SavedGame(string saveData, string? inventory = null, string savePlayer = "0|8", params string[] chests)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalLoaded", 1);
        prefs.SetInt("day", 3);
        prefs.SetFloat("time", 9.5f);
        prefs.SetFloat("playerHealth", 55);
        prefs.SetFloat("playerSide", -1);
        prefs.SetString("saveData", saveData);
        prefs.SetString("saveInventory", inventory ?? EmptyInventory);
        prefs.SetString("savePlayer", savePlayer);
        for (int k = 0; k < chests.Length; k++) prefs.SetString("chestInventory" + k, chests[k]);
        return prefs;
    }

    /// <summary>
    /// Saves the level continued from the store at <paramref name="first"/>, continues a copy of that save at
    /// <paramref name="second"/>, saves again and checks the two files are byte for byte the same.
    /// </summary>
    public static void AssertSaveLoadSaveIdentical(GameFixture a, string first, string second)
    {
        a.controller.SaveGame();
        a.prefs.WaitForWrites();
        File.Copy(first, second);
        // Saving leaves the continue flag to the menu, which sets it before the level starts.
        var reread = new PreferenceStore(second);
        reread.SetInt("globalLoaded", 1);
        var b = Continue(reread);
        b.controller.SaveGame();
        reread.WaitForWrites();
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    /// <summary>The level started from a store, after its first frame.</summary>
    public static GameFixture Continue(PreferenceStore prefs)
    {
        var f = new GameFixture(prefs: prefs);
        f.Frames(1);
        return f;
    }

    public static T WithCulture<T>(string culture, Func<T> body)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    public static List<GameObject> Named(GameFixture f, string name) =>
        f.controller.blocksCreated!.children.Where(o => o.name == name).ToList();
}
