/*
 * Runs the chat line, the fading log above it and the pause panel's player list from a single
 * Update. Build makes the objects and hands their parts to the view; each frame then ticks the
 * co-op session, opens or closes the line by key and redraws the rows from SocialLog. Open and
 * Close each leave a flag that the next Update acts on, so one key press does one thing. The
 * shared typing flag is set in Open and cleared only in the Update after Close, so hiding the
 * field without Close would leave it set.
 */
using System.Numerics;
using System.Text;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The chat of a shared game: the chat key opens a line over the bar (Enter says it, Escape closes it), and the
/// last lines said show above it for a while, then fade. Also the player list in the pause panel. Alone, neither shows.
/// </summary>
public sealed class ChatView : Behaviour
{
    public const int Shown = 5;
    public const float ShowFor = 10f, FadeFor = 2f;

    public GameObject? chatField;
    public TextField? input;
    /// <summary>
    /// Build leaves the list and its title null when the controller has no pause panel; Update and
    /// ShowPlayers check for that.
    /// </summary>
    public GameObject? playerList;
    public UiText? playerTitle;
    public readonly UiText[] playerRows = new UiText[Protocol.MaxPlayers];
    public readonly UiText[] lines = new UiText[Shown];
    public readonly UiImage[] plates = new UiImage[Shown];

    /// <summary>
    /// Each puts one step off to the next Update: focusing the field after Open, and clearing the
    /// typing flag after Close.
    /// </summary>
    private bool _focusNext, _releaseNext;

    public bool open => chatField is { activeSelf: true };

    protected override void Update()
    {
        // Comes before the early return below, so the session is ticked even while there is no
        // controller or client.
        CoopSession.Of(Engine.current!).Tick();
        var c = Controller.main;
        var net = NetLink.client;
        var keys = KeyActions.bindings;
        if (_releaseNext)
        {
            // Held over the frame the line closed in, so the same Enter or Escape does nothing else.
            _releaseNext = false;
            keys.typing = false;
        }
        playerList?.SetActive(net != null);
        if (c == null || net == null)
        {
            // Losing the controller or the client while a line is open must still go through
            // Close, or the typing flag would stay set.
            if (open) Close();
            ShowLines(null);
            return;
        }
        if (open)
        {
            if (_focusNext)
            {
                // A frame late: the chat key's own letter is not typed into the line.
                _focusNext = false;
                input!.text = "";
                input.Focus();
            }
            else if (Input.GetKeyDown(Key.Enter))
            {
                net.Say(input!.text);
                Close();
            }
            else if (Input.GetKeyDown(Key.Escape) || !KeyActions.WorldKeysLive(c)) Close();
        }
        else if (KeyActions.WorldKeysLive(c) && keys.Pressed(GameAction.Chat)) Open();
        // Redrawn each frame, after the keys are handled, so a line opened or closed just now
        // already changes how the log shows.
        ShowLines(SocialLog.Of(Engine.current!));
        ShowPlayers(net);
    }

    public void Open()
    {
        // Returns before touching the typing flag, which no later Close would clear if there were
        // no field to show.
        if (chatField == null || input == null) return;
        chatField.SetActive(true);
        input.text = "";
        _focusNext = true;
        KeyActions.bindings.typing = true;
    }

    /// <summary>
    /// Hides the field but leaves its text, which Open empties next time; typing stays true until
    /// the next Update.
    /// </summary>
    public void Close()
    {
        if (input != null) input.focused = false;
        chatField?.SetActive(false);
        _releaseNext = true;
    }

