/*
 * Runs the program as a child process on its own data folder, waits for a log line showing that
 * the game scene is up, sends a signal or a key, then checks the exit code and what the run left
 * on disk. xUnit builds a new instance for each test, so tests share no folder or screen. The log
 * and settings are read only once the process has ended, when the last log line is the closing
 * one.
 */
using System.Diagnostics;
using Desktop.Audio;
using Desktop.Files;
using Desktop.Window;
using Desktop.Tests.Support;

namespace Desktop.Tests.Window;

/// <summary>
/// A close from outside (SIGTERM, as a logout or <c>kill</c> sends it) ends a window run and a headless run as the
/// window's close button does; M turns the music off for this run and the next. Every wait is for what the program
/// writes, never for a time.
/// </summary>
public sealed class CloseAndMusicWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    private string LogFile => Path.Combine(Data, LogFileSink.FileName);

    private string LastLogLine() => File.ReadAllLines(LogFile).Last(l => l.Length > 0);

    /// <summary>
    /// Process.Kill would send SIGKILL, which no program can handle, so the kill command sends
    /// SIGTERM. Its exit code 0 means the signal was sent, not that the program has ended; callers
    /// still wait for that.
    /// </summary>
    private static void Terminate(int processId)
    {
        using var kill = Process.Start("kill", ["-TERM", processId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [XServerFact]
    public void SIGTERM_closes_the_window_as_its_close_button_does()
    {
        using var game = _screen.StartGame("--data-dir", Data, "--size", "900x600");
        // Measured while the window still exists: the saved placement is compared with the size it
        // really had, not with the 900x600 asked for.
        var placed = game.Geometry();
        Assert.True(game.WaitForLog("Scene \"game\""), game.Stderr);

        Terminate(game.ProcessId);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("SIGTERM: the program closes as the window's close button does.", game.Stderr, StringComparison.Ordinal);
        Assert.StartsWith("info: Drew ", LastLogLine(), StringComparison.Ordinal);
        var saved = WindowPlacement.Load(Data);
        Assert.Equal((placed.Width, placed.Height), (saved.Width, saved.Height));
    }

    [XServerFact]
    public void SIGTERM_ends_a_headless_run_with_its_closing_line()
    {
        using var process = Process.Start(DesktopProcess.StartInfo(["--headless", "--data-dir", Data]))!;
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream ends. A second matching line is harmless, since
            // TrySetResult does not throw when the result is already set.
            if (e.Data?.Contains("Scene \"game\"", StringComparison.Ordinal) == true)
                seen.TrySetResult();
        };
        process.BeginErrorReadLine();
        // Nothing looks at this output, but it has to be drained: a full pipe would block the
        // program.
        process.BeginOutputReadLine();
        try
        {
            Assert.True(seen.Task.Wait(TimeSpan.FromSeconds(90)), "the headless run never started its scene");
            Terminate(process.Id);
            Assert.True(process.WaitForExit(60_000), "the headless run did not end on SIGTERM");
            Assert.Equal(0, process.ExitCode);
            Assert.Matches("^info: Ran [0-9]+ frames? with no window\\.$", LastLogLine());
        }
        finally
        {
            // Disposing a Process does not stop it, so a failed assertion above would otherwise
            // leave the run going.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    [XServerFact]
    public void M_turns_the_music_off_for_this_run_and_the_next_and_on_again()
    {
        using (var first = _screen.StartGame("--data-dir", Data))
        {
            Assert.True(first.WaitForLog("Scene \"game\""), first.Stderr);
            _screen.Xdotool("key", "--window", first.Id, "m");
            Assert.True(first.WaitForLog("Music off"), first.Stderr);
            Terminate(first.ProcessId);
            Assert.Equal(0, first.WaitForExit());
        }
        Assert.False(MusicSetting.LoadOn(Data));
        // The game's progress record is not where the switch is kept.
        Assert.DoesNotContain("music", File.ReadAllText(Path.Combine(Data, DataFolder.SettingsFileName)), StringComparison.Ordinal);

        // Same data folder and no option about music, so the muted start comes from what the first
        // run saved.
        using var second = _screen.StartGame("--data-dir", Data);
        Assert.True(second.WaitForLog(MusicControl.MutedAtStartLine), second.Stderr);
        _screen.Xdotool("key", "--window", second.Id, "m");
        Assert.True(second.WaitForLog("Music on"), second.Stderr);
        Terminate(second.ProcessId);
        Assert.Equal(0, second.WaitForExit());
        Assert.True(MusicSetting.LoadOn(Data));
    }
}
