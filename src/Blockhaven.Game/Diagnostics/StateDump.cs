using System.Text;
using System.Text.Json;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Diagnostics;

/// <summary>The running game's state as JSON, for scripted runs and their checks.</summary>
public static class StateDump
{
    public static string ToJson(Engine engine, IReadOnlyList<string> notifications)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.activeScene?.name ?? "");
            w.WriteNumber("frame", GameTime.frameCount);
            var c = Controller.main;
            if (c != null)
            {
                WriteState(w);
                WritePlayer(w, c);
                WriteBlocks(w, c);
                WriteItems(w);
                WriteInventory(w, c);
                WritePanels(w, c);
            }
            w.WriteStartArray("notifications");
            foreach (var n in notifications) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteState(Utf8JsonWriter w)
    {
        w.WriteBoolean("globalSound", Controller.globalSound);
        w.WriteBoolean("globalAutoSave", Controller.globalAutoSave);
        w.WriteNumber("globalCoins", Controller.globalCoins);
        w.WriteNumber("globalScore", Controller.globalScore);
        w.WriteNumber("globalSkin", Controller.globalSkin);
        w.WriteBoolean("globalLoaded", Controller.globalLoaded);
        w.WriteBoolean("globalFinish", Controller.globalFinish);
        w.WriteBoolean("globalStarted", Controller.globalStarted);
        w.WriteNumber("globalInvSelect", Controller.globalInvSelect);
        w.WriteNumber("time", Math.Round(Controller.time, 4));
        w.WriteNumber("dayCount", Controller.dayCount);
    }

    private static void WritePlayer(Utf8JsonWriter w, Controller c)
    {
        if (c.player == null) return;
        var p = c.player;
        w.WriteStartObject("player");
        w.WriteString("name", p.name);
        w.WriteBoolean("active", p.activeInHierarchy);
        w.WriteNumber("x", Round(p.position.X));
        w.WriteNumber("y", Round(p.position.Y));
        w.WriteNumber("scaleX", Round(p.localScale.X));
        var v = p.GetComponent<Rigidbody>()?.velocity ?? default;
        w.WriteNumber("vx", Round(v.X));
        w.WriteNumber("vy", Round(v.Y));
        if (p.GetComponent<Player>() is { } player) w.WriteNumber("health", Round(player.health));
        w.WriteEndObject();
    }

    private static void WriteBlocks(Utf8JsonWriter w, Controller c)
    {
        if (c.blocksCreated == null) return;
        w.WriteStartArray("blocks");
        foreach (var b in c.blocksCreated.children)
        {
            w.WriteStartObject();
            w.WriteString("name", b.name);
            w.WriteNumber("x", Round(b.position.X));
            w.WriteNumber("y", Round(b.position.Y));
            w.WriteNumber("z", Round(b.position.Z));
            w.WriteBoolean("trigger", b.GetComponent<Collider>()?.isTrigger ?? false);
            var col = b.GetComponent<SpriteRenderer>()?.color ?? Color.white;
            w.WriteStartArray("colour");
            foreach (float ch in new[] { col.r, col.g, col.b, col.a }) w.WriteNumberValue(Round(ch));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteItems(Utf8JsonWriter w)
    {
        w.WriteStartArray("items");
        foreach (var o in GameObject.FindGameObjectsWithTag("item"))
        {
            var info = o.GetComponent<ItemInfo>();
            if (info == null) continue;
            w.WriteStartObject();
            w.WriteString("name", o.name);
            w.WriteString("itemName", info.itemName);
            w.WriteNumber("x", Round(o.position.X));
            w.WriteNumber("y", Round(o.position.Y));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteInventory(Utf8JsonWriter w, Controller c)
    {
        var inv = c.inventory;
        if (inv == null) return;
        w.WriteStartArray("inventory");
        for (int i = 0; i < inv.invName.Length; i++)
        {
            w.WriteStartObject();
            w.WriteString("name", inv.invName[i]);
            w.WriteNumber("size", inv.invSize[i]);
            w.WriteNumber("index", inv.invIndex[i]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WritePanels(Utf8JsonWriter w, Controller c)
    {
        w.WriteStartArray("activePanels");
        foreach (var panel in new[] { c.longInventory, c.chestInventory, c.craftingInventory, c.furnaceInventory, c.pauseUI, c.sleepUI, c.gameEndUI, c.loadingUI, c.skinUI, c.settingsUI })
            if (panel != null && panel.activeInHierarchy) w.WriteStringValue(panel.name);
        w.WriteEndArray();
    }

    private static double Round(float v) => Math.Round(v, 4);
}
