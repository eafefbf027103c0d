/*
 * Builds a complete WAVE file in memory: Encode sizes one array for the 44-byte header plus two
 * bytes per sample, fills the header at fixed offsets, then writes the samples after it. Write
 * saves that array to disk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Blockhaven.Platform.Audio;

/// <summary>Encodes a clip as a 16-bit PCM mono RIFF/WAVE file, the form every audio device accepts.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;
    const short BitsPerSample = 16;
    const short Channels = 1;

    public static byte[] Encode(AudioClip clip)
    {
        int dataSize = clip.samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();

        Encoding.ASCII.GetBytes("RIFF", span[0..4]);
        // The RIFF size leaves out the 8 bytes of its own tag and length, so 100 samples give 36 +
        // 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        Encoding.ASCII.GetBytes("WAVE", span[8..12]);

        Encoding.ASCII.GetBytes("fmt ", span[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.sampleRate);
        // Bytes per second: 44100 Hz gives 44100 * 1 * 16 / 8 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.sampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * BitsPerSample / 8));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);

        Encoding.ASCII.GetBytes("data", span[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        for (int i = 0; i < clip.samples.Length; i++)
        {
            // Clamp rather than wrap: an overshoot must not turn into a loud crack.
            float s = Math.Clamp(clip.samples[i], -1f, 1f);
            // Scaling by 32767 keeps a full 1 within a short; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], (short)Math.Round(s * short.MaxValue));
        }
        return bytes;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));
}
