using System.Text;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>The messages among players: chat, the player list and sleeping together. Types 80 to 99.</summary>
public static class Social
{
    public const byte First = 80, Last = 99;

    // From a client.
    public const byte Say = 80, AskSleep = 81;
    // From the server.
    public const byte ChatLine = 90, SleepCount = 91, NightPassed = 92, SleepRefused = 93, RosterStart = 94, RosterEntry = 95;
    /// <summary>The server's hour and day, once a second: [float hour][int day].</summary>
    public const byte Clock = 96;

    /// <summary>Server frames between its clock messages.</summary>
    public const int ClockEvery = 60;

    /// <summary>No chat line is longer, in characters: with the name it still fits one 64-byte message.</summary>
    public const int MaxChat = 44;

    /// <summary>The bytes a chat text may take on the wire: what is kept is plain ASCII, one byte a character.</summary>
    public const int MaxChatBytes = MaxChat;

    private static readonly HashSet<char> Drawn = new(FontPainter.Characters);

    /// <summary>
    /// What a chat line may show: capitals, digits and the punctuation the font draws, runs of spaces as one, cut to
    /// <see cref="MaxChat"/>. Everything else (controls, letters the font lacks, direction marks) is dropped.
    /// </summary>
    public static string CleanChat(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder();
        foreach (char raw in text)
        {
            if (b.Length == MaxChat) break;
            char ch = char.ToUpperInvariant(raw);
            if (ch is ' ' or '\t') { if (b.Length > 0 && b[^1] != ' ') b.Append(' '); }
            else if (ch < 128 && !char.IsControl(ch) && Drawn.Contains(ch)) b.Append(ch);
        }
        return b.ToString().Trim();
    }
}

/// <summary>One line said: by whom, what, and when it arrived (the engine's clock), for fading.</summary>
public readonly record struct ChatEntry(string name, string text, float at);

/// <summary>A player of the shared game as the server lists it.</summary>
public readonly record struct RosterEntry(int id, string name, bool host);

/// <summary>What this engine has heard of the other players: the chat lines and the player list.</summary>
public sealed class SocialLog
{
    public const int Kept = 8;

    public static SocialLog Of(Engine engine) => engine.Service(_ => new SocialLog());

    private readonly List<ChatEntry> _lines = new();
    public IReadOnlyList<ChatEntry> lines => _lines;
    public List<RosterEntry> roster { get; } = new();

    /// <summary>Bumped on every new line, so the view knows when to redraw.</summary>
    public int version { get; private set; }

    public void Add(string name, string text, float at)
    {
        _lines.Add(new ChatEntry(name, text, at));
        if (_lines.Count > Kept) _lines.RemoveAt(0);
        version++;
    }
}
