/*
 * Bakes small drawings written to a temporary folder and checks the refusals, the manifest and the
 * decoded pixels that come out. Write puts a drawing under the art root and returns that root,
 * which Baker.Bake takes with an output folder; sprites are then found by their path below the
 * root without the extension, such as ui/a. The last test bakes nothing: it compares the
 * repository's drawings and baked files with the shipped manifest.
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
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Returns the art root and not the file, because Bake takes a folder. Both namespaces are
    /// declared on the root element so that bodies with href and with xlink:href parse. A second
    /// call in one test would overwrite the first drawing.
    /// </summary>
    private string Write(string body, string size = "width=\"40\" height=\"20\"")
    {
        var art = Path.Combine(_root.Path, "art", "ui");
        Directory.CreateDirectory(art);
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
        // The message has to quote the offending reference, so that it can be found in the
        // drawing.
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void References_inside_the_drawing_are_kept()
    {
        // Counterpart to the refusals above: a fill by url(#g) and a use of #r point at ids in the
        // same drawing and must pass.
        var art = Write("<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/></linearGradient></defs>"
            + "<rect id=\"r\" width=\"10\" height=\"10\" fill=\"url(#g)\"/><use href=\"#r\" x=\"20\"/>");
        var manifest = Baker.Bake(art, Path.Combine(_root.Path, "baked"));
        // 40 is the width from Write's default size, which shows that the bake went through and
        // recorded the drawing.
        Assert.Equal(40f, manifest.Find("ui/a")!.SvgWidth);
    }

    [Fact]
    public void A_drawing_larger_than_any_screen_is_one_clear_line()
    {
        // The size argument replaces the default 40 by 20, and the message repeats these numbers
        // as 60000x60000.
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
        // Density 1 gives one pixel for each SVG unit, so the coordinates read below are those of
        // the drawing.
        var pixels = manifest.Find("items/a#silhouette")!.PixelsFor(1f)!;
        using var data = SkiaSharp.SKData.Create(Path.Combine(_root.Path, "baked", pixels.File));
        using var codec = SkiaSharp.SKCodec.Create(data);
        // Unpremultiplied pixels keep the colour channels apart from alpha, so a faint tint can
        // still be compared by its red and blue.
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(codec.Info.Width, codec.Info.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        Assert.Equal(SkiaSharp.SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels()));

        // The middles of the two rectangles: the left spans x 10 to 90, the right 110 to 190, and
        // both y 10 to 90.
        var left = bitmap.GetPixel(50, 50);
        var right = bitmap.GetPixel(150, 50);
        Assert.True(left.Red > left.Blue + 40 && right.Blue > right.Red + 40, $"left {left}, right {right}");
        // Over the outline the place keeps its piece's colour: the piece's colour leaves the outline out.
        var edge = bitmap.GetPixel(11, 50);
        // The stroke is 6 wide and centred on x = 10, so it covers 7 to 13 and x = 11 lies on it.
        // The outline #3b2a50 has more blue than red, so this fails if the outline's colour gets
        // into the tint.
        Assert.True(edge.Red > edge.Blue, $"edge {edge}");
        Assert.Equal(left.Alpha, right.Alpha);
        // The strokes end at 93 and begin again at 107, so x = 100 lies in the gap between the
        // pieces.
        Assert.Equal(0, bitmap.GetPixel(100, 50).Alpha);
    }

    [Fact]
    public void The_shipped_baked_art_matches_the_drawings_it_was_made_from()
    {
        var assets = new AssetPaths(Path.Combine(Repository.Root, "assets"));
        var manifest = ArtManifest.Load(Path.Combine(assets.Baked, ArtManifest.FileName));
        // Keys are made like the manifest's: the path below the art folder, less the four
        // characters of ".svg", with forward slashes on every platform.
        var drawings = Directory.EnumerateFiles(assets.Art, "*.svg", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(assets.Art, f)[..^4].Replace(Path.DirectorySeparatorChar, '/'),
                f => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f))));
        const string Remedy = "the art changed: run dotnet run --project tools/ArtBake and commit assets/baked";
        // The equal counts catch a drawing that was deleted but is still listed; the hashes catch
        // one that was added or changed.
        Assert.True(drawings.Count == manifest.Sources.Count && drawings.All(d => manifest.Sources.GetValueOrDefault(d.Key) == d.Value), Remedy);
        // Baked files are compared by length. A missing one fails the test as well, since
        // FileInfo.Length throws for it.
        foreach (var pixels in manifest.Sprites.SelectMany(s => s.Pixels))
            Assert.True(new FileInfo(Path.Combine(assets.Baked, pixels.File)).Length == pixels.Length, Remedy + " (" + pixels.File + ")");
    }
}
