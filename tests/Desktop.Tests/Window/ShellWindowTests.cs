using System.Diagnostics;
using BenchShared;
using Desktop.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Desktop.Tests.Window;

/// <summary>
/// The game in a real window on a virtual screen, driven as a player would with xdotool: a quick click, F11, a
/// resize kept for the next start, and minimising (its CPU figure is the benchmark's). Screenshots go to the folder in PUZZLE_SHOTS when it is set.
/// </summary>
public sealed class ShellWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();
    private readonly ITestOutputHelper _output;

    public ShellWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    private string Shot(string name) =>
        Environment.GetEnvironmentVariable("PUZZLE_SHOTS") is string shots && shots.Length > 0
            ? Path.Combine(shots, $"shell-{name}.png")
            : _folder.File($"shots/{name}.png");

    // Share of sampled pixels of the window's area that differ clearly between two screenshots.
    internal static double Changed(SKBitmap a, SKBitmap b, (int X, int Y, int Width, int Height) area)
    {
        int changed = 0;
        int samples = 0;
        for (int y = area.Y; y < area.Y + area.Height; y += 8)
        {
            for (int x = area.X; x < area.X + area.Width; x += 8)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                samples++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60)
                    changed++;
            }
        }
        return changed / (double)samples;
    }

    // The game at 1280x720 on its menu, a moment after its first frame.
    private (GameWindow Game, (int X, int Y, int Width, int Height) Area) StartOnTheMenu()
    {
        var game = _screen.StartGame("--data-dir", Data, "--size", "1280x720", "--seed", "3");
        var area = game.Geometry();
        Thread.Sleep(1000);
        return (game, area);
    }

    // The first location's icon on the menu, a fifth of the way in and a little below the middle.
    internal static string[] FirstLocation((int X, int Y, int Width, int Height) area) => [$"{area.Width * 18 / 100}", $"{area.Height * 57 / 100}"];

    [XServerFact]
    public void A_click_whose_press_and_release_come_at_once_opens_a_location()
    {
        var (game, area) = StartOnTheMenu();
        using var _ = game;
        using var menu = _screen.Screenshot(Shot("menu"));
        // xdotool's click sends the press and the release a few microseconds apart: both come in one read of the events.
        _screen.Xdotool(["mousemove", "--window", game.Id, .. FirstLocation(area), "click", "1"]);
        Thread.Sleep(2000);
        using var after = _screen.Screenshot(Shot("after-click"));
        double changed = Changed(menu, after, area);
        _output.WriteLine($"{changed:P0} of the window changed after the click");
        Assert.True(changed > 0.4, $"only {changed:P0} of the window changed: the click did not open the location\n{game.Stderr}");
    }

    [XServerFact]
    public void A_press_followed_at_once_by_a_move_counts_where_the_button_went_down()
    {
        var (game, area) = StartOnTheMenu();
        using var _ = game;
        string quitX = $"{area.Width * 93 / 100}";
        string quitY = $"{area.Height * 78 / 100}";
        // The pointer leaves the quit button a few milliseconds after the press, before the frame that takes the press
        // (a quick grab of a piece, then a drag), and lands on the grass, where a press opens nothing. Where the frame
        // falls is chance, so the press is made a few times, the dialog closed with Escape between them.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            using var menu = _screen.Screenshot(Shot($"menu-before-quick-press-{attempt}"));
            _screen.Xdotool(["mousemove", "--window", game.Id, quitX, quitY, "mousedown", "1", "sleep", "0.008",
                "mousemove_relative", "--", $"-{area.Width * 10 / 100}", "0", "sleep", "0.2", "mouseup", "1"]);
            Thread.Sleep(1500);
            using var after = _screen.Screenshot(Shot($"after-quick-press-{attempt}"));
            double changed = Changed(menu, after, area);
            _output.WriteLine($"press {attempt}: {changed:P0} of the window changed");
            Assert.True(changed > 0.3, $"press {attempt}: only {changed:P0} of the window changed: the press counted where the pointer went next\n{game.Stderr}");
            _screen.Xdotool("key", "--window", game.Id, "Escape");
            Thread.Sleep(1500);
        }
    }

    [XServerFact]
    public void A_press_dragged_out_of_the_window_and_released_there_ends_and_the_next_click_counts()
    {
        var (game, area) = StartOnTheMenu();
        using var _ = game;

        // The first location opens on the press; the release comes far outside the window.
        _screen.Xdotool(["mousemove", "--window", game.Id, .. FirstLocation(area), "mousedown", "1"]);
        Thread.Sleep(200);
        _screen.Xdotool("mousemove", "5", "5");
        Thread.Sleep(200);
        _screen.Xdotool("mouseup", "1");
        // The location's items are up once its opening is over.
        Thread.Sleep(3500);
        using var location = _screen.Screenshot(Shot("location-after-drag-out"));

        // Had the release been lost, the button would still count as held and this press would be no press.
        _screen.Xdotool("mousemove", "--window", game.Id, $"{area.Width * 22 / 100}", $"{area.Height * 33 / 100}", "click", "1");
        Thread.Sleep(2000);
        using var assembly = _screen.Screenshot(Shot("assembly-after-next-click"));
        double changed = Changed(location, assembly, area);
        _output.WriteLine($"{changed:P0} of the window changed after the next click");
        Assert.True(changed > 0.3, $"only {changed:P0} changed: the click after the drag did not count\n" + game.Stderr);
    }

    [XServerFact]
    public void F11_or_Alt_Enter_fills_the_screen_and_brings_the_window_back()
    {
        using var game = _screen.StartGame("--data-dir", Data, "--size", "1280x720");
        var windowed = game.Geometry();
        Assert.Equal((1280, 720), (windowed.Width, windowed.Height));

        _screen.Xdotool("key", "--window", game.Id, "F11");
        var full = game.WaitForGeometry(g => g.Width == XServer.DisplayWidth);
        Assert.Equal((0, 0, XServer.DisplayWidth, XServer.DisplayHeight), full);
        // Drawn to the corners: nothing of the screen's black shows (once the first frames at the new size are up).
        (int, int)[] corners = [(2, 2), (XServer.DisplayWidth - 3, 2), (2, XServer.DisplayHeight - 3), (XServer.DisplayWidth - 3, XServer.DisplayHeight - 3)];
        bool filled = false;
        for (int attempt = 0; attempt < 20 && !filled; attempt++)
        {
            Thread.Sleep(250);
            using var shot = _screen.Screenshot(Shot("fullscreen"));
            filled = corners.All(c => shot.GetPixel(c.Item1, c.Item2).WithAlpha(255) != SKColors.Black);
        }
        Assert.True(filled, "the fullscreen window does not reach the corners of the screen");

        _screen.Xdotool("key", "--window", game.Id, "F11");
        var back = game.WaitForGeometry(g => g.Width == 1280);
        Assert.Equal(windowed, back);
        _screen.Screenshot(Shot("fullscreen-back")).Dispose();

        // Alt+Enter does the same.
        _screen.Xdotool("key", "--window", game.Id, "alt+Return");
        Assert.Equal(XServer.DisplayWidth, game.WaitForGeometry(g => g.Width == XServer.DisplayWidth).Width);
        _screen.Xdotool("key", "--window", game.Id, "alt+Return");
        Assert.Equal(windowed, game.WaitForGeometry(g => g.Width == 1280));
    }

    [XServerFact]
    public void The_size_the_player_gave_the_window_comes_back_after_a_restart()
    {
        using (var first = _screen.StartGame("--data-dir", Data, "--frames", "240"))
        {
            _screen.Xdotool("windowsize", first.Id, "1000", "640");
            first.WaitForGeometry(g => g.Width == 1000);
            Assert.Equal(0, first.WaitForExit());
        }
        Assert.Contains("\"width\": \"1000\"", File.ReadAllText(Path.Combine(Data, "window.json")), StringComparison.Ordinal);

        using var second = _screen.StartGame("--data-dir", Data, "--frames", "30");
        var g = second.Geometry();
        Assert.Equal((1000, 640), (g.Width, g.Height));
        _screen.Screenshot(Shot("remembered-size")).Dispose();
        Assert.Equal(0, second.WaitForExit());
    }

    [XServerFact]
    public void A_minimised_window_pauses_the_game_until_it_is_restored()
    {
        using var game = _screen.StartGame("--data-dir", Data, "--size", "1280x720");
        ulong window = ulong.Parse(game.Id, System.Globalization.CultureInfo.InvariantCulture);

        X11Iconify.Set(_screen.Display, window, minimised: true);
        Assert.True(game.WaitForLog("the game is paused"), game.Stderr);
        // The figure is the benchmark's to judge; printed here for whoever reads the test's output.
        var cpu = CpuSeconds(game.ProcessId);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(2000);
        _output.WriteLine($"CPU while minimised: {(CpuSeconds(game.ProcessId) - cpu) / clock.Elapsed.TotalSeconds * 1000:F0} ms a second");
        Assert.False(game.Stderr.Contains("the game goes on", StringComparison.Ordinal), "the game went on while minimised");

        X11Iconify.Set(_screen.Display, window, minimised: false);
        Assert.True(game.WaitForLog("the game goes on"), game.Stderr);
    }

    // User and system time of a process, from /proc.
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }
}
