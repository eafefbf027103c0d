/*
 * Hands the press to the main controller; without one nothing happens.
 */
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed class SaveButton : Behaviour
{
    public void ButtonSave()
    {
        Controller.main?.SaveAndTell();
    }
}
