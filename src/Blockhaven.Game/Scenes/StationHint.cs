using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// On the desktop, a small sign above the chest, crafting table or furnace the player stands at, naming the key and what
/// it does there ("E: OPEN CHEST"); it fades in when the player arrives and out when the player leaves or opens the panel.
/// </summary>
public sealed class StationHint : Behaviour
{
    /// <summary>Alpha change per second of the fade.</summary>
    public const float FadeRate = 5f;

    // Two screen pixels per font texel at the level's zoom; the sign sits a little above a block-sized station.
    private const float CharacterSize = 0.32f, Gap = 0.12f, PadX = 0.24f, BackHeight = 0.6f, HalfCell = 0.8f;

    internal WorldText text = null!;
    internal SpriteRenderer back = null!;
    private float _alpha;
    private Vector3 _at;
    private float _halfWidth;
    // What the sign last said, so its text is built again only when the key or the station's action changes.
    private int _shownBindings = -1;
    private string? _shownAction;

    /// <summary>How visible the sign is now, 0 to 1.</summary>
    public float alpha => _alpha;

    /// <summary>Where the sign's plate lies in the world (lower left and upper right corners).</summary>
    public (Vector2 min, Vector2 max) bounds =>
        (new Vector2(_at.X - _halfWidth, _at.Y - BackHeight / 2), new Vector2(_at.X + _halfWidth, _at.Y + BackHeight / 2));

    /// <summary>The text the sign shows, or shows last while it fades out.</summary>
    public string message => text.text;

    /// <summary>
    /// The name of the key that opens the station panels, as the sign prints it. One place, so the sign can follow
    /// a rebound key.
    /// </summary>
    public static string MoreKeyLabel() => KeyActions.bindings.FirstLabel(GameAction.More);

    public static StationHint Build(GameArt art)
    {
        var o = new GameObject("StationHint");
        var hint = o.AddComponent(new StationHint());
        var panel = art.Get("panel");
        var backObject = new GameObject("Background", o) { localPosition = new Vector3(0, 0, 0.01f) };
        hint.back = backObject.AddComponent(new SpriteRenderer
        {
            sprite = new Sprite("hintBack", panel.texture, panel.rect, new Vector2(0.5f, 0.5f), GameArt.WorldPixelsPerUnit) { border = panel.border },
            sortingOrder = 300,
            color = Color.white.WithAlpha(0),
        });
        var textObject = new GameObject("Text", o) { localPosition = new Vector3(0, 0.03f, 0) };
        hint.text = textObject.AddComponent(new WorldText { characterSize = CharacterSize, sortingOrder = 300, color = Color.white.WithAlpha(0) });
        return hint;
    }

    /// <summary>The top of the health bar over the player's head, in the world; null without a player.</summary>
    public static float? HealthBarTop(Controller c)
    {
        var p = c.player;
        var bar = p?.Child(Player.HealthBarName);
        if (bar == null) return null;
        float half = bar.GetComponent<SpriteRenderer>()?.sprite is { } frame ? frame.worldSize.Y / 2 : 0;
        return bar.position.Y + half;
    }

    /// <summary>What the key does where the player stands, in the more button's order: chest, crafting table, furnace.</summary>
    public static (string action, GameObject station)? Station(Controller c)
    {
        var p = c.playerScript;
        if (p == null) return null;
        if (Chest.OpenChest(c) is { } chest) return ("OPEN CHEST", chest.gameObject);
        if (GameObject.IsAlive(p.craftingCol)) return ("CRAFT", p.craftingCol!);
        if (GameObject.IsAlive(p.furnaceCol)) return ("SMELT", p.furnaceCol!);
        return null;
    }

    protected override void Update()
    {
        var c = Controller.main;
        var at = c == null || Application.isMobile ? null : Station(c);
        // Paused or at the game end the key does nothing, so the sign does not offer it.
        bool open = c?.longInventory is { activeSelf: true } || c == null || !KeyActions.WorldKeysLive(c);
        bool show = at != null && !open;
        if (show)
        {
            var (action, station) = at!.Value;
            int bindings = KeyActions.bindings.version;
            if (bindings != _shownBindings || action != _shownAction)
            {
                _shownBindings = bindings;
                _shownAction = action;
                string key = MoreKeyLabel();
                // With no key left on the action the hint still says what the station is for.
                string wanted = key.Length > 0 ? key + ": " + action : action;
                text.text = wanted;
                float w = GameAssets.art.font.MeasureWidth(wanted, CharacterSize);
                var size = back.sprite!.worldSize;
                back.gameObject.localScale = new Vector3((w + PadX * 2) / size.X, BackHeight / size.Y, 1);
                _halfWidth = w / 2 + PadX;
            }
            var s = station.position;
            // Leans away from the player, so the sign never covers the head of someone standing beside the station.
            float away = c!.player != null && c.player.position.X > s.X ? -1 : 1;
            float x = s.X + away * MathF.Max(0, _halfWidth - HalfCell);
            // Above the station's top or the player's health bar, whichever is higher: the bar rides over the head,
            // so a sign above it is clear of the player on the station, beside it or below it.
            float bottom = MathF.Max(s.Y + HalfCell, HealthBarTop(c) ?? float.NegativeInfinity) + Gap;
            _at = new Vector3(x, bottom + BackHeight / 2, -7);
        }
        float step = FadeRate * GameTime.unscaledDeltaTime;
        _alpha = Math.Clamp(_alpha + (show ? step : -step), 0f, 1f);
        gameObject.position = _at;
        text.color = text.color.WithAlpha(_alpha);
        back.color = back.color.WithAlpha(0.9f * _alpha);
        back.enabled = _alpha > 0;
    }
}
