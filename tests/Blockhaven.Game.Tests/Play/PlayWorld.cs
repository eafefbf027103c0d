using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Play;

/// <summary>The real level with a cleared patch of sky to stage precise cases in.</summary>
internal sealed class PlayWorld
{
    /// <summary>A row high above the generated terrain.</summary>
    public const float SkyY = 80f;
    public const float Cell = 1.6f;

    public readonly GameFixture f;
    public readonly List<string> notes = new();

    public PlayWorld(PreferenceStore? prefs = null, Platform.Audio.IAudioBackend? audio = null)
    {
        f = new GameFixture(prefs: prefs, audio: audio);
        f.game.notificationShown += notes.Add;
        Controller.globalSound = true;
        Clear(new Vector2(0, SkyY), 14, 10);
        // Past the loading cover, which takes every press for the first second.
        f.Seconds(1.05f);
    }

    public Controller c => f.controller;
    public GameObject player => f.player;
    public Player script => player.GetComponent<Player>()!;
    public Rigidbody body => player.GetComponent<Rigidbody>()!;
    public Game.Inventory inv => player.GetComponent<Game.Inventory>()!;
    public Vector2 reachCentre => new(player.position.X, player.position.Y + 1);

    /// <summary>Removes every block and item in a box.</summary>
    public void Clear(Vector2 centre, float halfWidth, float halfHeight)
    {
        foreach (var hit in Physics2D.OverlapBoxAll(centre, new Vector2(halfWidth * 2, halfHeight * 2)))
        {
            var o = hit.gameObject;
            if (o == player || o.destroyed) continue;
            o.SetActive(false);
            GameObject.Destroy(o);
        }
    }

    public GameObject Block(int code, float x, float y)
    {
        var b = GameObject.Instantiate(c.blocksOri!.GetChild(code), new Vector3(x, y, 0), c.blocksCreated);
        b.SetActive(true);
        return b;
    }

    /// <summary>A stone floor of cells -n..n at a row; its top is at y + 0.8.</summary>
    public void Floor(float y, int n = 7, int code = 6)
    {
        for (int i = -n; i <= n; i++) Block(code, i * Cell, y);
    }

    /// <summary>Stands the player on a floor at SkyY and lets it settle.</summary>
    public void StandOnFloor(float x = 0)
    {
        Floor(SkyY);
        Teleport(new Vector2(x, SkyY + 0.8f + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        f.Frames(30);
    }

    public void Teleport(Vector2 p)
    {
        player.position = new Vector3(p, 0);
        body.velocity = Vector2.Zero;
    }

    /// <summary>Holds the player still in the air and pins the camera on the reach centre, so screen round trips are exact.</summary>
    public void Hover(Vector2 p)
    {
        body.gravityScale = 0;
        Teleport(p);
        c.GetComponent<FollowCamera>()!.enabled = false;
        Camera.main!.gameObject.position = new Vector3(p.X, p.Y + 1, -10);
        f.Frames(1);
    }

    /// <summary>The player hovering with its reach centre at (0, SkyY).</summary>
    public void HoverAtSky() => Hover(new Vector2(0, SkyY - 1));

    public void Select(string name, int count, int index, int slot = 0)
    {
        inv.slots.Set(slot, new Slot(name, count));
        Controller.globalInvSelect = slot;
    }

    public Vector2 Screen(Vector2 world) => f.WorldToScreen(world);

    public void Down(Vector2 world) { var s = Screen(world); f.Frames(1, () => InputState.MouseDown(s)); }
    public void Up(Vector2 world) { var s = Screen(world); f.Frames(1, () => InputState.MouseUp(s)); }
    public void Click(Vector2 world) => f.ClickWorld(world);

    /// <summary>A right click at a world point: what places on the desktop with two buttons.</summary>
    public void Place(Vector2 world) => f.RightClickWorld(world);

    public void ClickScreen(Vector2 s) => f.Frames(1, () => { InputState.MouseDown(s); InputState.MouseUp(s); });
    public void DownScreen(Vector2 s) => f.Frames(1, () => InputState.MouseDown(s));
    public void UpScreen(Vector2 s) => f.Frames(1, () => InputState.MouseUp(s));

    public IEnumerable<GameObject> BlocksNamed(string name) =>
        c.blocksCreated!.children.Where(b => b.name == name && !b.destroyed && b.activeSelf);

    public GameObject? BlockAt(string name, float x, float y) =>
        BlocksNamed(name).FirstOrDefault(b => MathF.Abs(b.position.X - x) < 0.01f && MathF.Abs(b.position.Y - y) < 0.01f);

    /// <summary>Loose items within a radius of a point.</summary>
    public List<GameObject> ItemsNear(Vector2 p, float radius = 1f) =>
        GameObject.FindGameObjectsWithTag("item")
            .Where(o => !o.destroyed && o.activeInHierarchy && o.GetComponent<ItemInfo>() != null
                && Vector2.Distance(new Vector2(o.position.X, o.position.Y), p) < radius)
            .ToList();

    public static int[] Indices(IEnumerable<GameObject> items) => items.Select(i => i.GetComponent<ItemInfo>()!.itemIndex).OrderBy(i => i).ToArray();

    private GameObject? _canvas;

    /// <summary>A slot button as the inventory's HUD builds them: a widget with a hit box, tagged for the pointer scan.</summary>
    public GameObject SlotButton(string tag, int index, Vector2 offset, bool shortInv = true)
    {
        _canvas ??= UiKit.Canvas("TestSlots", 5);
        var b = UiKit.Rect(tag + index, _canvas, UiKit.TopLeft, offset, new Vector2(60, 60));
        b.tag = tag;
        b.AddComponent(new UiHitBox());
        if (tag == "invButton") b.AddComponent(new InventoryButton { index = index, shortInv = shortInv });
        else b.AddComponent(new ChestInventoryButton { index = index });
        return b;
    }

    public static Vector2 Centre(GameObject widget) => widget.GetComponent<UiRect>()!.screenRect.center;
}
