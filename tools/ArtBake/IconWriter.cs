using System.Buffers.Binary;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// The program's icon, made from the game's own art (the sun of the menu's logo on a sky-blue rounded square):
/// a Windows .ico (16 to 256 pixels: bitmaps, and PNG for 256 as Windows writes them; Wine crashes drawing a window
/// whose small icons are PNG), a macOS .icns (128 to 1024 pixels) and a 256-pixel PNG.
/// </summary>
public static class IconWriter
{
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The .icns types that hold PNG data, by size.
    private static readonly (string Type, int Size)[] IcnsTypes = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void Write(string logoSvg, string outFolder)
    {
        Directory.CreateDirectory(outFolder);
        using var logo = SvgDrawing.FromText(ItemArtFile.Load(logoSvg).Text, logoSvg);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in IcoSizes.Concat(IcnsTypes.Select(t => t.Size)).Distinct())
            pngs[size] = Png(Render(logo, size));
        File.WriteAllBytes(Path.Combine(outFolder, "game.ico"), Ico(IcoSizes.Select(s => (s, s >= 256 ? pngs[s] : Dib(Render(logo, s))))));
        File.WriteAllBytes(Path.Combine(outFolder, "game.icns"), Icns(IcnsTypes.Select(t => (t.Type, pngs[t.Size]))));
        File.WriteAllBytes(Path.Combine(outFolder, "game-256.png"), pngs[256]);
    }

    private static SKBitmap Render(SvgDrawing logo, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float inset = size / 32f;
            using var sky = new SKPaint { IsAntialias = true, Color = new SKColor(0x8e, 0xd4, 0xf6) };
            var square = new SKRoundRect(new SKRect(inset, inset, size - inset, size - inset), size / 5f, size / 5f);
            canvas.DrawRoundRect(square, sky);
            canvas.ClipRoundRect(square, antialias: true);
            using var picture = logo.Render(SKRect.Create((logo.Width - logo.Height) / 2f, 0f, logo.Height, logo.Height), size, size);
            using var drawn = SKImage.FromBitmap(picture);
            canvas.DrawImage(drawn, 0f, 0f, new SKSamplingOptions(SKFilterMode.Linear));
        }
        // Icons hold plain (not premultiplied) alpha, in Windows' byte order.
        var plain = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using var from = bitmap.PeekPixels();
        using var to = plain.PeekPixels();
        if (!from.ReadPixels(to))
            throw new InvalidOperationException("the icon's pixels could not be converted");
        return plain;
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        using (bitmap)
        {
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }
    }

    // An icon bitmap: BITMAPINFOHEADER (height doubled for the mask), BGRA rows bottom up, then an empty AND mask.
    private static byte[] Dib(SKBitmap bitmap)
    {
        using (bitmap)
        {
            int size = bitmap.Width;
            int maskRow = ((size + 31) / 32) * 4;
            var bytes = new byte[40 + (size * size * 4) + (maskRow * size)];
            var span = bytes.AsSpan();
            BinaryPrimitives.WriteInt32LittleEndian(span, 40);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
            BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(span[20..], (size * size * 4) + (maskRow * size));
            var pixels = bitmap.GetPixelSpan();
            for (int y = 0; y < size; y++)
                pixels.Slice(y * bitmap.RowBytes, size * 4).CopyTo(span[(40 + ((size - 1 - y) * size * 4))..]);
            return bytes;
        }
    }

    // ICONDIR, one ICONDIRENTRY per image (a size of 256 is written as 0), then the images.
    private static byte[] Ico(IEnumerable<(int Size, byte[] Image)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)list.Count);
        stream.Write(header);
        int offset = 6 + (16 * list.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in list)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            stream.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in list)
            stream.Write(png);
        return stream.ToArray();
    }

    // "icns" and the total length, then per image its four-letter type, its length with the header, the PNG.
    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type, bytes.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
