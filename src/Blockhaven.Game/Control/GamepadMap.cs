using Blockhaven.Platform.Input;

namespace Blockhaven.Game;

/// <summary>
/// The gamepad's fixed share of the actions, counted as one more key of each: the left stick or d-pad walks, A jumps
/// and climbs, X is the more button, Y eats, d-pad down drops, d-pad up sleeps, Back shows help, Start closes or
/// pauses as Escape does. While a menu
/// holds the pad's focus the world actions are its, so A presses the focused button and the d-pad does not walk.
/// </summary>
public static class GamepadMap
{
    private static Gamepad Pad => Input.gamepad;

    /// <summary>The buttons of each action, for the README table and for tests.</summary>
    public static IReadOnlyList<PadButton> ButtonsOf(GameAction a) => Array.AsReadOnly(Of(a));

    // Made once: the actions are asked about every frame, with or without a pad.
    private static readonly PadButton[] DpadLeft = { PadButton.DpadLeft }, DpadRight = { PadButton.DpadRight },
        DpadDown = { PadButton.DpadDown }, DpadUp = { PadButton.DpadUp }, A = { PadButton.A }, X = { PadButton.X }, Y = { PadButton.Y }, Back = { PadButton.Back }, Start = { PadButton.Start };

    private static PadButton[] Of(GameAction a) => a switch
    {
        GameAction.WalkLeft => DpadLeft,
        GameAction.WalkRight => DpadRight,
        GameAction.Jump or GameAction.Climb => A,
        GameAction.More => X,
        GameAction.Eat => Y,
        GameAction.Drop => DpadDown,
        GameAction.Sleep => DpadUp,
        GameAction.Help => Back,
        GameAction.CloseOrPause => Start,
        _ => Array.Empty<PadButton>(),
    };

    private static bool InWorld(GameAction a) =>
        a is GameAction.WalkLeft or GameAction.WalkRight or GameAction.Jump or GameAction.Climb or GameAction.More or GameAction.Eat
            or GameAction.Drop or GameAction.Sleep;

    /// <summary>-1 for walking left on the stick, 1 for right, 0 for none.</summary>
    private static int StickSide(GameAction a) => a switch { GameAction.WalkLeft => -1, GameAction.WalkRight => 1, _ => 0 };

    private static bool Pushed(float x, int side) => side != 0 && Gamepad.Shape(x) * side > 0;

    private static bool MenuHasPad(GameAction a) =>
        InWorld(a) && Controller.main?.GetComponent<MenuFocus>() is { ownsPad: true };

    public static bool Pressed(GameAction a)
    {
        if (!Pad.connected || MenuHasPad(a)) return false;
        foreach (var b in Of(a)) if (Pad.GetButtonDown(b)) return true;
        int side = StickSide(a);
        return Pushed(Pad.GetAxis(PadAxis.LeftX), side) && !Pushed(Pad.GetAxisBefore(PadAxis.LeftX), side);
    }

    public static bool Held(GameAction a)
    {
        if (!Pad.connected || MenuHasPad(a)) return false;
        return HeldAnyway(a);
    }

    private static bool HeldAnyway(GameAction a)
    {
        foreach (var b in Of(a)) if (Pad.GetButton(b)) return true;
        return Pushed(Pad.GetAxis(PadAxis.LeftX), StickSide(a));
    }

    /// <summary>Let go of its last source this frame; seen in menus too, so a walk never outlasts its stick.</summary>
    public static bool Released(GameAction a)
    {
        bool let = false;
        foreach (var b in Of(a)) if (Pad.GetButtonUp(b)) let = true;
        int side = StickSide(a);
        if (Pushed(Pad.GetAxisBefore(PadAxis.LeftX), side) && !Pushed(Pad.GetAxis(PadAxis.LeftX), side)) let = true;
        return let && !HeldAnyway(a);
    }

    /// <summary>The shoulders step through the short inventory: -1 the previous slot, 1 the next.</summary>
    public static int SlotStep()
    {
        if (!Pad.connected) return 0;
        int step = 0;
        if (Pad.GetButtonDown(PadButton.LeftShoulder)) step--;
        if (Pad.GetButtonDown(PadButton.RightShoulder)) step++;
        return step;
    }
}
