namespace Blockhaven.Game;

/// <summary>What a key can do; each has its own row in the key-bindings panel, in this order.</summary>
public enum GameAction
{
    WalkLeft, WalkRight, Jump, Climb, More, Eat, Drop, Sleep,
    Slot1, Slot2, Slot3, Slot4, Slot5, Slot6, Slot7, Slot8,
    CloseOrPause, FullScreen, Screenshot, Help, Chat,
}
