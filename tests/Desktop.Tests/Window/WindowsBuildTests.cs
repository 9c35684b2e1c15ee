using System.Diagnostics;
using Desktop.Tests.Support;
using Harness;
using SkiaSharp;
using Xunit.Abstractions;

namespace Desktop.Tests.Window;

/// <summary>
/// The published Windows build, run under Wine (the nearest stand-in for Windows here): it publishes win-x64 as
/// tools/publish.sh does, plays all 24 items headless, then opens the game in a window on a virtual screen and
/// checks its screenshot. Slow (a publish and two Wine runs), so it is one test that says how far it is. Wine's own
/// crash while a window opens is told as Wine's and that run made once more (<see cref="WineCrash"/>).
/// </summary>
public sealed class WindowsBuildTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(6);

    [WineFact]
    public void The_windows_build_plays_every_item_and_draws_its_window_under_wine()
    {
        using var folder = new TempFolder();
        var clock = Stopwatch.StartNew();
        var published = folder.File("win-x64");
        Step(clock, "publishing win-x64");
        var publish = Run("dotnet", ["publish", Path.Combine(Repository.Root, "src", "Desktop", "Desktop.csproj"), "-c", "Release", "-r", "win-x64", "-o", published, "-nologo", "-v:q"]);
        Assert.True(publish.ExitCode == 0, "the win-x64 publish failed\n" + publish);
        var exe = Path.Combine(published, "Desktop.exe");
        Assert.True(File.Exists(exe), "the publish left no Desktop.exe");
        // The manifest that makes the program per-monitor DPI aware is in the file Windows starts.
        Assert.True(
            File.ReadAllBytes(exe).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(HighDpiDeclarationTests.DpiAwareness)) >= 0,
            "Desktop.exe carries no per-monitor DPI awareness in its manifest");

        Step(clock, "headless autoplay of 24 items under Wine");
        var play = Run(WineFactAttribute.Wine!, [exe, "--headless", "--autoplay", "--items", "24", "--data-dir", WinePath(folder.File("data-headless"))], wine: true);
        Assert.True(play.ExitCode == 0, "the headless autoplay under Wine failed\n" + play);
        Assert.Contains(play.StderrLines, l => l.Contains("autoplay: 24 items finished", StringComparison.Ordinal));
        Assert.DoesNotContain("Internal CLR error", play.Stderr, StringComparison.Ordinal);

        Step(clock, "a short window run under Wine on a virtual screen");
        var png = folder.File("shot.png");
        var window = WineCrash.RetryOnce("the window run", n => Run(VirtualScreen.XvfbRun!, ["-a", "-s", "-screen 0 1920x1080x24", WineFactAttribute.Wine!, exe,
            "--frames", "90", "--size", "1280x720", "--screenshot", WinePath(png), "--data-dir", WinePath(folder.File($"data-window-{n}"))], wine: true), Say);
        Assert.True(window.ExitCode == 0, "the window run under Wine failed\n" + window);
        using var shot = SKBitmap.Decode(png) ?? throw new InvalidOperationException("no screenshot was written\n" + window);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        SkyAtTheTop(shot);

        Step(clock, "a first start under Wine on a screen the window's size");
        // The default window with its title bar is taller than the screen: it opens smaller, all of it drawn.
        var firstPng = folder.File("first.png");
        var first = WineCrash.RetryOnce("the first start", n => Run(VirtualScreen.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", WineFactAttribute.Wine!, exe,
            "--frames", "60", "--screenshot", WinePath(firstPng), "--data-dir", WinePath(folder.File($"data-first-{n}"))], wine: true), Say);
        Assert.True(first.ExitCode == 0, "the first start under Wine failed\n" + first);
        using var firstShot = SKBitmap.Decode(firstPng) ?? throw new InvalidOperationException("no screenshot was written\n" + first);
        Assert.True(firstShot.Height < 720, $"the first window is {firstShot.Width}x{firstShot.Height}: with its title bar it cannot fit a 1280x720 screen");
        SkyAtTheTop(firstShot);

        Step(clock, "an instant click under Wine");
        // xdotool's click sends the press and the release together: only the window procedure's own count sees it.
        using (var screen = new XServer())
        {
            GameWindow? started = null;
            var opened = WineCrash.RetryOnce("the window for the click", n =>
            {
                try
                {
                    started = screen.Start(WineStart(WineFactAttribute.Wine!,
                        [exe, "--size", "1280x720", "--seed", "3", "--report-first-frame", "--data-dir", WinePath(folder.File($"data-click-{n}"))]));
                    return new ProcessResult(0, "", "");
                }
                catch (ProgramEndedException ended)
                {
                    return new ProcessResult(ended.ExitCode, "", ended.Stderr);
                }
            }, Say);
            Assert.True(opened.ExitCode == 0, "the game under Wine ended before its first frame\n" + opened);
            using var game = started!;
            var area = game.Geometry();
            Assert.True(game.WaitForOutput(Desktop.Window.DesktopHost.GameFrameLine), "the game's first frame never came under Wine\n" + game.Stderr);
            using var menu = screen.WaitForSteadyScreen(folder.File("wine-menu.png"), area, (a, b) => ShellWindowTests.Changed(a, b, area), most: ShellWindowTests.Animated);
            screen.Xdotool(["mousemove", "--window", game.Id, .. ShellWindowTests.FirstLocation(area), "click", "1"]);
            double changed = 0;
            using var after = screen.WaitForScreen(folder.File("wine-after-click.png"), s => (changed = ShellWindowTests.Changed(menu, s, area)) > 0.4);
            output.WriteLine($"{changed:P0} of the window changed after the instant click under Wine");
            Assert.True(after is not null, $"only {changed:P0} of the window changed: the instant click was lost under Wine\n{game.Stderr}");
        }
        Step(clock, "done");
    }

    // The menu's sky reaches the top edge: no black band above the picture.
    private static void SkyAtTheTop(SKBitmap shot)
    {
        for (int x = 0; x < shot.Width; x += 64)
        {
            var top = shot.GetPixel(x, 2);
            Assert.True(top.Red + top.Green + top.Blue > 120, $"pixel ({x}, 2) is {top}: a dark band at the top of the window");
        }
    }

    private void Step(Stopwatch clock, string what) => Say($"[windows build {clock.Elapsed.TotalSeconds:0} s] {what}");

    private void Say(string line)
    {
        output.WriteLine(line);
        Console.Error.WriteLine(line);
    }

    // The same file as Wine's Windows programs see it (drive Z: is the root of the Linux file system).
    private static string WinePath(string path) => "Z:" + path.Replace('/', '\\');

    private static ProcessResult Run(string program, IEnumerable<string> args, bool wine = false)
    {
        var start = wine ? WineStart(program, args) : NewStart(program, args);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {Limit.TotalMinutes} minutes");
        }
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo NewStart(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo WineStart(string wine, IEnumerable<string> args)
    {
        var start = NewStart(wine, args);
        // A Wine prefix of the test's own, kept between runs (making one takes a while), and no Wine chatter.
        start.Environment["WINEPREFIX"] = Path.Combine(Path.GetTempPath(), "desktop-tests-wine");
        start.Environment["WINEDEBUG"] = "-all";
        // No browser engine to offer to install for a prefix that never shows a page.
        start.Environment["WINEDLLOVERRIDES"] = "mshtml=";
        return start;
    }
}

/// <summary>A test that needs Wine and a virtual screen; skipped, naming what to install, where either is missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public static readonly string? Wine = VirtualScreen.FindOnPath("wine") ?? VirtualScreen.FindOnPath("wine64");

    public WineFactAttribute()
    {
        if (Wine is null)
            Skip = "Wine is not installed, so the Windows build cannot be run: apt-get install wine wine64 (.ci/run installs it).";
        else if (VirtualScreen.XvfbRun is null)
            Skip = VirtualScreen.InstallHint;
    }
}
