using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

public sealed partial class Controller
{
    public const string ChestKeyPrefix = "chestInventory";
    /// <summary>Chest slot 21 is not saved.</summary>
    public const int SavedChestSlots = 21;

    /// <summary>The bed the player last slept in, "x|y"; only a save of a player who slept in a bed still standing has it.</summary>
    public const string SleptBedKey = "sleptBed";

    /// <summary>Raised as a save begins, before the store is cleared: a server writes its players' records then.</summary>
    public event Action? saving;

    /// <summary>Writes the world, the chests, the inventory, the clock, the player, the loose items and the moved ground lines to the preference store.</summary>
    private Worlds.WorldThumbnail? _thumbnail;

    public void SaveGame() => SaveGame(fromScratch: false);

    /// <summary>
    /// The save; <paramref name="fromScratch"/> writes the world's records by visiting every block instead of joining
    /// the kept texts, the text the kept ones must always match.
    /// </summary>
    internal void SaveGame(bool fromScratch)
    {
        saving?.Invoke();
        var settings = GameSettings.Keep();
        // Players of a shared world kept across leaving live in the world's store; a save keeps them.
        var sharedPlayers = Net.SharedPlayers.Keep(Prefs.store);
        Prefs.DeleteAll();
        sharedPlayers();
        Prefs.SetInt("globalSound", globalSound ? 1 : 0);
        Prefs.SetInt("globalAutoSave", globalAutoSave ? 1 : 0);
        Prefs.SetInt("globalCoins", globalCoins);
        Prefs.SetInt("globalScore", globalScore);
        // The skin is a setting, not part of the game: keep it across saves.
        Prefs.SetInt("globalSkin", globalSkin);
        settings();

        Prefs.SetInt("day", dayCount);
        Prefs.SetFloat("time", time);
        Prefs.SetFloat("playerHealth", playerScript?.health ?? 0);
        Prefs.SetFloat("playerSide", player?.localScale.X ?? 0);
        // Only a large world says its size, so a normal world's store is the text it always was.
        if (Worlds.WorldExtent.large) Prefs.SetString(Worlds.WorldExtent.StoreKey, Worlds.WorldExtent.LargeValue);

        // The list's picture of the world, only for a world of the list.
        var thumb = Worlds.WorldPlay.library != null && player != null ? (_thumbnail ??= new Worlds.WorldThumbnail()) : null;
        thumb?.Begin(player!.position);
        string? kept = null;
        StringBuilder? data = null;
        if (fromScratch || blocksCreated == null)
        {
            var world = blocksCreated?.children ?? Array.Empty<GameObject>();
            data = _saveData.Clear();
            // Sized once for the whole text: grown piece by piece, a full world's text is a hundred copies and pieces.
            data.EnsureCapacity(world.Count * ExpectedRecordLength);
            AppendWorld(data, world, thumb);
        }
        else kept = KeptText(thumb);

        string inventoryText = InventoryText(inventory);
        string playerText = player == null ? "" : SaveText.Float(player.position.X) + "|" + SaveText.Float(player.position.Y);
        Prefs.SetString("savePlayer", playerText);
        Prefs.SetString("saveData", kept ?? data!.ToString());
        Prefs.SetString("saveInventory", inventoryText);
        // Written only when there is something to keep, so a save without either is the text it always was.
        string items = LooseItemsText();
        if (items != "") Prefs.SetString(LooseItemsKey, items);
        string ground = GroundLinesText();
        if (ground != "") Prefs.SetString(GroundLinesKey, ground);
        if (StandingBed(playerScript?.sleptBed) is { } bed)
            Prefs.SetString(SleptBedKey, SaveText.Float(bed.position.X) + "|" + SaveText.Float(bed.position.Y));
        Worlds.WorldPlay.library?.Saved(dayCount, globalScore, thumb?.Finish(blocksOri));
        Prefs.Save();
        worldIsSaved = true;
    }

