using System.Buffers.Binary;
using System.Text;

namespace Harness;

/// <summary>Replay files made by hand, for the tests and the fuzzer that feed the reader what no recording writes.</summary>
public static class ReplayBytes
{
    /// <summary>A replay of the first version with these header pairs and no frames, its checksum right.</summary>
    public static byte[] WithPairs(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        var bytes = new List<byte>("PPREPLAY"u8.ToArray()) { 1, 0 };
        void Count(long n)
        {
            while (n >= 0x80)
            {
                bytes.Add((byte)(n | 0x80));
                n >>= 7;
            }
            bytes.Add((byte)n);
        }
        Count(pairs.Count);
        foreach (var (k, v) in pairs)
        {
            foreach (var text in new[] { k, v })
            {
                var utf8 = Encoding.UTF8.GetBytes(text);
                Count(utf8.Length);
                bytes.AddRange(utf8);
            }
        }
        // The end record: no frames.
        bytes.Add(0);
        Count(0);
        var body = bytes.ToArray();
        var file = new byte[body.Length + 8];
        body.CopyTo(file, 0);
        WriteChecksum(file);
        return file;
    }

    /// <summary>Writes the 64-bit FNV-1a sum of all but the last eight bytes into those eight.</summary>
    public static void WriteChecksum(byte[] file)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in file.AsSpan(0, file.Length - 8))
            hash = (hash ^ b) * 1099511628211UL;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(file.Length - 8), hash);
    }
}
