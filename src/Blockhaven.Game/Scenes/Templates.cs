/*
 * Builds in code the objects the world is cloned from: one per block code, one per item code, a
 * chicken and an explosion. Each template is switched off as soon as it is created, before its
 * components go on, while the folders that hold them stay on. BlockTemplate picks colliders by the
 * kind's shape and scripts by the block code, in two separate switches, so a new kind of block may
 * need a case in either. GameAssets.sounds must be loaded before BlockTemplates, because the TNT
 * template takes its clip from there.
 */
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Scenes;

/// <summary>The templates every world object is cloned from: blocks and items by code, the chicken, the explosion.</summary>
public static class Templates
{
    /// <summary>
    /// Side of one grid cell in world units; a plain block's collider reaches half of it, 0.8, from
    /// the centre.
    /// </summary>
    public const float Cell = 1.6f;
    public const float ItemSize = 0.6f;

    /// <summary>Loose items lie side by side in a heap instead of stacking into towers.</summary>
    public const short ItemGroup = -1;

    /// <summary>
    /// Chickens pass through one another: a flock in one spot (hatched from a pile of eggs, or loaded so) would
    /// otherwise make a contact for every pair of them each physics step and freeze the game.
    /// </summary>
    public const short ChickenGroup = -2;

    public static GameObject BlockTemplates(GameArt art)
    {
        var parent = new GameObject("blocksOri");
        // Children are made in code order, from 0 to Count - 1.
        for (int code = 0; code < C.Count; code++) BlockTemplate(parent, art, code);
        return parent;
    }

    private static void BlockTemplate(GameObject parent, GameArt art, int code)
    {
        // The kinds table must cover each code below C.Count, or the lookup fails here.
        var kind = BlockKinds.All[code];
        var o = new GameObject(kind.templateName, parent) { tag = "block", kind = code };
        o.SetActive(false);
        o.AddComponent(new SpriteRenderer { sprite = art.Block(code) });
        switch (kind.shape)
        {
            // Two cells tall with the object in the lower one: raised by 0.8, the 3.2 high box
            // runs from -0.8 to 2.4. Both colliders need the same size and offset, so that an open
            // door is felt where the closed one stood.
            case KindShape.Door:
                // The solid part is switched off while open; the trigger keeps the player's sensor touching it.
                o.AddComponent(new BoxCollider { size = new Vector2(Cell, Cell * 2), offset = new Vector2(0, Cell / 2) });
                o.AddComponent(new BoxCollider { size = new Vector2(Cell, Cell * 2), offset = new Vector2(0, Cell / 2), isTrigger = true });
                break;
            // Two cells wide, reaching right from the object's own cell: x runs from -0.8 to 2.4.
            case KindShape.Bed:
                o.AddComponent(new BoxCollider { size = new Vector2(Cell * 2, Cell), offset = new Vector2(Cell / 2, 0) });
                break;
            // Full height but narrow, which leaves (1.6 - 0.5) / 2 = 0.55 free on either side of
            // the post.
            case KindShape.FencePost:
                o.AddComponent(new BoxCollider { size = new Vector2(0.5f, Cell) });
                break;
            // Covers y from -0.3 to 0.5, so the cell stays open below and above the rail.
            case KindShape.FenceRail:
                o.AddComponent(new BoxCollider { size = new Vector2(1.1f, 0.8f), offset = new Vector2(0, 0.1f) });
                break;
            default:
                // A passable or item-only kind gets a trigger, which reports contact without
                // blocking. The kind's friction is applied here and not to the shapes above.
                o.AddComponent(new BoxCollider { size = new Vector2(Cell, Cell), isTrigger = kind.passable || kind.itemOnly, friction = kind.friction });
                break;
        }
        // Scripts depend on the code, not the shape; a code without a case stays a sprite with its
        // collider.
        switch (code)
        {
            case C.Door: o.AddComponent(new Door()); break;
            case C.Chest: o.AddComponent(new Chest()); break;
            case C.Wheat or C.Carrot or C.Melon: o.AddComponent(new GrowItem()); break;
            case C.Leaves: o.AddComponent(new Leaves()); break;
            case C.TreeBranch: o.AddComponent(new Tree()); break;
            case C.Mushroom: o.AddComponent(new Mushroom()); break;
            case C.Water: o.AddComponent(new Water()); break;
            case C.Lava: o.AddComponent(new Lava()); break;
            case C.Piston:
                // The head comes first because Piston takes a reference to it. It sits half a cell
                // up and gets no collider here.
                var head = new GameObject("head", o);
                o.AddComponent(new Piston { head = head });
                head.AddComponent(new SpriteRenderer { sprite = art.Get("pistonHead"), sortingOrder = 1 });
                head.localPosition = new Vector3(0, Cell / 2, 0);
                break;
            case C.Tnt:
                o.AddComponent(new AudioSource { clip = GameAssets.sounds.explosion });
                // Alpha dips from 1 to 0.55 and is back at 1 after 0.5 seconds, so repeats join
                // without a jump.
                o.AddComponent(new Animator().Add(new AnimationClip("fuse", 0.5f, true, new AlphaTrack((0, 1), (0.25f, 0.55f), (0.5f, 1)))));
                o.AddComponent(new Tnt());
                break;
        }
    }

