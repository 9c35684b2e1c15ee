/*
 * Runs PieceCheck on fixture drawings with known flaws, on the shipped items and on hand-picked
 * colours. The tests on drawings load an SVG through ItemArtFile and compare its pieces against
 * one shared card picture, first as raw pairs, then as the error Require throws. The colour tests
 * skip the drawings: they build PlaceFigures or a bitmap directly, so a failure there points at
 * the colour rules and not at the art. The last two tests pin the ColourVision simulation that the
 * pair comparison relies on.
 */
using System.Numerics;
using ArtBake;
using Desktop.Assets;
using Harness;

namespace Desktop.Tests.Art;

/// <summary>The art tools' check that every piece of an item can be told from the others in its slot, by every eye, and that its place reads on the card.</summary>
public class PieceCheckTests
{
    /// <summary>
    /// Fixtures are read from beside the built test program, while the card and the shipped items
    /// come from the repository's own assets folder.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", name);

    private static readonly CardPicture Card = CardPicture.Load(Path.Combine(Repository.Root, "assets", "art", "ui", "card.svg"));

    /// <summary>
    /// The expected text lists the pairs in the order LookAlikes returns them, so a change of order
    /// fails too. Three pieces that are alike give three pairs, "p0-p1 p0-p2 p1-p2"; an empty text
    /// means that no pair may be reported.
    /// </summary>
    [Theory]
    [InlineData("items/look_alike.svg", "p0-p1 p0-p2 p1-p2")]
    [InlineData("items/stripes.svg", "p0-p1")]
    [InlineData("items/slant.svg", "p0-p1")]
    [InlineData("items/red_green.svg", "p0-p1")]
    [InlineData("items/two_pieces.svg", "")]
    [InlineData("ui/plain.svg", "")]
    public void Pieces_alike_in_shape_and_colour_or_mirrored_or_turned_or_of_one_outline_and_one_place_colour_are_reported(string file, string expected)
    {
        var pairs = PieceCheck.LookAlikes(ItemArtFile.Load(Fixture(file)), Card);
        Assert.Equal(expected, string.Join(' ', pairs.Select(p => $"p{p.First}-p{p.Second}")));
    }

    [Fact]
    public void A_red_and_a_green_piece_only_deuteranopia_confuses_are_reported_with_that_vision_alone()
    {
        // Single also demands that Compare yields exactly one pair for this drawing, whether or
        // not it is alike.
        var pair = Assert.Single(PieceCheck.Compare(ItemArtFile.Load(Fixture("items/red_green.svg")), Card));
        Assert.Equal(["deuteranopia"], pair.Visions.Where(v => v.LookAlike(pair.Overlap)).Select(v => v.Vision.Name));
        // Same compares references, so Worst must carry the shared Deuteranopia instance and not
        // an equal copy.
        Assert.Same(ColourVision.Deuteranopia, pair.Worst.Vision);
    }

