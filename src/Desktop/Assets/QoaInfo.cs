using System.Buffers.Binary;

namespace Desktop.Assets;

/// <summary>The length of a QOA sound (the streamed music), read from its first 16 bytes: the file's and the first frame's header.</summary>
public static class QoaInfo
{
    public static float Seconds(string path)
    {
        if (!File.Exists(path))
            throw new AssetLoadException(path, "the sound file does not exist");
        Span<byte> head = stackalloc byte[16];
        int read;
        try
        {
            using var file = File.OpenRead(path);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"the sound file cannot be read: {ex.Message}");
        }
        if (read < head.Length)
            throw new AssetLoadException(path, "not a QOA sound (shorter than its headers)");
        if (!head[..4].SequenceEqual("qoaf"u8))
            throw new AssetLoadException(path, "not a QOA sound (no \"qoaf\" header)");
        uint samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..8]);
        // The first frame's header: channels (8 bits), then the sample rate (24 bits).
        int rate = (int)(BinaryPrimitives.ReadUInt32BigEndian(head[8..12]) & 0xFFFFFF);
        if (samples == 0 || rate == 0)
            throw new AssetLoadException(path, "not a playable QOA sound (no samples or no sample rate)");
        return (float)(samples / (double)rate);
    }
}
