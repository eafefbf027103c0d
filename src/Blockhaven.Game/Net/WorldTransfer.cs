using System.IO.Compression;
using System.Text;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Net;

/// <summary>The world travels as its saved store, compressed; the client loads it as a continued game.</summary>
public static class WorldTransfer
{
    /// <summary>No compressed world is longer: a full world's store compresses far below this.</summary>
    public const int MaxCompressedBytes = 8 << 20;

    public static byte[] Pack(PreferenceStore store)
    {
        byte[] text = Encoding.UTF8.GetBytes(store.Serialize());
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(text);
        return output.ToArray();
    }

    /// <summary>The store a client plays from, or null with why (damaged, too big).</summary>
    public static PreferenceStore? Unpack(byte[] packed, out string? problem, TextWriter? errors = null)
    {
        problem = null;
        byte[] text;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = brotli.Read(buffer)) > 0)
            {
                if (output.Length + n > PreferenceStore.MaxFileBytes)
                {
                    problem = "the world sent is bigger than a store may hold.";
                    return null;
                }
                output.Write(buffer, 0, n);
            }
            text = output.ToArray();
        }
        catch (InvalidDataException)
        {
            problem = "the world sent could not be unpacked.";
            return null;
        }
        var store = PreferenceStore.FromText(text, out var why, errors);
        if (store == null)
        {
            problem = $"the world sent could not be read ({why}).";
            return null;
        }
        // What the menu's CONTINUE sets: the level rebuilds the saved world.
        store.SetInt("globalLoaded", 1);
        return store;
    }
}
