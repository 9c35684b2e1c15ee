using Desktop.Cli;
using Desktop.Tests.Support;
using Engine.Logging;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>window.json: the window's size, position and fullscreen state kept between runs.</summary>
[Collection("process")]
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly RecordingLogSink _log = new();
    private readonly ILogSink _previous = Log.Fallback;

    public WindowPlacementTests() => Log.Fallback = _log;

    public void Dispose()
    {
        Log.Fallback = _previous;
        _data.Dispose();
    }

    private string File => _data.File(WindowPlacement.FileName);

    [Fact]
    public void A_saved_placement_comes_back_and_a_missing_file_means_the_defaults_without_a_word()
    {
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(_data.Path));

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

        var chosen = WindowPlacement.Choose(options, remembered);

        Assert.Equal((width, height, fullscreen), (chosen.Width, chosen.Height, chosen.Fullscreen));
    }

    // Placements as "WxH" or "WxH@X,Y"; the work areas as "WxH@X,Y".
    private static WindowPlacement Placement(string text, bool fullscreen = false)
    {
        var parts = text.Split('@');
        var size = parts[0].Split('x');
        int? x = null;
        int? y = null;
        if (parts.Length == 2)
        {
            var corner = parts[1].Split(',');
            x = int.Parse(corner[0], System.Globalization.CultureInfo.InvariantCulture);
            y = int.Parse(corner[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return new WindowPlacement(int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture), x, y, fullscreen);
    }

    private static ScreenRect Area(string text)
    {
        var p = Placement(text);
        return new ScreenRect(p.X!.Value, p.Y!.Value, p.Width, p.Height);
    }

    [Theory]
    // Larger than the work area: each side cut to it, the corner moved into it.
    [InlineData("8192x8192@0,0", "1600x900@0,0", "1600x900@0,0")]
    [InlineData("8192x8192", "1600x900@0,0", "1600x900@0,0")]
    [InlineData("3000x700@-500,100", "1920x1040@0,40", "1920x700@0,100")]
    [InlineData("2000x1200@1920,0", "1920x1040@1920,40", "1920x1040@1920,40")]
    // Inside it: as remembered, a corner only moved so the whole window lies inside.
    [InlineData("1000x640@900,500", "1600x900@0,0", "1000x640@600,260")]
    [InlineData("1000x640@10,20", "1600x900@0,0", "1000x640@10,20")]
    [InlineData("1000x640", "1600x900@0,0", "1000x640")]
    // A work area smaller than the smallest window: the smallest window, at the work area's corner.
    [InlineData("8192x8192@0,0", "600x300@0,0", "640x360@0,0")]
    public void A_remembered_window_is_fitted_to_the_work_area_of_its_monitor(string remembered, string work, string fitted)
    {
        Assert.Equal(Placement(fitted, fullscreen: true), Placement(remembered, fullscreen: true).FittedTo(Area(work)));
    }

    [Theory]
    // The default at a scale of 1 on a work area it fits: as it is, placed by the system.
    [InlineData(1f, "1920x1040@0,40", "1280x720")]
    [InlineData(0f, "1920x1040@0,40", "1280x720")]
    [InlineData(float.NaN, "1920x1040@0,40", "1280x720")]
    // Scaled, centred on the work area.
    [InlineData(2f, "3840x2160@0,0", "2560x1440@640,360")]
    [InlineData(1.25f, "1920x1080@1920,0", "1600x900@2080,90")]
    // Scaled past the work area: the largest of the same shape that fits.
    [InlineData(2f, "1600x900@0,0", "1600x900@0,0")]
    [InlineData(2f, "2560x1400@0,40", "2488x1400@36,40")]
    [InlineData(1f, "1024x768@0,0", "1024x576@0,96")]
    public void A_first_start_opens_at_the_default_size_times_the_content_scale_as_large_as_fits(float scale, string work, string expected)
    {
        Assert.Equal(Placement(expected, fullscreen: true), WindowPlacement.FirstStart(Area(work), scale, fullscreen: true));
    }

    [Theory]
    // The work area of a screen the window's size (as under Wine on a 1280x720 screen): the title bar must fit too.
    [InlineData("first", "1280x720@0,0", "24,23,24,4", "1232x693@24,23")]
    [InlineData("remembered 1280x720@0,0", "1280x720@0,0", "4,23,4,4", "1272x693@4,23")]
    // A 1366x768 laptop less its task bar.
    [InlineData("first", "1366x728@0,0", "8,31,8,8", "1224x689@71,31")]
    // Room enough: the default as it is; a remembered corner moved so that the title bar is on the screen.
    [InlineData("first", "1920x1040@0,40", "8,31,8,8", "1280x720")]
    [InlineData("remembered 1000x640@0,0", "1920x1040@0,40", "8,31,8,8", "1000x640@8,71")]
    // A frame told wrongly (a side negative or wider than any frame) counts as none.
    [InlineData("first", "1280x720@0,0", "-8,31,8,8", "1280x720")]
    [InlineData("remembered 1280x720@0,0", "1280x720@0,0", "8,4000,8,8", "1280x720@0,0")]
    public void A_window_and_its_frame_fit_the_work_area_together(string start, string work, string frame, string expected)
    {
        int[] sides = [.. frame.Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))];
        var inside = Area(work).Less(WindowFrame.Told(sides[0], sides[1], sides[2], sides[3]));
        var placement = start == "first"
            ? WindowPlacement.FirstStart(inside, 1f, fullscreen: true)
            : Placement(start["remembered ".Length..], fullscreen: true).FittedTo(inside);
        Assert.Equal(Placement(expected, fullscreen: true), placement);
    }
}
