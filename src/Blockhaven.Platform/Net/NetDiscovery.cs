namespace Blockhaven.Platform.Net;

/// <summary>The LAN search's two packets: a fixed question, and an answer carrying the server's own info.</summary>
internal static class NetDiscovery
{
    public static readonly byte[] Ask = "BHVN?"u8.ToArray();
    private static readonly byte[] Tag = "BHVN!"u8.ToArray();
    public const int MaxInfoBytes = 256;

    public static byte[] Answer(byte[] info)
    {
        int n = Math.Min(info.Length, MaxInfoBytes);
        var packet = new byte[Tag.Length + n];
        Tag.CopyTo(packet, 0);
        info.AsSpan(0, n).CopyTo(packet.AsSpan(Tag.Length));
        return packet;
    }

    /// <summary>The info of an answer, or null when the packet is not one.</summary>
    public static byte[]? InfoOf(ReadOnlySpan<byte> packet)
    {
        if (packet.Length < Tag.Length || packet.Length > Tag.Length + MaxInfoBytes || !packet[..Tag.Length].SequenceEqual(Tag)) return null;
        return packet[Tag.Length..].ToArray();
    }
}
