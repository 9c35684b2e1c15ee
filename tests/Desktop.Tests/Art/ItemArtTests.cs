/*
 * Checks how the pieces of an item drawing are counted and measured, on small fixture drawings
 * with known coordinates. ItemArtFile.Load gives the piece count, while ItemMeasure.Measure takes
 * a path and returns each piece's index, centre and size, or throws an AssetLoadException that
 * carries the path.
 */
using System.Numerics;
using ArtBake;
using Desktop.Assets;
using Harness;

namespace Desktop.Tests.Art;

public class ItemArtTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", name);

    [Fact]
    public void Pieces_come_in_index_order_with_centres_from_the_drawing_centre_y_up_and_padded_sizes()
    {
        // Centres are offsets from the drawing's centre divided by 360, with y turned upwards. The
        // middle of p0 is (40, 30) and the drawing's is (100, 50), which gives (-60/360, 20/360).
        var pieces = ItemMeasure.Measure(Fixture("items/two_pieces.svg"));

        Assert.Equal([0, 1], pieces.Select(p => p.Index));
        // p0: x 20..60, y 10..50 of a 200x100 drawing, one SVG unit of padding on each side.
        Near.Equal(new Vector2((40f - 100f) / 360f, (50f - 30f) / 360f), pieces[0].Center);
        // 40 units wide and high plus one of padding on each side makes 42.
        Near.Equal(new Vector2(42f / 360f, 42f / 360f), pieces[0].Size);
        // p1: x 120..180, y 60..90, below the centre; drawn with a gradient from the drawing's definitions.
        Near.Equal(new Vector2((150f - 100f) / 360f, (50f - 75f) / 360f), pieces[1].Center);
        // 60 by 30 with the same padding makes 62 by 32.
        Near.Equal(new Vector2(62f / 360f, 32f / 360f), pieces[1].Size);
    }

    /// <summary>
    /// empty_piece.svg counts two pieces here although Measure refuses it below: the count goes by
    /// groups, whether or not they draw anything.
    /// </summary>
    [Theory]
    [InlineData("items/two_pieces.svg", 2)]
    [InlineData("items/empty_piece.svg", 2)]
    [InlineData("ui/plain.svg", 0)]
    public void Piece_count_is_the_number_of_top_level_piece_groups(string file, int expected) =>
        Assert.Equal(expected, ItemArtFile.Load(Fixture(file)).PieceCount);

    [Fact]
    public void A_drawing_without_pieces_measures_as_none() =>
        Assert.Empty(ItemMeasure.Measure(Fixture("ui/plain.svg")));

    [Theory]
    [InlineData("items/gap.svg", "no p1")]
    [InlineData("items/empty_piece.svg", "piece p1 draws nothing")]
    [InlineData("items/broken.svg", "not a readable SVG drawing")]
    [InlineData("items/missing.svg", "does not exist")]
    public void A_bad_item_file_is_one_error_naming_the_file(string file, string problem)
    {
        var path = Fixture(file);
        var error = Assert.Throws<AssetLoadException>(() => ItemMeasure.Measure(path));
        // The path is kept apart from the text, in the form the caller passed in.
        Assert.Equal(path, error.File);
        Assert.StartsWith(path + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Measuring_the_same_file_twice_gives_the_same_pieces()
    {
        var path = Fixture("items/two_pieces.svg");
        Assert.Equal(ItemMeasure.Measure(path), ItemMeasure.Measure(path));
    }
}
