/*
 * Bakes small drawings written to a temporary folder and checks what the baker refuses, what it
 * records in the manifest and which pixels it produces. Most tests call Write, which makes
 * art/ui/a.svg, then bake the art folder into a sibling folder and look the result up by its path
 * without the extension, as ui/a. Two tests stand apart: one compares the shipped baked art with
 * its drawings by hash and length, the other sends pixels through PngWriter and back through
 * raylib's decoder.
 */
using System.Security.Cryptography;
using ArtBake;
using Desktop.Assets;
using Desktop.Tests.Support;
using Harness;

namespace Desktop.Tests.Art;

/// <summary>The build-time rasteriser: art that reaches outside its file or is too large is refused with one line.</summary>
public sealed class ArtBakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no case sees another's
    /// drawings or baked files.
    /// </summary>
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Returns the art root, not the ui folder, because the baker names sprites relative to the
    /// root. The size text goes into the svg tag as it stands, so a caller replaces both attributes
    /// together.
    /// </summary>
    private string Write(string body, string size = "width=\"40\" height=\"20\"")
    {
        var art = Path.Combine(_root.Path, "art", "ui");
        Directory.CreateDirectory(art);
        // The xlink namespace is declared for the row that uses xlink:href; without it that
        // drawing would not be well-formed XML.
        File.WriteAllText(Path.Combine(art, "a.svg"),
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" {size}>{body}</svg>");
        return Path.Combine(_root.Path, "art");
    }

    [Theory]
    [InlineData("<image href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/>", "href=\"http://127.0.0.1:9/x.png\"")]
    [InlineData("<image xlink:href=\"file:///etc/passwd\" width=\"10\" height=\"10\"/>", "file:///etc/passwd")]
    [InlineData("<use href=\"other.svg#shape\"/>", "other.svg#shape")]
    [InlineData("<rect width=\"10\" height=\"10\" fill=\"url(http://127.0.0.1:9/p.svg#g)\"/>", "url(http://127.0.0.1:9/p.svg#g)")]
    [InlineData("<rect width=\"10\" height=\"10\" style=\"fill: url('https://127.0.0.1:9/g')\"/>", "https://127.0.0.1:9/g")]
    [InlineData("<style>@import url(\"http://127.0.0.1:9/s.css\");</style>", "http://127.0.0.1:9/s.css")]
    public void A_reference_outside_the_drawing_is_refused(string body, string named)
    {
        var art = Write(body);
        var error = Assert.Throws<AssetLoadException>(() => Baker.Bake(art, Path.Combine(_root.Path, "baked")));
        Assert.Contains("refers outside the drawing", error.Message, StringComparison.Ordinal);
        // The message must quote the reference itself, so that whoever drew the file can find it.
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void References_inside_the_drawing_are_kept()
    {
        // Both kinds of reference, a url() fill and a use element, name only a fragment of the
        // same drawing, which is what sets them apart from the refused ones.
        var art = Write("<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/></linearGradient></defs>"
            + "<rect id=\"r\" width=\"10\" height=\"10\" fill=\"url(#g)\"/><use href=\"#r\" x=\"20\"/>");
        var manifest = Baker.Bake(art, Path.Combine(_root.Path, "baked"));
        Assert.Equal(40f, manifest.Find("ui/a")!.SvgWidth);
    }

    [Fact]
    public void A_drawing_larger_than_any_screen_is_one_clear_line()
    {
        // The only shape is 10 by 10, so the refusal has to come from the declared size.
        var art = Write("<rect width=\"10\" height=\"10\"/>", "width=\"60000\" height=\"60000\"");
        var error = Assert.Throws<AssetLoadException>(() => Baker.Bake(art, Path.Combine(_root.Path, "baked")));
        Assert.Contains("60000x60000 units, larger than any screen shows", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_silhouette_tints_the_place_of_each_piece_with_the_colour_of_that_piece_and_leaves_the_rest_clear()
    {
        var art = Path.Combine(_root.Path, "art", "items");
        Directory.CreateDirectory(art);
        // A red piece on the left, a blue one on the right, each with the dark outline every piece has.
        File.WriteAllText(Path.Combine(art, "a.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\">"
            + "<g id=\"p0\"><rect x=\"10\" y=\"10\" width=\"80\" height=\"80\" fill=\"#e04040\" stroke=\"#3b2a50\" stroke-width=\"6\"/></g>"
            + "<g id=\"p1\"><rect x=\"110\" y=\"10\" width=\"80\" height=\"80\" fill=\"#4060e0\" stroke=\"#3b2a50\" stroke-width=\"6\"/></g></svg>");
        var manifest = Baker.Bake(Path.Combine(_root.Path, "art"), Path.Combine(_root.Path, "baked"));
        // At scale 1 a pixel is one drawing unit, so the coordinates below can be read straight
        // off the 200 by 100 drawing.
        var pixels = manifest.Find("items/a#silhouette")!.PixelsFor(1f)!;
        using var data = SkiaSharp.SKData.Create(Path.Combine(_root.Path, "baked", pixels.File));
        using var codec = SkiaSharp.SKCodec.Create(data);
        // Unpremultiplied, so that the colours compared below are not darkened by a partly clear
        // alpha.
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(codec.Info.Width, codec.Info.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        Assert.Equal(SkiaSharp.SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels()));

        var left = bitmap.GetPixel(50, 50);
        var right = bitmap.GetPixel(150, 50);
        // The pieces differ by 160 between red and blue, and a margin of 40 still tells a real
        // tint from grey.
        Assert.True(left.Red > left.Blue + 40 && right.Blue > right.Red + 40, $"left {left}, right {right}");
        // Over the outline the place keeps its piece's colour: the piece's colour leaves the outline out.
        var edge = bitmap.GetPixel(11, 50);
        // The 6-wide stroke is centred on x = 10 and covers 7 to 13, so x = 11 lies in the
        // outline. Its own colour, #3b2a50, has more blue than red and would fail here.
        Assert.True(edge.Red > edge.Blue, $"edge {edge}");
        Assert.Equal(left.Alpha, right.Alpha);
        // x = 100 lies in the gap between the strokes, which end at 93 and begin again at 107.
        Assert.Equal(0, bitmap.GetPixel(100, 50).Alpha);
    }

    [Fact]
    public void The_shipped_baked_art_matches_the_drawings_it_was_made_from()
    {
        var assets = new AssetPaths(Path.Combine(Repository.Root, "assets"));
        var manifest = ArtManifest.Load(Path.Combine(assets.Baked, ArtManifest.FileName));
        // Builds the manifest's own keys: the relative path less the four characters of ".svg",
        // with forward slashes on every system.
        var drawings = Directory.EnumerateFiles(assets.Art, "*.svg", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(assets.Art, f)[..^4].Replace(Path.DirectorySeparatorChar, '/'),
                f => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f))));
        const string Remedy = "the art changed: run dotnet run --project tools/ArtBake and commit assets/baked";
        // Equal counts together with a match for each drawing also rule out a manifest entry whose
        // drawing was deleted; a drawing not yet baked yields null and fails.
        Assert.True(drawings.Count == manifest.Sources.Count && drawings.All(d => manifest.Sources.GetValueOrDefault(d.Key) == d.Value), Remedy);
        foreach (var pixels in manifest.Sprites.SelectMany(s => s.Pixels))
            Assert.True(new FileInfo(Path.Combine(assets.Baked, pixels.File)).Length == pixels.Length, Remedy + " (" + pixels.File + ")");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public unsafe void A_picture_written_with_one_row_filter_decodes_in_the_game_to_the_same_pixels(byte filter)
    {
        // Flat runs, a gradient and noise, every alpha; rows padded past their pixels as a bitmap's may be.
        const int Width = 37, Height = 23, RowBytes = (Width * 4) + 12;
        // A fixed seed for each filter makes a failing picture come out the same on every run.
        var random = new Random(filter + 1);
        // A row is 37 * 4 = 148 bytes of pixels and 12 of padding, 160 in all.
        var pixels = new byte[RowBytes * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * RowBytes) + (x * 4);
                // The first ten columns are opaque, the rest of the top eight rows is fully clear,
                // and what remains has random alpha.
                byte a = (byte)(x < 10 ? 255 : y < 8 ? 0 : random.Next(256));
                // The cast wraps past 255, so the gradient has jumps: at x = 36, y = 22 the sum
                // 318 becomes 62.
                byte v = (byte)(x < 10 ? 200 : (x * 7) + (y * 3));
                // No colour exceeds its alpha, as in premultiplied pixels, so a clear pixel is
                // zero in all four bytes.
                pixels[i] = (byte)Math.Min(v, (int)a);
                pixels[i + 1] = (byte)Math.Min(random.Next(256), a);
                pixels[i + 2] = (byte)(a / 2);
                pixels[i + 3] = a;
            }
        }

        var png = PngWriter.Encode(pixels, Width, Height, RowBytes, filter);

        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            // The decoded rows are packed at 148 bytes while the source rows lie 160 apart, so the
            // rows are compared one by one, leaving out the padding.
            var decoded = new ReadOnlySpan<byte>(image.Data, Width * Height * 4);
            for (int y = 0; y < Height; y++)
                Assert.True(decoded.Slice(y * Width * 4, Width * 4).SequenceEqual(pixels.AsSpan(y * RowBytes, Width * 4)), $"row {y} differs");
        }
        finally
        {
            // The image lies in native memory that the garbage collector does not free, so it is
            // released even when an assert throws; the span over it is invalid from here on.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
