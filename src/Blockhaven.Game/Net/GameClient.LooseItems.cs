using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Loose items as a client: only the server's lie here. One this side made itself (a block mined, an item thrown, an
/// egg laid) goes again at once, since the server makes its own and tells it; nothing is picked up here. Each is drawn
/// where the server had it about 100 ms ago, between two of its reports, as the other players are.
/// </summary>
public sealed partial class GameClient
{
    /// <summary>No more loose items are kept than a world can hold.</summary>
    private const int MaxLoose = Controller.MaxLooseItems;

    private readonly Dictionary<int, GameObject> _loose = new();
    private readonly HashSet<GameObject> _looseObjects = new();
    private readonly List<GameObject> _strays = new();
    private readonly Dictionary<int, Track> _looseTracks = new();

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

    /// <summary>Once a frame: every loose item where the server had it on the drawing clock.</summary>
    private void DrawLoose()
    {
        foreach (var (id, o) in _loose)
        {
            if (o.destroyed || !_looseTracks.TryGetValue(id, out var track) || !track.Sample(_drawFrame, out var at, out _)) continue;
            o.position = new Vector3(at, o.position.Z);
            if (o.GetComponent<Rigidbody>() is { } rb) rb.velocity = Vector2.Zero;
        }
    }

    /// <summary>A loose item put somewhere at once: drawn there until the server says it moves.</summary>
    private void PutLoose(int id, Vector2 at)
    {
        if (!_looseTracks.TryGetValue(id, out var track)) _looseTracks[id] = track = new Track();
        track.Clear();
        track.Add(Math.Max(_latestFrame, 0), at);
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
                    PutLoose(id, new Vector2(x, y));
                    return true;
                }
                if (c?.itemsOri == null || code >= c.itemsOri.childCount || _loose.Count >= MaxLoose) return true;
                var item = GameObject.Instantiate(c.itemsOri.GetChild(code), new Vector3(x, y, 0));
                // The server's egg breaks there, if it does; this copy only shows it.
                if (item.GetComponent<Egg>() is { } egg) egg.dropped = false;
                // Moved by the server's reports alone, never by this side's physics.
                if (item.GetComponent<Rigidbody>() is { } body) body.gravityScale = 0;
                item.SetActive(true);
                _loose[id] = item;
                _looseObjects.Add(item);
                PutLoose(id, new Vector2(x, y));
                return true;
            case ItemMessages.LooseAt:
                if (!m.Int(out int frame) || !m.Byte(out byte n) || n > ItemMessages.LooseAtPerMessage || m.left != n * ItemMessages.LooseAtBytes)
                    return false;
                for (int i = 0; i < n; i++)
                {
                    if (!m.Int(out int movedId) || !m.Coordinate(out float mx) || !m.Coordinate(out float my)) return false;
                    if (_loose.TryGetValue(movedId, out var moved) && !moved.destroyed && _looseTracks.TryGetValue(movedId, out var track))
                        track.Add(frame, new Vector2(mx, my));
                }
                SeenFrame(frame);
                return true;
            case ItemMessages.LooseGone:
                if (!m.Int(out int goneId) || !m.AtEnd) return false;
                _looseTracks.Remove(goneId);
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
