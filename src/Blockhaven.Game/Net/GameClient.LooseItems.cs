using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Loose items as a client: only the server's lie here. One this side made itself (a block mined, an item thrown, an
/// egg laid) goes again at once, since the server makes its own and tells it; nothing is picked up here.
/// </summary>
public sealed partial class GameClient
{
    /// <summary>No more loose items are kept than a world can hold.</summary>
    private const int MaxLoose = Controller.MaxLooseItems;

    private readonly Dictionary<int, GameObject> _loose = new();
    private readonly HashSet<GameObject> _looseObjects = new();
    private readonly List<GameObject> _strays = new();

    /// <summary>The loose items the server told of, by its numbers.</summary>
    public IReadOnlyDictionary<int, GameObject> looseItems => _loose;

    private void DropStrays()
    {
        if (Controller.main is not { } c) return;
        _strays.Clear();
        foreach (var o in c.LooseItems())
            if (!_looseObjects.Contains(o)) _strays.Add(o);
        foreach (var o in _strays)
        {
            o.SetActive(false);
            GameObject.Destroy(o);
        }
    }

    private bool ApplyLoose(byte type, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out _);
        var c = Controller.main;
        switch (type)
        {
            case ItemMessages.LooseSpawn:
                if (!m.Int(out int id) || !m.Short(out short code) || !m.Coordinate(out float x) || !m.Coordinate(out float y) || !m.AtEnd
                    || code < 0 || code >= BlockCatalogue.Count) return false;
                if (_loose.TryGetValue(id, out var known) && !known.destroyed)
                {
                    known.position = new Vector3(x, y, known.position.Z);
                    return true;
                }
                if (c?.itemsOri == null || code >= c.itemsOri.childCount || _loose.Count >= MaxLoose) return true;
                var item = GameObject.Instantiate(c.itemsOri.GetChild(code), new Vector3(x, y, 0));
                // The server's egg breaks there, if it does; this copy only shows it.
                if (item.GetComponent<Egg>() is { } egg) egg.dropped = false;
                item.SetActive(true);
                _loose[id] = item;
                _looseObjects.Add(item);
                return true;
            case ItemMessages.LooseAt:
                if (!m.Int(out int movedId) || !m.Coordinate(out float mx) || !m.Coordinate(out float my) || !m.AtEnd) return false;
                if (_loose.TryGetValue(movedId, out var moved) && !moved.destroyed) moved.position = new Vector3(mx, my, moved.position.Z);
                return true;
            case ItemMessages.LooseGone:
                if (!m.Int(out int goneId) || !m.AtEnd) return false;
                if (_loose.Remove(goneId, out var gone))
                {
                    _looseObjects.Remove(gone);
                    if (!gone.destroyed)
                    {
                        gone.SetActive(false);
                        GameObject.Destroy(gone);
                    }
                }
                return true;
        }
        return false;
    }
}
