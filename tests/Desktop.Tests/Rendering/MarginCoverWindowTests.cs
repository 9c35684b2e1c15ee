using Desktop.Tests.Support;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A full-screen ad fills the whole window, margins and all: in a window wider or taller than the game area, the
/// place does not show beside it. The scripted player at a fixed step meets the first interstitial on its way back
/// from the first item; a screenshot at that frame. Drawing the margins allocates nothing a frame, as drawing a
/// window without them does.
/// </summary>
public sealed class MarginCoverWindowTests : IDisposable
{
    // The scripted player is back from its first item and the interstitial is up.
    private const int AdFrame = 480;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [XServerTheory]
    // A wide window: the game area spans its height, so the top middle is inside it.
    [InlineData(2560, 1080, true)]
    // A tall window: the game area spans its width, so the left middle is inside it.
    [InlineData(720, 1280, false)]
    public void A_full_screen_ad_covers_the_margins_of_a_wide_or_tall_window(int width, int height, bool wide)
    {
        using var screen = new XServer(2600, 1400);
        var png = _folder.File($"{width}x{height}.png");
        var start = DesktopProcess.StartInfo(["--autoplay", "--seed", "1", "--fixed-step", "0.0166667", "--frames", AdFrame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", $"{width}x{height}", "--data-dir", _folder.File($"data-{width}x{height}"), "--screenshot", png, "--report-first-frame"]);
        using (var game = screen.Start(start))
            Assert.Equal(0, game.WaitForExit(120));
        using var shot = SkiaSharp.SKBitmap.Decode(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        var inside = wide ? shot.GetPixel(width / 2, 5) : shot.GetPixel(5, height / 2);
        var corner = shot.GetPixel(5, 5);
        var farCorner = shot.GetPixel(width - 6, height - 6);
        Assert.True(inside == corner && inside == farCorner,
            $"at frame {AdFrame} the ad's ground inside the game area is {inside}, the window's corners {corner} and {farCorner}");
    }

    [XServerTheory]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void A_wide_or_tall_window_draws_its_margins_without_allocating(int width, int height)
    {
        using var screen = new XServer(2600, 1400);
        var data = _folder.File($"idle-{width}x{height}");
        // Long enough that first-time work (a native function's first call when the banner first shows, about 120
        // bytes once) rounds away, as in the other bytes-a-frame figures; a list planned anew each frame does not.
        var start = DesktopProcess.StartInfo(["--frames", "600", "--size", $"{width}x{height}", "--data-dir", data, "--report-first-frame"]);
        using (var game = screen.Start(start))
            Assert.Equal(0, game.WaitForExit(120));

        var closing = File.ReadAllLines(Path.Combine(data, Desktop.Files.LogFileSink.FileName)).Last(l => l.Length > 0);
        Assert.Equal("info: Drew 600 frames; drawing allocated 0 bytes a frame after the first 10.", closing);
    }
}
