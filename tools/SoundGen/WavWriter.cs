/*
 * Writes a 44-byte header and then the samples in order; the sizes in the header come from the
 * sample count, so the stream is written once, front to back.
 */
namespace SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class WavWriter
{
    private const short BitsPerSample = 16;
    private const short Channels = 1;

    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        int blockAlign = Channels * BitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        // BinaryWriter is little-endian on every platform, as RIFF requires.
        using var writer = new BinaryWriter(stream);

        writer.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header plus the data, so 100 samples give 236.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);

        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(Channels);
        writer.Write(sampleRate);
        // Bytes per second: 44100 Hz at 2 bytes a sample gives 88200.
        writer.Write(sampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write(BitsPerSample);

        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (short sample in samples)
        {
            writer.Write(sample);
        }
    }
}
