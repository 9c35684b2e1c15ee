using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The window drawing only what changed (into its kept back buffer where the software renderer allows, else into the
/// picture it keeps of its sprites) shows the very pixels of the window drawing every frame whole: the scripted
/// player at a fixed step, a screenshot at the same frame each way.
/// </summary>
public sealed class StillPictureWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [XServerTheory]
    // The menu with its glow turning, a star burst over a finished item, the first location with the glow turning
    // behind the next item (after a full-screen ad), an assembly with pieces waiting; played by keys, the menu and an
    // assembly with the keyboard's focus ring moving over them.
    [InlineData(200, "touch")]
    [InlineData(400, "touch")]
    [InlineData(580, "touch")]
    [InlineData(700, "touch")]
    [InlineData(150, "keys")]
    [InlineData(220, "keys")]
    public void A_frame_drawn_through_the_still_picture_is_the_frame_drawn_whole(int frames, string input)
    {
        using var screen = new XServer();
        var (still, log) = Shot(screen, frames, input, whole: false);
        var (whole, _) = Shot(screen, frames, input, whole: true);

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
        // The software renderer of the test's X server keeps the window's back buffer, so that way is the one compared.
        Assert.Contains(DesktopHost.KeptFrameLine, log);
    }

    private (SkiaSharp.SKBitmap Shot, string Log) Shot(XServer screen, int frames, string input, bool whole)
    {
        var png = _folder.File($"{frames}-{input}-{(whole ? "whole" : "still")}.png");
        var data = _folder.File($"data-{frames}-{input}-{whole}");
        string[] played = input == "touch" ? [] : ["--input", input];
        var start = DesktopProcess.StartInfo(["--autoplay", .. played, "--seed", "1", "--fixed-step", "0.0166667", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", "1280x720", "--data-dir", data, "--screenshot", png, "--report-first-frame"]);
        start.Environment[DesktopHost.DrawWholeVariable] = whole ? "1" : "0";
        using var game = screen.Start(start);
        Assert.Equal(0, game.WaitForExit(120));
        return (SkiaSharp.SKBitmap.Decode(png), File.ReadAllText(Path.Combine(data, "player.log")));
    }
}
