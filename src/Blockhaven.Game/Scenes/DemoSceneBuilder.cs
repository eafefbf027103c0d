/*
 * Builds the whole demo scene in one call: a painted block sprite, a camera, a row of blocks
 * copied from a hidden template, a body that drops onto them, and a canvas with a label, a button
 * and a counter. The sprite is made first because the template and the falling body share it.
 * After Build returns, the only scripted parts are the button's click handler and DemoTicker's
 * routine.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Scenes;

/// <summary>A small scene that exercises the runtime end to end: blocks from a template, a falling body, a button and a timed routine.</summary>
public static class DemoSceneBuilder
{
    public static void Build(Scene scene)
    {
        var tex = new Texture(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The outermost pixels get a dark flat colour that outlines each block; inside,
                // red varies from 120 to 149, for example 120 + (7 + 13) % 30 = 140 at (1, 1).
                bool edge = x == 0 || y == 0 || x == 15 || y == 15;
                tex.SetPixel(x, y, (byte)(edge ? 60 : 120 + (x * 7 + y * 13) % 30), (byte)(edge ? 40 : 90), (byte)(edge ? 30 : 60), 255);
            }
        // At 10 pixels per unit the 16 pixels make 1.6 world units, the size the colliders and the
        // block spacing below rely on.
        var blockSprite = new Sprite("demoBlock", tex, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 10);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.localPosition = new Vector3(0, 2, -10);
        scene.mainCamera = cam.AddComponent<Camera>();

        var templates = new GameObject("templates");
        var block = new GameObject("dirt", templates) { tag = "block" };
        // The template stays inactive so that it neither shows nor collides; each copy is switched
        // on after it is placed.
        block.SetActive(false);
        block.AddComponent(new SpriteRenderer { sprite = blockSprite });
        block.AddComponent(new BoxCollider { size = new Vector2(1.6f, 1.6f) });

        var world = new GameObject("blocksCreated");
        for (int i = -8; i <= 8; i++)
        {
            // Seventeen blocks, centred from -12.8 to 12.8, touch edge to edge and leave no gap to
            // fall through.
            var b = GameObject.Instantiate(block, new Vector3(i * 1.6f, 0, 0));
            b.SetParent(world);
            b.SetActive(true);
        }

        var faller = new GameObject("faller") { tag = "item" };
        // Starts above the middle block, whose top is at 0.8, so it comes to rest with its centre
        // near 1.6.
        faller.localPosition = new Vector3(0, 8, 0);
        faller.AddComponent(new SpriteRenderer { sprite = blockSprite, color = new Color(0.6f, 0.8f, 1f) });
        faller.AddComponent(new Rigidbody { gravityScale = 3 });
        faller.AddComponent(new BoxCollider { size = new Vector2(1.6f, 1.6f) });

        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(Screen.referenceWidth, Screen.referenceHeight) });
        var label = new GameObject("Label", canvas);
        label.AddComponent(new UiRect { anchor = new Vector2(0.5f, 0), offset = new Vector2(0, 40), size = new Vector2(600, 40) });
        var text = label.AddComponent(new UiText { text = "PRESS THE BUTTON", fontSize = 28 });
        var button = new GameObject("DemoButton", canvas);
        button.AddComponent(new UiRect { anchor = new Vector2(0.5f, 0), offset = new Vector2(0, 110), size = new Vector2(200, 60) });
        button.AddComponent(new UiImage { color = new Color(0.3f, 0.3f, 0.4f, 0.9f) });
        // The handler captures the label's text made above, so a click shows there without any
        // lookup.
        button.AddComponent(new Button { onClick = () => text.text = "PRESSED" });
        var ticker = new GameObject("Ticker", canvas);
        ticker.AddComponent(new UiRect { anchor = new Vector2(0.5f, 0), offset = new Vector2(0, 170), size = new Vector2(600, 30) });
        var tickText = ticker.AddComponent(new UiText { text = "0", fontSize = 20 });
        ticker.AddComponent(new DemoTicker { label = tickText });
    }
}
