using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Desktop.Assets;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// Rasterises every drawing under art/ into PNG files at each of <see cref="ArtManifest.Densities"/>: the whole
/// drawing, and for an item drawing each piece (cropped to its measured bounds) and its silhouette. The pixels are
/// premultiplied RGBA stored as they are, so the game uploads them unchanged; the manifest beside them lists every
/// file with its size and content hash (<see cref="BakedArt.ContentHash"/>); each PNG is the smaller of two encodings.
/// </summary>
public static class Baker
{
    // The picture an item is rebuilt on, on which a child sees which colour of piece goes where: each piece's place
    // flat in its paint (its piece's main colour, darkened where the card would swallow it) at 70 % opacity; a dark
    // blue-grey where no piece is.
    private static readonly Vector3 SilhouetteColor = new(0.17f, 0.21f, 0.30f);
    private const float SilhouetteOpacity = PieceCheck.SilhouetteOpacity;

    /// <summary>Bakes <paramref name="artFolder"/> into <paramref name="outFolder"/> (emptied first); <paramref name="progress"/> hears each drawing done.</summary>
    public static ArtManifest Bake(string artFolder, string outFolder, Action<int, int, string>? progress = null)
    {
        var files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var card = CardPicture.For(artFolder);
        var sources = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        var sprites = new ConcurrentBag<BakedSprite>();
        if (Directory.Exists(outFolder))
        {
            foreach (var old in Directory.EnumerateFiles(outFolder, "*.png"))
                File.Delete(old);
        }
        Directory.CreateDirectory(outFolder);
        int done = 0;
        var failure = default(Exception);
        Parallel.ForEach(files, path =>
        {
            try
            {
                var art = Path.GetRelativePath(artFolder, path)[..^4].Replace(Path.DirectorySeparatorChar, '/');
                AssetNames.ParseSprite(art);
                sources[art] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));
                foreach (var sprite in BakeDrawing(path, art, outFolder, card))
                    sprites.Add(sprite);
                progress?.Invoke(Interlocked.Increment(ref done), files.Count, art);
            }
            catch (AssetLoadException ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
        });
        if (failure is not null)
            throw failure;
        var manifest = new ArtManifest(sources, sprites);
        manifest.Write(Path.Combine(outFolder, ArtManifest.FileName));
        return manifest;
    }

    private static IEnumerable<BakedSprite> BakeDrawing(string path, string art, string outFolder, CardPicture card)
    {
        var file = ItemArtFile.Load(path);
        var layout = ItemMeasure.Layout(file);
        var paints = file.PieceCount > 0 ? PieceCheck.Places(file, card).Select(p => p.Paint).ToArray() : [];
        using var whole = SvgDrawing.FromText(file.Text, path);
        var result = new List<BakedSprite>();
        var plain = new BakedSprite(art, whole.Width, whole.Height, Vector2.Zero, []);
        result.Add(plain);
        BakedSprite? silhouette = file.PieceCount > 0 ? new BakedSprite(art + "#silhouette", whole.Width, whole.Height, Vector2.Zero, []) : null;
        if (silhouette is not null)
            result.Add(silhouette);
        var pieces = new BakedSprite[file.PieceCount];
        for (int k = 0; k < pieces.Length; k++)
        {
            var box = layout.Boxes[k];
            pieces[k] = new BakedSprite(art + "#p" + k.ToString(CultureInfo.InvariantCulture), box.Width, box.Height, layout.Pieces[k].Center, []);
            result.Add(pieces[k]);
        }
        foreach (float density in ArtManifest.Densities)
        {
            SvgGuard.CheckSize(whole.Width, whole.Height, density, path);
            using (var bitmap = whole.Render(density))
            {
                plain.Pixels.Add(Save(bitmap, outFolder, plain.Name, density));
                if (silhouette is not null)
                {
                    var owner = PiecePlaces(file, density, bitmap.Width, bitmap.Height);
                    Silhouette(bitmap, owner, paints);
                    silhouette.Pixels.Add(Save(bitmap, outFolder, silhouette.Name, density));
                }
            }
            for (int k = 0; k < pieces.Length; k++)
            {
                using var drawing = SvgDrawing.FromText(file.PieceText(k), path);
                var box = layout.Boxes[k];
                using var bitmap = drawing.Render(box, SvgDrawing.PixelSize(box.Width, density), SvgDrawing.PixelSize(box.Height, density));
                pieces[k].Pixels.Add(Save(bitmap, outFolder, pieces[k].Name, density));
            }
        }
        return result;
    }

    /// <summary>The file a sprite's pixels at a density are kept in: a plain name, no folders.</summary>
    public static string FileName(string sprite, float density) =>
        sprite.Replace('/', '_').Replace('#', '-') + "-" + density.ToString("0.##", CultureInfo.InvariantCulture) + "x.png";

    private static BakedPixels Save(SKBitmap bitmap, string outFolder, string sprite, float density)
    {
        var name = FileName(sprite, density);
        // The premultiplied bytes go into the PNG as they are (marked as plain alpha), so nothing is lost and the
        // game needs no conversion; another viewer shows soft edges a little dark.
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap(info, bitmap.GetPixels(), bitmap.RowBytes);
        // The art's flat colours often pack smaller with no row filter, or one filter for every row, than with the
        // filter the encoder picks per row (an item drawing by a fifth); the smallest is kept. The same pixels each way.
        var bytes = Encode(pixmap, sprite);
        foreach (byte filter in (byte[])[0, 1, 2, 4])
        {
            var other = PngWriter.Encode(bitmap.GetPixelSpan(), bitmap.Width, bitmap.Height, bitmap.RowBytes, filter);
            if (other.Length < bytes.Length)
                bytes = other;
        }
        File.WriteAllBytes(Path.Combine(outFolder, name), bytes);
        bool opaque = BakedArt.IsOpaque(bitmap.GetPixelSpan());
        return new BakedPixels(density, name, bitmap.Width, bitmap.Height, opaque, bytes.Length, BakedArt.ContentHash(bytes));
    }

    private static byte[] Encode(SKPixmap pixmap, string sprite)
    {
        using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new AssetLoadException(sprite, "the PNG encoder gave nothing");
        return png.ToArray();
    }

    // Which piece each pixel of the whole drawing belongs to (the one drawn most there; the drawings cut every piece
    // by those in front of it, so they barely overlap).
    private static int[] PiecePlaces(ItemArtFile file, float density, int width, int height)
    {
        var owner = new int[width * height];
        var best = new byte[width * height];
        Array.Fill(owner, -1);
        for (int k = 0; k < file.PieceCount; k++)
        {
            using var drawing = SvgDrawing.FromText(file.PieceText(k), file.Path);
            using var bitmap = drawing.Render(density);
            if (bitmap.Width != width || bitmap.Height != height)
                throw new AssetLoadException(file.Path, $"piece p{k} is not drawn at the size of the whole drawing");
            var pixels = bitmap.GetPixelSpan();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    byte alpha = pixels[(y * bitmap.RowBytes) + (x * 4) + 3];
                    int i = (y * width) + x;
                    if (alpha > best[i])
                    {
                        best[i] = alpha;
                        owner[i] = k;
                    }
                }
            }
        }
        return owner;
    }

    // The premultiplied pixels are rewritten in place: the paint of the piece that goes there (flat over each piece's
    // place, so the picture stays a silhouette and packs small); alpha kept and lowered.
    private static unsafe void Silhouette(SKBitmap bitmap, int[] owner, Vector3[] paints)
    {
        int width = bitmap.Width;
        byte* row0 = (byte*)bitmap.GetPixels();
        for (int y = 0; y < bitmap.Height; y++)
        {
            byte* p = row0 + (y * bitmap.RowBytes);
            for (int x = 0; x < width; x++, p += 4)
            {
                float a = p[3] / 255f * SilhouetteOpacity;
                int k = owner[(y * width) + x];
                var colour = (k >= 0 ? paints[k] : SilhouetteColor) * a * 255f;
                p[0] = (byte)MathF.Round(colour.X);
                p[1] = (byte)MathF.Round(colour.Y);
                p[2] = (byte)MathF.Round(colour.Z);
                p[3] = (byte)MathF.Round(a * 255f);
            }
        }
    }
}
