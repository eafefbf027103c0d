/*
 * Turns the physics callbacks into the state the rest of the player reads: ground contact for
 * animation and footsteps, and the station, bed or ladder being touched. Trigger entry counts
 * ground contacts and fires pistons, staying refreshes the flags and references, and leaving
 * clears them. Solid collisions handle item pick-up and lava damage.
 */
using Blockhaven.Game.Audio;
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Contacts: the ground, pistons, doors, beds, ladders and the stations touched, items picked up and lava.</summary>
public sealed partial class Player
{
    private static bool IsSolidBlock(Collider other) => other.gameObject.tag == "block" && !other.isTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsSolidBlock(other)) groundedCounter++;
        var o = other.gameObject;
        if (BlockCatalogue.KindOf(o) == BlockCatalogue.Piston)
        {
            // Sideways speed is dropped for the launch; a walk in progress sets it again in the
            // next Update.
            if (body != null) body.velocity = new Vector2(0, PistonSpeed);
            o.GetComponent<Piston>()?.ChangeSprite();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsSolidBlock(other))
        {
            // Set on every stay call because leaving one block clears it even while another is
            // underfoot; the jump animations are re-armed here too.
            grounded = true;
            canJump1Anim = canJump2Anim = true;
        }
        var o = other.gameObject;
        if (o.tag != "block") return;
        switch (BlockCatalogue.KindOf(o))
        {
            case BlockCatalogue.Chest: chestCol = o; break;
            case BlockCatalogue.CraftingTable: craftingCol = o; break;
            case BlockCatalogue.Furnace: furnaceCol = o; break;
            case BlockCatalogue.Door:
                var door = o.GetComponent<Door>();
                if (door != null && !door.openned) door.OpenDoor();
                break;
            case BlockCatalogue.Bed:
                // Must run before bedCol is set: the null test shows the button on first contact,
                // not on every call.
                if (bedCol == null && isLocal) Controller.main?.hud.sleepButton?.SetActive(true);
                bedCol = o;
                break;
            case BlockCatalogue.Ladder: ladderCol = o; break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.gameObject;
        if (!other.isTrigger && (o.tag == "block" || o.tag == "block2"))
        {
            grounded = false;
            groundedCounter--;
        }
        if (o.tag != "block") return;
        switch (BlockCatalogue.KindOf(o))
        {
            // Cleared whichever chest was left; another one still touched puts itself back on its
            // next stay call, as do the other stations.
            case BlockCatalogue.Chest: chestCol = null; break;
            case BlockCatalogue.CraftingTable: craftingCol = null; break;
            case BlockCatalogue.Furnace: furnaceCol = null; break;
            case BlockCatalogue.Door:
                var door = o.GetComponent<Door>();
                // An exit may concern just one of several overlapping colliders, so the door
                // closes only once no player overlaps it.
                if (door != null && door.openned && !StillTouching(o)) door.CloseDoor();
                break;
            case BlockCatalogue.Bed:
                bedCol = null;
                if (isLocal) Controller.main?.hud.sleepButton?.SetActive(false);
                break;
            case BlockCatalogue.Ladder: ladderCol = null; break;
        }
    }

    /// <summary>
    /// Whether any collider of a player still overlaps the object's live colliders. An opening door's own solid part
    /// leaving the world, the body stepping out while the wider sensor is still inside, or one player leaving while
    /// another stands in the doorway, must not close the door.
    /// </summary>
    private bool StillTouching(GameObject o)
    {
        foreach (var own in o.GetComponents<Collider>())
        {
            if (!own.isLive || own is not BoxCollider box) continue;
            var s = o.lossyScale;
            // Scale can be negative on a mirrored object, so its absolute value keeps the box size
            // positive: width 1 at scale -1 is still 1.
            var size = new Vector2(box.size.X * MathF.Abs(s.X), box.size.Y * MathF.Abs(s.Y));
            foreach (var hit in Physics2D.OverlapBoxAll(own.worldCenter, size))
                if (hit.gameObject == gameObject || hit.gameObject.GetComponent<Player>() != null) return true;
        }
        return false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.gameObject;
        var c = Controller.main;
        // In a shared world the server picks items up, for the player whose body touched them there.
        if (o.tag == "item" && o.GetComponent<ItemInfo>() is { collected: false } info && Net.NetLink.client == null)
        {
            var inv = inventory;
            // The item is used up only if the inventory accepts it; otherwise it stays in the
            // world and only the local player is told.
            if (inv != null && inv.InputItemInInventory(info.itemName, 1, info.itemIndex))
            {
                if (Controller.globalSound && c != null && _sounds?.pickUp is { } pickUp)
                {
                    if (c.sounds.Length > SoundBank.PickUp) pickUp.clip = c.sounds[SoundBank.PickUp];
                    pickUp.Play();
                }
                // Marked before the destroy so that another contact with the same item fails the
                // collected test and cannot add it twice.
                info.collected = true;
                GameObject.Destroy(o);
            }
            else if (isLocal) c?.PushNotification(Controller.NoFreeSpaceMessage, 28);
        }
        // Hurts on each new contact, not continuously, and pushes away from the block: lava
        // straight below gives an upward force of 0.75 * 9500 = 7125. For a client's local player
        // the health change is ignored, but the sound and push still happen.
        if (BlockCatalogue.KindOf(o) == BlockCatalogue.Lava) MinusHealthWithJump(Rng.shared.Range(18, 22), LavaKnockBack, collision);
    }
}
