/*
 * Each test starts the game as a process of its own, on the test's X server or headless, steers it
 * with signals sent through kill, and judges it by its log lines, its exit code and the files it
 * leaves. The two stop tests share one path: wait until the scene has started, hold the process,
 * wait for the logged gap, send SIGTERM, then load the recording once the process has ended. The
 * mapping test plants its file before the start, because the program has to meet it there. Data
 * and Recording lie in one temporary folder that is deleted with the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Files;
using Desktop.Input;
using Desktop.Replay;
using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>
/// A run that stands still (SIGSTOP, then SIGCONT, as a sleep or a debugger holds it) takes it as a pause and goes on,
/// with and without a window; a mapping file that cannot be read leaves the window's start alone. Every wait is for
/// what the program writes; the one wait for a time is the stop itself.
/// </summary>
public sealed partial class StopAndMappingWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    private string Recording => _folder.File("run.replay");

    private static void Signal(string name, int processId)
    {
        // The signal and the process id are separate arguments, as in kill -STOP 1234. kill exits
        // with an error when the process is gone, so a game that ended too early fails the test
        // here.
        using var kill = Process.Start("kill", [$"-{name}", processId.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Stops the process for five seconds of wall-clock time and lets it go on.</summary>
    private static void StopForFiveSeconds(int processId)
    {
        // Signal returns only after kill has ended, so the sleep starts with the stop already
        // sent, and the gap the program measures cannot be shorter than the sleep.
        Signal("STOP", processId);
#pragma warning disable RS0030 // the stop itself lasts a time; what the program does after it is waited for in its log
        Thread.Sleep(TimeSpan.FromSeconds(5));
#pragma warning restore RS0030
        Signal("CONT", processId);
    }

    [GeneratedRegex(@"The program stood still for ([0-9.]+) s \(stopped, asleep or held by a debugger\): the game takes it as a pause and goes on\.")]
    private static partial Regex StoodStill();

    /// <summary>The recording has the pause before one frame and no frame longer than a sixtieth of a second from it on.</summary>
    private void AssertRecordedAsPause()
    {
        var replay = ReplayFile.Load(Recording);
        // Single fails on no pause as well as on a second one: one stop must give one record.
        var pause = Assert.Single(replay.Pauses);
        Assert.True(pause.Resumed, "the stop was recorded as going away for good");
        // Frame is the index of the frame that follows the pause. That frame may last a sixtieth
        // of a second at most, with 1e-6 for float rounding; across the whole recording the limit
        // is 0.1 s, which a five-second stop counted as play would break.
        Assert.InRange(replay.Frames[(int)pause.Frame].Seconds, 0f, (1f / 60f) + 1e-6f);
        Assert.All(replay.Frames, f => Assert.InRange(f.Seconds, 0f, 0.1f));
    }

    [XServerFact]
    public void A_window_run_stopped_for_five_seconds_takes_it_as_a_pause_and_goes_on()
    {
        using var game = _screen.StartGame("--data-dir", Data, "--record", Recording);
        Assert.True(game.WaitForLog("Scene \"game\""), game.Stderr);

        StopForFiveSeconds(game.ProcessId);

        Assert.True(game.WaitForLog("The program stood still for", seconds: 120), game.Stderr);
        var gap = double.Parse(StoodStill().Match(game.Stderr).Groups[1].Value, CultureInfo.InvariantCulture);
        // The stop alone accounts for the lower bound. The upper one leaves room for a slow
        // machine, yet a gap written in milliseconds, 5000, would fall outside it.
        Assert.InRange(gap, 5.0, 3600.0);
        Signal("TERM", game.ProcessId);
        Assert.Equal(0, game.WaitForExit());
        AssertRecordedAsPause();
    }

    [XServerFact]
    public void A_headless_run_stopped_for_five_seconds_takes_it_as_a_pause_and_its_replay_plays_back_the_same()
    {
        using var process = Process.Start(DesktopProcess.StartInfo(["--headless", "--data-dir", Data, "--record", Recording], withoutDisplay: true))!;
        var stderr = new System.Text.StringBuilder();
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stood = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Runs on a reader thread while the test waits on the two tasks. A null line marks the end
        // of the stream, and TrySetResult lets a line that comes twice pass without throwing.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (stderr)
                stderr.AppendLine(e.Data);
            if (e.Data.Contains("Scene \"game\"", StringComparison.Ordinal))
                started.TrySetResult();
            if (StoodStill().Match(e.Data) is { Success: true } match)
                stood.TrySetResult(match.Groups[1].Value);
        };
        // Reading starts after the handler is attached, so no line is missed. Standard output is
        // drained too, though nothing looks at it: a full pipe would block the game.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(90)), "the headless run never started its scene");
            StopForFiveSeconds(process.Id);
            Assert.True(stood.Task.Wait(TimeSpan.FromSeconds(120)), "no stop was logged:\n" + stderr);
            Assert.InRange(double.Parse(stood.Task.Result, CultureInfo.InvariantCulture), 5.0, 3600.0);
            Signal("TERM", process.Id);
            Assert.True(process.WaitForExit(60_000), "the headless run did not end on SIGTERM");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // A failed assertion can leave the game running, or still stopped; the kill ends it in
            // both states.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        AssertRecordedAsPause();

        // The replay gets a data folder of its own, so nothing the recorded run stored can affect
        // it. The exit code carries the verdict.
        var verified = DesktopProcess.Run(["--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("played")], withoutDisplay: true);
        Assert.True(verified.ExitCode == 0, verified.ToString());
    }

    public static TheoryData<string> UnreadableMappings => new() { "a FIFO", "a link to /dev/zero", "a file of 250,000 bad lines" };

    [XServerTheory]
    [MemberData(nameof(UnreadableMappings))]
    public void A_mapping_file_that_cannot_be_read_leaves_the_window_to_draw_its_menu_and_close_on_one_SIGTERM(string planted)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, GamepadMappings.FileName);
        switch (planted)
        {
            case "a FIFO":
                // Opening a FIFO for reading normally blocks until something opens it for writing,
                // and nothing here does.
                using (var make = Process.Start("mkfifo", [path]))
                    make.WaitForExit();
                break;
            case "a link to /dev/zero":
                // Reading /dev/zero never reaches an end, so reading the whole file would not
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // 250,000 lines of 14 bytes make 3.5 MB, and the default case stands for the third
                // name in UnreadableMappings.
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("not a mapping\n", 250_000)));
                break;
        }

        using var game = _screen.StartGame("--data-dir", Data);
        Assert.True(game.WaitForOutput(DesktopHost.GameFrameLine), "the menu was never drawn\n" + game.Stderr);
        Assert.True(game.WaitForLog("gamecontrollerdb.txt", seconds: 60), game.Stderr);
        Signal("TERM", game.ProcessId);

        Assert.Equal(0, game.WaitForExit());
        // The log must stay under 1 MiB, which leaves about four bytes for each of the 250,000 bad
        // lines: a message per line would break it.
        Assert.InRange(new FileInfo(Path.Combine(Data, LogFileSink.FileName)).Length, 1, 1024 * 1024 - 1);
        // The file has to be named at least once, so the player learns of it, and in five lines at
        // most.
        Assert.InRange(game.Stderr.Split('\n').Count(l => l.Contains(GamepadMappings.FileName, StringComparison.Ordinal)), 1, 5);
    }
}
