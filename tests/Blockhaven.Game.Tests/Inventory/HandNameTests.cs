/*
 * Checks the name that appears when another slot of the bar is selected. Select changes the slot
 * by key, wheel or tap, after Level has waited out the loading cover and filled two slots. The
 * tests then read the shown text and its alpha as time passes. The name and the slot tooltips
 * share the same place on screen, so the pointer's position matters: a tooltip covers the name and
 * holds back its time.
 */
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Tests.Inventory;

public class HandNameTests
{
    public enum Change { Key, Wheel, Tap }

    private static HandName Name(InventoryKit k) => Pointer.Find(k.f, "HandName").GetComponent<HandName>()!;

    private static void Select(InventoryKit k, Change how, int slot)
    {
        switch (how)
        {
            case Change.Key: Pointer.Key(k.f, Key.Digit1 + slot); break;
            // The scroll is sent in one frame, and a second frame lets the new selection reach the
            // name.
            case Change.Wheel: k.f.Frames(1, () => InputState.Scroll(1)); k.f.Frames(1); break;
            case Change.Tap:
                Pointer.Tap(k.f, k.c.invButtons[slot]!);
                // Off the bar, so the slot's own tooltip (which the name gives way to) stays out of this.
                k.f.Frames(1, () => InputState.MoveMouse(new System.Numerics.Vector2(640, 200)));
                break;
        }
    }

    /// <summary>A level past its loading cover with planks in slot 1 and in slot 7, so the wheel finds them either way round.</summary>
    private static InventoryKit Level(PlatformIdentity platform)
    {
        var k = new InventoryKit(new GameFixture(platform: platform));
        k.f.Seconds(1.1f);
        k.Put(1, "wood2", 5);
        k.Put(7, "wood2", 5);
        return k;
    }

    [Theory]
    [InlineData(Change.Key, PlatformIdentity.Desktop)]
    [InlineData(Change.Wheel, PlatformIdentity.Desktop)]
    [InlineData(Change.Tap, PlatformIdentity.Desktop)]
    [InlineData(Change.Tap, PlatformIdentity.Android)]
    public void A_new_selection_names_what_is_in_hand_then_fades_and_is_gone_after_a_second_and_a_half(Change how, PlatformIdentity platform)
    {
        var k = Level(platform);
        var name = Name(k);
        Assert.Equal("", name.shown);

        Select(k, how, 1);
        // The wheel may land on slot 1 or slot 7, so the test asks only that slot 0 was left.
        Assert.NotEqual(0, Controller.globalInvSelect);
        Assert.Equal("Wooden Planks", name.shown);
        Assert.Equal(1f, name.alpha);
        Assert.True(Pointer.Find(k.f, "HandName").Child("Body")!.activeInHierarchy);

        // After 1.2 s the name is partly faded. The next 0.35 s bring the total to 1.55 s, just
        // past the second and a half after which it must be gone.
        k.f.Seconds(1.2f);
        Assert.InRange(name.alpha, 0.01f, 0.99f);
        k.f.Seconds(0.35f);
        Assert.Equal(0f, name.alpha);
        Assert.Equal("", name.shown);
        // The body is switched off as well, so nothing invisible is left active.
        Assert.False(Pointer.Find(k.f, "HandName").Child("Body")!.activeInHierarchy);
    }

    [Fact]
    public void An_empty_slot_shows_nothing_and_takes_away_the_name_before_it()
    {
        var k = Level(PlatformIdentity.Desktop);
        var name = Name(k);
        Select(k, Change.Key, 2);
        // Shows that the key did select the slot, so the empty text comes from the empty slot and
        // not from a lost key press.
        Assert.Equal(2, Controller.globalInvSelect);
        Assert.Equal("", name.shown);

        Select(k, Change.Key, 1);
        Assert.Equal("Wooden Planks", name.shown);
        Select(k, Change.Key, 3);
        Assert.Equal("", name.shown);
    }

    [Fact]
    public void The_same_slot_again_and_a_change_of_what_it_holds_show_nothing()
    {
        var k = Level(PlatformIdentity.Desktop);
        var name = Name(k);
        // Slot 0 is the one selected from the start, so pressing its key is no change. Filling it,
        // and later swapping its content, must not bring up a name either.
        k.Put(0, "apple", 2);
        Select(k, Change.Key, 0);
        Assert.Equal("", name.shown);
        k.Put(0, "stone", 2);
        k.f.Frames(2);
        Assert.Equal("", name.shown);
    }

    [Fact]
    public void A_slot_tooltip_over_the_name_wins_and_the_name_waits_for_it_to_go()
    {
        var k = Level(PlatformIdentity.Desktop);
        var name = Name(k);
        k.Put(3, "wood2", 5);
        var tips = Pointer.Find(k.f, "Tooltips").GetComponent<PointerTips>()!;
        // The pointer rests on the very slot that the key then selects, so the tooltip and the
        // name both become due for the same item.
        var slot = k.c.invButtons[3]!.GetComponent<UiRect>()!.screenRect.center;
        k.f.Frames(1, () => InputState.MoveMouse(slot));
        Select(k, Change.Key, 3);
        Assert.Equal("Wooden Planks", name.shown);

        // Until the delay has passed there is no tooltip and the name is visible. The extra 0.05 s
        // carries the test safely over that limit.
        k.f.Seconds(PointerTips.Delay + 0.05f);
        Assert.True(tips.showing);
        Assert.True(name.covered);
        Assert.Equal("", name.shown);
        // However long the tooltip stays, the name's moment is kept for after it.
        k.f.Seconds(HandName.Shown);
        Assert.Equal("", name.shown);

        k.f.Frames(1, () => InputState.MoveMouse(new System.Numerics.Vector2(640, 200)));
        // One more frame after the pointer has left lets the tooltip close and the name notice it.
        k.f.Frames(1);
        Assert.False(tips.showing);
        Assert.Equal("Wooden Planks", name.shown);
        // The name returns at full strength and then lasts its whole time again, so the time spent
        // covered is not counted against it.
        Assert.Equal(1f, name.alpha);
        k.f.Seconds(HandName.Shown);
        Assert.Equal("", name.shown);
    }
}