    /// <summary>
    /// Saves and says so; a store whose file could not be read keeps this save in memory only and says "NOT SAVED".
    /// </summary>
    public void SaveAndTell()
    {
        SaveGame();
        PushNotification(Prefs.store.unreadable ? NotSavedMessage : GameSavedMessage, 46);
    }

    /// <summary>
    /// Leaving a live level (closing the window, MAIN MENU) keeps the game as the auto-save would, but only a game
    /// already in the store: a new game left before its first save must not replace the saved world the player did
    /// not choose to overwrite. Nothing shows when it saves; "NOT SAVED" when the store cannot be written.
    /// </summary>
    public static void SaveOnLeaving()
    {
        // globalStarted: the level's own start-up (and any loading) has run, so the world on screen is the game's.
        if (SceneManager.activeSceneName != LevelSceneName || !globalAutoSave || globalFinish || !globalStarted) return;
        // A world of the list is the player's own store: it is kept even before its first save.
        if (main is not { } c || (!c.worldIsSaved && Worlds.WorldPlay.current == null)) return;
        c.SaveGame();
        if (Prefs.store.unreadable) c.PushNotification(NotSavedMessage, 46);
    }

    // Reused across saves: the world text of a full world is about a megabyte.
    private readonly StringBuilder _saveData = new();

    // "12|-148.8|6.4|0/" and the like: a little over the usual record, so the text seldom outgrows its room.
    private const int ExpectedRecordLength = 20;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AppendRecordStart(StringBuilder data, int code, float x, float y)
    {
        SaveText.AppendInt(data, code);
        SaveText.AppendFloat(data.Append('|'), x);
        SaveText.AppendFloat(data.Append('|'), y);
    }

    /// <summary>
    /// The world's records, and each chest's slots under its number, by visiting every block: the reference the kept
    /// runs are held to. It and what it calls per record are compiled optimized from the start: run once per save,
    /// the loop would otherwise run as first-tier code.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AppendWorld(StringBuilder data, IReadOnlyList<GameObject> world, Worlds.WorldThumbnail? thumb)
    {
        int chestNumber = 0;
        // Blocks of a kind share one name string: a run of them needs one look-up.
        string? lastName = null;
        int code = BlockCatalogue.UnknownCode;
        for (int i = 0; i < world.Count; i++)
        {
            var o = world[i];
            if (i > 0) data.Append('/');
            if (!ReferenceEquals(o.name, lastName))
            {
                lastName = o.name;
                code = BlockCatalogue.CodeOf(lastName);
            }
            var at = o.position;
            AppendRecordStart(data, code, at.X, at.Y);
            thumb?.Add(code, at.X, at.Y);
            AppendFourthField(data, o, code);
            if (code == BlockCatalogue.Chest)
            {
                Prefs.SetString(ChestKeyPrefix + SaveText.Int(chestNumber), ChestText(o.GetComponent<Chest>()));
                chestNumber++;
            }
        }
    }

    private SaveRecords? _records;

    // Blocks whose record text is made again per frame: a whole loaded world's in well under a second, at a small
    // share of each frame.
    private const int RecordsPerFrame = 1000;

    /// <summary>
    /// The kept records of the blocks folder as one text, up to date, each chest's slots written under its number
    /// and the picture fed; made again if they have lost step with the folder.
    /// </summary>
    private string KeptText(Worlds.WorldThumbnail? thumb)
    {
        var table = SaveRecords.For(ref _records, blocksCreated!);
        if (table.count != blocksCreated!.liveChildCount)
        {
            // Never expected: the table missed an edit. The save stays right at the cost of a full pass.
            table.Detach();
            _records = null;
            table = SaveRecords.For(ref _records, blocksCreated!);
        }
        string text = table.Current();
        var chests = _chests;
        chests.Clear();
        table.Chests(chests);
        for (int i = 0; i < chests.Count; i++)
            Prefs.SetString(ChestKeyPrefix + SaveText.Int(i), ChestText(chests[i].GetComponent<Chest>()));
        chests.Clear();
        if (thumb != null) table.Draw(thumb);
        return text;
    }

