/*
 * Works out how long a WAV sound lasts without decoding it: the file is loaded whole, its chunks
 * are walked once, and the data size is divided by the byte rate.
 */
using System.Buffers.Binary;

namespace Desktop.Assets;

/// <summary>The length of a WAV sound, read from its header (for runs that play nothing).</summary>
public static class WavInfo
{
    public static float Seconds(string path)
    {
        if (!File.Exists(path))
            throw new AssetLoadException(path, "the sound file does not exist");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"the sound file cannot be read: {ex.Message}");
        }
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetLoadException(path, "not a WAV sound (no RIFF/WAVE header)");
        int byteRate = 0;
        // Stays -1 until a data chunk is met, so an empty chunk (0) still passes and gives 0
        // seconds.
        long dataBytes = -1;
        int at = 12;
        while (at + 8 <= span.Length)
        {
            var id = span.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(at + 4, 4));
            // The byte rate sits 8 bytes into the format body; a data size beyond the file's end
            // is cut to the bytes present.
            if (id.SequenceEqual("fmt "u8) && size >= 16 && at + 8 + 16 <= span.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(at + 8 + 8, 4));
            else if (id.SequenceEqual("data"u8))
                dataBytes = Math.Min(size, span.Length - at - 8);
            // Odd-sized chunks carry a pad byte: at 12 with size 5, the next starts at 26.
            long next = at + 8L + size + (size & 1);
            if (next > span.Length)
                break;
            at = (int)next;
        }
        if (byteRate <= 0 || dataBytes < 0)
            throw new AssetLoadException(path, "not a WAV sound (no format or no data chunk)");
        return (float)(dataBytes / (double)byteRate);
    }
}
