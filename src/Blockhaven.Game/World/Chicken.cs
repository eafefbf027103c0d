using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Wanders: stands 0.8-1.5 s, then walks 0.5-1.8 s in a random direction and rests 2-5 s; lays an egg now and then.</summary>
public sealed class Chicken : Behaviour
{
    public const float Speed = 3f;

    public bool go;
    public int dir = -1;
    public Rigidbody? rb;
    public Animator? anim;

    protected override void OnEnable() => Controller.main?.chickens.Add(this);
    protected override void OnDisable() => Controller.main?.chickens.Remove(this);

    /// <summary>A chicken a client draws where its server has it: it neither wanders nor lays here.</summary>
    public static bool Steered => Net.NetLink.client != null;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        if (Steered) return;
        StartRoutine(Walk(Rng.shared.Range(0.8f, 1.5f)));
        StartRoutine(LayEggs());
    }

    protected override void Update()
    {
        if (go && rb != null && !Steered) rb.velocity = new Vector2(dir * Speed, rb.velocity.Y);
    }

    // One routine for the chicken's life, not a new one per stroll: routines are garbage the frame they end.
    private IEnumerable<object?> Walk(float seconds)
    {
        var wait = new Wait(seconds); // yielded again for every stroll and rest: a stroll makes no garbage
        yield return wait;
        while (true)
        {
            if (go)
            {
                go = false;
                anim?.SetTrigger("stay");
                yield return wait.Again(Rng.shared.Range(2f, 5f));
            }
            else
            {
                go = true;
                anim?.SetTrigger("walk");
                dir = Rng.shared.Range(0, 2) * 2 - 1;
                var s = gameObject.localScale;
                gameObject.localScale = new Vector3(MathF.Abs(s.X) * -dir, s.Y, s.Z);
                yield return wait.Again(Rng.shared.Range(0.5f, 1.8f));
            }
            // The next stroll begins a frame later, as it always has.
            yield return null;
        }
    }

    private IEnumerable<object?> LayEggs()
    {
        var wait = new Wait(0); // yielded again each time, as in Walk
        while (true)
        {
            yield return wait.Again(Rng.shared.Range(30, 50));
            if (Rng.shared.Range(0, 2) == 0) DropEgg();
        }
    }

    public void DropEgg()
    {
        var items = Controller.main?.itemsOri;
        if (items == null) return;
        GameObject.Instantiate(items.GetChild(BlockCatalogue.Egg), gameObject.position).SetActive(true);
    }
}
