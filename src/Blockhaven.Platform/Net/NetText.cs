using System.Text;
using Blockhaven.Platform.Files;

namespace Blockhaven.Platform.Net;

/// <summary>Reasons travel as short UTF-8 text; what comes in is outside input, cut and escaped before it is shown.</summary>
internal static class NetText
{
    public const int MaxReasonBytes = 240;

    public static byte[] Encode(string reason)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(reason);
        return bytes.Length <= MaxReasonBytes ? bytes : bytes[..MaxReasonBytes];
    }

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxReasonBytes) bytes = bytes[..MaxReasonBytes];
        return SafeText.Clip(Encoding.UTF8.GetString(bytes));
    }
}
