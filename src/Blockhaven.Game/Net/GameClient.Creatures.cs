using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Chickens and TNT as a client: only the server's chickens live here, drawn where it reports them (blended in, so a
/// report's step does not show), and a TNT goes off when and where the server's does.
/// </summary>
public sealed partial class GameClient
{
    /// <summary>A share of the way to the last report a chicken goes each frame; further than this and it is put there.</summary>
    private const float ChickenBlend = 0.3f, ChickenSnap = 3f;

    private sealed class Steered(GameObject body)
    {
        public readonly GameObject body = body;
        public Vector2 target;
        public bool walking;
    }

    private readonly Dictionary<int, Steered> _chickens = new();
    private readonly HashSet<GameObject> _chickenBodies = new();
    private readonly List<Chicken> _strayChickens = new();
    private int _chickenFrame = -1;

    /// <summary>The chickens as the server told them, by its numbers, and where each is drawn.</summary>
    public IEnumerable<(int id, Vector2 at)> chickens =>
        _chickens.Where(p => !p.Value.body.destroyed).Select(p => (p.Key, new Vector2(p.Value.body.position.X, p.Value.body.position.Y)));

    /// <summary>Once a frame: chickens of this side's own go, the server's move toward where it has them.</summary>
    private void TickCreatures()
    {
        if (Controller.main is not { } c) return;
        _strayChickens.Clear();
        foreach (var ch in c.chickens)
            if (!_chickenBodies.Contains(ch.gameObject)) _strayChickens.Add(ch);
        foreach (var ch in _strayChickens)
        {
            ch.gameObject.SetActive(false);
            GameObject.Destroy(ch.gameObject);
        }
        foreach (var s in _chickens.Values)
        {
            if (s.body.destroyed) continue;
            var at = new Vector2(s.body.position.X, s.body.position.Y);
            var gap = s.target - at;
            var to = gap.Length() > ChickenSnap ? s.target : at + gap * ChickenBlend;
            s.body.position = new Vector3(to, s.body.position.Z);
            if (s.body.GetComponent<Rigidbody>() is { } rb) rb.velocity = Vector2.Zero;
        }
    }

    private bool ApplyCreature(byte type, ReadOnlySpan<byte> message)
    {
        var m = new MessageReader(message);
        m.Byte(out _);
        switch (type)
        {
            case Protocol.ChickenStates:
                if (!m.Int(out int frame) || !m.Byte(out byte n) || n > Protocol.ChickensPerMessage || m.left != n * Protocol.ChickenStateBytes) return false;
                // A report older than one already drawn is let go; parts of one frame's report share its number.
                if (frame < _chickenFrame) return true;
                _chickenFrame = frame;
                for (int i = 0; i < n; i++)
                {
                    if (!m.Int(out int id) || !m.Coordinate(out float x) || !m.Coordinate(out float y) || !m.Byte(out byte flags)
                        || (flags & ~(Protocol.ChickenFacingRight | Protocol.ChickenWalking)) != 0) return false;
                    Report(id, new Vector2(x, y), flags);
                }
                return true;
            case Protocol.ChickenGone:
                if (!m.Int(out int gone) || !m.AtEnd) return false;
                if (_chickens.Remove(gone, out var s))
                {
                    _chickenBodies.Remove(s.body);
                    if (!s.body.destroyed)
                    {
                        s.body.SetActive(false);
                        GameObject.Destroy(s.body);
                    }
                }
                return true;
            case Protocol.TntExploded:
                if (!m.Coordinate(out float tx) || !m.Coordinate(out float ty) || !m.AtEnd) return false;
                ExplodeAt(new Vector2(tx, ty));
                return true;
        }
        return false;
    }

    private void Report(int id, Vector2 at, byte flags)
    {
        if (!_chickens.TryGetValue(id, out var s) || s.body.destroyed)
        {
            if (s != null) _chickenBodies.Remove(s.body);
            if ((s == null && _chickens.Count >= Protocol.MaxChickens) || Controller.main is not { chickenTemplate: { } template } c) return;
            var body = GameObject.Instantiate(template, new Vector3(at, 0));
            body.SetParent(c.blocksCreated);
            // Put where the server has it, never pushed by this side's physics: nothing here moves it but the reports.
            if (body.GetComponent<Rigidbody>() is { } rb) rb.gravityScale = 0;
            if (body.GetComponent<Collider>() is { } box) box.isTrigger = true;
            body.SetActive(true);
            _chickens[id] = s = new Steered(body);
            _chickenBodies.Add(body);
            s.body.position = new Vector3(at, 0);
        }
        s.target = at;
        var scale = s.body.localScale;
        bool right = (flags & Protocol.ChickenFacingRight) != 0;
        s.body.localScale = new Vector3(right ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
        bool walking = (flags & Protocol.ChickenWalking) != 0;
        if (walking != s.walking) s.body.GetComponent<Animator>()?.SetTrigger(walking ? "walk" : "stay");
        s.walking = walking;
    }

    /// <summary>The server's TNT there went off: this side's at that spot goes off with it.</summary>
    private static void ExplodeAt(Vector2 at)
    {
        if (Controller.main is not { } c) return;
        Tnt? nearest = null;
        float best = 0.5f;
        foreach (var t in c.litTnt)
        {
            if (t.exploded || t.gameObject.destroyed) continue;
            float d = Vector2.Distance(at, new Vector2(t.gameObject.position.X, t.gameObject.position.Y));
            if (d < best) (nearest, best) = (t, d);
        }
        nearest?.Explode();
    }
}
