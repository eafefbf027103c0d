using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Controller;

namespace Blockhaven.Game;

/// <summary>
/// A scene's start, run once by its controller before any other behaviour starts: the game's state from the store,
/// the clock, the covers and, in the level, the player's skin, the continued world and the auto-save.
/// </summary>
internal static class StartUp
{
    public static void Run(Controller c)
    {
        globalSound = Prefs.GetInt("globalSound", 1) == 1;
        globalAutoSave = Prefs.GetInt("globalAutoSave", 1) == 1;
        globalCoins = StoredCount("globalCoins");
        globalSkin = Prefs.GetInt("globalSkin", 0);
        globalInvSelect = 0;
        globalFinish = false;
        globalStarted = false;

        var hud = c.hud;
        if (c.isLevel)
        {
            if (c.playerScript != null) c.playerScript.health = 100;
            time = 12;
            if (globalAutoSave) c.StartRoutine(AutoSave(c));
        }
        else
        {
            time = Rng.shared.Range(0, 24);
            if (globalSkin is 0 or 1) hud.ShowSkin(globalSkin);
            var view = hud.settingsUI?.GetComponent<SettingsView>();
            SetSwitch(hud.onOff, view?.sound, globalSound);
            SetSwitch(hud.onOff, view?.autoSave, globalAutoSave);
        }

        dayCount = 1;
        c.StartRoutine(c.clock.Run());
        c.StartRoutine(LoadingTimer(c, hud));

        if (c.isLevel)
        {
            c.ChangePlayerSkin(globalSkin);
            if (Admob.Find() is { rewardedLoaded: true }) hud.reviveButton?.SetActive(true);
            globalLoaded = Prefs.GetInt("globalLoaded", 0) == 1;
            if (globalLoaded)
            {
                c.worldIsSaved = true;
                globalScore = StoredCount("globalScore");
                c.LoadGame();
            }
            else globalScore = 0;
            c.PrepareSaving();
            c.StartRoutine(WaitAndGlobalTimer());
        }
        Application.targetFrameRate = 240;
    }

    private static void SetSwitch(Sprite[] onOff, UiImage? image, bool on)
    {
        if (image == null || onOff.Length < 2) return;
        image.sprite = on ? onOff[0] : onOff[1];
    }

    private const float AutoSaveSeconds = 80f;

    private static IEnumerable<object?> AutoSave(Controller c)
    {
        var wait = new Wait(AutoSaveSeconds); // one for the level's life
        while (true)
        {
            yield return wait;
            if (!globalFinish) c.SaveAndTell();
        }
    }

    private static IEnumerable<object?> LoadingTimer(Controller c, Hud hud)
    {
        yield return new Wait(1f);
        // A world just made or loaded is young to the collector, and the collection that first moved it to the old
        // generation came a minute into play as a 40-150 ms frame at 35k blocks. A full collection takes the young only
        // as far as the middle generation, so the first collection of that one in play (minutes in, or at once after a
        // load's new objects) was still a 90-150 ms frame at 140k blocks: two full ones here put the world in the old
        // generation, in the last frame still drawn under the cover. (A lighter one asked for here is taken for a
        // background collection, which moves nothing.)
        if (c.blocksCreated is { } world && world.liveChildCount >= Controller.PausedLoadRecords)
            for (int i = 0; i < 2; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        hud.loadingUI?.SetActive(false);
    }

    private static IEnumerable<object?> WaitAndGlobalTimer()
    {
        yield return new Wait(0.2f);
        globalStarted = true;
    }
}
