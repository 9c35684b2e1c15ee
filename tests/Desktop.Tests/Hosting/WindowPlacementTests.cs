/*
 * Checks how a WindowPlacement goes to its file and back, and how it is weighed against the
 * command line. The constructor puts a recording sink in Log.Fallback, so the tests can count what
 * loading reports, and Dispose puts the earlier sink back. That fallback is static, so these tests
 * share a collection that xUnit does not run in parallel with itself.
 */
using Desktop.Cli;
using Desktop.Hosting;
using Desktop.Tests.Support;
using Engine.Logging;

namespace Desktop.Tests.Hosting;

/// <summary>window.json: the window's size, position and fullscreen state kept between runs.</summary>
[Collection("process")]
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly RecordingLogSink _log = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this takes the earlier sink before
    /// _log replaces it.
    /// </summary>
    private readonly ILogSink _previous = Log.Fallback;

    public WindowPlacementTests() => Log.Fallback = _log;

    public void Dispose()
    {
        Log.Fallback = _previous;
        _data.Dispose();
    }

    /// <summary>
    /// This name hides the File class inside the tests, which is why they write System.IO.File in
    /// full.
    /// </summary>
    private string File => _data.File(WindowPlacement.FileName);

    [Fact]
    public void A_saved_placement_comes_back_and_a_missing_file_means_the_defaults_without_a_word()
    {
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(_data.Path));

        // The negative position must survive the round trip as it stands.
        var placement = new WindowPlacement(1000, 640, -20, 35, true);
        placement.Save(_data.Path);

        Assert.Equal(placement, WindowPlacement.Load(_data.Path));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("{ \"width\": \"1000\"")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": \"abc\", \"height\": \"640\"}")]
    [InlineData("{\"width\": \"320\", \"height\": \"200\"}")]
    [InlineData("{\"width\": \"1000\", \"height\": \"99999\"}")]
    [InlineData("{\"width\": \"1000\", \"height\": \"640\", \"fullscreen\": \"maybe\"}")]
    [InlineData("{\"height\": \"640\"}")]
    public void A_damaged_file_means_the_defaults_and_one_warning(string text)
    {
        System.IO.File.WriteAllText(File, text);

        // One bad field drops the whole file: 1000 by 640 with fullscreen "maybe" gives the
        // defaults, not the size that could be read.
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(_data.Path));

        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(WindowPlacement.FileName, warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_is_written_through_the_safe_path_of_the_stored_settings()
    {
        new WindowPlacement(900, 600, null, null, false).Save(_data.Path);

        Assert.False(System.IO.File.Exists(_data.File("." + WindowPlacement.FileName + ".tmp")));
        // A position of null leaves its keys out; the others come in alphabetical order, with
        // numbers and booleans written as strings.
        Assert.Equal("{\n  \"fullscreen\": \"false\",\n  \"height\": \"600\",\n  \"width\": \"900\"\n}\n", System.IO.File.ReadAllText(File));
    }

    [Theory]
    [InlineData(new string[0], 1000, 640, true)]
    [InlineData(new[] { "--fullscreen" }, 1000, 640, true)]
    [InlineData(new[] { "--size", "800x600" }, 800, 600, false)]
    [InlineData(new[] { "--size", "800x600", "--fullscreen" }, 800, 600, true)]
    public void An_explicit_size_wins_over_the_remembered_one(string[] args, int width, int height, bool fullscreen)
    {
        var remembered = new WindowPlacement(1000, 640, 10, 20, true);
        var options = OptionParser.Parse(args).Options!;

        // A size on the command line also drops the remembered fullscreen: 800x600 alone gives a
        // window, while without --size the remembered 1000 by 640 stays fullscreen.
        var chosen = WindowPlacement.Choose(options, remembered);

        Assert.Equal((width, height, fullscreen), (chosen.Width, chosen.Height, chosen.Fullscreen));
    }
}
