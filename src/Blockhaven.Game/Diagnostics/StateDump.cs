/*
 * Builds one indented JSON object describing the running game and returns it as a string. ToJson
 * opens the root object and passes a single writer through the section methods, each of which adds
 * its own properties to that root. A section whose source is missing returns before it writes
 * anything, so its key is absent, while a source that exists but holds nothing gives an empty
 * array. The scene, world and other players are reached through the engine passed in; the
 * remaining game state comes from static members and from the current controller. Floats go
 * through Number or NumberValue, which round them and keep the JSON valid.
 */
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
        // The writer buffers its output, and disposing it at the end of this block flushes the
        // rest into the stream. The text must therefore be read after the block; read inside it,
        // the JSON could be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.activeScene?.name ?? "");
            w.WriteNumber("frame", GameTime.frameCount);
            WriteWorld(w, engine);
            var c = Controller.main;
            // Without a controller the dump holds just the scene, frame, world if there is one,
            // and notifications, so a reader must allow for the other keys being absent.
            if (c != null)
            {
                WriteState(w);
                WritePlayer(w, c);
                WritePlayers(w, engine);
                WriteBlocks(w, c);
                WriteLight(w, c);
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

    /// <summary>The world of the list being played: its name, size and mode; absent with one store of the run's own.</summary>
    private static void WriteWorld(Utf8JsonWriter w, Engine engine)
    {
        if (Worlds.WorldLibrary.Of(engine)?.current is not { } world) return;
        w.WriteStartObject("world");
        w.WriteString("name", world.name);
        w.WriteString("size", world.sizeName);
        w.WriteString("mode", world.modeName);
        w.WriteNumber("seed", world.seed);
        w.WriteEndObject();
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
        Number(w, "time", Controller.time);
        w.WriteNumber("dayCount", Controller.dayCount);
    }

    private static void WritePlayer(Utf8JsonWriter w, Controller c)
    {
        if (c.player == null) return;
        var p = c.player;
        w.WriteStartObject("player");
        w.WriteString("name", p.name);
        w.WriteBoolean("active", p.activeInHierarchy);
        Number(w, "x", p.position.X);
        Number(w, "y", p.position.Y);
        Number(w, "scaleX", p.localScale.X);
        // A player without a Rigidbody is written with zero velocity, whereas one without a Player
        // component has no health key at all.
        var v = p.GetComponent<Rigidbody>()?.velocity ?? default;
        Number(w, "vx", v.X);
        Number(w, "vy", v.Y);
        if (p.GetComponent<Player>() is { } player) Number(w, "health", player.health);
        w.WriteEndObject();
    }

    /// <summary>In a shared world, the players other than this engine's own: a server's are all its clients'.</summary>
    private static void WritePlayers(Utf8JsonWriter w, Engine engine)
    {
        if (Net.NetLink.Of(engine).others is not { } others) return;
        w.WriteStartArray("players");
        foreach (var p in others)
        {
            w.WriteStartObject();
            w.WriteString("name", p.name);
            Number(w, "x", p.x);
            Number(w, "y", p.y);
            Number(w, "health", p.health);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteBlocks(Utf8JsonWriter w, Controller c)
    {
        if (c.blocksCreated == null) return;
        w.WriteStartArray("blocks");
        foreach (var b in c.blocksCreated.children)
        {
            w.WriteStartObject();
            w.WriteString("name", b.name);
            Number(w, "x", b.position.X);
            Number(w, "y", b.position.Y);
            Number(w, "z", b.position.Z);
            // A block with no collider reads as false here, the same as one with a solid collider.
            w.WriteBoolean("trigger", b.GetComponent<Collider>()?.isTrigger ?? false);
            var col = b.GetComponent<SpriteRenderer>()?.color ?? Color.white;
            w.WriteStartArray("colour");
            // The four numbers are in the order red, green, blue, alpha; a block with no sprite
            // renderer gives white.
            foreach (float ch in new[] { col.r, col.g, col.b, col.a }) NumberValue(w, ch);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Every cell overlapping the camera's view, at its centre, with the strength of light drawn on it.</summary>
    private static void WriteLight(Utf8JsonWriter w, Controller c)
    {
        var light = WorldLight.Of(c);
        var camera = Camera.main;
        if (light == null || camera == null) return;
        var view = camera.viewRect;
        float cell = Scenes.Templates.Cell, half = cell / 2;
        // Cell x is centred on x * cell and reaches half a cell to each side, so the bounds widen
        // the view by half a cell. If a cell were 1 wide, a view from 2.2 to 4.7 would give
        // floor(1.7) + 1 = 2 and floor(5.2) = 5: cell 2 spans 1.5 to 2.5 and cell 5 spans 4.5 to
        // 5.5, both partly in view.
        int x0 = (int)MathF.Floor((view.minX - half) / cell) + 1, x1 = (int)MathF.Floor((view.maxX + half) / cell);
        int y0 = (int)MathF.Floor((view.minY - half) / cell) + 1, y1 = (int)MathF.Floor((view.maxY + half) / cell);
        // A view gone wild (a broken camera) still writes a bounded list.
        x0 = Math.Max(x0, -WorldLight.Half); y0 = Math.Max(y0, -WorldLight.Half);
        // A view wholly outside the range leaves a start above its end, so the loops do not run
        // and the array is empty.
        x1 = Math.Min(x1, WorldLight.Half - 1); y1 = Math.Min(y1, WorldLight.Half - 1);
        w.WriteStartArray("light");
        // Rows run from the top of the view down and each row from left to right, so the entries
        // follow the picture as it is read.
        for (int y = y1; y >= y0; y--)
            for (int x = x0; x <= x1; x++)
            {
                w.WriteStartObject();
                Number(w, "x", x * cell);
                Number(w, "y", y * cell);
                Number(w, "value", light.ValueAt(x, y));
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    private static void WriteItems(Utf8JsonWriter w)
    {
        w.WriteStartArray("items");
        foreach (var o in GameObject.FindGameObjectsWithTag("item"))
        {
            // The tag alone is not enough: a tagged object without ItemInfo has no item name to
            // give and is left out.
            var info = o.GetComponent<ItemInfo>();
            if (info == null) continue;
            w.WriteStartObject();
            w.WriteString("name", o.name);
            w.WriteString("itemName", info.itemName);
            Number(w, "x", o.position.X);
            Number(w, "y", o.position.Y);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteInventory(Utf8JsonWriter w, Controller c)
    {
        var inv = c.inventory;
        if (inv == null) return;
        w.WriteStartArray("inventory");
        // The three arrays are parallel and the names set the count, so the other two must be at
        // least as long or the dump throws. Each slot is written, which makes an entry's position
        // in the JSON its slot number.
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
        // Names come out in the order of this array, not the order of opening. A panel that is
        // itself on but sits under a hidden parent is not listed.
        foreach (var panel in new[] { c.longInventory, c.chestInventory, c.craftingInventory, c.furnaceInventory, c.pauseUI, c.sleepUI, c.gameEndUI, c.loadingUI, c.skinUI, c.settingsUI })
            if (panel != null && panel.activeInHierarchy) w.WriteStringValue(panel.name);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity: such a value is written as null, so the dump always parses.
    private static void Number(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        NumberValue(w, v);
    }

    private static void NumberValue(Utf8JsonWriter w, float v)
    {
        // The float widens to double before rounding, which also drops its binary noise: 0.1f,
        // about 0.10000000149, is written as 0.1. Differences below the fourth decimal are lost,
        // so 1.23456 becomes 1.2346.
        if (float.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 4));
        else w.WriteNullValue();
    }
}
