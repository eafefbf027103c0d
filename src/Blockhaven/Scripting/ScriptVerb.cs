
/*
 * Names what a script line asks for: Script.ParseLine chooses the value, and ScriptRunner.Apply or
 * Replay acts on it.
 */
namespace Blockhaven.Host;

public enum ScriptVerb
{
    Wait, KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, Click, ClickWorld, Press,
    TouchDown, TouchMove, TouchUp, Screenshot, Quit,
    RightDown, RightUp, RightClick,
    Seed, Platform, Scene, Step, MouseWheel, TouchCancel, ScreenSize,
    PadConnect, PadDisconnect, PadDown, PadUp, PadAxis,
    ViewLimit,
    RightClickWorld,
    Type,
}
