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

    // The game on its menu at the given size, once its own first frame is up and the screen has settled; with that screenshot.
    private (GameWindow Game, (int X, int Y, int Width, int Height) Area, SKBitmap Menu) StartOnTheMenu(string size = "1280x720", params string[] more)
    {
        var game = _screen.StartGame(["--data-dir", Data, "--size", size, "--seed", "3", .. more]);
        try
        {
            var area = game.Geometry();
            Assert.True(game.WaitForOutput(Desktop.Window.DesktopHost.GameFrameLine), "the game's first frame never came\n" + game.Stderr);
            return (game, area, Steady("menu", area));
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    // The most of the window the menu's and a location's own animations (clouds, stars, the sun) change between two
    // screenshots; a screen change or the quit dialog changes far more.
    internal const double Animated = 0.15;

    // The screen once it has stopped changing (an opening or a screen change is over).
    private SKBitmap Steady(string name, (int X, int Y, int Width, int Height) area) =>
        _screen.WaitForSteadyScreen(Shot(name), area, (a, b) => Changed(a, b, area), most: Animated);

    // The first screenshot in which more than the given share of the window differs from the one before the action.
    private SKBitmap WaitForChange(SKBitmap before, (int X, int Y, int Width, int Height) area, double share, string name, GameWindow game, double seconds = 60)
    {
        double changed = 0;
        var shot = _screen.WaitForScreen(Shot(name), s => (changed = Changed(before, s, area)) > share, seconds);
        _output.WriteLine($"{name}: {changed:P0} of the window changed");
        Assert.True(shot is not null, $"{name}: only {changed:P0} of the window changed in {seconds} s\n{game.Stderr}");
        return shot;
    }

    // The first location's icon on the menu, a fifth of the way in and a little below the middle.
    internal static string[] FirstLocation((int X, int Y, int Width, int Height) area) => [$"{area.Width * 18 / 100}", $"{area.Height * 57 / 100}"];

    [XServerFact]
    public void A_click_whose_press_and_release_come_at_once_opens_a_location()
    {
        var (game, area, menu) = StartOnTheMenu();
        using var _ = game;
        using var __ = menu;
        // xdotool's click sends the press and the release a few microseconds apart: both come in one read of the events.
        _screen.Xdotool(["mousemove", "--window", game.Id, .. FirstLocation(area), "click", "1"]);
        WaitForChange(menu, area, 0.4, "after-click", game).Dispose();
    }

    [XServerFact]
    public void A_press_followed_at_once_by_a_move_counts_where_the_button_went_down()
    {
        // The pointer leaves the quit button a few milliseconds after the press (a quick grab of a piece, then a drag)
        // and lands on the grass, where a press opens nothing. Where the frames fall is not ours, so the press may be
        // taken on the button or, read together with the move, on the grass (the pointer track's own tests hold the
        // rule for every order); whichever it was, the quit dialog must open exactly when the run's recording shows the
        // press taken on the button. Each step waits for the focus line the program logs (--report-focus): a key is
        // taken only once the pointer is let go, so the line of a Tab sent after the release is logged on a frame
        // after the one that took the press, and names the dialog if that press opened it.
        const int presses = 4;
        var recording = _folder.File("quick-press.replay");
        var (game, area, first) = StartOnTheMenu("640x360", "--record", recording, "--report-focus");
        first.Dispose();
        using var _ = game;
        int quitX = area.Width * 93 / 100;
        int quitY = area.Height * 78 / 100;
        var opened = new List<bool>();
        for (int press = 1; press <= presses; press++)
        {
            // The focus shown on the menu, so that the pointer's moves below hide it and say so.
            int before = FocusLines(game).Count;
            _screen.Xdotool("key", "--window", game.Id, "Tab");
            WaitForFocusLine(game, before, (lines, i) => lines[i].StartsWith("Focus: menu, ", StringComparison.Ordinal) && Shown(lines[i]), "Tab", $"press {press}: the focus shown on the menu");

            before = FocusLines(game).Count;
            _screen.Xdotool(["mousemove", "--window", game.Id, $"{quitX}", $"{quitY}", "mousedown", "1", "sleep", "0.005",
                "mousemove_relative", "--", $"-{area.Width * 10 / 100}", "0", "sleep", "0.2", "mouseup", "1", "key", "Tab"]);
            // The Tab's line: the first shown one after a hidden one (the pointer's move), both after the press.
            var line = WaitForFocusLine(game, before, (lines, i) => Shown(lines[i]) && lines.Skip(before).Take(i - before).Any(l => !Shown(l)), "Tab",
                $"press {press}: the Tab after the press");
            bool dialog = line.StartsWith("Focus: DialogOverlay, ", StringComparison.Ordinal);
            Assert.True(dialog || line.StartsWith("Focus: menu, ", StringComparison.Ordinal), $"press {press}: {line}");
            opened.Add(dialog);
            _output.WriteLine($"press {press}: {line}");
            if (dialog)
            {
                before = FocusLines(game).Count;
                _screen.Xdotool("key", "--window", game.Id, "Escape");
                WaitForFocusLine(game, before, (lines, i) => lines[i].StartsWith("Focus: menu, ", StringComparison.Ordinal), "Escape", $"press {press}: the dialog closed");
            }
        }
        // The dialog's Exit ends the run, which writes its recording.
        int shown = FocusLines(game).Count;
        _screen.Xdotool(["mousemove", "--window", game.Id, $"{quitX}", $"{quitY}", "click", "1"]);
        WaitForFocusLine(game, shown, (lines, i) => lines[i].StartsWith("Focus: DialogOverlay, ", StringComparison.Ordinal), null, "the quit dialog");
        _screen.Xdotool(["mousemove", "--window", game.Id, $"{area.Width * 61 / 100}", $"{area.Height * 61 / 100}", "click", "1"]);
        Assert.Equal(0, game.WaitForExit());

        var frames = Desktop.Replay.ReplayFile.Load(recording).Frames;
        var pressFrames = Enumerable.Range(0, frames.Count).Where(i => frames[i].TouchDown).ToList();
        Assert.True(pressFrames.Count >= presses + 2, $"the recording holds {presses} presses, a click and the Exit; it has {pressFrames.Count} presses");
        int onTheButton = 0;
        for (int i = 0; i < presses; i++)
        {
            var taken = frames[pressFrames[i]];
            bool atQuit = Math.Abs(taken.TouchPosition.X - quitX) < area.Width * 5 / 100;
            Assert.True(opened[i] == atQuit, $"press {i + 1}: taken at {taken.TouchPosition}, the dialog {(opened[i] ? "opened" : "did not open")}");
            onTheButton += atQuit ? 1 : 0;
        }
        _output.WriteLine($"{onTheButton} of {presses} presses were taken on the button, {presses - onTheButton} read together with the move");
    }

    // The focus lines the program logged (--report-focus), oldest first.
    private static List<string> FocusLines(GameWindow game) =>
        [.. game.Stderr.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("info: Focus: ", StringComparison.Ordinal)).Select(l => l["info: ".Length..])];

    private static bool Shown(string focusLine) => !focusLine.EndsWith(", hidden", StringComparison.Ordinal);

    // The first focus line after the first `after` that `matches` (given the lines and its index). A key the program
    // did not take (while the pointer is down it takes none) is lost: `key` is sent again while no such line has come.
    private string WaitForFocusLine(GameWindow game, int after, Func<List<string>, int, bool> matches, string? key, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        var again = DateTime.UtcNow.AddSeconds(2);
        while (true)
        {
            var lines = FocusLines(game);
            for (int i = after; i < lines.Count; i++)
            {
                if (matches(lines, i))
                    return lines[i];
            }
            Assert.True(DateTime.UtcNow < until, $"{what}: the focus line never came; the last ones:\n{string.Join('\n', lines.TakeLast(6))}\n{game.Stderr}");
            if (key is not null && DateTime.UtcNow >= again)
            {
                _screen.Xdotool("key", "--window", game.Id, key);
                again = DateTime.UtcNow.AddSeconds(2);
            }
            Thread.Sleep(30);
        }
    }

    [XServerFact]
    public void A_press_dragged_out_of_the_window_and_released_there_ends_and_the_next_click_counts()
    {
        var (game, area, menu) = StartOnTheMenu();
        using var _ = game;
        using var __ = menu;

        // The first location opens on the press; the release comes far outside the window.
        _screen.Xdotool(["mousemove", "--window", game.Id, .. FirstLocation(area), "mousedown", "1"]);
        WaitForChange(menu, area, 0.4, "location-opening", game).Dispose();
        _screen.Xdotool("mousemove", "5", "5");
        _screen.Xdotool("mouseup", "1");
        // The location's items are up once its opening is over.
        using var location = Steady("location-after-drag-out", area);

        // Had the release been lost, the button would still count as held and this press would be no press.
        _screen.Xdotool("mousemove", "--window", game.Id, $"{area.Width * 22 / 100}", $"{area.Height * 33 / 100}", "click", "1");
        WaitForChange(location, area, 0.3, "assembly-after-next-click", game).Dispose();
    }

    [XServerFact]
    public void F11_or_Alt_Enter_fills_the_screen_and_brings_the_window_back()
    {
        using var game = _screen.StartGame("--data-dir", Data, "--size", "1280x720");
        var windowed = game.Geometry();
        Assert.Equal((1280, 720), (windowed.Width, windowed.Height));

        _screen.Xdotool("key", "--window", game.Id, "F11");
        var screen = (0, 0, XServer.DisplayWidth, XServer.DisplayHeight);
        Assert.Equal(screen, game.WaitForGeometry(g => g == screen));
        // Drawn to the corners: nothing of the screen's black shows (once the first frames at the new size are up).
        (int, int)[] corners = [(2, 2), (XServer.DisplayWidth - 3, 2), (2, XServer.DisplayHeight - 3), (XServer.DisplayWidth - 3, XServer.DisplayHeight - 3)];
        using var filled = _screen.WaitForScreen(Shot("fullscreen"), shot => corners.All(c => shot.GetPixel(c.Item1, c.Item2).WithAlpha(255) != SKColors.Black));
        Assert.True(filled is not null, "the fullscreen window does not reach the corners of the screen");

        // Back where it was: its place and its size, both of which the window manager may give one after the other.
        _screen.Xdotool("key", "--window", game.Id, "F11");
        Assert.Equal(windowed, game.WaitForGeometry(g => g == windowed));
        _screen.Screenshot(Shot("fullscreen-back")).Dispose();

        // Alt+Enter does the same.
        _screen.Xdotool("key", "--window", game.Id, "alt+Return");
        Assert.Equal(screen, game.WaitForGeometry(g => g == screen));
        _screen.Xdotool("key", "--window", game.Id, "alt+Return");
        Assert.Equal(windowed, game.WaitForGeometry(g => g == windowed));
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
