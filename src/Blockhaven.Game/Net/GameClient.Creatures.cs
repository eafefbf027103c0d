using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>
/// Chickens and TNT as a client: only the server's chickens live here, and its lit TNT with its fuse; both are drawn
/// where the server had them about 100 ms ago, between two of its reports, as the other players are. A TNT goes off
/// when and where the server's does.
/// </summary>
public sealed partial class GameClient
{
    private sealed class Steered(GameObject body)
    {
        public readonly GameObject body = body;
        public readonly Track track = new();
        public bool walking;
    }

    private sealed class LitTnt(Tnt tnt)
    {
        public readonly Tnt tnt = tnt;
        public readonly Track track = new();
    }

    private readonly Dictionary<int, Steered> _chickens = new();
    private readonly Dictionary<int, LitTnt> _tnt = new();
    private readonly List<int> _tntGone = new();
    private readonly HashSet<GameObject> _chickenBodies = new();
    private readonly List<Chicken> _strayChickens = new();
    private int _chickenFrame = -1;

    /// <summary>The chickens as the server told them, by its numbers, and where each is drawn.</summary>
    public IEnumerable<(int id, Vector2 at)> chickens =>
        _chickens.Where(p => !p.Value.body.destroyed).Select(p => (p.Key, new Vector2(p.Value.body.position.X, p.Value.body.position.Y)));

    /// <summary>The server's lit TNT as this client draws it, by the server's numbers, with the fuse left in seconds.</summary>
    public IEnumerable<(int id, Vector2 at, float fuse)> litTnt =>
        _tnt.Where(p => !p.Value.tnt.gameObject.destroyed)
            .Select(p => (p.Key, new Vector2(p.Value.tnt.gameObject.position.X, p.Value.tnt.gameObject.position.Y), p.Value.tnt.fuseLeft));

    /// <summary>Once a frame: chickens of this side's own go; the server's, and its TNT, are drawn where it had them.</summary>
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
            if (s.body.destroyed || !s.track.Sample(_drawFrame, out var at, out byte flags)) continue;
            s.body.position = new Vector3(at, s.body.position.Z);
            if (s.body.GetComponent<Rigidbody>() is { } rb) rb.velocity = Vector2.Zero;
            var scale = s.body.localScale;
            bool right = (flags & Protocol.ChickenFacingRight) != 0;
            s.body.localScale = new Vector3(right ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
            bool walking = (flags & Protocol.ChickenWalking) != 0;
            if (walking != s.walking) s.body.GetComponent<Animator>()?.SetTrigger(walking ? "walk" : "stay");
            s.walking = walking;
        }
        _tntGone.Clear();
        foreach (var (id, t) in _tnt)
        {
            var o = t.tnt.gameObject;
            if (o.destroyed || t.tnt.exploded) _tntGone.Add(id);
            else if (t.track.Sample(_drawFrame, out var at, out _)) o.position = new Vector3(at, o.position.Z);
        }
        foreach (var id in _tntGone) _tnt.Remove(id);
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
                    Report(id, frame, new Vector2(x, y), flags);
                }
                SeenFrame(frame);
                return true;
            case Protocol.TntStates:
                if (!m.Int(out int tntFrame) || !m.Byte(out byte count) || count > Protocol.ChickensPerMessage || m.left != count * Protocol.TntStateBytes)
                    return false;
                for (int i = 0; i < count; i++)
                {
                    if (!m.Int(out int id) || !m.Coordinate(out float x) || !m.Coordinate(out float y) || !m.Short(out short fuse)
                        || fuse < 0 || fuse > Tnt.Fuse * 1000) return false;
                    ReportTnt(id, tntFrame, new Vector2(x, y), fuse / 1000f);
                }
                SeenFrame(tntFrame);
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

    private void Report(int id, int frame, Vector2 at, byte flags)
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
        s.track.Add(frame, at, flags);
    }

    /// <summary>
    /// A lit TNT of the server's: the one this side put at that spot (its own placing, or the server's word of
    /// another's) takes the server's number; one this side never had is put there.
    /// </summary>
    private void ReportTnt(int id, int frame, Vector2 at, float fuse)
    {
        if (Controller.main is not { } c) return;
        if (!_tnt.TryGetValue(id, out var t) || t.tnt.gameObject.destroyed)
        {
            if (t == null && _tnt.Count >= Protocol.MaxTnt) return;
            Tnt? mine = null;
            float best = 0.5f;
            foreach (var lit in c.litTnt)
            {
                if (lit.exploded || lit.gameObject.destroyed || _tnt.Values.Any(k => k.tnt == lit)) continue;
                float d = Vector2.Distance(at, new Vector2(lit.gameObject.position.X, lit.gameObject.position.Y));
                if (d < best) (mine, best) = (lit, d);
            }
            if (mine == null)
            {
                if (c.blocksOri == null || c.blocksCreated == null || BlockCatalogue.Tnt >= c.blocksOri.childCount) return;
                var o = GameObject.Instantiate(c.blocksOri.GetChild(BlockCatalogue.Tnt), new Vector3(at, 0), c.blocksCreated);
                o.SetActive(true);
                mine = o.GetComponent<Tnt>();
                if (mine == null) return;
            }
            _tnt[id] = t = new LitTnt(mine);
        }
        if (t.track.Add(frame, at)) t.tnt.TellFuse(fuse);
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
