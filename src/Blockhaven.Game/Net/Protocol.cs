using System.Buffers.Binary;
using System.Text;

namespace Blockhaven.Game.Net;

/// <summary>
/// The messages of a shared game: one type byte, then fixed fields, little-endian. Everything that arrives is read
/// through <see cref="MessageReader"/>, which checks each field against the bytes left and its range before use.
/// </summary>
public static partial class Protocol
{
    /// <summary>Raised whenever a message changes; a client and a server of different versions do not talk.</summary>
    public const int Version = 2;

    /// <summary>The oldest version whose clients send what this one's send: a recording of theirs still replays.</summary>
    public const int OldestClientLayout = 1;
    public const int DefaultPort = 7777;

    /// <summary>The LAN search asks on this many ports from the default one: 7777 to 7786.</summary>
    public const int SearchPorts = 10;
    public const int MaxPlayers = 8;
    public const int MaxNameBytes = 16;
    public const int MaxPasswordBytes = 64;
    public const int SecretBytes = 16;

    /// <summary>No message from a client is longer; the longest it sends (a placing) is 11 bytes.</summary>
    public const int MaxClientMessage = 64;

    /// <summary>The world travels in parts of this size at most.</summary>
    public const int WorldPartBytes = 16 * 1024;

    /// <summary>World coordinates outside this are no place in the game (the world is 300 units across).</summary>
    public const float MaxCoordinate = 1000;

    public static readonly byte[] Magic = "BHVN"u8.ToArray();

    // From a client.
    public const byte Position = 1, Mine = 2, Place = 3;
    // From the server.
    public const byte Welcome = 20, WorldPart = 21, WorldEnd = 22, Removed = 23, Placed = 24, PeerAt = 25, PeerGone = 26;

    /// <param name="former">A secret this player came to this server with before, if any: its things there are kept under it.</param>
    public static byte[] Hello(int version, string name, string password, ReadOnlySpan<byte> secret, ReadOnlySpan<byte> former = default)
    {
        var w = new MessageWriter();
        w.Bytes(Magic).Int(version).Text(name, MaxNameBytes).Text(password, MaxPasswordBytes).Bytes(secret[..SecretBytes]);
        if (former.Length >= SecretBytes) w.Bytes(former[..SecretBytes]);
        return w.ToArray();
    }

    public readonly record struct HelloData(int version, string name, string password, byte[] secret, byte[]? former = null);

    /// <summary>The handshake read, or why not: the version first, so a later layout is still told apart.</summary>
    /// <param name="oldest">The oldest version taken: a live client must be this one's, a recorded one may be older.</param>
    public static string? ReadHello(ReadOnlySpan<byte> bytes, out HelloData hello, int oldest = Version)
    {
        hello = default;
        var r = new MessageReader(bytes);
        if (!r.Bytes(Magic.Length, out var magic) || !magic.SequenceEqual(Magic)) return "this is not a Blockhaven game.";
        if (!r.Int(out int version)) return "the handshake could not be read.";
        if (version < oldest || version > Version) return $"the server runs version {Version}; this game is version {version}.";
        if (!r.Text(MaxNameBytes, out string name) || !r.Text(MaxPasswordBytes, out string password)
            || !r.Bytes(SecretBytes, out var secret))
            return "the handshake could not be read.";
        byte[]? former = null;
        if (!r.AtEnd)
        {
            if (!r.Bytes(SecretBytes, out var kept) || !r.AtEnd) return "the handshake could not be read.";
            former = kept.ToArray();
        }
        hello = new HelloData(version, CleanName(name), password, secret.ToArray(), former);
        return null;
    }

    /// <summary>Names show on screen and in the server's log: capitals, digits, space, - and _, up to 16; none is PLAYER.</summary>
    public static string CleanName(string name)
    {
        var b = new StringBuilder();
        foreach (char ch in name.ToUpperInvariant())
        {
            if (b.Length == MaxNameBytes) break;
            if (ch is >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' || (ch == ' ' && b.Length > 0)) b.Append(ch);
        }
        string s = b.ToString().TrimEnd();
        return s.Length == 0 ? "PLAYER" : s;
    }
}

/// <summary>Builds one message.</summary>
public sealed class MessageWriter
{
    private byte[] _buffer = new byte[64];
    private int _length;

    public int length => _length;
    public ReadOnlySpan<byte> span => _buffer.AsSpan(0, _length);
    public byte[] ToArray() => span.ToArray();

    public MessageWriter Clear()
    {
        _length = 0;
        return this;
    }

    private Span<byte> Take(int n)
    {
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        var s = _buffer.AsSpan(_length, n);
        _length += n;
        return s;
    }

    public MessageWriter Byte(byte v)
    {
        Take(1)[0] = v;
        return this;
    }

    public MessageWriter Short(short v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
        return this;
    }

    public MessageWriter Int(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        return this;
    }

    public MessageWriter Float(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        return this;
    }

    public MessageWriter Bytes(ReadOnlySpan<byte> v)
    {
        v.CopyTo(Take(v.Length));
        return this;
    }

    /// <summary>A length byte and UTF-8, cut to whole characters within maxBytes.</summary>
    public MessageWriter Text(string v, int maxBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(v);
        int n = Math.Min(bytes.Length, maxBytes);
        while (n > 0 && n < bytes.Length && (bytes[n] & 0xC0) == 0x80) n--;
        Byte((byte)n);
        return Bytes(bytes.AsSpan(0, n));
    }
}

/// <summary>Reads one message; every read says whether the field was there and in range, and never throws.</summary>
public ref struct MessageReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    private int _at;

    public readonly int left => _bytes.Length - _at;
    public readonly bool AtEnd => _at == _bytes.Length;
    public readonly ReadOnlySpan<byte> Rest => _bytes[_at..];

    public bool Byte(out byte v)
    {
        v = 0;
        if (left < 1) return false;
        v = _bytes[_at++];
        return true;
    }

    public bool Short(out short v)
    {
        v = 0;
        if (left < 2) return false;
        v = BinaryPrimitives.ReadInt16LittleEndian(_bytes[_at..]);
        _at += 2;
        return true;
    }

    public bool Int(out int v)
    {
        v = 0;
        if (left < 4) return false;
        v = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
        _at += 4;
        return true;
    }

    /// <summary>A finite coordinate within the world's bounds.</summary>
    public bool Coordinate(out float v)
    {
        v = 0;
        if (left < 4) return false;
        v = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
        _at += 4;
        return float.IsFinite(v) && MathF.Abs(v) <= Protocol.MaxCoordinate;
    }

    public bool Bytes(int n, out ReadOnlySpan<byte> v)
    {
        v = default;
        if (n < 0 || left < n) return false;
        v = _bytes.Slice(_at, n);
        _at += n;
        return true;
    }

    public bool Text(int maxBytes, out string v)
    {
        v = "";
        if (!Byte(out byte n) || n > maxBytes || !Bytes(n, out var raw)) return false;
        try
        {
            v = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(raw);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
