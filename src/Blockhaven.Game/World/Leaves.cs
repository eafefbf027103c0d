using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>One leaves block in eight turns into a falling apple, 10 to 80 s after it appears.</summary>
public sealed class Leaves : Behaviour
{
    protected override void Start()
    {
        if (Rng.shared.Range(0, 8) == 1) StartRoutine(DropApple());
    }

    private IEnumerable<object?> DropApple()
    {
        yield return new Wait(Rng.shared.Range(10f, 80f));
        var items = Controller.main?.itemsOri;
        if (items == null) yield break;
        var apple = GameObject.Instantiate(items.GetChild(BlockCatalogue.Apple), gameObject.position);
        apple.SetActive(true);
        GameObject.Destroy(gameObject);
    }
}
