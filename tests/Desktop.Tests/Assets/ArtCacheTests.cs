/*
 * Checks the picture cache's opacity test and its storing and reading of pixels, with a temporary
 * folder for each test. Store writes an entry for a drawing, a name and a scale; TryLoad finds it
 * again and returns its header, and TryReadPixels then fills a buffer that the caller has sized
 * from that header.
 */
using Desktop.Assets;
using Desktop.Tests.Support;

namespace Desktop.Tests.Assets;

public class ArtCacheTests
{
    /// <summary>
    /// The fourth byte of each pixel is its alpha. A single 254 in the second pixel is enough to
    /// make the picture not opaque, and so is having no pixels at all.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 10, 20, 30, 255, 0, 0, 0, 255 }, true)]
    [InlineData(new byte[] { 10, 20, 30, 255, 0, 0, 0, 254 }, false)]
    [InlineData(new byte[] { 0, 0, 0, 0 }, false)]
    [InlineData(new byte[] { }, false)]
    public void A_picture_is_opaque_only_when_every_pixel_has_full_alpha(byte[] rgba, bool opaque) =>
        Assert.Equal(opaque, ArtCache.IsOpaque(rgba));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_picture_reads_back_its_header_first_and_its_pixels_later(bool opaque)
    {
        using var temp = new TempFolder();
        var svg = temp.File("art.svg");
        File.WriteAllText(svg, "<svg/>");
        var cache = new ArtCache(temp.File("cache"));
        // Two pixels by one at four bytes each, which matches the 2 and 1 passed to Store.
        byte[] pixels = [1, 2, 3, 255, 4, 5, 6, 255];

        Assert.NotNull(cache.Store(svg, "art", 1.5f, 2, 1, 3f, 4f, opaque, pixels));
        var entry = cache.TryLoad(svg, "art", 1.5f);

        Assert.NotNull(entry);
        Assert.Equal((2, 1, 3f, 4f, opaque), (entry.Width, entry.Height, entry.SvgWidth, entry.SvgHeight, entry.Opaque));
        var read = new byte[entry.PixelBytes];
        Assert.True(ArtCache.TryReadPixels(entry, read));
        Assert.Equal(pixels, read);
        // Scale and name are both part of what identifies an entry: it was stored as "art" at 1.5,
        // so neither "art" at 2 nor "other" at 1.5 finds it.
        Assert.Null(cache.TryLoad(svg, "art", 2f));
        Assert.Null(cache.TryLoad(svg, "other", 1.5f));
    }

    [Fact]
    public void A_changed_drawing_or_an_entry_cut_short_is_not_read()
    {
        using var temp = new TempFolder();
        var svg = temp.File("art.svg");
        File.WriteAllText(svg, "<svg/>");
        var cache = new ArtCache(temp.File("cache"));
        var entry = cache.Store(svg, "art", 1f, 1, 1, 1f, 1f, true, [0, 0, 0, 255])!;

        // Cut short after its header was read: the pixels are refused, and a fresh look finds no entry.
        using (var stream = new FileStream(entry.File, FileMode.Open))
            stream.SetLength(stream.Length - 1);
        // One missing byte is enough for a refusal, even though this entry was handed out while
        // the file was still whole.
        Assert.False(ArtCache.TryReadPixels(entry, new byte[entry.PixelBytes]));
        Assert.Null(cache.TryLoad(svg, "art", 1f));

        File.WriteAllText(svg, "<svg width='2'/>");
        Assert.Null(new ArtCache(temp.File("cache")).TryLoad(svg, "art", 1f));
    }
}
