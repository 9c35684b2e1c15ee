using System.Runtime.InteropServices;
using Desktop.Files;
using Desktop.Replay;
using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>
/// The window's display goes away under a running game (the window killed from outside, the X server ended): the run
/// ends as a close does as far as it can, in one line of its own and with its files written. Every wait is for what the
/// program writes.
/// </summary>
public sealed partial class DisplayLossWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    [XServerTheory]
    [InlineData("the window killed from outside")]
    [InlineData("the X server ended")]
    [InlineData("the window destroyed by another client")]
    public void A_lost_display_ends_the_run_in_one_line_with_its_recording_window_place_and_crash_replay_written(string how)
    {
        var recording = _folder.File("run.replay");
        using var game = _screen.StartGame("--data-dir", Data, "--size", "900x600", "--record", recording);
        Assert.True(game.WaitForLog("Scene \"game\""), game.Stderr);

        string line = DisplayLoss.Line;
        switch (how)
        {
            case "the X server ended":
                _screen.Dispose();
                break;
            case "the window killed from outside":
                _screen.Xdotool("windowkill", game.Id);
                break;
            default:
                DestroyWindow(game.Id);
                line = "The window was destroyed from outside (X error ";
                break;
        }

        Assert.Equal(DisplayLoss.ExitStatus, game.WaitForExit());
        Assert.Contains(line, game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("XIO", game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("X Error", game.Stderr, StringComparison.Ordinal);
        Assert.Contains(line, File.ReadAllText(Path.Combine(Data, LogFileSink.FileName)), StringComparison.Ordinal);
        var saved = WindowPlacement.TryLoad(Data);
        Assert.NotNull(saved);
        Assert.Equal((900, 600), (saved.Width, saved.Height));
        var crash = Assert.Single(Directory.GetFiles(Data, CrashReplays.FilePrefix + "*"));
        Assert.Equal(ReplayFile.Load(crash).Frames.Count, ReplayFile.Load(recording).Frames.Count);
    }

    /// <summary>Another client of the display destroys the game's window, as a window manager gone wrong might.</summary>
    private void DestroyWindow(string id)
    {
        var display = XOpenDisplay(_screen.Display);
        Assert.NotEqual(0, display);
        try
        {
            XDestroyWindow(display, nuint.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
