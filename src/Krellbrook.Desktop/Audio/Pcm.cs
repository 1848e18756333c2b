using System.Buffers.Binary;

namespace Krellbrook.Desktop.Audio;

/// <summary>Turns the engine's float samples into 16-bit PCM, bare or as a WAV file in memory.</summary>
public static class Pcm
{
    /// <summary>Size of the WAV header <see cref="ToWav"/> writes before the samples.</summary>
    public const int WavHeaderSize = 44;

    /// <summary>
    /// Converts samples from -1..1 to 16-bit values: rounded, symmetrical (1 gives 32767 and -1 gives -32767),
    /// anything outside the range or not a number clamped (not a number is silence).
    /// </summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length)
            throw new ArgumentException("The PCM buffer is shorter than the samples.", nameof(pcm));
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = ToPcm16(samples[i]);
    }

    /// <summary>One sample from -1..1 as a 16-bit value.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue, MidpointRounding.AwayFromZero);
    }

    /// <summary>A whole mono 16-bit WAV file of <paramref name="pcm"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public static byte[] ToWav(ReadOnlySpan<short> pcm, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        const int Channels = 1;
        const int BytesPerSample = 2;
        var dataSize = pcm.Length * BytesPerSample;
        var file = new byte[WavHeaderSize + dataSize];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BytesPerSample * 8);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(WavHeaderSize + i * 2)..], pcm[i]);
        return file;
    }
}
