using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Focus;
using Desktop.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Desktop.Tests.Window;

/// <summary>
/// The focus ring in a real window, walked with the keyboard alone (xdotool key) over every control of the menu, the
/// quit dialog, a location, the assembly screen's pieces and the places on its picture, and the interstitial's close
/// button, in one run a window size. At each stop the ring's pixels as the screen shows them stand out at 3:1 or more
/// from the pixels just outside it, just inside it and of the control it goes around: one of its two tones does, on
/// every sampled line across it. Each stop waits for the ring line the program logs (--report-focus), then for a
/// screenshot that shows the ring there. Screenshots go to the folder in PUZZLE_SHOTS when it is set.
/// </summary>
public sealed partial class FocusRingWindowTests : IDisposable
{
    private const double Least = 3.0;

    // Lines across each side of the ring, spread over its straight part.
    private const int LinesASide = 7;

    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;
    private readonly List<string> _weak = [];
    private readonly HashSet<string> _screens = [];
    private XServer? _screen;
    private GameWindow? _game;
    private (int X, int Y, int Width, int Height) _window;
    private int _seen;
    private int _stops;
    private string _size = "";

    public FocusRingWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _game?.Dispose();
        _screen?.Dispose();
        _folder.Dispose();
    }

    [XServerTheory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void At_every_stop_of_every_screen_the_ring_stands_out_at_three_to_one_from_what_lies_around_and_inside_it(int width, int height)
    {
        _size = $"{width}x{height}";
        _screen = new XServer(Math.Max(XServer.DisplayWidth, width), Math.Max(XServer.DisplayHeight, height));
        _game = _screen.StartGame("--data-dir", _folder.File("data"), "--size", _size, "--seed", "3", "--report-focus");
        _window = _game.WaitForGeometry(g => g.Width == width && g.Height == height);
        Assert.Equal((width, height), (_window.Width, _window.Height));

        // The menu: the first key shows the ring where the focus already is, then Tab walks every control.
        WaitFor(l => l.Screen == "menu" && l.On == "Loc0");
        Key("Right");
        var menu = WaitFor(l => l.Screen == "menu" && l.Shown);
        Settle("menu");
        WalkAll(menu);

        // The quit dialog's two buttons; Continue goes back to the menu, where the focus is on the open location.
        TabUntil(l => l.On == "Quit");
        Key("Return");
        var dialog = WaitFor(l => l.Screen == "DialogOverlay" && l.On == "DialogOverlay 0");
        Settle("dialog");
        Check(dialog);
        Key("Right");
        Check(WaitFor(l => l.On == "DialogOverlay 1"));
        Key("Left");
        WaitFor(l => l.On == "DialogOverlay 0");
        Key("Return");
        WaitFor(l => l.Screen == "menu" && l.On == "Loc0");

        // A location: every control.
        Key("Return");
        var location = WaitFor(l => l.Screen == "loca" && l.On == "Item_0");
        Settle("location");
        WalkAll(location);

        // The assembly screen: every control beside the picture, then, a piece held, every place on the picture.
        TabUntil(l => l.On == "Item_0");
        Key("Return");
        var first = WaitFor(l => l.OnAPiece);
        int pieces = first.Count;
        Settle("assembly");
        WalkAll(first);
        Key("Return");
        var holding = WaitFor(OnAPlace);
        WalkAll(holding);

        // Every piece to its place; the interstitial then comes, and its close button takes the focus.
        for (int left = pieces; left > 0; left--)
        {
            if (left < pieces)
            {
                Key("Return");
                holding = WaitFor(OnAPlace);
            }
            if (holding.On != "place of " + holding.Held)
                TabUntil(l => l.On == "place of " + holding.Held);
            Key("Return");
            if (left > 1)
                WaitFor(l => l.OnAPiece && l.Count == left - 1);
        }
        Check(WaitFor(l => l.Screen == "InterstitialOverlay" && l.Count == 1 && l.Shown, seconds: 120));

        _output.WriteLine($"{_stops} stops at {_size}: {string.Join(", ", _screens)}");
        Assert.Equal(["DialogOverlay", "InterstitialOverlay", "equip", "loca", "menu"], _screens.Order(StringComparer.Ordinal));
        Assert.True(_weak.Count == 0, $"The ring is weaker than {Least}:1 at {_size}:\n" + string.Join('\n', _weak));
    }

    // The focus is on a piece's place while the piece is held.
    private static bool OnAPlace(FocusLine line) => line.Held is not null && line.On.StartsWith("place of ", StringComparison.Ordinal);

    // Checks the stop the focus is on, then Tab to each of the other controls of the screen and checks it.
    private void WalkAll(FocusLine start)
    {
        Check(start);
        for (int i = 1; i < start.Count; i++)
        {
            Key("Tab");
            Check(WaitFor(l => l.Screen == start.Screen && l.Held == start.Held && l.At != 0));
        }
    }

    // Until the screen has come in (the fade over, the dialog open): two screenshots in a row alike but for what
    // moves on it (the glow's rays, the clouds, the ring's breath), a fade changing nearly every pixel.
    private void Settle(string screen) =>
        _screen!.WaitForSteadyScreen(_folder.File($"settle-{screen}.png"), _window, Changed, most: 0.25).Dispose();

    // The share of a grid of points over the window whose colour differs between two screenshots.
    private double Changed(SKBitmap a, SKBitmap b)
    {
        int changed = 0, points = 0;
        for (int y = 0; y < 36; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                int px = _window.X + ((2 * x) + 1) * _window.Width / 128;
                int py = _window.Y + ((2 * y) + 1) * _window.Height / 72;
                var (p, q) = (a.GetPixel(px, py), b.GetPixel(px, py));
                points++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 24)
                    changed++;
            }
        }
        return changed / (double)points;
    }

    private void Key(string key) => _screen!.Xdotool("key", "--window", _game!.Id, key);

    private FocusLine TabUntil(Func<FocusLine, bool> condition)
    {
        for (int i = 0; i < 16; i++)
        {
            Key("Tab");
            var line = WaitFor(_ => true);
            if (condition(line))
                return line;
        }
        throw new Xunit.Sdk.XunitException("Tab never reached the control\n" + _game!.Stderr);
    }

    // The next focus line that satisfies the condition; earlier lines are passed over.
    private FocusLine WaitFor(Func<FocusLine, bool> condition, double seconds = 60) =>
        (FocusLine)Next(l => l is FocusLine f && condition(f), seconds);

    private object Next(Func<object, bool> condition, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var lines = Lines().ToList();
            while (_seen < lines.Count)
            {
                var line = lines[_seen++];
                if (condition(line))
                    return line;
            }
            Thread.Sleep(30);
        }
        throw new Xunit.Sdk.XunitException("the line never came\n" + _game!.Stderr);
    }

    // The ring drawn for the stop (the ring line after its focus line), looked at in a screenshot that shows it.
    private void Check(FocusLine stop)
    {
        var ring = (RingLine)Next(l => l is RingLine);
        _stops++;
        _screens.Add(stop.Screen);
        string name = $"{_size}-{_stops:00}-{stop.Screen}-{Regex.Replace(stop.On, "[^A-Za-z0-9]+", "_")}";
        string folder = Environment.GetEnvironmentVariable("PUZZLE_SHOTS") is { Length: > 0 } shots ? shots : _folder.File("shots");
        using var shot = _screen!.WaitForScreen(Path.Combine(folder, $"ring-{name}.png"), s => Shows(s, ring))
            ?? throw new Xunit.Sdk.XunitException($"No screenshot showed the ring of {name} at {ring}\n{_game!.Stderr}");
        double worst = double.PositiveInfinity;
        string where = "";
        foreach (var across in LinesAcross(shot, ring))
        {
            foreach (var (what, around, tone) in (ReadOnlySpan<(string, SKColor, SKColor)>)[("outside", across.Outside, across.OuterDark), ("inside", across.Gap, across.InnerDark), ("on the control", across.Control, across.InnerDark)])
            {
                double best = Math.Max(Contrast.Ratio(across.Light, around), Contrast.Ratio(tone, around));
                if (best < worst)
                {
                    worst = best;
                    where = $"{what} at {across.At}: {around} against {across.Light} and {tone}";
                }
            }
        }
        _output.WriteLine(FormattableString.Invariant($"{name}: {worst:F2}:1 ({where})"));
        if (worst < Least)
            _weak.Add(FormattableString.Invariant($"{name}: {worst:F2}:1 {where}"));
    }

    // The ring is on the screen where the line says: across most of its sides, its ink on both edges (the light band
    // between them is for the contrast to judge).
    private bool Shows(SKBitmap shot, RingLine ring)
    {
        int lines = 0, shown = 0;
        foreach (var across in LinesAcross(shot, ring))
        {
            lines++;
            if (IsInk(across.OuterDark) && IsInk(across.InnerDark))
                shown++;
        }
        return lines > 0 && shown >= lines * 0.9;
    }

    private static bool IsInk(SKColor c)
    {
        var ink = FocusRing.Dark;
        return Math.Abs(c.Red - (ink.R * 255)) <= 12 && Math.Abs(c.Green - (ink.G * 255)) <= 12 && Math.Abs(c.Blue - (ink.B * 255)) <= 12;
    }

    // Lines across the ring's four sides, each from just outside it to just inside the control, where they lie in the window.
    private IEnumerable<Across> LinesAcross(SKBitmap shot, RingLine ring)
    {
        int w = ring.Outline + ring.Band + ring.Outline;
        // Away from the rounded corners.
        int corner = (int)MathF.Ceiling(new FocusRing.Shape(default, ring.Outline, ring.Band, ring.Gap).Radius);
        // Depths from the outer edge inwards: outside, outer ink, light band, inner ink, the gap, the control.
        int[] depths = [-2, ring.Outline / 2, ring.Outline + (ring.Band / 2), ring.Outline + ring.Band + (ring.Outline / 2), w + (ring.Gap / 2), w + ring.Gap + 2];
        for (int side = 0; side < 4; side++)
        {
            bool across = side < 2;
            int length = across ? ring.Width : ring.Height;
            if (length - (2 * corner) < LinesASide)
                continue;
            for (int i = 0; i < LinesASide; i++)
            {
                int along = corner + ((length - (2 * corner)) * (i + 1) / (LinesASide + 1));
                var points = new (int X, int Y)[depths.Length];
                bool inside = true;
                for (int d = 0; d < depths.Length; d++)
                {
                    int depth = depths[d];
                    var p = side switch
                    {
                        0 => (ring.X + along, ring.Y + depth),
                        1 => (ring.X + along, ring.Y + ring.Height - 1 - depth),
                        2 => (ring.X + depth, ring.Y + along),
                        _ => (ring.X + ring.Width - 1 - depth, ring.Y + along),
                    };
                    inside &= p.Item1 >= 0 && p.Item2 >= 0 && p.Item1 < _window.Width && p.Item2 < _window.Height;
                    points[d] = (p.Item1 + _window.X, p.Item2 + _window.Y);
                }
                if (!inside)
                    continue;
                yield return new Across(points[2], shot.GetPixel(points[0].X, points[0].Y), shot.GetPixel(points[1].X, points[1].Y),
                    shot.GetPixel(points[2].X, points[2].Y), shot.GetPixel(points[3].X, points[3].Y), shot.GetPixel(points[4].X, points[4].Y),
                    shot.GetPixel(points[5].X, points[5].Y));
            }
        }
    }

    private IEnumerable<object> Lines()
    {
        foreach (Match m in LinePattern().Matches(_game!.Stderr))
        {
            if (m.Groups["x"].Success)
            {
                yield return new RingLine(Int(m, "x"), Int(m, "y"), Int(m, "w"), Int(m, "h"), Int(m, "outline"), Int(m, "band"), Int(m, "gap"));
                continue;
            }
            yield return new FocusLine(m.Groups["screen"].Value, m.Groups["on"].Value, Int(m, "at"), Int(m, "count"),
                m.Groups["held"].Success ? m.Groups["held"].Value : null, !m.Groups["hidden"].Success);
        }
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private sealed record FocusLine(string Screen, string On, int At, int Count, string? Held, bool Shown)
    {
        public bool OnAPiece => Screen == "equip" && Held is null && At > 0;
    }

    private sealed record RingLine(int X, int Y, int Width, int Height, int Outline, int Band, int Gap);

    private readonly record struct Across((int X, int Y) At, SKColor Outside, SKColor OuterDark, SKColor Light, SKColor InnerDark, SKColor Gap, SKColor Control);

    [GeneratedRegex(@"info: Focus: (?<screen>\w+), (?<on>.+?) \((?<at>\d+) of (?<count>\d+)\)(, holding (?<held>\S+?))?(?<hidden>, hidden)?\r?$|info: Focus ring: (?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+), outline (?<outline>\d+), band (?<band>\d+), gap (?<gap>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex LinePattern();
}
