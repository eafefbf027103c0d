/*
 * Binds a key, runs two frames so the button can follow, then checks the label's text and measures
 * its plate against the button in screen coordinates.
 */
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Game.Tests.Inventory;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Keys;

public class KeyLabelTests
{
    [Theory]
    [InlineData("PauseButton", GameAction.CloseOrPause, Key.Escape, "ESC")]
    [InlineData("MoreItemButton", GameAction.More, Key.E, "E")]
    [InlineData("DropButton", GameAction.Drop, Key.Backspace, "BKSP")]
    [InlineData("MoreItemButton", GameAction.More, Key.RightShift, "R-SHIFT")]
    [InlineData("DropButton", GameAction.Drop, Key.F11, "F11")]
    public void A_key_label_keeps_its_text_on_its_plate_and_its_plate_inside_the_button(string buttonName, GameAction action, Key key, string label)
    {
        var k = new InventoryKit();
        // The label shows only the action's first key: More also has Tab, yet its plate reads "E"
        // and not "E TAB".
        KeyActions.bindings.Bind(action, key);
        k.f.Frames(2);
        var button = Pointer.Find(k.f, buttonName);
        var plate = button.children.Single(o => o.name == "KeyLabel");
        var text = plate.Child("Text")!.GetComponent<UiText>()!;
        Assert.Equal(label, text.text);

        var b = button.GetComponent<UiRect>()!.screenRect;
        var p = plate.GetComponent<UiRect>()!.screenRect;
        // All four edges are compared, and a plate that just touches the button's edge still
        // passes.
        Assert.True(p.x >= b.x && p.y >= b.y && p.x + p.width <= b.x + b.width && p.y + p.height <= b.y + b.height, $"the plate {p} leaves the button {b}");
        Assert.True(GameAssets.art.font.MeasureWidth(text.text, text.fontSize) <= p.width, "the text runs off its plate");
    }
}
