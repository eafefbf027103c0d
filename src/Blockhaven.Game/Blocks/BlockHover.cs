using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The desktop's block cursor: while the mouse is over the world it marks the cell under it with what a click would
/// do there: a light frame over a block a left click mines, a see-through picture of the selected item where a right
/// click puts it (over every cell it takes), red where a click would be refused. After a moment the tooltip says why,
/// or names the block. It asks the press's own rules (<see cref="TouchControl.AimAt(Vector2)"/>); phones keep the
/// press cursor.
/// </summary>
public sealed class BlockHover : Behaviour
{
    /// <summary>How long the mouse rests on a refused cell before the reason shows, and on a block before its name does.</summary>
    public const float ReasonDelay = 0.3f, NameDelay = 0.5f;

    public static readonly Color GhostTint = new(1, 1, 1, 0.55f), RefusedGhostTint = new(1, 0.32f, 0.3f, 0.6f);

    public SpriteRenderer frame = null!, ghost = null!;
    public Sprite? mineFrame, refusedFrame;

    private readonly List<Collider> _hits = new(), _lastHits = new();
    private (Vector2 mouse, Vector3 camera, Vector3 player, int slot, int code, int size, long made, int statics) _key;
    private bool _fresh;
    private Vector2 _cell;
    private float _rested;

    /// <summary>What a click at the mouse would do, as last worked out; kind None while nothing is shown.</summary>
    public TouchControl.Aim aim { get; private set; }

    /// <summary>The cell marked, valid while <see cref="aim"/> is not None.</summary>
    public Vector2 cell => _cell;

    /// <summary>The tooltip's title when due: the block's name; null for none.</summary>
    public string? tipName { get; private set; }

    /// <summary>The tooltip's red line when due: why a click would be refused; null for none.</summary>
    public string? tipReason { get; private set; }

    public static BlockHover Build(Controller c, Sprite? picture, Sprite? refused)
    {
        var o = new GameObject("BlockHover");
        o.localPosition = new Vector3(0, 0, -6);
        var ghostObject = new GameObject("Ghost", o);
        var frameObject = new GameObject("Frame", o);
        var hover = o.AddComponent(new BlockHover
        {
            ghost = ghostObject.AddComponent(new SpriteRenderer { sortingOrder = 49, enabled = false }),
            frame = frameObject.AddComponent(new SpriteRenderer { sprite = picture, sortingOrder = 51, enabled = false }),
            mineFrame = picture,
            refusedFrame = refused,
        });
        return hover;
    }

    protected override void Update()
    {
        var c = Controller.main;
        // The press cursor stays the phones' marker; here the hover marks the cell instead of a second frame.
        if (c?.blockCursor?.GetComponent<SpriteRenderer>() is { } press) press.color = Application.isMobile ? Color.white : Color.clear;
        var now = Application.isMobile || c == null ? default : Work(c);
        bool same = now.kind == aim.kind && now.reason == aim.reason && now.block == aim.block && now.plan.template == aim.plan.template;
        var cell = now.kind == TouchControl.AimKind.None ? _cell : CellOf(Input.mousePosition);
        if (!same || cell != _cell) _rested = 0;
        else _rested += GameTime.unscaledDeltaTime;
        aim = now;
        _cell = cell;
        Show();
    }

    /// <summary>Works the aim out again only when something it reads has changed: the idle world stays free of garbage.</summary>
    private TouchControl.Aim Work(Controller c)
    {
        var mouse = Input.mousePosition;
        var cam = Camera.main;
        var player = c.player;
        bool dragging = c.moverInventory is { activeSelf: true };
        if (cam == null || player == null || dragging || Controller.globalFinish || TouchControl.OverInterface(mouse))
        {
            _fresh = false;
            return default;
        }
        var w3 = cam.ScreenToWorldPoint(mouse);
        var w = new Vector2(w3.X, w3.Y);
        Physics2D.OverlapPointAll(w, _hits);
        var inv = c.inventory;
        int slot = Controller.globalInvSelect;
        bool hasSlot = inv != null && slot >= 0 && slot < inv.invSize.Length;
        var scene = gameObject.scene;
        var key = (mouse, cam.gameObject.position, player.position, slot, hasSlot ? inv!.invIndex[slot] : -1, hasSlot ? inv!.invSize[slot] : 0,
            scene?.objectsMade ?? 0, scene?.physics.staticColliderCount ?? 0);
        if (_fresh && key == _key && SameHits()) return aim;
        _key = key;
        _lastHits.Clear();
        _lastHits.AddRange(_hits);
        _fresh = true;
        return TouchControl.AimAt(w, _hits);
    }

    private bool SameHits()
    {
        if (_hits.Count != _lastHits.Count) return false;
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i] != _lastHits[i]) return false;
        return true;
    }

    private static Vector2 CellOf(Vector2 screen)
    {
        var w = Camera.main!.ScreenToWorldPoint(screen);
        return new Vector2(BlockCursor.Snap(w.X), BlockCursor.Snap(w.Y));
    }

    private void Show()
    {
        var a = aim;
        bool refused = a.kind == TouchControl.AimKind.Refused;
        frame.enabled = a.kind == TouchControl.AimKind.Mine || refused;
        if (frame.enabled) frame.sprite = refused ? refusedFrame : mineFrame;
        var template = a.plan.template;
        var picture = template?.GetComponent<SpriteRenderer>()?.sprite;
        ghost.enabled = picture != null && (a.kind == TouchControl.AimKind.Place || refused);
        gameObject.position = new Vector3(_cell, gameObject.position.Z);
        if (ghost.enabled)
        {
            ghost.sprite = picture;
            ghost.color = refused ? RefusedGhostTint : GhostTint;
            var s = template!.localScale;
            float facing = a.plan.facing;
            ghost.gameObject.localScale = new Vector3(facing == 0 ? s.X : facing * MathF.Abs(s.X), s.Y, s.Z);
        }
        tipReason = refused && a.reason.Length > 0 && _rested + 1e-4f >= ReasonDelay ? a.reason : null;
        // A load may hand the same object to a block of another kind.
        if (a.block != _named || (a.block != null && a.block.kind != _namedKind))
        {
            _named = a.block;
            _namedKind = a.block?.kind ?? GameObject.NoKind;
            _name = a.block != null ? NameOf(a.block) : null;
        }
        tipName = a.block != null && _rested + 1e-4f >= NameDelay ? _name : null;
    }

    private GameObject? _named;
    private int _namedKind = GameObject.NoKind;
    private string? _name;

    /// <summary>The player's name for a block or a chicken, from its kind (or, for anything without one, its object name).</summary>
    public static string NameOf(GameObject block)
    {
        int kind = BlockCatalogue.KindOf(block);
        if (kind == BlockCatalogue.ChickenCode) return DisplayNames.Of("chicken");
        if (kind != BlockCatalogue.UnknownCode) return DisplayNames.OfCode(kind);
        string n = block.name;
        if (n.EndsWith(BlockCatalogue.CloneSuffix, StringComparison.Ordinal)) n = n[..^BlockCatalogue.CloneSuffix.Length];
        return DisplayNames.Of(n);
    }
}
