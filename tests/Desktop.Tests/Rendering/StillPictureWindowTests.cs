using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The window drawing only what changed into the picture it keeps of its sprites shows the very pixels of the window
/// drawing every frame whole: the scripted player at a fixed step, a screenshot at the same frame each way.
/// </summary>
public sealed class StillPictureWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [XServerTheory]
    // The menu with its glow turning, a star burst over a finished item, an assembly with pieces waiting.
    [InlineData(200)]
    [InlineData(400)]
    [InlineData(700)]
    public void A_frame_drawn_through_the_still_picture_is_the_frame_drawn_whole(int frames)
    {
        using var screen = new XServer();
        var still = Shot(screen, frames, whole: false);
        var whole = Shot(screen, frames, whole: true);

        Assert.Equal((whole.Width, whole.Height), (still.Width, still.Height));
        var a = still.Pixels;
        var b = whole.Pixels;
        int differ = 0;
        int first = -1;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                differ++;
                if (first < 0)
                    first = i;
            }
        }
        Assert.True(differ == 0, $"{differ} pixels differ at frame {frames}, the first at ({first % still.Width}, {first / still.Width}): {a[Math.Max(first, 0)]} against {b[Math.Max(first, 0)]}");
        // Not a blank window either way.
        Assert.True(a.Distinct().Take(100).Count() == 100, $"frame {frames} shows fewer than 100 colours");
    }

    private SkiaSharp.SKBitmap Shot(XServer screen, int frames, bool whole)
    {
        var png = _folder.File($"{frames}-{(whole ? "whole" : "still")}.png");
        var start = DesktopProcess.StartInfo(["--autoplay", "--seed", "1", "--fixed-step", "0.0166667", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", "1280x720", "--data-dir", _folder.File($"data-{frames}-{whole}"), "--screenshot", png, "--report-first-frame"]);
        start.Environment[DesktopHost.DrawWholeVariable] = whole ? "1" : "0";
        using var game = screen.Start(start);
        Assert.Equal(0, game.WaitForExit(120));
        return SkiaSharp.SKBitmap.Decode(png);
    }
}
