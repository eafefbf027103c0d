/*
 * Runs the menu panel that hosts a world or joins one, and keeps its list of servers found on the
 * local network. Build lays out the controls and wires their clicks; Show fills in the name and
 * world and starts a Search. Search runs on a worker task and leaves its answers in _found under a
 * lock, and Update takes them on a later frame and passes them to Found, which rebuilds _servers
 * and redraws the rows. Choose copies a row into the address field, which Join parses. Host and
 * Join hand the connection itself to CoopSession, whose status text Update copies to the panel.
 */
using System.Globalization;
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Net;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The menu's PLAY TOGETHER panel: the player's name; HOST (the chosen world opened to the local network, with an
/// optional password); JOIN (the servers the local network answers with, or an address typed, and its password).
/// </summary>
public sealed class PlayTogetherPanel : Behaviour
{
    /// <summary>
    /// Sizes both row arrays and caps the server list. Rows are 44 apart from -58, so the fourth is
    /// centred at 74 and ends at 94, just above the address field, whose top edge is 104; a fifth
    /// would overlap it.
    /// </summary>
    public const int Rows = 4;
    private static readonly Color Chosen = new(1f, 0.86f, 0.45f), Plain = Color.white;

    public GameObject? panel;
    public TextField? nameField, hostPassword, address, joinPassword;
    public UiText? status, worldLine, searching;
    public readonly GameObject[] rows = new GameObject[Rows];
    public readonly UiText[] rowTexts = new UiText[Rows];

    /// <summary>
    /// Guards _found, the one field that the search task writes and Update reads.
    /// </summary>
    private readonly object _foundLock = new();
    private List<NetFound>? _found;
    /// <summary>
    /// Index i here is the server shown in rows[i], so the list never grows past Rows.
    /// </summary>
    private List<(string address, int port, string line, int instance)> _servers = new();
    private Task? _search;
    /// <summary>
    /// Index into _servers of the highlighted row, or -1 for none.
    /// </summary>
    private int _chosen = -1;

    public static PlayTogetherPanel? Find() => GameObject.Find("MenuPanels")?.GetComponent<PlayTogetherPanel>();

    private CoopSession session => CoopSession.Of(Engine.current!);

    public void Show()
    {
        if (panel == null) return;
        if (nameField != null)
        {
            // The stored name is cleaned again before it is shown; when none is stored the field
            // stays empty, so its placeholder can show.
            string stored = Prefs.GetString(CoopSession.NameKey, "");
            nameField.text = stored.Length > 0 ? Protocol.CleanName(stored) : "";
        }
        if (worldLine != null) worldLine.text = "WORLD: " + (HostWorld()?.name.ToUpperInvariant() ?? "A NEW ONE");
        panel.SetActive(true);
        Search();
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The world HOST opens: the world list's choice, else the one open or last played; null makes a new one.</summary>
    private static WorldInfo? HostWorld()
    {
        if (WorldPlay.library is not { } lib) return null;
        return WorldListPanel.Find()?.ChosenWorld() ?? lib.current ?? lib.LastPlayed();
    }

    /// <summary>
    /// Cleans the typed name, saves it for the next visit and writes it back, so the player sees
    /// the name that is really sent.
    /// </summary>
    private string PlayerName()
    {
        string name = Protocol.CleanName(nameField?.text ?? "");
        Prefs.SetString(CoopSession.NameKey, name);
        Prefs.Save();
        if (nameField != null) nameField.text = name;
        return name;
    }

    /// <summary>
    /// With no world to open, a new one is created first, but only when a library exists; without
    /// one, null goes on to the session.
    /// </summary>
    public void Host()
    {
        string name = PlayerName();
        var world = HostWorld();
        if (world == null && WorldPlay.library is { } lib)
            world = lib.Create(lib.DefaultName(), Rng.shared.Range(0, int.MaxValue), WorldSize.Normal, WorldMode.SeedRules);
        Say("OPENING THE WORLD...");
        session.Host(world, name, hostPassword?.text ?? "");
        Say(session.status);
    }

    public void Join()
    {
        string name = PlayerName();
        string text = (address?.text ?? "").Trim();
        // A non-null result is the message to show, so the pattern matches only on failure, and
        // host and port are used only after it returned null.
        if (ParseAddress(text, out string host, out int port) is { } problem)
        {
            Say(problem);
            return;
        }
        session.Join(host, port, name, joinPassword?.text ?? "");
        Say(session.status);
    }

    /// <summary>HOST, HOST:PORT; or why not, for the panel.</summary>
    public static string? ParseAddress(string text, out string host, out int port)
    {
        host = text;
        port = Protocol.DefaultPort;
        if (text.Length == 0) return "TYPE AN ADDRESS, OR CHOOSE A GAME FOUND";
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            host = text[..colon];
            // NumberStyles.None accepts digits only, so "+80", "8 0" and the empty text after a
            // trailing colon all fail, as do 0 and 65536.
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return "THE PORT MUST BE A NUMBER FROM 1 TO 65535";
        }
        if (host.Length == 0 || host.Length > 64 || !host.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-'))
            return "THE ADDRESS IS A NAME OR NUMBERS LIKE 192.168.1.20";
        return null;
    }

    public void Choose(int row)
    {
        // A click on a row past the end of the current list does nothing.
        if (row >= _servers.Count) return;
        _chosen = row;
        var s = _servers[row];
        if (address != null) address.text = s.address + ":" + s.port.ToString(CultureInfo.InvariantCulture);
        ShowRows();
    }

    /// <summary>Asks the local network again; the answers fill the rows as they come.</summary>
    public void Search()
    {
        // Only one search runs at a time; asking again meanwhile keeps the running one.
        if (_search is { IsCompleted: false }) return;
        if (searching != null) searching.text = "LOOKING ON THE LOCAL NETWORK...";
        // The search blocks while it waits for answers, so it runs off the frame loop and must not
        // touch the UI from here.
        _search = Task.Run(() =>
        {
            List<NetFound> found;
            try
            {
                found = NetClient.Search(Protocol.DefaultPort, Protocol.SearchPorts, TimeSpan.FromSeconds(1));
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or NetException)
            {
                // A network failure becomes an empty result, so the panel reports that no games
                // were found instead of waiting on.
                found = new List<NetFound>();
            }
            lock (_foundLock) _found = found;
        });
    }

    protected override void Update()
    {
        session.Tick();
        List<NetFound>? found;
        // Taking the list and clearing the field together means each result is handled once; the
        // UI work then happens outside the lock.
        lock (_foundLock)
        {
            found = _found;
            _found = null;
        }
        if (found != null) Found(found);
        if (panel is { activeSelf: true } && Platform.Input.Input.GetKeyDown(Platform.Input.Key.Escape)) Close();
        // An empty session status leaves the panel's own message, such as an address problem, in
        // place.
        if (panel is { activeSelf: true } && status != null && session.status.Length > 0 && status.text != session.status) status.text = session.status;
    }

    private void Found(List<NetFound> found)
    {
        _servers = new();
        foreach (var f in found)
        {
            var m = new MessageReader(f.info);
            // The fields must be read in the order they were written. A reply too short for these
            // four is skipped, while a missing name or instance below only gets a default.
            if (!m.Int(out int version) || !m.Byte(out byte players) || !m.Byte(out byte max) || !m.Byte(out byte locked)) continue;
            string name = m.Text(Protocol.MaxNameBytes * 2, out string n) ? Protocol.CleanName(n) : "BLOCKHAVEN";
            // -1 marks a reply without an instance, which is then matched by address and port
            // alone.
            int instance = m.Int(out int i) ? i : -1;
            // One server answers on each of its addresses: listed once, by the first address that answered.
            if (_servers.Any(s => (s.address == f.address && s.port == f.port) || (instance >= 0 && s.instance == instance && s.port == f.port))) continue;
            // A server of another version is still listed, only marked. Players 3, max 8 and
            // locked 1 give "3/8 PLAYERS   PASSWORD" after the name.
            bool same = version == Protocol.Version;
            string line = $"{name}   {Math.Min((int)players, 99)}/{Math.Min((int)max, 99)} PLAYERS{(locked == 1 ? "   PASSWORD" : "")}{(same ? "" : "   OTHER VERSION")}";
            _servers.Add((f.address, f.port, line, instance));
            if (_servers.Count == Rows) break;
        }
        // The old index pointed into the previous list, so the highlight is dropped; the address
        // field keeps its text.
        _chosen = -1;
        if (searching != null) searching.text = _servers.Count == 0 ? "NO GAMES FOUND ON THE LOCAL NETWORK" : "GAMES FOUND:";
        ShowRows();
    }

    private void ShowRows()
    {
        for (int i = 0; i < Rows; i++)
        {
            bool on = i < _servers.Count;
            rows[i].SetActive(on);
            if (!on) continue;
            rowTexts[i].text = _servers[i].line;
            rows[i].GetComponent<UiImage>()!.color = i == _chosen ? Chosen : Plain;
        }
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>Builds the panel under parent, hidden; the component sits on parent.</summary>
    public static PlayTogetherPanel Build(GameObject parent, GameArt art)
    {
        var ui = parent.AddComponent(new PlayTogetherPanel());
        var panel = Overlay("PlayTogetherPanel", parent, new Vector2(1080, 620), MenuScene.OverlayDrop - 30);
        var heading = new Color(1f, 0.86f, 0.45f);
        Text("Title", panel, Center, new Vector2(0, -262), new Vector2(600, 44), "PLAY TOGETHER", 36);
        ui.nameField = Field(panel, "PlayerNameField", "YOUR NAME", new Vector2(-110, -200), new Vector2(360, 52), "PLAYER", Protocol.MaxNameBytes);

        Text("HostTitle", panel, Center, new Vector2(-275, -130), new Vector2(460, 34), "HOST A GAME", 28, color: heading);
        ui.worldLine = Text("HostWorld", panel, Center, new Vector2(-275, -84), new Vector2(460, 28), "", 20);
        ui.hostPassword = Field(panel, "HostPasswordField", "PASSWORD", new Vector2(-235, -20), new Vector2(260, 52), "NONE", Protocol.MaxPasswordBytes);
        Button("HostButton", panel, Center, new Vector2(-275, 60), new Vector2(260, 68), art.Get("iconPlay"), Click(ui.Host), "HOST", 28);
        Text("HostHint", panel, Center, new Vector2(-275, 122), new Vector2(460, 48),
            "OPENS THE WORLD TO YOUR LOCAL NETWORK\nYOU PLAY IN IT AS ANY OTHER PLAYER", 16, color: new Color(0.8f, 0.83f, 0.9f));
        Image("Divider", panel, Center, new Vector2(0, -10), new Vector2(3, 290), null, new Color(1, 1, 1, 0.18f));

        Text("JoinTitle", panel, Center, new Vector2(275, -130), new Vector2(460, 34), "JOIN A GAME", 28, color: heading);
        ui.searching = Text("Searching", panel, Center, new Vector2(275, -94), new Vector2(460, 24), "", 18, color: new Color(0.8f, 0.83f, 0.9f));
        for (int i = 0; i < Rows; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, so every row would otherwise
            // call Choose with 4, the value after the loop.
            int row = i;
            var r = Button("ServerRow" + i, panel, Center, new Vector2(275, -58 + i * 44), new Vector2(470, 40), null, Click(() => ui.Choose(row)));
            ui.rows[i] = r;
            ui.rowTexts[i] = Text("Line", r, Center, Vector2.Zero, new Vector2(450, 24), "", 18);
            r.SetActive(false);
        }
        ui.address = Field(panel, "JoinAddressField", "ADDRESS", new Vector2(305, 128), new Vector2(300, 48), "HOST:PORT", 40);
        ui.joinPassword = Field(panel, "JoinPasswordField", "PASSWORD", new Vector2(305, 184), new Vector2(300, 48), "NONE", Protocol.MaxPasswordBytes);
        ui.hostPassword.masked = ui.joinPassword.masked = true;
        // All four fields share one array, in order from the top of the panel, host side before
        // join side.
        ui.nameField.group = ui.hostPassword.group = ui.address.group = ui.joinPassword.group =
            new[] { ui.nameField, ui.hostPassword, ui.address, ui.joinPassword };

        ui.status = Text("Status", panel, Center, new Vector2(0, 230), new Vector2(1000, 26), "", 20, color: new Color(1f, 0.95f, 0.75f));
        Button("SearchServersButton", panel, Center, new Vector2(-110, 276), new Vector2(200, 56), null, Click(ui.Search), "SEARCH", 22);
        Button("ClosePlayTogetherButton", panel, Center, new Vector2(-340, 276), new Vector2(200, 56), null, Click(ui.Close), "BACK", 24);
        Button("JoinButton", panel, Center, new Vector2(275, 276), new Vector2(260, 56), art.Get("iconPlay"), Click(ui.Join), "JOIN", 26);
        ui.panel = panel;
        panel.SetActive(false);
        return ui;
    }

    private static Action Click(Action a) => ButtonClick.Clicking(a);

    private static TextField Field(GameObject parent, string name, string caption, Vector2 at, Vector2 size, string placeholder, int maxLength)
    {
        // The caption is 160 wide and right-aligned, so its centre lies 80 left of this edge. For
        // the name field, -110 - 180 - 10 = -300, and the caption is centred at -380.
        float left = at.X - size.X / 2 - 10;
        Text(name + "Caption", parent, Center, new Vector2(left - 80, at.Y), new Vector2(160, 30), caption, 20, TextAlign.Right);
        // Made without a click action, because the handler is the field's Focus and the field
        // needs the label, which needs this box; the Button component is added last.
        var box = Button(name, parent, Center, at, size, null, null);
        var label = Text("Text", box, Center, Vector2.Zero, new Vector2(size.X - 20, 28), placeholder, 22);
        var field = box.AddComponent(new TextField { label = label, placeholder = placeholder, maxLength = maxLength });
        box.AddComponent(new Button { onClick = field.Focus });
        return field;
    }
}
