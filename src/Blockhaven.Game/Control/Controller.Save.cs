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

        var data = _saveData.Clear();
        var world = blocksCreated?.children ?? Array.Empty<GameObject>();
        // Sized once for the whole text: grown piece by piece, a full world's text is a hundred copies and pieces.
        data.EnsureCapacity(world.Count * ExpectedRecordLength);
        // The list's picture of the world, only for a world of the list.
        var thumb = Worlds.WorldPlay.library != null && player != null ? (_thumbnail ??= new Worlds.WorldThumbnail()) : null;
        thumb?.Begin(player!.position);
        if (fromScratch || blocksCreated == null) AppendWorld(data, world, thumb);
        else AppendKept(data, KeptRecords(), thumb);

        string inventoryText = InventoryText(inventory);
        string playerText = player == null ? "" : SaveText.Float(player.position.X) + "|" + SaveText.Float(player.position.Y);
        Prefs.SetString("savePlayer", playerText);
        Prefs.SetString("saveData", data.ToString());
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
    /// The world's records, and each chest's slots under its number. It and what it calls per record are compiled
    /// optimized from the start, ahead of the first save (see <see cref="PrepareSaving"/>): run once per save, the loop
    /// would otherwise run the first save as first-tier code.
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

    /// <summary>The kept records of the blocks folder, up to date; made again if they have lost step with it.</summary>
    private List<SaveRecords.Entry> KeptRecords()
    {
        var table = SaveRecords.For(ref _records, blocksCreated!);
        var records = table.Current();
        if (records.Count == blocksCreated!.childCount) return records;
        // Never expected: the table missed an edit. The save stays right at the cost of a full pass.
        table.Detach();
        _records = null;
        return SaveRecords.For(ref _records, blocksCreated!).Current();
    }

    /// <summary>
    /// Drops the kept records: a load replaces the whole world, and a table made afterwards from the new world costs
    /// less than one told of every block that leaves and joins.
    /// </summary>
    private void DropRecords()
    {
        _records?.Detach();
        _records = null;
    }

    /// <summary>Makes a share of a newly taken world's record texts, off the save's frame.</summary>
    private void RefreshRecords()
    {
        if (blocksCreated != null && !blocksCreated.destroyed) SaveRecords.For(ref _records, blocksCreated).Refresh(RecordsPerFrame);
    }

    /// <summary><see cref="AppendWorld"/> from the kept texts: the same text, the chests' slots and the picture.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AppendKept(StringBuilder data, List<SaveRecords.Entry> records, Worlds.WorldThumbnail? thumb)
    {
        int chestNumber = 0;
        for (int i = 0; i < records.Count; i++)
        {
            var e = records[i];
            if (i > 0) data.Append('/');
            data.Append(e.text);
            thumb?.Add(e.code, e.x, e.y);
            if (e.code == BlockCatalogue.Chest)
            {
                Prefs.SetString(ChestKeyPrefix + SaveText.Int(chestNumber), ChestText(e.block.GetComponent<Chest>()));
                chestNumber++;
            }
        }
    }

    /// <summary>One block's record, as <see cref="AppendWorld"/> writes it.</summary>
    internal static void AppendRecord(StringBuilder data, GameObject o, int code, float x, float y)
    {
        AppendRecordStart(data, code, x, y);
        AppendFourthField(data, o, code);
    }

    // Once per process: the code is compiled once for every engine.
    private static int _savingCompiled;

    /// <summary>
    /// Pays ahead, off the frame, for what the first save of a game would otherwise pay in the frame it lands in:
    /// the text buffer is sized now, and a thread of its own writes a throwaway text of this world's records (which
    /// makes the number texts the save will need and compiles the save's code) and prepares the rest of its methods.
    /// Nothing it makes reaches the store.
    /// </summary>
    internal void PrepareSaving()
    {
        RefreshRecords();
        var world = blocksCreated?.children ?? Array.Empty<GameObject>();
        _saveData.EnsureCapacity(world.Count * ExpectedRecordLength);
        var codes = new int[world.Count];
        var places = new System.Numerics.Vector2[world.Count];
        for (int i = 0; i < world.Count; i++)
        {
            var o = world[i];
            codes[i] = BlockCatalogue.CodeOf(o.name);
            var at = o.position;
            places[i] = new System.Numerics.Vector2(at.X, at.Y);
        }
        bool compile = Interlocked.Exchange(ref _savingCompiled, 1) == 0;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var thread = new Thread(() => WarmSaving(codes, places, culture, compile))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "save warm-up",
        };
        thread.Start();
    }

    private static void WarmSaving(int[] codes, System.Numerics.Vector2[] places, System.Globalization.CultureInfo culture, bool compile)
    {
        // The save writes under the player's culture, so the texts made here must be that culture's.
        System.Globalization.CultureInfo.CurrentCulture = culture;
        var data = new StringBuilder(codes.Length * ExpectedRecordLength);
        // Twice when compiling: the second pass runs once the first has had the methods recompiled at full speed.
        for (int pass = 0; pass < (compile ? 2 : 1); pass++)
        {
            data.Clear();
            for (int i = 0; i < codes.Length; i++)
            {
                if (i > 0) data.Append('/');
                AppendRecordStart(data, codes[i], places[i].X, places[i].Y);
                if (codes[i] >= 0 && BlockCatalogue.Form(codes[i]) == RecordForm.Facing) SaveText.AppendFloat(data.Append('|'), 1f);
                else if (codes[i] >= 0 && BlockCatalogue.Form(codes[i]) is RecordForm.PassableFlag or RecordForm.GrownFlag) data.Append('|').Append('0');
            }
            if (pass == 0 && compile) Thread.Sleep(250);
        }
        if (!compile) return;
        ChestText(null);
        InventoryText(null);
        try
        {
            foreach (var m in new[]
            {
                typeof(Controller).GetMethod(nameof(SaveGame))!,
                typeof(Controller).GetMethod(nameof(SaveGame), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!,
                typeof(Controller).GetMethod(nameof(SaveAndTell))!,
                typeof(Controller).GetMethod(nameof(LooseItemsText))!,
                typeof(Controller).GetMethod(nameof(GroundLinesText))!,
                typeof(Controller).GetMethod(nameof(AppendFourthField), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!,
                typeof(Controller).GetMethod(nameof(AppendWorld), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!,
                typeof(Controller).GetMethod(nameof(AppendKept), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!,
                typeof(Controller).GetMethod(nameof(KeptRecords), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!,
                typeof(SaveRecords).GetMethod(nameof(SaveRecords.Current))!,
                typeof(Net.SharedPlayers).GetMethod(nameof(Net.SharedPlayers.Keep))!,
                typeof(Controller).GetMethod(nameof(AppendRecordStart), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!,
                typeof(SaveText).GetMethod(nameof(SaveText.AppendFloat))!,
                typeof(SaveText).GetMethod(nameof(SaveText.AppendInt))!,
                typeof(GameSettings).GetMethod(nameof(GameSettings.Keep))!,
                typeof(PreferenceStore).GetMethod(nameof(PreferenceStore.FlushInBackground))!,
            })
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
            var getComponent = typeof(GameObject).GetMethod(nameof(GameObject.GetComponent), Type.EmptyTypes)!;
            foreach (var t in new[] { typeof(Collider), typeof(GrowItem), typeof(Chest), typeof(ItemInfo), typeof(Egg) })
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(getComponent.MakeGenericMethod(t).MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.Reflection.AmbiguousMatchException)
        {
            // Only speed is lost: the first save compiles what it needs.
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AppendFourthField(StringBuilder data, GameObject o, int code)
    {
        if (code < 0) return;
        switch (BlockCatalogue.Form(code))
        {
            case RecordForm.PassableFlag:
                data.Append('|').Append(o.GetComponent<Collider>() is { isTrigger: true } ? '1' : '0');
                break;
            case RecordForm.GrownFlag:
                data.Append('|').Append(o.GetComponent<GrowItem>() is { grow: true } ? '1' : '0');
                break;
            case RecordForm.Facing:
                SaveText.AppendFloat(data.Append('|'), o.localScale.X);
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
