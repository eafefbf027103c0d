/*
 * Builds and drives the menu's world list and its three dialogs. Build makes the objects, wires
 * the buttons to methods here and leaves all four panels hidden; Show reveals the list. Refresh
 * rereads the library and rewrites the rows, and scrolling, choosing, renaming and deleting all
 * end in it. The dialogs keep no world of their own: they act on the chosen index at the moment of
 * the press, so that index must not move while one is open. Play and Create hand their world to
 * WorldPlay.
 */
using System.Globalization;
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The menu's world list: a row per saved world (the last played on top) with the picture of its last view, and
/// PLAY, NEW WORLD, RENAME, DELETE; more worlds than rows scroll (the wheel, or the arrows beside the rows). The panels
/// to make a world, to rename one, and to confirm a delete, which names the world.
/// </summary>
public sealed class WorldListPanel : Behaviour
{
    public const int Rows = 6;
    private static readonly Color Chosen = new(1f, 0.86f, 0.45f), Plain = Color.white;

    public GameObject? list, newWorld, rename, confirm, scrollUp, scrollDown;
    /// <summary>
    /// Indexed by place on the screen, not by world: place i shows world _top + i. Refresh uses
    /// these without a null check, so Build must have filled them first.
    /// </summary>
    public readonly GameObject[] rows = new GameObject[Rows];
    public readonly UiText[] rowNames = new UiText[Rows], rowLines = new UiText[Rows];
    public readonly UiImage[] rowTiles = new UiImage[Rows];
    public UiText? empty, confirmText, newProblem, renameProblem, modeLabel, sizeLabel;
    public TextField? nameField, seedField, renameField;

    /// <summary>
    /// The list as the last Refresh read it, in the library's order, since nothing here sorts it.
    /// Both indexes below count into this copy and mean nothing against a newer list.
    /// </summary>
    private List<WorldInfo> _worlds = new();
    // _chosen is an index into the whole list; _top the first world the rows show.
    private int _chosen, _top;
    /// <summary>
    /// Keyed by the world's file. The bytes are kept beside the sprite made from them, so Picture
    /// can tell whether the picture has changed.
    /// </summary>
    private readonly Dictionary<string, (byte[] thumb, Sprite sprite)> _pictures = new();
    private WorldMode _mode = WorldMode.SeedRules;
    private WorldSize _size = WorldSize.Normal;

    public static WorldListPanel? Find() => GameObject.Find("MenuPanels")?.GetComponent<WorldListPanel>();

    /// <summary>
    /// The rows are written before the panel turns on, so it doesn't appear with the contents of
    /// its last showing.
    /// </summary>
    public void Show()
    {
        Refresh();
        list?.SetActive(true);
    }

    public void Refresh()
    {
        _worlds = WorldPlay.library?.List() ?? new List<WorldInfo>();
        // The choice is kept as an index, not as a world, so it can land on another world when the
        // list changes. With no worlds it becomes 0, and Selected then gives null.
        _chosen = Math.Clamp(_chosen, 0, Math.Max(0, _worlds.Count - 1));
        // Moves the rows just far enough to show the chosen world, without empty rows at the end
        // while there are worlds to fill them. With 10 worlds and world 8 chosen, the limits are 3
        // and 4, so a _top of 0 becomes 3 and the rows show 3 to 8. _chosen must be clamped first:
        // past the end of the list it could put the lower limit above the upper one, and
        // Math.Clamp throws on that.
        _top = Math.Clamp(_top, Math.Max(0, _chosen - Rows + 1), Math.Min(_chosen, Math.Max(0, _worlds.Count - Rows)));
        for (int i = 0; i < Rows; i++)
        {
            int at = _top + i;
            bool on = at < _worlds.Count;
            rows[i].SetActive(on);
            if (!on) continue;
            var w = _worlds[at];
            rowNames[i].text = w.name;
            rowLines[i].text = Line(w);
            var picture = Picture(w);
            rowTiles[i].sprite = picture;
            rowTiles[i].color = picture != null ? Color.white : TileColour(w);
            rows[i].GetComponent<UiImage>()!.color = at == _chosen ? Chosen : Plain;
        }
        if (scrollUp != null) scrollUp.SetActive(_top > 0);
        if (scrollDown != null) scrollDown.SetActive(_top + Rows < _worlds.Count);
        if (empty != null) empty.text = _worlds.Count == 0 ? "NO WORLDS YET: MAKE ONE WITH NEW WORLD" : "";
    }

