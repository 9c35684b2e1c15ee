using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace ArtBake;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG with one row filter for every row (PNG filter type 0 to 4), deflated at the
/// smallest size. The art's flat colours often pack smaller so than with a filter chosen per row.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The PNG of <paramref name="height"/> rows of <paramref name="width"/> RGBA pixels, <paramref name="rowBytes"/> apart.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int rowBytes, byte filter)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(filter, (byte)4);
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * rowBytes, stride);
            var above = y > 0 ? pixels.Slice((y - 1) * rowBytes, stride) : default;
            var into = raw.AsSpan((y * (stride + 1)) + 1, stride);
            raw[y * (stride + 1)] = filter;
            Filter(filter, row, above, into);
        }
        using var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);
        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // the filters above
        header[12] = 0; // not interlaced
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = above.IsEmpty ? 0 : above[i];
            int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            into[i] = (byte)(row[i] - predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(type);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        png.Write(number);
    }
}
