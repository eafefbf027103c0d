namespace Blockhaven.Game;

public sealed partial class Controller
{
    /// <summary>Rebuilds the saved game when the level starts in continue mode.</summary>
    public void LoadGame()
    {
    }
}
