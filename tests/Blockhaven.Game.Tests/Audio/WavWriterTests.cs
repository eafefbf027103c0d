/*
 * Checks the WAV export on two levels: the exact bytes Encode makes from a tiny clip, and the
 * files WriteWavs makes from the whole sound bank. Both rest on the same size rule, a 44-byte
 * header followed by two bytes per sample.
 */
using System.Buffers.Binary;
using System.Text;
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Audio;

namespace Blockhaven.Game.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void Encode_writes_a_16_bit_mono_pcm_header_and_clamped_samples()
    {
        // Five samples take 10 bytes, so the file has 54 and its RIFF size field holds 46. At
        // 22050 samples a second, two bytes each make 44100. Scaling is by 32767: 0.5 gives
        // 16383.5, rounded to 16384, -1 gives -32767, and 2 is clamped to 32767.
        var clip = new AudioClip("test", 22050, [0f, 0.5f, -1f, 1f, 2f]);
        byte[] wav = WavWriter.Encode(clip);
        var b = wav.AsSpan();

        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[0..4]));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b[8..12]));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b[12..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..])); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));     // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b[36..40]));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        short[] samples = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767 }, samples);
    }

    [Fact]
    public void WriteWavs_writes_one_file_per_clip()
    {
        // The random name keeps runs apart. The folder is not made here, so WriteWavs has to
        // create it.
        string folder = Path.Combine(Path.GetTempPath(), "blockhaven-wavs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bank = SoundBank.Build();
            SoundBank.WriteWavs(bank, folder);
            foreach (var clip in bank.All)
            {
                var file = new FileInfo(Path.Combine(folder, clip.name + ".wav"));
                Assert.True(file.Exists, clip.name);
                Assert.Equal(44 + clip.samples.Length * 2, file.Length);
            }
            // Equal counts rule out stray files, and also two clips sharing a name, where one file
            // would overwrite the other.
            Assert.Equal(bank.All.Count(), Directory.GetFiles(folder, "*.wav").Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
