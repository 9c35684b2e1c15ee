using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>
/// The size and place the window opens with on a virtual screen with no window manager: a first start scaled to the
/// monitor's content scale (from Xft.dpi), a remembered window fitted to the screen. Each test waits for the line the
/// program writes about the size it chose, then for the X server to report the window at it.
/// </summary>
public sealed class StartSizeWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data => _folder.File("data");

    [XResourcesTheory]
    // Twice the default where that fits; else the largest of its shape that fits, centred.
    [InlineData(3200, 1800, "Xft.dpi: 192", 2560, 1440, 320, 180)]
    [InlineData(1600, 900, "Xft.dpi: 192", 1600, 900, 0, 0)]
    [InlineData(2200, 1400, "Xft.dpi: 192", 2200, 1237, 0, 81)]
    [InlineData(1920, 1080, "Xft.dpi: 144", 1920, 1080, 0, 0)]
    public void A_first_start_opens_at_the_default_size_times_the_monitors_content_scale_as_large_as_fits(
        int screenWidth, int screenHeight, string resources, int width, int height, int x, int y)
    {
        using var screen = new XServer(screenWidth, screenHeight, resources);
        using var game = screen.StartGame("--data-dir", Data);
        Assert.True(game.WaitForLog($"the window opens at {width}x{height}."), game.Stderr);

        var g = game.WaitForGeometry(g => g.Width == width && g.Height == height);
        Assert.Equal((x, y, width, height), g);
    }

    [XServerFact]
    public void A_first_start_with_no_content_scale_opens_at_the_default_size()
    {
        using var screen = new XServer();
        using var game = screen.StartGame("--data-dir", Data, "--frames", "30");
        Assert.Equal(0, game.WaitForExit());

        Assert.DoesNotContain("the window opens at", game.Stderr, StringComparison.Ordinal);
        Assert.Contains("\"width\": \"1280\"", File.ReadAllText(Path.Combine(Data, WindowPlacement.FileName)), StringComparison.Ordinal);
    }

    [XResourcesFact]
    public void A_screenshot_on_a_scaled_screen_is_the_window_at_its_own_size()
    {
        using var screen = new XServer(1600, 900, "Xft.dpi: 192");
        var png = _folder.File("scaled.png");
        using var game = screen.StartGame("--data-dir", Data, "--size", "1280x720", "--frames", "30", "--screenshot", png);
        Assert.Equal(0, game.WaitForExit());

        using var shot = SkiaSharp.SKBitmap.Decode(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The sky reaches the top corners: nothing of an empty read past the window's picture.
        Assert.NotEqual(SkiaSharp.SKColors.Black, shot.GetPixel(2, 2).WithAlpha(255));
        Assert.NotEqual(SkiaSharp.SKColors.Black, shot.GetPixel(1277, 2).WithAlpha(255));
    }

    [XServerTheory]
    [InlineData(8192, 8192, 0, 0, 0, 0, XServer.DisplayWidth, XServer.DisplayHeight)]
    [InlineData(8192, 8192, 300, 200, 0, 0, XServer.DisplayWidth, XServer.DisplayHeight)]
    [InlineData(2400, 700, 100, 100, 0, 100, XServer.DisplayWidth, 700)]
    [InlineData(1000, 640, 900, 500, 600, 260, 1000, 640)]
    public void A_remembered_window_larger_than_the_screen_is_fitted_to_it_size_and_place(
        int rememberedWidth, int rememberedHeight, int rememberedX, int rememberedY, int x, int y, int width, int height)
    {
        Directory.CreateDirectory(Data);
        new WindowPlacement(rememberedWidth, rememberedHeight, rememberedX, rememberedY, false).Save(Data);
        using var screen = new XServer();

        using var game = screen.StartGame("--data-dir", Data);
        if (width != rememberedWidth || height != rememberedHeight)
            Assert.True(game.WaitForLog($"it opens at {width}x{height}."), game.Stderr);

        var g = game.WaitForGeometry(g => (g.X, g.Y, g.Width, g.Height) == (x, y, width, height));
        Assert.Equal((x, y, width, height), g);
    }

    [XResourcesTheory]
    // A panel along the top, then one along the left, as a desktop's window manager keeps them.
    [InlineData("0,30,1600,840", 8192, 8192, 0, 0, 0, 30, 1600, 840)]
    [InlineData("60,0,1540,870", 1000, 640, 10, 700, 60, 230, 1000, 640)]
    public void A_remembered_window_is_fitted_to_the_work_area_the_desktop_keeps_free(
        string workArea, int rememberedWidth, int rememberedHeight, int rememberedX, int rememberedY, int x, int y, int width, int height)
    {
        Directory.CreateDirectory(Data);
        new WindowPlacement(rememberedWidth, rememberedHeight, rememberedX, rememberedY, false).Save(Data);
        var area = workArea.Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        using var screen = new XServer(workArea: (area[0], area[1], area[2], area[3]));

        using var game = screen.StartGame("--data-dir", Data);
        if (width != rememberedWidth || height != rememberedHeight)
            Assert.True(game.WaitForLog($"it opens at {width}x{height}."), game.Stderr);

        var g = game.WaitForGeometry(g => (g.X, g.Y, g.Width, g.Height) == (x, y, width, height));
        Assert.Equal((x, y, width, height), g);
    }

    [XResourcesTheory]
    // Two virtual desktops, the first with a panel along the top, the second with one along the left: the window is
    // fitted to the work area of the desktop shown.
    [InlineData(0, 0, 230, 1000, 640)]
    [InlineData(1, 60, 230, 1000, 640)]
    public void A_remembered_window_is_fitted_to_the_work_area_of_the_desktop_shown(int current, int x, int y, int width, int height)
    {
        Directory.CreateDirectory(Data);
        new WindowPlacement(1000, 640, 0, 700, false).Save(Data);
        using var screen = new XServer(desktops: ([(0, 30, 1600, 840), (60, 0, 1540, 870)], current));

        using var game = screen.StartGame("--data-dir", Data);

        var g = game.WaitForGeometry(g => (g.X, g.Y, g.Width, g.Height) == (x, y, width, height));
        Assert.Equal((x, y, width, height), g);
    }
}
