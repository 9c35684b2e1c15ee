/*
 * Checks pixels of one screenshot against the colours expected at given points of the scene. The
 * nested Run fixture starts the program on the first read of Result or Shot and keeps the outcome,
 * so the tests can run in any order. Pixel turns world coordinates into screenshot pixels from the
 * same Width and Height that the run gets as --size. The last test compares two drawings of one
 * item within the same picture, so it needs no expected colours for the item.
 */
using Desktop.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Desktop.Tests.Window;

/// <summary>
/// The real program in a real window (on a virtual screen when there is no display) draws the demo scene for 30
/// frames and saves a screenshot; its pixels must show the scene where the camera puts it.
/// </summary>
public sealed class DemoWindowTests : IClassFixture<DemoWindowTests.Run>
{
    private const int Width = 960;
    private const int Height = 540;

    private readonly Run _run;
    private readonly ITestOutputHelper _output;

    public DemoWindowTests(Run run, ITestOutputHelper output)
    {
        _run = run;
        _output = output;
    }

    /// <summary>One window run shared by the tests of this class, started when the first of them needs it.</summary>
    public sealed class Run : IDisposable
    {
        private readonly TempFolder _folder = new();
        /// <summary>
        /// Lazy runs Start once even if several threads ask, and keeps an exception too, so a
        /// failed start is not tried again.
        /// </summary>
        private readonly Lazy<(ProcessResult Result, SKBitmap? Shot)> _outcome;

        public Run() => _outcome = new(Start);

        public ProcessResult Result => _outcome.Value.Result;

        public SKBitmap Shot => _outcome.Value.Shot ?? throw new InvalidOperationException("No screenshot was written.\n" + Result);

        public string DataFolder => _folder.File("data");

        private (ProcessResult, SKBitmap?) Start()
        {
            var png = _folder.File("shots/demo.png");
            // The fixed step brings the scene to the same moment after 30 frames however fast the
            // machine draws.
            var result = DesktopProcess.RunInWindow(
                ["--scene", "demo", "--frames", "30", "--fixed-step", "0.0166667", "--size", $"{Width}x{Height}", "--screenshot", png, "--data-dir", DataFolder]);
            return (result, File.Exists(png) ? SKBitmap.Decode(png) : null);
        }

        public void Dispose()
        {
            // Reading Value when no test had asked for it would start a window run just to dispose
            // of it.
            if (_outcome.IsValueCreated)
                _outcome.Value.Shot?.Dispose();
            _folder.Dispose();
        }
    }

    // The camera: half-height 1 world unit, origin at the window's centre, y up.
    private static (int X, int Y) Pixel(float worldX, float worldY) =>
        ((int)MathF.Round((Width / 2f) + (worldX * Height / 2f)), (int)MathF.Round((Height / 2f) - (worldY * Height / 2f)));

    private static void AssertColour(SKColor expected, SKColor actual, string where, int tolerance = 10) =>
        Assert.True(
            Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance && Math.Abs(expected.Blue - actual.Blue) <= tolerance,
            $"{where}: expected {expected}, found {actual}");

    [WindowFact]
    public void The_run_ends_normally_and_the_screenshot_has_the_window_size()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Result.ToString());
        Assert.DoesNotContain(_run.Result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal((Width, Height), (_run.Shot.Width, _run.Shot.Height));
    }

    /// <summary>
    /// The bar's centre is (0, 0.55); 0.35 along it at 30 degrees adds (0.303, 0.175), which Pixel
    /// maps to (562, 74). The mirrored point, (562, 169), must stay background, so a turn the wrong
    /// way fails. The child's rows work alike: a quarter turn makes 0.3 to the right into 0.3 up.
    /// </summary>
    [WindowTheory]
    [InlineData("background, top left corner", -1.7f, 0.95f, "#203048")]
    [InlineData("background, bottom left corner", -1.7f, -0.95f, "#203048")]
    [InlineData("red square's centre", -1.35f, 0.45f, "#e04040")]
    [InlineData("red square, inside its corner", -1.35f + 0.18f, 0.45f - 0.18f, "#e04040")]
    [InlineData("just outside the red square", -1.35f + 0.23f, 0.45f, "#203048")]
    [InlineData("spinning green square's centre", 1.35f, 0.45f, "#40c060")]
    [InlineData("bar turned 30 degrees, along its length", 0.35f * 0.8660254f, 0.55f + (0.35f * 0.5f), "#f0c838")]
    [InlineData("where the bar would be if turned the other way", 0.35f * 0.8660254f, 0.55f - (0.35f * 0.5f), "#203048")]
    [InlineData("sprite mirrored by a negative scale", 0f, 0.05f, "#b050d0")]
    [InlineData("child of a quarter-turned parent, moved up", -1.35f, -0.35f + 0.3f, "#4080f0")]
    [InlineData("where the child would be if its parent were not turned", -1.35f + 0.3f, -0.35f, "#203048")]
    public void Sprites_appear_where_the_camera_puts_them(string where, float worldX, float worldY, string colour)
    {
        var (x, y) = Pixel(worldX, worldY);
        AssertColour(SKColor.Parse(colour), _run.Shot.GetPixel(x, y), $"{where} at pixel ({x}, {y})");
    }

    [WindowFact]
    public void An_item_rebuilt_from_its_measured_pieces_looks_like_the_whole_drawing()
    {
        // "Assembled" and "Finished" show the same item at the same scale, 1.2 world units apart. Filtering makes
        // edges differ a little; a piece one pixel out of place gives a mean difference above 5.
        var (ax, ay) = Pixel(-0.6f, -0.5f);
        // The same world y gives the same row, so only the column is kept: the centres are (318,
        // 405) and (642, 405).
        var (fx, _) = Pixel(0.6f, -0.5f);
        // 0.55 * 4/3 * 540 / 4 = 99 pixels either way of each centre. Steps of 2 give 100 by 100 =
        // 10,000 samples, and the two squares neither overlap nor leave the picture.
        int half = (int)(0.55f * (480f / 360f) * Height / 4f);
        var background = SKColor.Parse("#203048");
        int drawn = 0;
        int close = 0;
        long total = 0;
        int samples = 0;
        for (int dy = -half; dy <= half; dy += 2)
        {
            for (int dx = -half; dx <= half; dx += 2)
            {
                var a = _run.Shot.GetPixel(ax + dx, ay + dy);
                var f = _run.Shot.GetPixel(fx + dx, ay + dy);
                int diff = Math.Max(Math.Abs(a.Red - f.Red), Math.Max(Math.Abs(a.Green - f.Green), Math.Abs(a.Blue - f.Blue)));
                total += diff;
                samples++;
                if (diff <= 24)
                    close++;
                if (f != background)
                    drawn++;
            }
        }
        _output.WriteLine($"{samples} samples, {drawn} drawn, {close} within 24, mean difference {total / (double)samples:F3}");
        // Two empty squares would match perfectly, so over a fifth of the samples must show the
        // item. The 4% allowed past 24 could alone raise the mean to 10.2 (400 * 255 / 10,000),
        // hence the separate limit on the mean.
        Assert.True(drawn > samples / 5, $"the whole drawing covers only {drawn} of {samples} samples");
        Assert.True(close >= samples * 0.96, $"only {close} of {samples} samples match (mean difference {total / (double)samples:F2})");
        Assert.True(total / (double)samples < 3.0, $"mean difference {total / (double)samples:F2}");
    }
}
