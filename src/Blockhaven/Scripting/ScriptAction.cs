using Blockhaven.Platform.Input;

namespace Blockhaven.Host;

/// <summary>One line of a script. x and y are reference-screen pixels, or world units for click-world.</summary>
public sealed record ScriptAction(int line, ScriptVerb verb, int count = 0, Key key = Key.None,
    float x = 0, float y = 0, int touchId = 0, string text = "");
