/*
 * Checks the conversion of synthesized float samples to 16-bit PCM and the wrapping of that PCM in
 * a WAV file. Single samples are compared with a table of expected values; then a whole clip is
 * synthesized, converted and wrapped, and the header is read back field by field at fixed byte
 * offsets. The last test covers arguments that must be refused.
 */
using System.Buffers.Binary;
using System.Text;
using Krellbrook.Desktop.Audio;
using Krellbrook.Engine.Audio;

namespace Krellbrook.Desktop.Tests.Audio;

public class PcmTests
{
    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not short.MinValue. 0.5 scales to
    /// 16383.5 and must round away from zero to 16384. Values beyond the range clamp, and NaN
    /// becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(1e-6f, 0)]
    public void Samples_become_symmetrical_rounded_16_bit_values(float sample, short expected) =>
        Assert.Equal(expected, Pcm.ToPcm16(sample));

    [Fact]
    public void A_clip_made_into_a_wav_file_keeps_its_rate_length_and_samples()
    {
        var clip = new SoundClip("ping", SoundKind.Chirp, 880f, 0.25f) { EndFrequency = 1320f };
        var samples = clip.Synthesize();
        var pcm = new short[samples.Length];
        Pcm.ToPcm16(samples, pcm);

        var wav = Pcm.ToWav(pcm, SoundClip.SampleRate);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of the tag and of the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(SoundClip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: one channel of two-byte samples.
        Assert.Equal(SoundClip.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(clip.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (var i = 0; i < pcm.Length; i += 97)
            Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(Pcm.WavHeaderSize + i * 2)));
        // A silent clip would pass all the comparisons above, so some sample must be loud. The
        // cast to int keeps Math.Abs from overflowing on short.MinValue.
        Assert.Contains(pcm, s => Math.Abs((int)s) > 20000);
    }

    [Fact]
    public void A_buffer_shorter_than_the_samples_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Pcm.ToPcm16(new float[10], new short[9]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pcm.ToWav(new short[4], 0));
    }
}
