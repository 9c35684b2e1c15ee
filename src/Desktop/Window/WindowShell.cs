using System.Numerics;
using Desktop.Cli;
using Engine.Logging;
using Raylib_cs;
using Desktop.Files;
using Desktop.Input;

namespace Desktop.Window;

/// <summary>
/// The window around the game: its smallest size, its icon, fullscreen on F11 and Alt+Enter, where and how big it
/// was (kept in window.json for the next run), and the pause while it is minimised or hidden. A window that is
/// minimised or hidden pauses the game as a phone app in the background is paused: the engine tells the
/// components, game time and sounds stand still, and the loop only waits for the window's events. (The
/// windowing layer tells nothing about a window merely covered by others, so that one plays on.)
/// </summary>
public sealed class WindowShell
{
    /// <summary>How often a paused run looks at the window's events.</summary>
    public const int PausedPollMilliseconds = 50;

    private readonly string _dataFolder;
    // The last size and position in a window (not fullscreen), what the next run opens with.
    private (int Width, int Height, int? X, int? Y) _windowed;
    private bool _wasFocused;
    private Task<Image?>? _icon;

    private WindowShell(string dataFolder, WindowPlacement windowed)
    {
        _dataFolder = dataFolder;
        _windowed = (windowed.Width, windowed.Height, windowed.X, windowed.Y);
        _wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// What the window opens with: --size, else the remembered placement, else (a first start) the default; with
    /// --fullscreen. Which of the three it is decides how the open window is fitted to its monitor.
    /// </summary>
    public static (WindowPlacement Placement, WindowStartKind Kind) PlacementFor(DesktopOptions options, string dataFolder)
    {
        var remembered = WindowPlacement.TryLoad(dataFolder);
        if (options.SizeGiven)
            return (WindowPlacement.Choose(options, WindowPlacement.Default), WindowStartKind.Given);
        return remembered is null
            ? (WindowPlacement.Choose(options, WindowPlacement.Default), WindowStartKind.FirstStart)
            : (WindowPlacement.Choose(options, remembered), WindowStartKind.Remembered);
    }

    /// <summary>
    /// Sets up the window just opened with <paramref name="placement"/>'s size, fitted to its monitor; the icon of
    /// <see cref="LoadIcon"/> waits for <see cref="ShowIcon"/>. <paramref name="keepsSize"/> is called as soon as the
    /// window is known to keep the size it opened with for its first frames (it is neither resized to fit nor made
    /// fullscreen), with that size.
    /// </summary>
    public static WindowShell Open(WindowPlacement placement, WindowStartKind kind, string dataFolder, Task<Image?> icon, Action<int, int>? keepsSize = null)
    {
        var fitted = FitToMonitor(placement, kind);
        bool resized = fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight();
        if (!resized && !fitted.Fullscreen)
            keepsSize?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        if (resized)
            Resize(fitted.Width, fitted.Height);
        if (fitted.X is int fx && fitted.Y is int fy)
            Raylib.SetWindowPosition(fx, fy);
        placement = fitted;
        var shell = new WindowShell(dataFolder, placement) { _icon = icon };
        if (placement.Fullscreen)
        {
            shell.ToggleFullscreen();
            // The art is rasterised for the first frame's size: wait (briefly) for the fullscreen size to arrive.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (Raylib.GetScreenWidth() == placement.Width && Raylib.GetScreenHeight() == placement.Height && wait.ElapsedMilliseconds < 500)
            {
                FramePacer.Rest(TimeSpan.FromMilliseconds(5));
                Raylib.PollInputEvents();
            }
        }
        return shell;
    }

    /// <summary>
    /// The placement the open window is to take on its monitor: --size as given; a remembered window fitted to the
    /// monitor's work area (size and corner); a first start at the default size times the monitor's content scale, as
    /// large as fits. A remembered corner off every monitor now (one was unplugged) is not used.
    /// </summary>
    private static WindowPlacement FitToMonitor(WindowPlacement placement, WindowStartKind kind)
    {
        int? holding = placement.X is int x && placement.Y is int y ? MonitorHolding(x, y) : null;
        if (holding is null)
            placement = placement with { X = null, Y = null };
        var fitted = placement;
        if (kind != WindowStartKind.Given && Raylib.GetMonitorCount() > 0)
        {
            var work = MonitorArea.WorkArea(holding ?? Raylib.GetCurrentMonitor());
            // The title bar and borders must fit too, or the system pushes the top (or the bottom) of the game off the screen.
            var frame = MonitorArea.Frame();
            var inside = work.Less(frame);
            string Framed(int width, int height) =>
                frame == WindowFrame.None ? "" : FormattableString.Invariant($", {width + frame.Left + frame.Right}x{height + frame.Top + frame.Bottom} with its frame");
            if (kind == WindowStartKind.Remembered)
            {
                fitted = placement.FittedTo(inside);
                if (fitted.Width != placement.Width || fitted.Height != placement.Height)
                    HostLog.Info($"The remembered window ({placement.Width}x{placement.Height}{Framed(placement.Width, placement.Height)}) is larger than the monitor's work area ({work}): it opens at {fitted.Width}x{fitted.Height}.");
            }
            else
            {
                float scale = MonitorArea.ContentScale();
                fitted = WindowPlacement.FirstStart(inside, scale, placement.Fullscreen);
                if (fitted != placement)
                    HostLog.Info(FormattableString.Invariant($"The monitor's content scale is {scale:0.##} and its work area {work}: the window opens at {fitted.Width}x{fitted.Height}{Framed(fitted.Width, fitted.Height)}."));
            }
        }
        return fitted;
    }

    // The art is rasterised for the first frame's size: wait (briefly) for the window to take the new one.
    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && wait.ElapsedMilliseconds < 500)
        {
            FramePacer.Rest(TimeSpan.FromMilliseconds(5));
            Raylib.PollInputEvents();
        }
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Minimised or hidden: the player cannot see the game.</summary>
    public static bool IsAway => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    /// <summary>The size of the window this frame: read once a frame, before the input, by the window's frame input.</summary>
    public static (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Each frame before the input is read: a lost focus, the size (<paramref name="size"/>, this frame's) and place to remember.</summary>
    public void BeforeFrame(DeviceInput device, (int Width, int Height) size)
    {
        bool focused = Raylib.IsWindowFocused();
        // The release of a drag may go to whatever took the focus, so the drag ends here.
        if (_wasFocused && !focused)
            device.ReleaseHeld();
        _wasFocused = focused;
        if (!IsFullscreen && !IsAway)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = (size.Width, size.Height, (int)at.X, (int)at.Y);
        }
    }

    /// <summary>The window went away and the game is paused: a drag ends where it is.</summary>
    public static void Paused(DeviceInput device)
    {
        device.ReleaseHeld();
        HostLog.Info("The window is minimised or hidden: the game is paused.");
    }

    /// <summary>While the window is away: only its events are read, now and then. True when it was asked to close.</summary>
    public static bool WaitWhileAway(DeviceInput device)
    {
        FramePacer.Rest(TimeSpan.FromMilliseconds(PausedPollMilliseconds));
        device.Poll();
        return device.TakeCloseRequest();
    }

    /// <summary>
    /// The window is back (the game goes on) or closing (it stays paused): clicks made while away are not the game's,
    /// and the time away is not one long frame.
    /// </summary>
    public static void Resumed(DeviceInput device, FramePacer pacer, bool closing)
    {
        device.ForgetRawClicks();
        if (!closing)
            HostLog.Info("The window is back: the game goes on.");
        pacer.Restart();
    }

    /// <summary>
    /// Gives the window its icon, once: after the first frame is shown, as the icon shows only in the window's frame
    /// and the task bar (setting it is a few round trips to the window system, about a millisecond).
    /// </summary>
    public void ShowIcon()
    {
        if (Interlocked.Exchange(ref _icon, null)?.Result is Image image)
        {
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Lets go of the icon if it was never shown (a run that ended at its first frame).</summary>
    public void ForgetIcon()
    {
        if (Interlocked.Exchange(ref _icon, null)?.Result is Image image)
            Raylib.UnloadImage(image);
    }

    /// <summary>Writes window.json: the last windowed size and position, and whether the window is fullscreen now.</summary>
    public void Save() => new WindowPlacement(_windowed.Width, _windowed.Height, _windowed.X, _windowed.Y, IsFullscreen).Save(_dataFolder);

    /// <summary>F11 or Alt+Enter: the window fills its screen, or comes back to its windowed size.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        HostLog.Info(IsFullscreen ? "Fullscreen (F11 or Alt+Enter goes back to the window)." : "Windowed.");
        Save();
    }

    /// <summary>
    /// The window's icon, decoded on a worker thread while the window opens; null (with one warning) when it is
    /// missing or does not load, and the window has none.
    /// </summary>
    public static Task<Image?> LoadIcon(string path) => Task.Run<Image?>(() =>
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon \"{path}\" is missing; the window has none.");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"The window icon \"{path}\" does not load; the window has none.");
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    });

    // The monitor a remembered corner lies on (with room for a little of the window); null when it is on none.
    private static int? MonitorHolding(int x, int y)
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(i) - 64 && y < at.Y + Raylib.GetMonitorHeight(i) - 64)
                return i;
        }
        return null;
    }
}

/// <summary>Where the window's start size comes from.</summary>
public enum WindowStartKind
{
    /// <summary>--size.</summary>
    Given,

    /// <summary>window.json.</summary>
    Remembered,

    /// <summary>Neither: the first start (or the remembered placement was damaged).</summary>
    FirstStart,
}
