/*
 * Reads the exported bytes at fixed offsets of the 44-byte WAV header, then one sample and the
 * total length.
 */
using HillRoute.Platform.Audio;

namespace HillRoute.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Wav_export_is_a_mono_16_bit_file_with_the_samples()
    {
        var clip = new AudioClip("t", new short[] { 0, 1000, -1000, 32767 });
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Samples start at byte 44 and take 2 bytes each, so the third is at 44 + 2 × 2 = 48.
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
        Assert.Equal(44 + 8, wav.Length);
    }
}
