using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The game controller on the main camera of each scene: the game state shared by every class,
/// the scene's references, the start-up, the scene's timed routines and the shared services.
/// </summary>
public sealed partial class Controller : Behaviour
{
    public const string MenuSceneName = "Menu";
    public const string LevelSceneName = "Level";

    public const string GameSavedMessage = "GAME SAVED";
    /// <summary>Shown instead when the store's file could not be read at start-up, so nothing is written over it.</summary>
    public const string NotSavedMessage = "NOT SAVED";
    public const string CantPutBlockMessage = "YOU CAN'T PUT BLOCK ON THAT POSITION";
    public const string CantSleepMessage = "YOU CAN'T SLEEP WHEN IT'S DAYTIME";
    public const string NoFreeSpaceMessage = "YOU DON'T HAVE FREE SPACE IN INVENTORY";

    // The game state lives in the engine's GameState; these read the game of the calling thread's engine.
    public static GameState state => GameState.current;
    public static bool globalSound { get => state.globalSound; set => state.globalSound = value; }
    public static bool globalAutoSave { get => state.globalAutoSave; set => state.globalAutoSave = value; }
    public static int globalCoins { get => state.globalCoins; set => state.globalCoins = value; }
    public static int globalScore { get => state.globalScore; set => state.globalScore = value; }
    public static int globalSkin { get => state.globalSkin; set => state.globalSkin = value; }
    public static bool globalLoaded { get => state.globalLoaded; set => state.globalLoaded = value; }
    public static bool globalFinish { get => state.globalFinish; set => state.globalFinish = value; }
    public static bool globalStarted { get => state.globalStarted; set => state.globalStarted = value; }
    /// <summary>The local player's slot in hand; the game's own while the scene has no player (the menu).</summary>
    public static int globalInvSelect
    {
        get => main?.localPlayer is { } p ? p.selectedSlot : state.globalInvSelect;
        set
        {
            if (main?.localPlayer is { } p) p.selectedSlot = value;
            else state.globalInvSelect = value;
        }
    }
    public static float time { get => state.time; set => state.time = value; }
    public static int dayCount { get => state.dayCount; set => state.dayCount = value; }

    /// <summary>The preference key of <see cref="cameraShake"/>.</summary>
    public const string ShakeSettingKey = "settingShake";