    public static GameObject ItemTemplates(GameArt art)
    {
        var parent = new GameObject("itemsOri");
        for (int index = 0; index < C.Count; index++)
        {
            // One index picks the name, the sprite and itemIndex, so ItemNames must follow the
            // code order and have an entry for each code.
            var o = new GameObject(C.ItemNames[index] + "Item", parent) { tag = "item" };
            o.SetActive(false);
            o.AddComponent(new SpriteRenderer { sprite = art.Item(index), sortingOrder = 5 });
            o.AddComponent(new Rigidbody { mass = 1f, gravityScale = 3f, linearDamping = 0.2f });
            o.AddComponent(new BoxCollider { size = new Vector2(ItemSize, ItemSize), friction = 0.9f, collisionGroup = ItemGroup });
            o.AddComponent(new ItemInfo { itemName = C.ItemNames[index], itemIndex = index });
            if (index == C.Egg) o.AddComponent(new Egg());
        }
        return parent;
    }

    public static GameObject AnimalTemplates(GameArt art) => AnimalTemplates(art, out _);

    /// <summary>The animals' folder, and the chicken in it.</summary>
    public static GameObject AnimalTemplates(GameArt art, out GameObject chickenTemplate)
    {
        var parent = new GameObject("animalsFolder");
        // Tagged and numbered like a block, so code that reads tag and kind can handle it as one,
        // yet it has a Rigidbody, which the block templates lack.
        var chicken = new GameObject("chicken", parent) { tag = "block", kind = C.ChickenCode };
        chicken.SetActive(false);
        chicken.AddComponent(new SpriteRenderer { sprite = art.Get("chicken"), sortingOrder = 6 });
        chicken.AddComponent(new Rigidbody { mass = 3f, gravityScale = 3f });
        chicken.AddComponent(new BoxCollider { size = new Vector2(0.9f, 0.9f), bottomCornerCut = 0.1f, friction = 0.6f, collisionGroup = ChickenGroup });
        // The walk clip lasts as long as its frames take: 2 frames at 5 a second are 0.4 seconds.
        // Adding a frame means changing the length too.
        chicken.AddComponent(new Animator()
            .Add(new AnimationClip("stay", 1f, true, new SpriteFramesTrack(1, art.Get("chicken"))))
            .Add(new AnimationClip("walk", 0.4f, true, new SpriteFramesTrack(5, art.Get("chickenWalk1"), art.Get("chickenWalk2")))));
        chicken.AddComponent(new Chicken());
        chickenTemplate = chicken;
        return parent;
    }

    public static GameObject Explosion(GameArt art)
    {
        // Has no parent, and the caller gets the template itself instead of a folder.
        var o = new GameObject("explosion");
        o.SetActive(false);
        o.AddComponent(new SpriteRenderer { sprite = art.Get("explosion0"), sortingOrder = 40 });
        o.localScale = new Vector3(2.5f, 2.5f, 1);
        // Asks for explosion0 up to ExplosionFrames - 1, so that count and the sprites' names in
        // the art must agree.
        var frames = Enumerable.Range(0, SkyPainter.ExplosionFrames).Select(i => art.Get("explosion" + i)).ToArray();
        // The fire is quick; the smoke then fades before the object is removed instead of hanging still.
        o.AddComponent(new Animator().Add(new AnimationClip("boom", 1.8f, false,
            new SpriteFramesTrack(9, frames), new AlphaTrack((0, 1), (0.75f, 1), (1.8f, 0)))));
        return o;
    }
}
