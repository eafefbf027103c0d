using Blockhaven.Game.Control;
using Blockhaven.Game.Audio;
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

    /// <summary>The interface the scene's builders made, by name.</summary>
    public readonly Hud hud = new();

    /// <summary>The camera's shared sound sources; null in a scene without them.</summary>
    public SharedSources? sources;

    // The scene's objects.
    public GameObject? player;
    public GameObject? blocksCreated;
    public GameObject? blocksOri;
    public GameObject? itemsOri;
    public GameObject? animalsFolder;
    /// <summary>The chicken every chicken is cloned from, in <see cref="animalsFolder"/>.</summary>
    public GameObject? chickenTemplate;
    public GameObject? explosion;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public Sprite[] doorSprite = Array.Empty<Sprite>();
    public Sprite[] wheatSprite = Array.Empty<Sprite>();
    public Sprite[] carrotSprite = Array.Empty<Sprite>();
    public Sprite[] melonSprite = Array.Empty<Sprite>();
    public Sprite[] playerSpriteSkins = Array.Empty<Sprite>();

    // The interface's references, kept here for the callers that read them from the controller.
    public GameObject? pauseUI { get => hud.pauseUI; set => hud.pauseUI = value; }
    public GameObject? sleepUI { get => hud.sleepUI; set => hud.sleepUI = value; }
    public GameObject? errorNotificationUI { get => hud.errorNotificationUI; set => hud.errorNotificationUI = value; }
    public GameObject? loadingUI { get => hud.loadingUI; set => hud.loadingUI = value; }
    public GameObject? gameEndUI { get => hud.gameEndUI; set => hud.gameEndUI = value; }
    public GameObject? skinUI { get => hud.skinUI; set => hud.skinUI = value; }
    public GameObject? settingsUI { get => hud.settingsUI; set => hud.settingsUI = value; }
    public Sprite[] onOff { get => hud.onOff; set => hud.onOff = value; }
    public Sprite? transparentSprite { get => hud.transparentSprite; set => hud.transparentSprite = value; }
    public GameObject? blockCursor { get => hud.blockCursor; set => hud.blockCursor = value; }
    public UiText? dayCountText { get => hud.dayCountText; set => hud.dayCountText = value; }
    public UiText? timeCountText { get => hud.timeCountText; set => hud.timeCountText = value; }
    public GameObject?[] buttonsUI => hud.buttonsUI;
    public GameObject? moverInventory { get => hud.moverInventory; set => hud.moverInventory = value; }
    public GameObject? longInventory { get => hud.longInventory; set => hud.longInventory = value; }
    public GameObject? chestInventory { get => hud.chestInventory; set => hud.chestInventory = value; }
    public GameObject? furnaceInventory { get => hud.furnaceInventory; set => hud.furnaceInventory = value; }
    public GameObject? craftingInventory { get => hud.craftingInventory; set => hud.craftingInventory = value; }
    public GameObject? shortInvFrame { get => hud.shortInvFrame; set => hud.shortInvFrame = value; }
    public GameObject?[] invButtons { get => hud.invButtons; set => hud.invButtons = value; }
    public GameObject?[] cheButtons { get => hud.cheButtons; set => hud.cheButtons = value; }
    public InventoryView? inventoryView { get => hud.inventoryView; set => hud.inventoryView = value; }
    public GameObject? tutorialCraft { get => hud.tutorialCraft; set => hud.tutorialCraft = value; }
    public GameObject? tutorialOver { get => hud.tutorialOver; set => hud.tutorialOver = value; }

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

    protected override void Start() => StartUp.Run(this);

    /// <summary>
    /// Whether the level about to start replaces its starting world with a saved one: the start-up's own test, less
    /// a saved text too long to be read, which the loader refuses and leaves the starting world standing.
    /// </summary>
    public static bool WillContinue()
    {
        if (Prefs.GetInt("globalLoaded", 0) != 1) return false;
        string saved = Prefs.GetString("saveData", "");
        return saved != "" && saved.Length <= Worlds.WorldExtent.MaxSaveDataLength(Worlds.WorldExtent.LargeFor(Prefs.store));
    }

    protected override void Update()
    {
        // Paused, nothing moves: the desktop may draw at a low rate meanwhile.
        Application.drawSlowly = pauseUI is { activeSelf: true };
        if (isLevel) RefreshRecords();
        if (tutorialOver != null && tutorialCraft != null && Camera.main is { } cam)
        {
            // On phones the pointer is the finger on the recipe button.
            var pointer = Application.isMobile && Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
            var w = cam.ScreenToWorldPoint(pointer);
            tutorialCraft.position = new Vector3(w.X, w.Y, 0);
        }
    }

    /// <summary>The scene's notifications, shown on its HUD.</summary>
    public Notifications notifications => _notifications ??= new Notifications(hud);

    private Notifications? _notifications;

    /// <summary>The one way a message reaches the player.</summary>
    public void PushNotification(string message, int fontSize) => notifications.Push(message, fontSize);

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
        var grass = GameObject.Instantiate(blocksOri!.GetChild(BlockCatalogue.Grass), Vector3.Zero);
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
            var source = sources!.gameEnd;
            if (sounds.Length > SoundBank.GameOver) source.clip = sounds[SoundBank.GameOver];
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
    /// emptied as they spill), and after <see cref="WakeDelay"/> the player wakes with full health at the bed it last
    /// slept in, or at the start spot when there is none.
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
            player.position = WakeSpot();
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

    /// <summary>
    /// On the bed the player last slept in, if it still stands in the world with room above it for the player;
    /// else the start spot.
    /// </summary>
    public Vector3 WakeSpot()
    {
        if (StandingBed(playerScript?.sleptBed) is { } bed)
        {
            var b = bed.position;
            var spot = new Vector3(b.X, b.Y + 0.8f + 1.6f + 0.02f, 0);
            if (RoomToStand(spot)) return spot;
        }
        return spawnPoint;
    }

    /// <summary>The bed, while it is still one of the world's blocks.</summary>
    internal GameObject? StandingBed(GameObject? bed) =>
        bed is { destroyed: false } && bed.activeInHierarchy && bed.parent == blocksCreated ? bed : null;

    private readonly List<Platform.Physics.Collider> _roomHits = new();

    /// <summary>Whether a player's body standing there would overlap nothing solid: a block put over the bed takes its room.</summary>
    private bool RoomToStand(Vector3 at)
    {
        var size = Scenes.PlayerBuilder.BodySize - new Vector2(0.04f, 0.1f);
        Platform.Physics.Physics2D.OverlapBox(new Vector2(at.X, at.Y), size, _roomHits);
        foreach (var hit in _roomHits)
            if (!hit.isTrigger && hit is not UiHitBox && hit.gameObject.GetComponent<Player>() == null) return false;
        return true;
    }

    /// <summary>Where a new game put the player; a player who wakes after a death stands there again.</summary>
    public Vector3 spawnPoint;

    private IEnumerable<object?> CallShowGameEnd()
    {
        yield return new Wait(0.7f);
        if (gameEndUI == null) yield break;
        string score = "SCORE: " + globalScore.ToString(System.Globalization.CultureInfo.CurrentCulture);
        hud.scoreShadowText!.text = score;
        hud.scoreText!.text = score;
        gameEndUI.SetActive(true);
    }
}