    public static string Line(WorldInfo w)
    {
        // lastPlayed holds UTC ticks. The DateTime constructor throws on ticks out of its range,
        // so the clamp lets a world with a bad value still get its line.
        var when = new DateTime(Math.Clamp(w.lastPlayed, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc).ToLocalTime();
        // The invariant culture fixes the calendar and the number format; under a system culture
        // with another calendar the year would come out differently.
        return string.Create(CultureInfo.InvariantCulture,
            $"DAY {w.day}  SCORE {w.score}  {SizeTitle(w.size)}  {ModeTitle(w.mode)}  {when:yyyy-MM-dd HH:mm}");
    }

    /// <summary>The first world the rows show.</summary>
    public int top => _top;

    /// <summary>Moves the rows by whole worlds; the chosen world stays chosen while it is shown, else the nearest shown is.</summary>
    public void Scroll(int by)
    {
        _top = Math.Clamp(_top + by, 0, Math.Max(0, _worlds.Count - Rows));
        // The choice must follow the rows before Refresh runs, because Refresh pulls _top back to
        // show the chosen world. With world 0 chosen, scrolling from 0 to 1 moves the choice to 1;
        // left at 0, it would undo the scroll. The inner Math.Max serves the empty list, where the
        // upper limit would otherwise be -1, below _top.
        _chosen = Math.Clamp(_chosen, _top, Math.Max(_top, Math.Min(_worlds.Count, _top + Rows) - 1));
        Refresh();
    }

    protected override void Update()
    {
        // The list stays active under an open dialog, so the dialogs are checked too. A turn of
        // the wheel could otherwise move the choice, and a confirm that names one world would
        // delete another.
        if (list == null || !list.activeInHierarchy || newWorld?.activeSelf == true || rename?.activeSelf == true || confirm?.activeSelf == true) return;
        float wheel = Input.mouseScrollDelta;
        // Only the sign counts: a positive delta goes one world towards the top, whatever its
        // size.
        if (wheel != 0) Scroll(wheel > 0 ? -1 : 1);
    }

    /// <summary>The world's picture as a sprite of its own, made again only when the picture changed.</summary>
    private Sprite? Picture(WorldInfo w)
    {
        if (w.thumb == null) return null;
        // The quick test: the very same array as last time needs no comparing of bytes.
        if (_pictures.TryGetValue(w.file, out var kept) && ReferenceEquals(kept.thumb, w.thumb)) return kept.sprite;
        // When the lookup found nothing, kept is the default tuple and its thumb is null, hence
        // the check. Equal bytes in a new array keep the old sprite.
        if (kept.thumb != null && kept.thumb.AsSpan().SequenceEqual(w.thumb))
        {
            // Stores the new array, so the next Refresh passes the quick test if it gets the same
            // one again.
            _pictures[w.file] = (w.thumb, kept.sprite);
            return kept.sprite;
        }
        // A picture that can't be turned into a sprite is not remembered: the row falls back to
        // its colour, and the next Refresh tries again.
        if (WorldThumbnail.ToSprite(w.thumb) is not { } sprite) return null;
        _pictures[w.file] = (w.thumb, sprite);
        return sprite;
    }

    public static string ModeTitle(WorldMode m) => m == WorldMode.KeepTheWorld ? "KEEP THE WORLD" : "SEED RULES";

    /// <summary>A colour of the world's own, from its seed: sky, grass or stone tones, so neighbours tell apart.</summary>
    private static Color TileColour(WorldInfo w)
    {
        // The multiplication spreads neighbouring seeds over distant values, and three of the
        // bytes become the colour. Each byte adds at most 255 / 510 = 0.5, so red and blue stay
        // within 0.35 to 0.85 and green within 0.45 to 0.95. Seed 1 gives the bytes 177, 121 and
        // 55, about (0.70, 0.69, 0.46).
        uint h = (uint)w.seed * 2654435761u;
        return new Color(0.35f + (h & 0xFF) / 510f, 0.45f + ((h >> 8) & 0xFF) / 510f, 0.35f + ((h >> 16) & 0xFF) / 510f);
    }

    /// <summary>
    /// Takes the place on the screen, from 0 at the top, and only marks the world; PLAY opens it. A
    /// place past the last world is ignored.
    /// </summary>
    public void Choose(int row)
    {
        if (_top + row >= _worlds.Count) return;
        _chosen = _top + row;
        Refresh();
    }

    /// <summary>
    /// The clamps keep the index inside a list that has worlds, so this is null just when the list
    /// is empty.
    /// </summary>
    private WorldInfo? Selected => _chosen < _worlds.Count ? _worlds[_chosen] : null;

    /// <summary>The world the list has chosen (the last played until another row is pressed); null with none.</summary>
    public WorldInfo? ChosenWorld()
    {
        // Lets a caller ask before the list was ever shown. A list that already has worlds is used
        // as last read.
        if (_worlds.Count == 0) Refresh();
        return Selected;
    }

    public void Play()
    {
        if (Selected is { } w) WorldPlay.Enter(w);
    }

    public void Close() => list?.SetActive(false);

    /// <summary>
    /// Sets every field and choice back, so nothing typed before a CANCEL returns.
    /// </summary>
    public void OpenNew()
    {
        if (WorldPlay.library is not { } lib || nameField == null || seedField == null) return;
        nameField.text = lib.DefaultName();
        seedField.text = "";
        _mode = WorldMode.SeedRules;
        _size = WorldSize.Normal;
        if (modeLabel != null) modeLabel.text = ModeTitle(_mode);
        if (sizeLabel != null) sizeLabel.text = SizeTitle(_size);
        if (newProblem != null) newProblem.text = "";
        newWorld?.SetActive(true);
        nameField.Focus();
    }

    public void NextMode()
    {
        _mode = _mode == WorldMode.SeedRules ? WorldMode.KeepTheWorld : WorldMode.SeedRules;
        if (modeLabel != null) modeLabel.text = ModeTitle(_mode);
    }

    public void NextSize()
    {
        _size = _size == WorldSize.Normal ? WorldSize.Large : WorldSize.Normal;
        if (sizeLabel != null) sizeLabel.text = SizeTitle(_size);
    }

    public static string SizeTitle(WorldSize s) => s == WorldSize.Large ? "LARGE" : "NORMAL";

    public void Create()
    {
        if (WorldPlay.library is not { } lib || nameField == null || seedField == null) return;
        // NameProblem gives a message or null. On a message the panel stays open with the typed
        // text, so the player can correct it.
        if (lib.NameProblem(nameField.text) is { } problem)
        {
            if (newProblem != null) newProblem.text = problem.ToUpperInvariant();
            return;
        }
        // The random number is passed as a function, so it is drawn only if SeedOf calls for it.
        int seed = WorldLibrary.SeedOf(seedField.text, () => Rng.shared.Range(0, int.MaxValue));
        var w = lib.Create(nameField.text, seed, _size, _mode);
        newWorld?.SetActive(false);
        // The rows are not refreshed here; the next Show reads the new world in.
        WorldPlay.Enter(w);
    }

    public void CancelNew() => newWorld?.SetActive(false);

    public void OpenRename()
    {
        if (Selected is not { } w || renameField == null) return;
        renameField.text = w.name;
        if (renameProblem != null) renameProblem.text = "";
        rename?.SetActive(true);
        renameField.Focus();
    }

    /// <summary>
    /// Looks the chosen world up again instead of remembering the one OpenRename saw; the two agree
    /// because the wheel is ignored while the dialog is open.
    /// </summary>
    public void ConfirmRename()
    {
        if (WorldPlay.library is not { } lib || Selected is not { } w || renameField == null) return;
        if (lib.NameProblem(renameField.text, w) is { } problem)
        {
            if (renameProblem != null) renameProblem.text = problem.ToUpperInvariant();
            return;
        }
        lib.Rename(w, renameField.text);
        rename?.SetActive(false);
        Refresh();
    }

    public void CancelRename() => rename?.SetActive(false);

    public void AskDelete()
    {
        if (Selected is not { } w) return;
        // The name on a line of its own: the longest still fits the panel.
        if (confirmText != null) confirmText.text = $"DELETE THE WORLD\n\"{w.name}\"?\nIT IS GONE FOR GOOD.";
        confirm?.SetActive(true);
    }

    public void ConfirmDelete()
    {
        // Closes first, so the dialog goes away even when there is nothing to delete.
        confirm?.SetActive(false);
        if (WorldPlay.library is not { } lib || Selected is not { } w) return;
        var engine = Engine.current!;
        // The world open in this run lets go of its store (and its lock) before its files go.
        if (lib.current?.file == w.file) engine.UseStore(lib.Detached()).Dispose();
        lib.Delete(w);
        // The index now falls on the world that came after the deleted one, or on the new last
        // one: with 3 worlds and index 2 deleted, Refresh clamps the choice to 1.
        Refresh();
    }

    public void CancelDelete() => confirm?.SetActive(false);

    /// <summary>Builds the panels under parent, all hidden; the component sits on parent.</summary>
    /// <summary>
    /// Hides an object while its own object is shown: the menu's logo behind the world list, whose box covers all of it
    /// but the top edge, which showed as a dark strip above the box.
    /// </summary>
    private sealed class HidesWhileShown : Behaviour
    {
        public GameObject? hidden;
        protected override void OnEnable() => hidden?.SetActive(false);
        protected override void OnDisable() => hidden?.SetActive(true);
    }

    /// <param name="logo">The menu's logo, hidden while the list is shown.</param>
    public static WorldListPanel Build(GameObject parent, GameArt art, GameObject? logo = null)
    {
        // Added before any button is made, because the handlers below capture it.
        var ui = parent.AddComponent(new WorldListPanel());
        var panel = Overlay("WorldList", parent, new Vector2(980, 600), MenuScene.OverlayDrop - 30);
        // Sits on the list's panel and not on parent, so the logo follows the list alone and not
        // the dialogs.
        panel.AddComponent(new HidesWhileShown { hidden = logo });
        Text("Title", panel, Center, new Vector2(0, -255), new Vector2(600, 44), "WORLDS", 36);
        ui.empty = Text("Empty", panel, Center, new Vector2(0, -60), new Vector2(800, 40), "", 24);
        for (int i = 0; i < Rows; i++)
        {
            // A copy for the handler: a for loop has a single i, so handlers capturing it would
            // all call Choose(6) once the loop is over.
            int row = i;
            // y grows downwards. Rows 60 high at steps of 66 leave gaps of 6 and run from -190 to
            // -190 + 5 x 66 = 140, the heights of the two scroll arrows; a change to Rows or the
            // step has to move the lower arrow too.
            var r = Button("WorldRow" + i, panel, Center, new Vector2(0, -190 + i * 66), new Vector2(900, 60), null, Click(() => ui.Choose(row)));
            ui.rows[i] = r;
            ui.rowTiles[i] = Image("Tile", r, Left, new Vector2(52, 0), new Vector2(88, 50), null).GetComponent<UiImage>()!;
            // The name over its figures, each with the row's whole width beside the picture: a long name never runs into them.
            ui.rowNames[i] = Text("Name", r, Left, new Vector2(500, -10), new Vector2(780, 28), "", 24, TextAlign.Left);
            ui.rowLines[i] = Text("Line", r, Left, new Vector2(500, 16), new Vector2(780, 18), "", 14, TextAlign.Left, new Color(0.85f, 0.88f, 0.92f));
        }
        // The arrows span x 452 to 480, between the rows' right edge at 450 and the panel's at
        // 490.
        ui.scrollUp = Button("WorldsUpButton", panel, Center, new Vector2(466, -190), new Vector2(28, 60), null, Click(() => ui.Scroll(-1)), "^", 22);
        ui.scrollDown = Button("WorldsDownButton", panel, Center, new Vector2(466, 140), new Vector2(28, 60), null, Click(() => ui.Scroll(1)), "V", 18);
        Button("PlayWorldButton", panel, Center, new Vector2(-360, 240), new Vector2(170, 64), art.Get("iconPlay"), Click(ui.Play), "PLAY", 24);
        Button("NewWorldButton", panel, Center, new Vector2(-170, 240), new Vector2(190, 64), null, Click(ui.OpenNew), "NEW WORLD", 24);
        Button("RenameWorldButton", panel, Center, new Vector2(20, 240), new Vector2(170, 64), null, Click(ui.OpenRename), "RENAME", 24);
        Button("DeleteWorldButton", panel, Center, new Vector2(200, 240), new Vector2(170, 64), null, Click(ui.AskDelete), "DELETE", 24);
        Button("CloseWorldListButton", panel, Center, new Vector2(375, 240), new Vector2(160, 64), null, Click(ui.Close), "BACK", 24);
        ui.list = panel;

        var make = Overlay("NewWorld", parent, new Vector2(640, 540), MenuScene.OverlayDrop - 30);
        Text("Title", make, Center, new Vector2(0, -220), new Vector2(560, 44), "NEW WORLD", 34);
        ui.nameField = Field(make, "WorldNameField", "NAME", new Vector2(0, -140), "World 1");
        ui.seedField = Field(make, "WorldSeedField", "SEED", new Vector2(0, -65), "EMPTY FOR RANDOM");
        // Set only now because the shared array needs both fields to exist.
        ui.nameField.group = ui.seedField.group = new[] { ui.nameField, ui.seedField };
        Text("SizeCaption", make, Center, new Vector2(-190, 10), new Vector2(160, 30), "SIZE", 22, TextAlign.Left);
        var size = Button("WorldSizeButton", make, Center, new Vector2(70, 10), new Vector2(340, 56), null, Click(ui.NextSize), "NORMAL", 22);
        // Relies on Button making its caption as the first child; NextSize and OpenNew rewrite
        // that text.
        ui.sizeLabel = size.GetChild(0).GetComponent<UiText>();
        Text("ModeCaption", make, Center, new Vector2(-190, 85), new Vector2(160, 30), "DEATH", 22, TextAlign.Left);
        var mode = Button("WorldModeButton", make, Center, new Vector2(70, 85), new Vector2(340, 56), null, Click(ui.NextMode), "SEED RULES", 22);
        ui.modeLabel = mode.GetChild(0).GetComponent<UiText>();
        ui.newProblem = Text("Problem", make, Center, new Vector2(0, 142), new Vector2(600, 26), "", 20, color: new Color(1f, 0.55f, 0.45f));
        Button("CreateWorldButton", make, Center, new Vector2(-110, 205), new Vector2(200, 64), null, Click(ui.Create), "CREATE", 26);
        Button("CancelNewWorldButton", make, Center, new Vector2(110, 205), new Vector2(200, 64), null, Click(ui.CancelNew), "CANCEL", 26);
        ui.newWorld = make;

        var ren = Overlay("RenameWorld", parent, new Vector2(640, 320), MenuScene.OverlayDrop - 30);
        Text("Title", ren, Center, new Vector2(0, -110), new Vector2(560, 44), "RENAME WORLD", 34);
        ui.renameField = Field(ren, "WorldRenameField", "NAME", new Vector2(0, -30), "");
        ui.renameField.group = new[] { ui.renameField };
        ui.renameProblem = Text("Problem", ren, Center, new Vector2(0, 30), new Vector2(600, 26), "", 20, color: new Color(1f, 0.55f, 0.45f));
        Button("ConfirmRenameButton", ren, Center, new Vector2(-110, 100), new Vector2(200, 64), null, Click(ui.ConfirmRename), "RENAME", 26);
        Button("CancelRenameButton", ren, Center, new Vector2(110, 100), new Vector2(200, 64), null, Click(ui.CancelRename), "CANCEL", 26);
        ui.rename = ren;

        var ask = Overlay("ConfirmDelete", parent, new Vector2(720, 300), MenuScene.OverlayDrop - 30);
        ui.confirmText = Text("Question", ask, Center, new Vector2(0, -55), new Vector2(680, 110), "", 24);
        Button("ConfirmDeleteButton", ask, Center, new Vector2(-110, 80), new Vector2(200, 64), null, Click(ui.ConfirmDelete), "DELETE", 26);
        Button("CancelDeleteButton", ask, Center, new Vector2(110, 80), new Vector2(200, 64), null, Click(ui.CancelDelete), "KEEP IT", 26);
        ui.confirm = ask;

        // The dialogs open over the list without hiding it, so each has its own switch.
        foreach (var p in new[] { panel, make, ren, ask }) p.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The sound follows the handler, so a button that changes the scene or the sound setting has
    /// done so before the click plays.
    /// </summary>
    private static Action Click(Action a) => ButtonClick.Clicking(a);

    private static TextField Field(GameObject parent, string name, string caption, Vector2 at, string placeholder)
    {
        Text(name + "Caption", parent, Center, at + new Vector2(-190, 0), new Vector2(160, 30), caption, 22, TextAlign.Left);
        var box = Button(name, parent, Center, at + new Vector2(70, 0), new Vector2(340, 56), null, null);
        var label = Text("Text", box, Center, Vector2.Zero, new Vector2(320, 30), placeholder, 22);
        // The length limit for names holds for the seed too, since both fields are made here. The
        // width matches the label's 320, which leaves 10 free on each side of the 340 box.
        var field = box.AddComponent(new TextField { label = label, placeholder = placeholder, maxLength = WorldLibrary.MaxNameLength, width = 320 });
        // The handler is not wrapped in Click: pressing the box gives it the focus without asking
        // for the button sound.
        box.AddComponent(new Button { onClick = field.Focus });
        return field;
    }
}
