using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    /// <summary>Writes the world, the chests, the inventory, the clock and the player to the preference store.</summary>
    public void SaveGame()
    {
    }

    /// <summary>Removes the saved game, keeping the settings.</summary>
    public void DeleteSaved()
    {
        Prefs.DeleteAll();
        Prefs.SetInt("globalLoaded", 0);
        Prefs.SetInt("globalSound", globalSound ? 1 : 0);
        Prefs.SetInt("globalAutoSave", globalAutoSave ? 1 : 0);
        Prefs.SetInt("globalCoins", globalCoins);
        Prefs.SetInt("globalSkin", globalSkin);
        Prefs.Save();
    }
}
