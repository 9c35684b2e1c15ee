using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Desktop.Tests.Support;

/// <summary>
/// A virtual screen of its own (Xvfb, 1600x900 unless told) for tests that drive the program as a player would: xdotool
/// moves the pointer, clicks and presses keys, ImageMagick's import takes screenshots of the whole screen. Resources
/// given (xrdb's lines, such as "Xft.dpi: 192") are loaded before any program starts, and the screen keeps them.
/// </summary>
public sealed class XServer : IDisposable
{
    public const int DisplayWidth = 1600;
    public const int DisplayHeight = 900;

    public const string InstallHint = "Xvfb, xdotool and ImageMagick's import are needed (Debian: apt-get install xvfb xdotool imagemagick).";

    private readonly Process _xvfb;

    /// <param name="workArea">The work area a window manager would give (the root window's _NET_WORKAREA), set with xprop.</param>
    /// <param name="desktops">
    /// Instead, the work areas of several virtual desktops, one after the other in _NET_WORKAREA, and the one shown
    /// (_NET_CURRENT_DESKTOP).
    /// </param>
    public XServer(int width = DisplayWidth, int height = DisplayHeight, string? resources = null, (int X, int Y, int Width, int Height)? workArea = null,
        ((int X, int Y, int Width, int Height)[] WorkAreas, int Current)? desktops = null)
    {
        Width = width;
        Height = height;
        var start = new ProcessStartInfo(Tool("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // An X server with no client left resets itself and forgets its resources and properties: with them it never resets.
        string[] noReset = resources is null && workArea is null && desktops is null ? [] : ["-noreset"];
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", .. noReset])
            start.ArgumentList.Add(a);
        _xvfb = Process.Start(start)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not string number)
            throw new InvalidOperationException("Xvfb did not start.");
        Display = ":" + number.Trim();
        if (resources is not null)
        {
            string file = Path.GetTempFileName();
            File.WriteAllText(file, resources + "\n");
            try
            {
                RunTool("xrdb", ["-nocpp", "-merge", file]);
            }
            finally
            {
                File.Delete(file);
            }
        }
        if (workArea is var (x, y, w, h))
            RunTool("xprop", ["-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", FormattableString.Invariant($"{x}, {y}, {w}, {h}")]);
        if (desktops is var (areas, current))
        {
            var numbers = string.Join(", ", areas.Select(a => FormattableString.Invariant($"{a.X}, {a.Y}, {a.Width}, {a.Height}")));
            RunTool("xprop", ["-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", numbers]);
            RunTool("xprop", ["-root", "-f", "_NET_CURRENT_DESKTOP", "32c", "-set", "_NET_CURRENT_DESKTOP", current.ToString(CultureInfo.InvariantCulture)]);
        }
    }

    /// <summary>Why tests that set resources are skipped here; null when they can run.</summary>
    public static string? ResourcesSkip =>
        !Available ? InstallHint
        : Tool("xrdb") is null || Tool("xprop") is null
            ? "No xrdb or xprop: install them to run the window tests that set the screen's resources and work area (Debian: apt-get install x11-xserver-utils x11-utils)."
        : null;

    public int Width { get; }

    public int Height { get; }

    public static bool Available => Tool("Xvfb") is not null && Tool("xdotool") is not null && Tool("import") is not null;

    public string Display { get; }

    /// <summary>Starts the program on this screen and waits until its first frame is on the screen.</summary>
    public GameWindow StartGame(params string[] args) => Start(DesktopProcess.StartInfo([.. args, "--report-first-frame"]));

    /// <summary>Starts a build of the program (given with --report-first-frame) on this screen and waits for its first frame.</summary>
    public GameWindow Start(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var game = new GameWindow(this, Process.Start(start)!);
        game.WaitForFirstFrame();
        return game;
    }

    /// <summary>Runs xdotool on this screen and gives what it printed.</summary>
    public string Xdotool(params string[] args) => RunTool("xdotool", args);

    /// <summary>A screenshot of the whole screen, saved at <paramref name="png"/> and decoded.</summary>
    public SKBitmap Screenshot(string png)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        RunTool("import", ["-window", "root", png]);
        return SKBitmap.Decode(png) ?? throw new InvalidOperationException("The screenshot did not decode: " + png);
    }

