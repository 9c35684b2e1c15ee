/*
 * Builds a small asset folder from two fixture drawings and two generated sounds, then checks the
 * sizes, lengths and errors that HeadlessAssets reports for them. xUnit makes a new instance for
 * every test, so the constructor copies, bakes and writes everything afresh, and Dispose lets the
 * temporary folder go afterwards. The tests share only the _paths and _assets fields that the
 * constructor fills.
 */
using System.Numerics;
using ArtBake;
using Desktop.Assets;
using Desktop.Tests.Support;

namespace Desktop.Tests.Assets;

public sealed class HeadlessAssetsTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly AssetPaths _paths;
    private readonly HeadlessAssets _assets;

    public HeadlessAssetsTests()
    {
        _paths = new AssetPaths(_root.Path);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "art");
        // The drawings that bake; the broken ones are the bake's own tests.
        foreach (var file in new[] { "items/two_pieces.svg", "ui/plain.svg" }.Select(f => Path.Combine(fixtures, f)))
        {
            // The folder part is kept below the art folder because sprites are asked for by it, as
            // in "items/two_pieces".
            var target = Path.Combine(_paths.Art, Path.GetRelativePath(fixtures, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Baking reads the art folder, so it has to come after the copies.
        Baker.Bake(_paths.Art, _paths.Baked);
        Directory.CreateDirectory(_paths.Sounds);
        // 11025 frames at 22050 a second last 0.5 s. The stereo file's 4410 frames at 44100 last
        // 0.1 s; counting its two channels separately would wrongly give 0.2 s.
        WavFile.Write(Path.Combine(_paths.Sounds, "half.wav"), sampleRate: 22050, channels: 1, frames: 11025);
        WavFile.Write(Path.Combine(_paths.Sounds, "stereo.wav"), sampleRate: 44100, channels: 2, frames: 4410);
        _assets = new HeadlessAssets(_paths);
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void Whole_drawings_and_silhouettes_are_their_svg_size_over_360()
    {
        Assert.Equal(new Vector2(200f / 360f, 100f / 360f), _assets.GetSprite("items/two_pieces").Size);
        Assert.Equal(new Vector2(200f / 360f, 100f / 360f), _assets.GetSprite("items/two_pieces#silhouette").Size);
        Assert.Equal(new Vector2(120f / 360f, 60f / 360f), _assets.GetSprite("ui/plain").Size);
    }

    [Fact]
    public void A_piece_is_the_size_its_measurement_gives()
    {
        // Pieces count from zero, so the second measurement belongs to "#p1".
        var measured = ItemMeasure.Measure(_paths.SvgFile("items/two_pieces"));
        Assert.Equal(measured[1].Size, _assets.GetSprite("items/two_pieces#p1").Size);
    }

    [Fact]
    public void White_is_one_world_unit_square() => Assert.Equal(Vector2.One, _assets.GetSprite("white").Size);

    [Fact]
    public void A_sprite_is_made_once_per_name() =>
        Assert.Same(_assets.GetSprite("ui/plain"), _assets.GetSprite("ui/plain"));

    /// <summary>
    /// The three cases are a drawing that is absent, a piece number the drawing lacks, and a piece
    /// asked of a drawing that has none.
    /// </summary>
    [Theory]
    [InlineData("ui/nothing", "ui/nothing.svg", "does not exist")]
    [InlineData("items/two_pieces#p2", "two_pieces.svg", "no sprite \"items/two_pieces#p2\"")]
    [InlineData("ui/plain#p0", "plain.svg", "has no pieces")]
    public void A_missing_or_broken_sprite_names_its_file(string name, string file, string problem)
    {
        var error = Assert.Throws<AssetLoadException>(() => _assets.GetSprite(name));
        // Only the end of the path is compared, as the temporary folder in front of it is not
        // fixed.
        Assert.EndsWith(file, error.File, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("half", 0.5f)]
    [InlineData("stereo", 0.1f)]
    public void Clips_have_their_true_length(string name, float seconds) =>
        Assert.Equal(seconds, _assets.GetClip(name).Seconds, 3);

    [Fact]
    public void A_missing_sound_names_its_file()
    {
        var error = Assert.Throws<AssetLoadException>(() => _assets.GetClip("nothing"));
        Assert.EndsWith("nothing.wav", error.File, StringComparison.Ordinal);
    }
}
