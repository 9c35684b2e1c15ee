/*
 * Checks that pieces of one item which could be confused are found and reported, on fixtures and
 * on the shipped items. PieceCheck.LookAlikes returns pairs of piece indices, Require throws an
 * AssetLoadException when there are such pairs, and Describe puts one pair into words. LookAlikes
 * and Require both work on what ItemArtFile.Load returns.
 */
using ArtBake;
using Desktop.Assets;
using Harness;

namespace Desktop.Tests.Art;

/// <summary>The art tools' check that every piece of an item can be told from the others in its slot.</summary>
public class PieceCheckTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", name);

    [Theory]
    [InlineData("items/look_alike.svg", "p0-p1 p0-p2 p1-p2")]
    [InlineData("items/stripes.svg", "p0-p1")]
    [InlineData("items/two_pieces.svg", "")]
    [InlineData("ui/plain.svg", "")]
    public void Pieces_alike_in_shape_and_colour_or_mirrored_or_of_one_outline_and_one_mean_colour_are_reported(string file, string expected)
    {
        // Each pair comes once with the lower index first, so three pieces that are all alike give
        // p0-p1, p0-p2 and p1-p2. A drawing without pieces gives no pairs.
        var pairs = PieceCheck.LookAlikes(ItemArtFile.Load(Fixture(file)));
        Assert.Equal(expected, string.Join(' ', pairs.Select(p => $"p{p.First}-p{p.Second}")));
    }

    [Theory]
    [InlineData("look_alike", "pieces p0 and p1 look alike in their slots", " (and 2 more pairs)")]
    [InlineData("stripes", "pieces p0 and p1 have alike places on the silhouette", "")]
    public void A_look_alike_pair_fails_the_check_naming_the_item_and_the_two_pieces(string item, string named, string more)
    {
        var path = Fixture($"items/{item}.svg");
        var error = Assert.Throws<AssetLoadException>(() => PieceCheck.Require(ItemArtFile.Load(path), $"items/{item}"));
        Assert.StartsWith($"{path}: items/{item}: {named}", error.Message, StringComparison.Ordinal);
        // The error describes the first pair and only counts the rest: three pairs in look_alike
        // end in "(and 2 more pairs)", while the single pair in stripes ends at the closing
        // bracket.
        Assert.EndsWith(")" + more, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Every_piece_of_every_shipped_item_differs_from_the_others_of_its_item()
    {
        var items = Directory.EnumerateFiles(Path.Combine(Repository.Root, "assets", "art", "items"), "*.svg").Order(StringComparer.Ordinal).ToList();
        // Keeps the test from passing on an empty folder. The number has to change when an item is
        // added or removed.
        Assert.Equal(24, items.Count);
        // LookAlikes is used and not Require, so one failure lists the pairs of all items
        // together.
        var alike = items.SelectMany(f => PieceCheck.LookAlikes(ItemArtFile.Load(f))
            .Select(p => PieceCheck.Describe(Path.GetFileNameWithoutExtension(f), p))).ToList();
        Assert.True(alike.Count == 0, string.Join('\n', alike));
    }
}