    /// <summary>
    /// Takes screenshots (saved at <paramref name="png"/>) until one satisfies <paramref name="shows"/>, and gives
    /// that one; null when none did within <paramref name="seconds"/>, a bound for a screen that never shows it,
    /// not a pace (the program's pace on a loaded machine is not ours).
    /// </summary>
    public SKBitmap? WaitForScreen(string png, Func<SKBitmap, bool> shows, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Screenshot(png);
            if (shows(shot))
                return shot;
            shot.Dispose();
            if (DateTime.UtcNow >= until)
                return null;
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Takes screenshots until <paramref name="calm"/> of them in a row, each <paramref name="apart"/> after the
    /// last, differ from the one before by at most <paramref name="most"/> of <paramref name="area"/> (a screen change
    /// or an opening is over); gives the last. Throws when the screen does not settle within <paramref name="seconds"/>.
    /// </summary>
    public SKBitmap WaitForSteadyScreen(string png, (int X, int Y, int Width, int Height) area, Func<SKBitmap, SKBitmap, double> changed,
        double most = 0.02, int calm = 2, int apart = 150, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var last = Screenshot(png);
        int still = 0;
        double seen = 1;
        while (still < calm)
        {
            if (DateTime.UtcNow >= until)
            {
                last.Dispose();
                throw new TimeoutException($"The screen did not settle in {seconds} s (the last two screenshots differ in {seen:P0} of the window): {png}");
            }
            Thread.Sleep(apart);
            var shot = Screenshot(png);
            seen = changed(last, shot);
            still = seen <= most ? still + 1 : 0;
            last.Dispose();
            last = shot;
        }
        return last;
    }

    public void Dispose()
    {
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }
        _xvfb.Dispose();
    }

    private string RunTool(string name, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Tool(name)!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not end.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    private static string? Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>The program running in a window on an <see cref="XServer"/>.</summary>
public sealed class GameWindow : IDisposable
{
    private readonly XServer _screen;
    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();
    private readonly List<string> _stdout = [];
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal GameWindow(XServer screen, Process process)
    {
        _screen = screen;
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_stdout)
                _stdout.Add(e.Data);
            if (e.Data == Desktop.Window.DesktopHost.FirstFrameLine)
                _firstFrame.TrySetResult();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_stderr)
                    _stderr.AppendLine(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The window's X id (a string, as xdotool takes it).</summary>
    public string Id { get; private set; } = "";

    public int ProcessId => _process.Id;

    public string Stderr
    {
        get
        {
            lock (_stderr)
                return _stderr.ToString();
        }
    }

    /// <summary>Where the window is and how big, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in _screen.Xdotool("getwindowgeometry", "--shell", Id).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                values[parts[0]] = n;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the geometry satisfies <paramref name="condition"/> (a window manager's pace is not ours).</summary>
    public (int X, int Y, int Width, int Height) WaitForGeometry(Func<(int X, int Y, int Width, int Height), bool> condition, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var g = Geometry();
        while (!condition(g) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            g = Geometry();
        }
        return g;
    }

    /// <summary>Waits for the program to end by itself; its exit status.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end.\n" + Stderr);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has printed the line <paramref name="line"/> on standard output (a --report-first-frame line).</summary>
    public bool WaitForOutput(string line, double seconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            lock (_stdout)
            {
                if (_stdout.Contains(line))
                    return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits until standard error holds <paramref name="text"/>.</summary>
    public bool WaitForLog(string text, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal))
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }
        _process.Dispose();
    }

    internal void WaitForFirstFrame()
    {
        // A program that ends before its first frame is not waited on any longer.
        var ended = _process.WaitForExitAsync();
        if (Task.WaitAny([_firstFrame.Task, ended], TimeSpan.FromSeconds(90)) != 0)
        {
            int? status = ended.IsCompleted ? _process.ExitCode : null;
            Dispose();
            if (status is int code)
                throw new ProgramEndedException(code, Stderr);
            throw new TimeoutException("The first frame never came.\n" + Stderr);
        }
        Id = _screen.Xdotool("search", "--sync", "--name", Desktop.DesktopIdentity.WindowTitle).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }
}

/// <summary>The program ended before its first frame was on the screen.</summary>
public sealed class ProgramEndedException(int exitCode, string stderr)
    : Exception($"The program ended (status {exitCode}) before its first frame.\n{stderr}")
{
    public int ExitCode { get; } = exitCode;

    public string Stderr { get; } = stderr;
}

/// <summary>A test on an <see cref="XServer"/>; skipped, naming what to install, where its tools are missing.</summary>
public sealed class XServerFactAttribute : FactAttribute
{
    public XServerFactAttribute()
    {
        if (!XServer.Available)
            Skip = XServer.InstallHint;
    }
}

/// <summary>A table of <see cref="XServer"/> test cases; skipped like <see cref="XServerFactAttribute"/>.</summary>
public sealed class XServerTheoryAttribute : TheoryAttribute
{
    public XServerTheoryAttribute()
    {
        if (!XServer.Available)
            Skip = XServer.InstallHint;
    }
}

/// <summary>A test on an <see cref="XServer"/> with resources (xrdb) or a work area (xprop) set; skipped, naming what to install, where its tools are missing.</summary>
public sealed class XResourcesFactAttribute : FactAttribute
{
    public XResourcesFactAttribute() => Skip = XServer.ResourcesSkip;
}

/// <summary>A table of <see cref="XResourcesFactAttribute"/> cases.</summary>
public sealed class XResourcesTheoryAttribute : TheoryAttribute
{
    public XResourcesTheoryAttribute() => Skip = XServer.ResourcesSkip;
}
