/*
 * Takes a crop from planting to ripeness: Start launches one timed routine, which ends in
 * GrowFinish, where the ripe picture and flag are set.
 */
using Blockhaven.Game.Control;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A crop that shows its young picture when planted and ripens 45 to 75 s later.</summary>
public sealed class GrowItem : Behaviour
{
    /// <summary>Ripe; the saved record carries it.</summary>
    public bool grow
    {
        get => _grow;
        set
        {
            // Assigning the same value returns early, so MarkChanged runs only on a real change.
            if (_grow == value) return;
            _grow = value;
            gameObject?.MarkChanged();
        }
    }

    private bool _grow;
    public bool loaded;

    protected override void Start()
    {
        // To keep its current picture, a crop needs loaded set before Start; the ripening wait
        // begins either way.
        if (!loaded && Pictures() is { Length: > 0 } pictures) SetPicture(pictures[0]);
        StartRoutine(Ripen());
    }

    private IEnumerable<object?> Ripen()
    {
        yield return new Wait(Rng.shared.Range(45f, 75f));
        GrowFinish();
    }

    public void GrowFinish()
    {
        // With fewer than two pictures the look stays, yet the crop still turns ripe.
        if (Pictures() is { Length: > 1 } pictures) SetPicture(pictures[1]);
        grow = true;
    }

    private Sprite[]? Pictures()
    {
        var c = Controller.main;
        return c == null ? null : BlockCatalogue.KindOf(gameObject) switch
        {
            BlockCatalogue.Wheat => c.wheatSprite,
            BlockCatalogue.Carrot => c.carrotSprite,
            BlockCatalogue.Melon => c.melonSprite,
            _ => null,
        };
    }

    private void SetPicture(Sprite sprite)
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.sprite = sprite;
    }
}
