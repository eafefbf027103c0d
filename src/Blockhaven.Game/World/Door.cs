using Blockhaven.Game.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Opens while the player stands next to it.</summary>
public sealed class Door : Behaviour
{
    public bool openned;

    public void OpenDoor() => Switch(open: true);

    public void CloseDoor() => Switch(open: false);

    private void Switch(bool open)
    {
        var c = Controller.main;
        var renderer = GetComponent<SpriteRenderer>();
        int picture = open ? 0 : 1;
        if (c != null && renderer != null && c.doorSprite.Length > picture) renderer.sprite = c.doorSprite[picture];
        // The first collider is the solid one; the trigger after it stays on so the player keeps touching the door.
        var solid = gameObject.GetComponents<Collider>().FirstOrDefault();
        if (solid != null) solid.enabled = !open;
        if (c != null && Controller.globalSound)
        {
            var source = c.sources!.door;
            if (c.sounds.Length > SoundBank.Door) source.clip = c.sounds[SoundBank.Door];
            source.Play();
        }
        openned = open;
    }
}