    private void ShowLines(SocialLog? log)
    {
        // Ages are measured on the unscaled clock, so the log's times must come from that clock
        // too.
        float now = (float)(Engine.current?.clock.unscaledTime ?? 0);
        int count = log?.lines.Count ?? 0;
        for (int i = 0; i < Shown; i++)
        {
            // Row 0 is the newest, nearest the bar.
            int at = count - 1 - i;
            // With 3 lines logged, rows 0, 1 and 2 take entries 2, 1 and 0, and row 3 gets -1 and
            // stays hidden.
            float alpha = 0;
            if (log != null && at >= 0)
            {
                var e = log.lines[at];
                float age = now - e.at;
                // While the line is open the rows show in full whatever their age. Otherwise age 8
                // still gives 1, age 9 gives (10 - 9) / 2 = 0.5, and from 10 on it is 0.
                alpha = open ? 1 : Math.Clamp((ShowFor - age) / FadeFor, 0, 1);
                lines[i].text = e.name + ": " + e.text;
            }
            var tc = lines[i].color;
            lines[i].color = new Color(tc.r, tc.g, tc.b, alpha);
            plates[i].color = new Color(0.02f, 0.03f, 0.06f, 0.55f * alpha);
            // The text is the plate's child, so switching the plate off hides both.
            plates[i].gameObject.SetActive(alpha > 0);
        }
    }

    private void ShowPlayers(GameClient net)
    {
        // Skips the work unless the pause panel is showing too, since the list's own active flag
        // only says that a client exists.
        if (playerList is not { activeInHierarchy: true } || playerTitle == null) return;
        var roster = SocialLog.Of(Engine.current!).roster;
        playerTitle.text = "PLAYERS: " + roster.Count;
        for (int i = 0; i < playerRows.Length; i++)
        {
            // Rows past the end of the roster are blanked, so a player who left does not linger
            // there.
            if (i >= roster.Count)
            {
                playerRows[i].text = "";
                continue;
            }
            var p = roster[i];
            var b = new StringBuilder(p.name);
            if (p.host) b.Append("  (HOST)");
            if (p.id == net.id) b.Append("  (YOU)");
            playerRows[i].text = b.ToString();
        }
    }

    /// <summary>The chat canvas and the player list (under the pause panel), on the controller's camera.</summary>
    public static ChatView Build(Controller c)
    {
        var ui = Canvas("ChatUI", 6);
        var view = ui.AddComponent(new ChatView());
        for (int i = 0; i < Shown; i++)
        {
            // Offsets grow more negative going up from the bottom edge, so row 0 at -160 is the
            // lowest and row 4 at -288 the highest.
            var plate = Image("ChatLine" + i, ui, Bottom, new Vector2(0, -160 - i * 32), new Vector2(760, 30), null, new Color(0, 0, 0, 0));
            view.plates[i] = plate.GetComponent<UiImage>()!;
            view.lines[i] = Text("Text", plate, Left, new Vector2(390, 0), new Vector2(740, 26), "", 20, TextAlign.Left, new Color(1f, 1f, 1f, 0));
            plate.SetActive(false);
        }
        var box = Panel("ChatField", ui, Bottom, new Vector2(0, -114), new Vector2(780, 44), raycast: true);
        Text("Caption", box, Left, new Vector2(46, 0), new Vector2(70, 26), "SAY", 20, TextAlign.Left, new Color(1f, 0.86f, 0.45f));
        var label = Text("Text", box, Left, new Vector2(420, 0), new Vector2(660, 26), "", 20, TextAlign.Left);
        view.input = box.AddComponent(new TextField { label = label, placeholder = "ENTER SAYS IT, ESC CLOSES", maxLength = Social.MaxChat });
        view.input.group = new[] { view.input };
        box.SetActive(false);
        view.chatField = box;

        if (c.pauseUI is { } pause)
        {
            var list = Panel("PlayerList", pause, Center, new Vector2(460, 0), new Vector2(320, 330), raycast: false);
            view.playerTitle = Text("Title", list, Top, new Vector2(0, 34), new Vector2(280, 30), "PLAYERS", 24, color: new Color(1f, 0.86f, 0.45f));
            for (int i = 0; i < view.playerRows.Length; i++)
                view.playerRows[i] = Text("Player" + i, list, Top, new Vector2(0, 74 + i * 32), new Vector2(260, 26), "", 20, TextAlign.Left);
            view.playerList = list;
        }
        return view;
    }
}