    /// <summary>
    /// Only the first pair is spelled out and the rest are counted: look_alike has three alike
    /// pairs, so one is named and " (and 2 more)" follows. With a single pair the message must end
    /// at its closing bracket.
    /// </summary>
    [Theory]
    [InlineData("look_alike", "pieces p0 and p1 look alike in their slots with normal vision", " (and 2 more)")]
    [InlineData("stripes", "pieces p0 and p1 have alike places on the silhouette with normal vision", "")]
    [InlineData("slant", "pieces p0 and p1 look alike in their slots with normal vision", "")]
    [InlineData("red_green", "pieces p0 and p1 look alike in their slots with deuteranopia", "")]
    public void A_look_alike_pair_fails_the_check_naming_the_item_the_two_pieces_and_the_eye(string item, string named, string more)
    {
        var path = Fixture($"items/{item}.svg");
        var error = Assert.Throws<AssetLoadException>(() => PieceCheck.Require(ItemArtFile.Load(path), $"items/{item}", Card));
        Assert.StartsWith($"{path}: items/{item}: {named}", error.Message, StringComparison.Ordinal);
        Assert.EndsWith(")" + more, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void The_check_s_last_line_names_the_three_colour_visions_it_looked_with(int pairs, int places)
    {
        var line = PieceCheck.Summary(24, pairs, places);
        Assert.StartsWith("piece check", line, StringComparison.Ordinal);
        foreach (var vision in new[] { "normal vision", "protanopia", "deuteranopia", "tritanopia" })
            Assert.Contains(vision, line, StringComparison.Ordinal);
        // Checked in both directions: "every pair" must appear with 0 pairs and must be absent
        // with 2.
        Assert.Equal(pairs == 0, line.Contains("every pair", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_piece_of_every_shipped_item_differs_from_the_others_by_every_eye_and_every_place_reads_on_the_card()
    {
        // Ordinal order keeps the list of problems the same on machines with different file
        // systems or cultures.
        var items = Directory.EnumerateFiles(Path.Combine(Repository.Root, "assets", "art", "items"), "*.svg").Order(StringComparer.Ordinal).ToList();
        // Without this count an empty or half-filled folder would give no problems and pass.
        // Adding or removing an item means changing it.
        Assert.Equal(24, items.Count);
        // Problems are gathered from all items before the assertion, so one run shows the whole
        // list instead of stopping at the first bad item.
        var problems = items.SelectMany(f =>
        {
            var file = ItemArtFile.Load(f);
            var name = Path.GetFileNameWithoutExtension(f);
            return PieceCheck.LookAlikes(file, Card).Select(p => PieceCheck.Describe(name, p))
                .Concat(PieceCheck.BadPlaces(file, Card).Select(p => PieceCheck.Describe(name, p)));
        }).ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    // Colours as plain sRGB hex; the card's own near-white lavender.
    private static Vector3 Hex(string hex) => new Vector3(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16)) / 255f;

    /// <summary>
    /// The paint must reach CardDistance once seen on the card, and still read as its piece's
    /// colour. A main colour that clears the distance by 3 or more must come back unchanged; one
    /// between the limit and that margin may be either kept or altered.
    /// </summary>
    [Theory]
    [InlineData("#ffffff")]
    [InlineData("#f8f7f9")]
    [InlineData("#c6effa")]
    [InlineData("#ffe08a")]
    [InlineData("#e8473f")]
    [InlineData("#3b2a50")]
    public void A_place_is_painted_to_differ_from_the_card_by_the_least_distance_in_its_piece_s_own_hue(string main)
    {
        var card = Hex("#f7f5ff");
        var paint = PieceCheck.PlacePaint(Hex(main), card);
        var place = new PlaceFigures(0, Hex(main), paint, PieceCheck.Seen(paint, card), card);
        Assert.True(place.CardDelta >= PieceCheck.CardDistance, $"{main} painted {PieceCheck.Hex(paint)} is {place.CardDelta:0} from the card");
        Assert.True(place.Reads, $"{main} painted {PieceCheck.Hex(paint)} shows {PieceCheck.Hex(place.Seen)}");
        // A colour that already reads is left as it is.
        if (ColourVision.DeltaE(PieceCheck.Seen(Hex(main), card), card) >= PieceCheck.CardDistance + 3f)
            Assert.Equal(PieceCheck.Hex(Hex(main)), PieceCheck.Hex(paint));
    }

    /// <summary>
    /// The first two rows paint the piece's own colour, so only nearness to the card can fail them.
    /// The third is a yellow piece painted a dull green, which fails on hue. The last shows that a
    /// white piece may be painted a much darker grey and still read.
    /// </summary>
    [Theory]
    [InlineData("#f7f5ff", "#f7f5ff", false)]
    [InlineData("#e0e0e0", "#e0e0e0", false)]
    [InlineData("#ffd23f", "#8a9a70", false)]
    [InlineData("#ffd23f", "#ffd23f", true)]
    [InlineData("#ffffff", "#6c6c6c", true)]
    public void A_place_too_near_the_card_or_not_in_its_piece_s_hue_does_not_read(string main, string paint, bool reads)
    {
        var card = Hex("#f7f5ff");
        var place = new PlaceFigures(0, Hex(main), Hex(paint), PieceCheck.Seen(Hex(paint), card), card);
        Assert.Equal(reads, place.Reads);
    }

    [Fact]
    public void A_piece_s_main_colour_is_the_colour_covering_most_of_it_not_the_mean_of_its_colours()
    {
        // A lamp room: yellow over 60 of 100 rows, blue over 40, framed in the outline colour.
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(100, 100, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            using var paint = new SkiaSharp.SKPaint();
            paint.Color = new SkiaSharp.SKColor(0xff, 0xd2, 0x3f);
            canvas.DrawRect(0, 0, 100, 60, paint);
            paint.Color = new SkiaSharp.SKColor(0x3a, 0x8d, 0xe0);
            canvas.DrawRect(0, 60, 100, 40, paint);
            // The outline covers the top 4 yellow rows, leaving 56 yellow, 40 blue and 4 outline.
            // Their mean would be about #a8b080, a colour found nowhere in the picture, so an
            // averaging MainColour fails here.
            paint.Color = new SkiaSharp.SKColor(0x3b, 0x2a, 0x50);
            canvas.DrawRect(0, 0, 100, 4, paint);
        }
        Assert.Equal("#ffd23f", PieceCheck.Hex(PieceCheck.MainColour(bitmap)));
    }

    [Theory]
    [InlineData("#ffffff")]
    [InlineData("#808080")]
    [InlineData("#000000")]
    public void Greys_look_the_same_to_every_colour_vision(string grey)
    {
        foreach (var vision in ColourVision.All)
            Assert.Equal(grey, PieceCheck.Hex(vision.See(Hex(grey))));
    }

    /// <summary>
    /// The bound also picks the test. Below 50 it is a strict limit: the deuteranopia pair is about
    /// 227 apart to normal vision, well over 4 x 8 = 32, and must shrink to under 8. At 50 or more
    /// it is not used as a limit, and the pair need only come closer than normal vision sees it.
    /// </summary>
    [Theory]
    [InlineData("protanopia", "#ff0000", "#00ff00", 100f)]
    [InlineData("deuteranopia", "#ff0c59", "#59a64c", 8f)]
    [InlineData("tritanopia", "#0000ff", "#00ffff", 300f)]
    public void Each_dichromacy_brings_its_confusion_colours_together_and_keeps_others_apart(string vision, string a, string b, float bound)
    {
        var eye = ColourVision.All.Single(v => v.Name == vision);
        float seen = Vector3.Distance(eye.See(Hex(a)), eye.See(Hex(b))) * 255f;
        float normal = Vector3.Distance(Hex(a), Hex(b)) * 255f;
        if (bound < 50f)
            Assert.True(seen < bound && normal > 4f * bound, $"{a} and {b}: {normal:0} apart to normal vision, {seen:0} with {vision}");
        else
            Assert.True(seen < normal, $"{a} and {b}: {normal:0} apart to normal vision, {seen:0} with {vision}");
    }
}
