/*
 * Builds the whole file in memory, a 44-byte header followed by samples left at zero, which is
 * silence in signed 16-bit PCM, and writes it in one call.
 */
using System.Buffers.Binary;

namespace Desktop.Tests.Support;

/// <summary>Writes small silent 16-bit PCM WAV files for tests.</summary>
public static class WavFile
{
    public static void Write(string path, int sampleRate, int channels, int frames)
    {
        // Two bytes per sample: 100 stereo frames take 400 bytes.
        int dataBytes = frames * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, so 436 for those 400.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        File.WriteAllBytes(path, bytes);
    }
}