    /// <summary>
    /// Whether explosions shake the camera: a setting in the preference store (on unless turned off), kept across
    /// saves and the end of a game like the skin. Setting it writes the store to disk.
    /// </summary>
    public static bool cameraShake
    {
        get => Prefs.GetInt(ShakeSettingKey, 1) == 1;
        set
        {
            Prefs.SetInt(ShakeSettingKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    // The scene's objects.
    public GameObject? player;
    public GameObject? blocksCreated;
    public GameObject? blocksOri;
    public GameObject? itemsOri;
    public GameObject? animalsFolder;
    public GameObject? pauseUI;
    public GameObject? sleepUI;
    public GameObject? errorNotificationUI;
    public GameObject? loadingUI;
    public GameObject? gameEndUI;
    public GameObject? skinUI;
    public GameObject? settingsUI;
    public Sprite[] onOff = Array.Empty<Sprite>();
    public Sprite? transparentSprite;
    public GameObject? blockCursor;
    public GameObject? explosion;
    public UiText? dayCountText;
    public UiText? timeCountText;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public GameObject?[] buttonsUI = new GameObject?[5];
    public Sprite[] doorSprite = Array.Empty<Sprite>();
    public Sprite[] wheatSprite = Array.Empty<Sprite>();
    public Sprite[] carrotSprite = Array.Empty<Sprite>();
    public Sprite[] melonSprite = Array.Empty<Sprite>();
    public Sprite[] playerSpriteSkins = Array.Empty<Sprite>();
    public GameObject? moverInventory;
    public GameObject? longInventory;
    public GameObject? chestInventory;
    public GameObject? furnaceInventory;
    public GameObject? craftingInventory;
    public GameObject? shortInvFrame;
    public GameObject?[] invButtons = Array.Empty<GameObject?>();
    public GameObject?[] cheButtons = Array.Empty<GameObject?>();
    public InventoryView? inventoryView;
    public GameObject? tutorialCraft;
    public GameObject? tutorialOver;

    /// <summary>
    /// The world on screen is the one in the store: a continued game, or one saved during this visit of the level
    /// (by hand, by the auto-save or by a revival). Only then may closing the window save over the store.
    /// </summary>
    public bool worldIsSaved;

    /// <summary>The controller of the running scene, found on the main camera.</summary>
    public static Controller? main => Camera.main?.GetComponent<Controller>();

    public override int startOrder => -1000;

    public bool isLevel => gameObject.scene.name == LevelSceneName;

    /// <summary>The shared sound sources on the controller's object: 0 placing, 1 mining, 2 eating and chests, 3 doors, 4 game end.</summary>
    public AudioSource Source(int index)
    {
        // The sources are added with the controller when the scene is built; gathered once, not on every sound.
        if (_sources == null || index >= _sources.Length) _sources = gameObject.GetComponents<AudioSource>().ToArray();
        return _sources[index];
    }

    private AudioSource[]? _sources;

    /// <summary>Every player in the level, the local one first; the menu has none.</summary>
    public readonly List<Player> players = new();

    /// <summary>The player at this engine's keys, pointer, HUD and camera: the one on <see cref="player"/>.</summary>
    public Player? localPlayer => playerScript;

    public Player? playerScript => player?.GetComponent<Player>();
    public Inventory? inventory => player?.GetComponent<Inventory>();

    protected override void Start()
    {
        globalSound = Prefs.GetInt("globalSound", 1) == 1;
        globalAutoSave = Prefs.GetInt("globalAutoSave", 1) == 1;
        globalCoins = StoredCount("globalCoins");
        globalSkin = Prefs.GetInt("globalSkin", 0);
        globalInvSelect = 0;
        globalFinish = false;
        globalStarted = false;

        if (isLevel)
        {
            if (playerScript != null) playerScript.health = 100;
            time = 12;
            if (globalAutoSave) StartRoutine(AutoSave());
        }
        else
        {
            time = Rng.shared.Range(0, 24);
            ShowSkinPreview();
            SetSwitch(4, globalSound);
            SetSwitch(6, globalAutoSave);
        }

        dayCount = 1;
        StartRoutine(ClockTick());
        StartRoutine(LoadingTimer());

        if (isLevel)
        {
            ChangePlayerSkin(globalSkin);
            if (Admob.Find() is { rewardedLoaded: true } && gameEndUI != null)
                gameEndUI.GetChild(5).SetActive(true);
            globalLoaded = Prefs.GetInt("globalLoaded", 0) == 1;
            if (globalLoaded)
            {
                worldIsSaved = true;
                globalScore = StoredCount("globalScore");
                LoadGame();
            }
            else globalScore = 0;
            PrepareSaving();
            StartRoutine(WaitAndGlobalTimer());
        }
        Application.targetFrameRate = 240;
    }

    /// <summary>
    /// Whether the level about to start replaces its starting world with a saved one: the start-up's own test, less
    /// a saved text too long to be read, which the loader refuses and leaves the starting world standing.
    /// </summary>
    public static bool WillContinue()
    {
        if (Prefs.GetInt("globalLoaded", 0) != 1) return false;
        string saved = Prefs.GetString("saveData", "");
        return saved != "" && saved.Length <= MaxSaveDataLength;
    }

    private void ShowSkinPreview()
    {
        if (skinUI == null || skinUI.childCount <= 4) return;
        var previews = skinUI.GetChild(4);
        if (globalSkin == 0) { previews.GetChild(0).SetActive(true); previews.GetChild(1).SetActive(false); }
        else if (globalSkin == 1) { previews.GetChild(0).SetActive(false); previews.GetChild(1).SetActive(true); }
    }

    private void SetSwitch(int child, bool on)
    {
        if (settingsUI == null || settingsUI.childCount <= child || onOff.Length < 2) return;
        var image = settingsUI.GetChild(child).GetComponent<UiImage>();
        if (image != null) image.sprite = on ? onOff[0] : onOff[1];
    }

    protected override void Update()
    {
        // Paused, nothing moves: the desktop may draw at a low rate meanwhile.
        Application.drawSlowly = pauseUI is { activeSelf: true };
        if (tutorialOver != null && tutorialCraft != null && Camera.main is { } cam)
        {
            // On phones the pointer is the finger on the recipe button.
            var pointer = Application.isMobile && Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
            var w = cam.ScreenToWorldPoint(pointer);
            tutorialCraft.position = new Vector3(w.X, w.Y, 0);
        }
    }

    private IEnumerable<object?> AutoSave()
    {
        var wait = new Wait(80f); // one for the level's life
        while (true)
        {
            yield return wait;
            if (!globalFinish) SaveAndTell();
        }
    }

    private IEnumerable<object?> LoadingTimer()
    {
        yield return new Wait(1f);
        loadingUI?.SetActive(false);
    }

    private IEnumerable<object?> WaitAndGlobalTimer()
    {
        yield return new Wait(0.2f);
        globalStarted = true;
    }

    /// <summary>The one way a message reaches the player.</summary>
    public void PushNotification(string message, int fontSize)
    {
        GameSetup.RaiseNotification(message);
        if (errorNotificationUI == null) return;
        var text = errorNotificationUI.GetChild(1).GetComponent<UiText>();
        if (text != null)
        {
            text.text = message;
            text.fontSize = fontSize;
        }
        errorNotificationUI.GetComponent<Animator>()?.SetTrigger("fade");
    }

    /// <summary>Dresses the player's six parts in the chosen skin; the argument is not used.</summary>
    public void ChangePlayerSkin(int skinNumber)
    {
        if (player == null) return;
        int s = globalSkin;
        int[] order = { 0, 3, 1, 2, 3, 0 };
        for (int child = 0; child < order.Length; child++)
        {
            int i = 4 * s + order[child];
            if (i < 0 || i >= playerSpriteSkins.Length || child >= player.childCount) continue;
            var r = player.GetChild(child).GetComponent<SpriteRenderer>();
            if (r != null) r.sprite = playerSpriteSkins[i];
        }
    }

    private static readonly Vector2 ProbeBox = new(0.3f, 0.3f);

    /// <summary>The revival spot search near the player, where it stands or where it fell.</summary>
    public GameObject FindClearPosition()
    {
        var p = player?.position ?? Vector3.Zero;
        return FindClearPosition(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// A block whose two cells above are free (or hold one passable block) for a revived player to stand on: of those,
    /// the one nearest the point, so the player wakes where it fell and not at the world's first block; blocks
    /// equally near go in scene order. The player's own colliders do not count as filling a cell. Grass at the
    /// origin when no block qualifies.
    /// </summary>
    public GameObject FindClearPosition(Vector2 near) => FindClearPosition(near, player);

    /// <summary>The same search for the given player, whose own colliders do not count as filling a cell.</summary>
    public GameObject FindClearPosition(Vector2 near, GameObject? besides)
    {
        var blocks = GameObject.FindGameObjectsWithTag("block");
        var distance = new float[blocks.Count];
        var order = new int[blocks.Count];
        for (int i = 0; i < blocks.Count; i++)
        {
            var p = blocks[i].position;
            distance[i] = Vector2.DistanceSquared(new Vector2(p.X, p.Y), near);
            order[i] = i;
        }
        Array.Sort(order, (a, b) => distance[a] != distance[b] ? distance[a].CompareTo(distance[b]) : a.CompareTo(b));
        foreach (int i in order)
        {
            var block = blocks[i];
            var own = block.GetComponent<Collider>();
            if (own == null || own.isTrigger) continue;
            var p = block.position;
            var above = FirstBesides(besides, Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y + 1.6f), ProbeBox));
            var twoAbove = FirstBesides(besides, Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y + 3.2f), ProbeBox));
            if (above == null && twoAbove == null) return block;
            if (above == null ^ twoAbove == null && (above ?? twoAbove)!.isTrigger) return block;
        }
        var grass = GameObject.Instantiate(blocksOri!.GetChild(0), Vector3.Zero);
        grass.SetParent(blocksCreated);
        grass.SetActive(true);
        return grass;
    }

    private static Collider? FirstBesides(GameObject? player, List<Collider> hits)
    {
        foreach (var hit in hits)
            if (hit.gameObject != player) return hit;
        return null;
    }

    /// <summary>Ends the game once: the sound (with sound on), the hidden player, the save deleted, the panel after 0.7 s.</summary>
    public void GameEnd()
    {
        if (globalFinish || _waking) return;
        if (Net.NetLink.shared)
        {
            StartRoutine(WakeInSharedWorld());
            return;
        }
        if (Worlds.WorldPlay.keepsTheWorld)
        {
            StartRoutine(WakeAfterDeath());
            return;
        }
        if (globalSound)
        {
            var source = Source(4);
            if (sounds.Length > 7) source.clip = sounds[7];
            source.Play();
        }
        globalFinish = true;
        player?.SetActive(false);
        DeleteSaved();
        Worlds.WorldPlay.EndCurrent();
        StartRoutine(CallShowGameEnd());
    }

    /// <summary>Seconds a player of a KEEP THE WORLD world lies before waking at the start spot.</summary>
    public const float WakeDelay = 5f;

    private bool _waking;

    /// <summary>
    /// KEEP THE WORLD: everything carried falls where the player died, as loose items (each unit once, the slots
    /// emptied as they spill), and after <see cref="WakeDelay"/> the player wakes at the start spot with full health.
    /// </summary>
    private IEnumerable<object?> WakeAfterDeath()
    {
        _waking = true;
        if (player != null && inventory is { } inv && itemsOri != null)
        {
            var at = player.position;
            for (int i = 0; i < inv.invSize.Length; i++)
            {
                int index = inv.invIndex[i];
                for (int n = 0; n < inv.invSize[i] && index >= 0 && index < itemsOri.childCount; n++)
                {
                    var item = GameObject.Instantiate(itemsOri.GetChild(index), new Vector3(at.X, at.Y + 0.5f, 0));
                    item.SetActive(true);
                    item.GetComponent<Rigidbody>()?.AddForce(new Vector2(Rng.shared.Range(-60, 60), 200));
                }
                inv.Clear(i);
            }
            inv.SetSelectedForButtonUI();
        }
        player?.SetActive(false);
        yield return new Wait(WakeDelay);
        if (player != null)
        {
            var spawn = spawnPoint;
            player.position = spawn;
            if (player.GetComponent<Rigidbody>() is { } body) body.velocity = Vector2.Zero;
            player.SetActive(true);
            if (playerScript is { } p)
            {
                p.health = 100;
                p.CalculateHealth();
            }
        }
        _waking = false;
        SaveGame();
    }

    /// <summary>Where a new game put the player; a player who wakes after a death stands there again.</summary>
    public Vector3 spawnPoint;

    private IEnumerable<object?> CallShowGameEnd()
    {
        yield return new Wait(0.7f);
        if (gameEndUI == null) yield break;
        string score = "SCORE: " + globalScore.ToString(System.Globalization.CultureInfo.CurrentCulture);
        gameEndUI.GetChild(3).GetComponent<UiText>()!.text = score;
        gameEndUI.GetChild(4).GetComponent<UiText>()!.text = score;
        gameEndUI.SetActive(true);
    }
}
