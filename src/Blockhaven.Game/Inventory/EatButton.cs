using Blockhaven.Game.Audio;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Eats one of the selected food and restores its health value.</summary>
public sealed class EatButton : Behaviour
{
    // The food list: the names the eat button is offered for, with the health each restores.
    public static readonly string[] foodNames = BlockKinds.All.Where(k => k.food > 0).Select(k => k.name).ToArray();
    public static readonly int[] foodValues = BlockKinds.All.Where(k => k.food > 0).Select(k => k.food).ToArray();

    public static int HealthOf(string name)
    {
        int i = Array.IndexOf(foodNames, name);
        return i < 0 ? 0 : foodValues[i];
    }

    public void ButtonEat()
    {
        var c = Controller.main;
        var inv = c?.inventory;
        var player = c?.playerScript;
        if (c == null || inv == null || player == null) return;
        int s = inv.selected;
        if (!inv.slots.InRange(s)) return;
        int value = HealthOf(inv[s].name);
        Net.NetLink.client?.Ate(s);
        HudSound.Play(c, SoundBank.Eat);
        player.AddHealth(value);
        inv.Take(s, 1);
    }
}