    private readonly List<GameObject> _chests = new();

    /// <summary>
    /// Drops the kept records: a load replaces the whole world, and a table made afterwards from the new world costs
    /// less than one told of every block that leaves and joins.
    /// </summary>
    private void DropRecords()
    {
        _records?.Detach();
        _records = null;
    }

    /// <summary>
    /// Makes a share of a newly taken world's record texts, off the save's frame. A table made anew (start-up, a load)
    /// has its world read now and written on a thread of its own, taken a frame after that thread is done.
    /// </summary>
    private void RefreshRecords()
    {
        if (blocksCreated == null || blocksCreated.destroyed) return;
        bool made = _records == null || !ReferenceEquals(_records.folder, blocksCreated);
        var table = SaveRecords.For(ref _records, blocksCreated);
        if (made && table.Capture() is { } unwritten) WriteAside(unwritten);
        table.Refresh(RecordsPerFrame);
    }

    private static void WriteAside(SaveRecords.Unwritten unwritten)
    {
        var thread = new Thread(() =>
        {
            // The texts must be the culture's the save writes in.
            System.Globalization.CultureInfo.CurrentCulture = unwritten.culture;
            try
            {
                unwritten.Write();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only speed is lost: the table makes what it was not handed.
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "save records",
        };
        thread.Start();
    }

    /// <summary>One block's record, as <see cref="AppendWorld"/> writes it.</summary>
    internal static void AppendRecord(StringBuilder data, GameObject o, int code, float x, float y)
    {
        AppendRecordStart(data, code, x, y);
        AppendFourthField(data, o, code);
    }

    /// <summary>A record from what was read of its block.</summary>
    internal static void AppendRecord(StringBuilder data, int code, float x, float y, float fourth)
    {
        AppendRecordStart(data, code, x, y);
        AppendFourthField(data, code, fourth);
    }

    // Once per process: the code is compiled once for every engine.
    private static int _savingCompiled;

    /// <summary>
    /// Pays ahead, off the frame, for what the first save of a game would otherwise pay in the frame it lands in: a
    /// thread of its own starts the store's writer and runs the save's code once on throwaway values (see
    /// <see cref="WarmTheRest"/>); the world's records are written aside as the table is made. Nothing it makes
    /// reaches the store.
    /// </summary>
    internal void PrepareSaving()
    {
        RefreshRecords();
        bool compile = Interlocked.Exchange(ref _savingCompiled, 1) == 0;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var store = Prefs.store;
        var thread = new Thread(() =>
        {
            // The store's writer waits from now on, so no save starts a thread in its frame.
            store.StartWriter();
            // The save writes under the player's culture, so the texts made here must be that culture's.
            System.Globalization.CultureInfo.CurrentCulture = culture;
            try
            {
                if (compile) WarmTheRest();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only speed is lost: the first save compiles what it needs.
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "save warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// Runs the save's code past the records once on throwaway values, so the first save finds it compiled: the
    /// settings and shared players it keeps, the store's writes and snapshot, the chests, inventory, loose items and
    /// ground lines. What walks the live world is only compiled, as this thread must not read it.
    /// </summary>
    private static void WarmTheRest()
    {
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
        var store = new PreferenceStore();
        // A store with something of each to keep, then one with nothing: both ways through.
        for (int pass = 0; pass < 2; pass++)
        {
            store.DeleteAll();
            if (pass == 0)
            {
                store.SetInt(GameSettings.ZoomKey, 100);
                store.SetString(Net.CoopSession.NameKey, "x");
                store.SetString(Net.SharedPlayers.Key("X"), "x");
            }
            var settings = GameSettings.Keep(store);
            var shared = Net.SharedPlayers.Keep(store);
            store.DeleteAll();
            shared();
            settings();
        }
        store.SetFloat("time", 1f);
        store.SetString(ChestKeyPrefix + SaveText.Int(0), ChestText(new Chest()));
        store.SetString("saveInventory", InventoryText(new Inventory()));
        store.SetString("savePlayer", SaveText.Float(1.5f) + "|" + SaveText.Float(-1.5f));
        store.SetString("saveData", "1|1.6|3.2/2|0|0");
        var items = new List<(int code, System.Numerics.Vector3 at, bool thrown)>
        {
            (1, new System.Numerics.Vector3(1, 2, 0), false), (1, new System.Numerics.Vector3(1, 2, 0), false), (BlockCatalogue.Egg, default, true),
        };
        store.SetString(LooseItemsKey, LooseItemsText(items));
        items.Clear();
        var lines = new List<(int column, int row)> { (2, 1), (1, 2) };
        lines.Sort();
        store.SetString(GroundLinesKey, GroundLinesText(lines));
        store.FlushInBackground();
        PreferenceStore.PrepareWrites();

        // What reads the live world: compiled only.
        foreach (var m in new[]
        {
            typeof(Controller).GetMethod(nameof(SaveGame), Any, Type.EmptyTypes)!,
            typeof(Controller).GetMethod(nameof(SaveGame), Any, new[] { typeof(bool) })!,
            typeof(Controller).GetMethod(nameof(SaveAndTell))!,
            typeof(Controller).GetMethod(nameof(KeptText), Any)!,
            typeof(Controller).GetMethod(nameof(IsLoose), Any)!,
            typeof(Controller).GetMethod(nameof(LooseItemsText), Any, Type.EmptyTypes)!,
            typeof(Controller).GetMethod(nameof(GroundLinesText), Any, Type.EmptyTypes)!,
            typeof(Controller).GetMethod(nameof(AppendFourthField), Any, new[] { typeof(StringBuilder), typeof(GameObject), typeof(int) })!,
            typeof(Controller).GetMethod(nameof(FourthField), Any)!,
            typeof(Controller).GetMethod(nameof(AppendWorld), Any)!,
            typeof(Controller).GetMethod(nameof(AppendRecordStart), Any)!,
            typeof(Controller).GetMethod(nameof(AppendRecord), Any, new[] { typeof(StringBuilder), typeof(GameObject), typeof(int), typeof(float), typeof(float) })!,
            typeof(GameSettings).GetMethod(nameof(GameSettings.Keep), Type.EmptyTypes)!,
            typeof(SaveText).GetMethod(nameof(SaveText.AppendFloat))!,
            typeof(SaveText).GetMethod(nameof(SaveText.AppendInt))!,
            typeof(BlockCatalogue).GetMethod(nameof(BlockCatalogue.CodeOf))!,
            typeof(BackWalls).GetMethod(nameof(BackWalls.MovedLines))!,
            typeof(BackWalls).GetMethod(nameof(BackWalls.Of))!,
            typeof(Scene).GetProperty(nameof(Scene.rootObjects))!.GetMethod!,
            typeof(Worlds.WorldExtent).GetProperty(nameof(Worlds.WorldExtent.large))!.GetMethod!,
        })
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
        foreach (var name in new[] { nameof(globalSound), nameof(globalAutoSave), nameof(globalCoins), nameof(globalScore), nameof(globalSkin) })
            if (typeof(Controller).GetProperty(name)?.GetMethod is { } getter) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(getter.MethodHandle);
        PrepareAll(typeof(SaveRecords));
        PrepareAll(typeof(Prefs));
        // The back walls' columns are a struct: the table's walk over them is code of its own.
        if (typeof(BackWalls).GetNestedType("Column", Any) is { } column)
        {
            PrepareAll(typeof(Dictionary<,>).MakeGenericType(typeof(int), column).GetNestedType("Enumerator")!.MakeGenericType(typeof(int), column));
            PrepareAll(typeof(KeyValuePair<,>).MakeGenericType(typeof(int), column));
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(Dictionary<,>).MakeGenericType(typeof(int), column).GetMethod("GetEnumerator")!.MethodHandle);
        }
        var getComponent = typeof(GameObject).GetMethod(nameof(GameObject.GetComponent), Type.EmptyTypes)!;
        foreach (var t in new[] { typeof(Collider), typeof(GrowItem), typeof(Chest), typeof(ItemInfo), typeof(Egg), typeof(BackWalls) })
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(getComponent.MakeGenericMethod(t).MethodHandle);
    }

    /// <summary>Compiles every method a type declares that needs no type arguments of its own.</summary>
    private static void PrepareAll(Type type)
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(Declared))
            if (!m.IsAbstract && !m.ContainsGenericParameters) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
        foreach (var c in type.GetConstructors(Declared))
            if (!c.IsStatic) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(c.MethodHandle);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AppendFourthField(StringBuilder data, GameObject o, int code)
    {
        if (code >= 0) AppendFourthField(data, code, FourthField(o, code));
    }

    /// <summary>What a record's fourth field says, as a number: the flag as 0 or 1, or the facing.</summary>
    internal static float FourthField(GameObject o, int code) => code < 0 ? 0 : BlockCatalogue.Form(code) switch
    {
        RecordForm.PassableFlag => o.GetComponent<Collider>() is { isTrigger: true } ? 1 : 0,
        RecordForm.GrownFlag => o.GetComponent<GrowItem>() is { grow: true } ? 1 : 0,
        RecordForm.Facing => o.localScale.X,
        _ => 0,
    };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void AppendFourthField(StringBuilder data, int code, float value)
    {
        if (code < 0) return;
        switch (BlockCatalogue.Form(code))
        {
            case RecordForm.PassableFlag or RecordForm.GrownFlag:
                data.Append('|').Append(value != 0 ? '1' : '0');
                break;
            case RecordForm.Facing:
                SaveText.AppendFloat(data.Append('|'), value);
                break;
        }
    }

    /// <summary>21 entries, each followed by "/"; an empty or unset name is written as "".</summary>
    public static string ChestText(Chest? chest)
    {
        var text = new StringBuilder();
        for (int k = 0; k < SavedChestSlots; k++)
        {
            string name = chest != null && k < chest.invName.Length ? chest.invName[k] ?? "" : "";
            int size = chest != null && k < chest.invSize.Length ? chest.invSize[k] : 0;
            int index = chest != null && k < chest.invIndex.Length ? chest.invIndex[k] : 0;
            text.Append(name).Append('|').Append(SaveText.Int(size)).Append('|').Append(SaveText.Int(index)).Append('/');
        }
        return text.ToString();
    }

    /// <summary>29 entries joined by "/"; an unset name is written as "null".</summary>
    public static string InventoryText(Inventory? inv)
    {
        var entries = new string[Inventory.SlotCount];
        for (int j = 0; j < entries.Length; j++)
        {
            string name = inv != null && j < inv.invName.Length ? inv.invName[j] ?? "null" : "";
            int size = inv != null && j < inv.invSize.Length ? inv.invSize[j] : 0;
            int index = inv != null && j < inv.invIndex.Length ? inv.invIndex[j] : 0;
            entries[j] = name + "|" + SaveText.Int(size) + "|" + SaveText.Int(index);
        }
        return string.Join("/", entries);
    }

    /// <summary>Removes the saved game, keeping the settings.</summary>
    public void DeleteSaved()
    {
        var settings = GameSettings.Keep();
        Prefs.DeleteAll();
        Prefs.SetInt("globalLoaded", 0);
        Prefs.SetInt("globalSound", globalSound ? 1 : 0);
        Prefs.SetInt("globalAutoSave", globalAutoSave ? 1 : 0);
        Prefs.SetInt("globalCoins", globalCoins);
        Prefs.SetInt("globalSkin", globalSkin);
        settings();
        Prefs.Save();
    }
}
