/*
 * Checks that files survive killed and competing processes, by running real child processes on
 * throwaway folders. Run in the other half of the class calls TwoWriters, SecondInstances and
 * RecordKills in that order, each only while nothing has failed, and passes them the same seeded
 * Random, so a draw added to one shifts the delays of those after it. Each round makes a folder,
 * starts children through StartDotnet, kills them, inspects what they left and deletes the folder
 * in a finally block. Failures go to _result, which Run must have set first; counts go to
 * _extraFigures, which Run copies into the result at the end.
 */
using System.Diagnostics;
using Desktop.Files;
using Desktop.Startup;

namespace Reliability;

/// <summary>Two writers on one settings file, and a second start of the desktop program on a data folder in use.</summary>
public sealed partial class KillHarness
{
    /// <summary>
    /// Name and value pairs in the order they are to be reported; the methods below only append,
    /// and Run reads the list after the last of them.
    /// </summary>
    private readonly List<(string Name, object Value)> _extraFigures = [];

    /// <summary>
    /// Two save loops on one prefs.json at once: every read while they run, and the file after both are killed,
    /// must be one whole save of one of them (never empty, torn or mixed), and no temporary file is shared.
    /// </summary>
    private void TwoWriters(Random random)
    {
        int reads = 0, bad = 0, kills = 0, leftovers = 0;
        for (int round = 0; round < options.TwoWriterRounds && _result.FailureCount == 0; round++)
        {
            var dir = NewFolder($"writers-{round}");
            var prefs = Path.Combine(dir, "prefs.json");
            try
            {
                // Both processes are disposed at the end of the try block, before the finally
                // block deletes their folder. Dispose does not end a process, so each path out of
                // here kills them itself.
                using var a = StartTool(SaveLoop.Command, "--data-dir", dir);
                using var b = StartTool(SaveLoop.Command, "--data-dir", dir);
                // ReadLine blocks until a child reports, and gives null if it ended without a
                // word, which counts as not started. Waiting for both makes the timed reads below
                // overlap with two running writers.
                if (a.StandardOutput.ReadLine() != SaveLoop.ReadyLine || b.StandardOutput.ReadLine() != SaveLoop.ReadyLine)
                {
                    _result.Fail($"two writers, round {round}: a save loop did not start");
                    Kill(a);
                    Kill(b);
                    break;
                }
                // With the default MaxDelayMs of 300 the round reads for 50 to 349 ms, so the
                // kills land at varying points of a save.
                var until = DateTime.UtcNow.AddMilliseconds(50 + random.Next(options.MaxDelayMs));
                while (DateTime.UtcNow < until)
                {
                    string text;
                    try
                    {
                        // Before the first save there is no file yet; that is no failure and does
                        // not count as a read.
                        if (!File.Exists(prefs))
                            continue;
                        text = File.ReadAllText(prefs);
                    }
                    catch (IOException)
                    {
                        // A read that fails with an I/O error shows nothing about the content, so
                        // it is tried again and left out of the count.
                        continue;
                    }
                    reads++;
                    if (SaveLoop.Problem(text) is string problem)
                    {
                        bad++;
                        _result.Fail($"two writers, round {round}, read {reads}: prefs.json is {problem}: {Checks.Shorten(text)}");
                        break;
                    }
                }
                Kill(a);
                Kill(b);
                // Kill only requests the end. Waiting for both makes sure no writer is left when
                // the file is read for the last time and the temporary files are counted.
                a.WaitForExit();
                b.WaitForExit();
                kills += 2;
                if (File.Exists(prefs) && SaveLoop.Problem(File.ReadAllText(prefs)) is string after)
                    _result.Fail($"two writers, round {round}: after both were killed prefs.json is {after}");
                // Temporary files are only counted here, not failed: a writer killed in the middle
                // of a save has no chance to remove its own.
                leftovers += Directory.GetFiles(dir, ".prefs.json.*.tmp").Length;
            }
            finally
            {
                TryDeleteFolder(dir);
            }
        }
        _extraFigures.Add(("two writers: rounds / kills", $"{options.TwoWriterRounds} / {kills}"));
        _extraFigures.Add(("two writers: reads while both saved / torn, empty or mixed", $"{reads} / {bad}"));
        _extraFigures.Add(("two writers: unfinished temporary files left by the kills", leftovers));
    }

    /// <summary>
    /// The desktop program playing on a folder, a second one started on the same folder: the second says so in
    /// one line and ends with status 1, leaving player.log, player-prev.log and prefs.json as they were. The
    /// first is then killed; the next start gets the folder (the lock died with the process) and removes the
    /// unfinished temporary file a killed save left.
    /// </summary>
    private void SecondInstances(Random random)
    {
        int refused = 0, refusedWithLockingOff = 0, restarts = 0, cleaned = 0;
        var program = typeof(DesktopApp).Assembly.Location;
        for (int round = 0; round < options.SecondInstanceRounds && _result.FailureCount == 0; round++)
        {
            var dir = NewFolder($"instances-{round}");
            var prefs = Path.Combine(dir, "prefs.json");
            var log = Path.Combine(dir, LogFileSink.FileName);
            var leftover = Path.Combine(dir, ".prefs.json.99999-0123456789ab.tmp");
            try
            {
                // A cut-off JSON text under a name of the temporary-file pattern plays the part of
                // a killed save, planted before the first start so that this start has something
                // to remove.
                File.WriteAllText(leftover, "{\"db\": \"11222");
                using var first = StartDotnet(program, "--headless", "--autoplay", "--data-dir", dir, "--seed", random.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Drain(first);
                var deadline = DateTime.UtcNow.AddSeconds(60);
                // Waits until the first run has saved and logged, or ended, or 60 seconds have
                // passed. The log must have text because the snapshot's copy of it is compared
                // further down.
                while (!first.HasExited && DateTime.UtcNow < deadline && !(File.Exists(prefs) && File.Exists(log) && new FileInfo(log).Length > 0))
                    Thread.Sleep(10);
                if (first.HasExited)
                {
                    _result.Fail($"second instance, round {round}: the first run ended early with {first.ExitCode}");
                    continue;
                }
                // First of two clean-up checks in a round; the other follows the restart, so
                // cleaned can grow by two per round.
                if (File.Exists(leftover))
                    _result.Fail($"second instance, round {round}: the first run left the unfinished temporary file of a killed save in place");
                else
                    cleaned++;
                // A pause of 0 to 199 ms lets the second start meet the first run at a different
                // point of its play each time.
                Thread.Sleep(random.Next(200));
                var before = Snapshot(dir);
                // Every other second start has the runtime's own file locking switched off: the lock must hold without it.
                bool lockingOff = round % 2 == 1;
                using var second = StartDotnet(program, lockingOff ? LockingOff : null, "--headless", "--autoplay", "--data-dir", dir);
                string errors = second.StandardError.ReadToEnd();
                if (!second.WaitForExit(60_000))
                {
                    // Refused properly means all three: exit status 1, the words "already
                    // running", and one line of error output. Trim drops the final line break
                    // first, so only a break inside the message counts as a second line.
                    Kill(second);
                    _result.Fail($"second instance, round {round}: the second start did not end");
                }
                else if (second.ExitCode != 1 || !errors.Contains("already running", StringComparison.Ordinal) || errors.Trim().Contains('\n', StringComparison.Ordinal))
                {
                    _result.Fail($"second instance, round {round}: the second start ended with {second.ExitCode} and \"{Checks.Shorten(errors)}\"");
                }
                else
                {
                    refused++;
                    if (lockingOff)
                        refusedWithLockingOff++;
                }
                // The first run may have saved meanwhile; the second must not have rotated the log or saved.
                if (File.Exists(Path.Combine(dir, LogFileSink.PreviousFileName)) && !before.ContainsKey(LogFileSink.PreviousFileName))
                    _result.Fail($"second instance, round {round}: the second start rotated the first one's log");
                // The first run goes on logging, so the file may have grown since the snapshot.
                // The old text must still be its beginning; a rotated or rewritten log would start
                // differently.
                if (!File.ReadAllText(log).StartsWith(before[LogFileSink.FileName], StringComparison.Ordinal))
                    _result.Fail($"second instance, round {round}: the first run's player.log was replaced");
                Kill(first);
                first.WaitForExit();
                // Planted again only after the first run is gone, so its removal can only be the
                // work of the next start.
                File.WriteAllText(leftover, "{\"db\": \"11222");
                var again = StartDotnet(program, "--headless", "--frames", "3", "--data-dir", dir);
                // Both pipes are read in the background, so the child cannot block on a full one
                // while WaitForExit runs with its 60 second limit.
                var againErrors = again.StandardError.ReadToEndAsync();
                again.StandardOutput.ReadToEndAsync();
                again.WaitForExit(60_000);
                restarts++;
                if (!again.HasExited || again.ExitCode != 0)
                    _result.Fail($"second instance, round {round}: the start after killing the first one did not get the folder ({(again.HasExited ? again.ExitCode : "still running")}): {Checks.Shorten(againErrors.IsCompleted ? againErrors.Result : "")}");
                else if (File.Exists(leftover))
                    _result.Fail($"second instance, round {round}: the start after the kill did not remove the unfinished temporary file");
                else
                    cleaned++;
                if (!again.HasExited)
                    Kill(again);
                again.Dispose();
            }
            finally
            {
                TryDeleteFolder(dir);
            }
        }
        _extraFigures.Add(("second starts on a folder in use: refused in one line, touching nothing", $"{refused} of {options.SecondInstanceRounds}"));
        // Locking is off in the odd rounds, and whole-number division counts just those: 5 rounds
        // give 2, rounds 1 and 3.
        _extraFigures.Add(("of those with the runtime's file locking switched off", $"{refusedWithLockingOff} of {options.SecondInstanceRounds / 2}"));
        _extraFigures.Add(("starts after killing the holder: got the folder", $"{restarts} of {options.SecondInstanceRounds}"));
        _extraFigures.Add(("unfinished temporary files of killed saves removed at the next start", cleaned));
    }

    /// <summary>
    /// The desktop program recording a replay (--record), killed the moment its temporary file shows beside the
    /// target, or at a random moment: the file left is a whole replay or none, never a torn one; the next recording
    /// of that file removes the temporary files the killed ones left and writes a whole replay.
    /// </summary>
    private void RecordKills(Random random)
    {
        // asWritten counts kills on sight of the temporary file, kills the ones made when the wait
        // ran out, and finished the recordings that ended with status 0.
        int kills = 0, asWritten = 0, finished = 0, whole = 0, leftoversSeen = 0, leftoversRemoved = 0;
        var program = typeof(DesktopApp).Assembly.Location;
        for (int round = 0; round < options.RecordKillRounds && _result.FailureCount == 0; round++)
        {
            var dir = NewFolder($"record-{round}");
            // The data folder lies below dir, while the replay and its temporary files lie in dir
            // itself, where the searches for .run.replay.*.tmp look.
            var data = Path.Combine(dir, "data");
            var target = Path.Combine(dir, "run.replay");
            try
            {
                using (var recording = StartDotnet(program, "--headless", "--autoplay", "--items", "1", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--record", target))
                {
                    Drain(recording);
                    // Half the rounds wait for the write itself; the others kill at a random moment of the run.
                    bool atTheWrite = round % 2 == 0;
                    // Even rounds wait up to 60 seconds for the temporary file. Odd rounds get 100
                    // to 999 ms with the default MaxDelayMs of 300.
                    var until = DateTime.UtcNow.AddMilliseconds(atTheWrite ? 60_000 : 100 + random.Next(options.MaxDelayMs * 3));
                    while (!recording.HasExited && DateTime.UtcNow < until)
                    {
                        // Even rounds poll without sleeping, since the temporary file may exist
                        // only briefly and a pause could miss it.
                        if (atTheWrite && Directory.EnumerateFiles(dir, ".run.replay.*.tmp").Any())
                        {
                            Kill(recording);
                            // After this wait HasExited is true, so the block after the loop does
                            // not kill and count the same process again.
                            recording.WaitForExit();
                            asWritten++;
                            break;
                        }
                        if (!atTheWrite)
                            Thread.Sleep(5);
                    }
                    // Reached alive by an odd round whose time is up, and also by an even round
                    // that saw no temporary file within its limit; both count under kills.
                    if (!recording.HasExited)
                    {
                        Kill(recording);
                        kills++;
                    }
                    recording.WaitForExit();
                    if (recording.ExitCode == 0)
                        finished++;
                }
                // No target at all is a valid outcome of a kill. One that exists must load, and
                // Load throws ReplayFileException when it does not.
                if (File.Exists(target))
                {
                    try
                    {
                        Desktop.Replay.ReplayFile.Load(target);
                        whole++;
                    }
                    catch (Desktop.Replay.ReplayFileException ex)
                    {
                        _result.Fail($"record kill, round {round}: the replay left is not whole: {ex.Message}");
                    }
                }
                int left = Directory.GetFiles(dir, ".run.replay.*.tmp").Length;
                leftoversSeen += left;
                using var again = StartDotnet(program, "--headless", "--frames", "30", "--data-dir", data, "--record", target);
                // Error output is read in the background while standard output is read to its end
                // here; reading one after the other could leave the child stuck on the full second
                // pipe.
                var errors = again.StandardError.ReadToEndAsync();
                again.StandardOutput.ReadToEnd();
                if (!again.WaitForExit(60_000))
                {
                    Kill(again);
                    _result.Fail($"record kill, round {round}: the next recording did not end");
                    continue;
                }
                if (again.ExitCode != 0)
                    _result.Fail($"record kill, round {round}: the next recording ended with {again.ExitCode}: {Checks.Shorten(errors.Result)}");
                int still = Directory.GetFiles(dir, ".run.replay.*.tmp").Length;
                if (still > 0)
                    _result.Fail($"record kill, round {round}: {still} temporary files of killed recordings are still there after the next one");
                // Two files before and none after add 2; files still there add nothing and have
                // already failed the round.
                leftoversRemoved += left - still;
                // The number must match the --frames value passed to this recording above; change
                // both together.
                if (Desktop.Replay.ReplayFile.Load(target).Frames.Count != 30)
                    _result.Fail($"record kill, round {round}: the next recording did not write its replay");
            }
            finally
            {
                TryDeleteFolder(dir);
            }
        }
        _extraFigures.Add(("recordings: rounds / killed as the replay was written / at a random moment / ended before it", $"{options.RecordKillRounds} / {asWritten} / {kills} / {finished}"));
        _extraFigures.Add(("recordings: replays left after the round, all whole", whole));
        _extraFigures.Add(("recordings: temporary files left by kills / removed by the next recording", $"{leftoversSeen} / {leftoversRemoved}"));
    }

    /// <summary>
    /// Discards both outputs of a child that is left running, which would otherwise block once a
    /// pipe is full. Afterwards the streams can't be read directly, so use it only where the output
    /// is not needed.
    /// </summary>
    private static void Drain(Process process)
    {
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Maps file name to full text for the files directly in dir. One that vanishes or can't be
    /// read between listing and reading is left out, so a missing key does not prove the file was
    /// absent.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir)
    {
        var files = new Dictionary<string, string>();
        foreach (var f in Directory.GetFiles(dir))
        {
            try
            {
                files[Path.GetFileName(f)] = File.ReadAllText(f);
            }
            catch (IOException)
            {
            }
        }
        return files;
    }

    /// <summary>
    /// Process id, seed and name with its round number keep folders apart, as in
    /// reliability-kill-4321-1-writers-0. Anything left under that name is deleted first, so a
    /// round starts empty.
    /// </summary>
    private string NewFolder(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"reliability-kill-{Environment.ProcessId}-{options.Seed}-{name}");
        TryDeleteFolder(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// An I/O error is swallowed because this runs in finally blocks, where a new exception would
    /// replace the one that ended the round.
    /// </summary>
    private static void TryDeleteFolder(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>This tool's own program with a command of its (the save loop).</summary>
    private static Process StartTool(params string[] args) => StartDotnet(typeof(KillHarness).Assembly.Location, null, args);

    private static Process StartDotnet(string dll, params string[] args) => StartDotnet(dll, null, args);

    // The documented runtime switch that turns the runtime's advisory file locks off.
    private static readonly Dictionary<string, string> LockingOff = new() { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };

    /// <summary>
    /// Starts a dll under the dotnet host with both outputs redirected. The caller must read or
    /// drain them and dispose the process.
    /// </summary>
    private static Process StartDotnet(string dll, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        // DOTNET_HOST_PATH, which the dotnet command line sets for programs it runs, keeps
        // children on the same host; without it, or if that file is gone, dotnet is looked up on
        // the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is string host && File.Exists(host) ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // No display: every run here is headless.
        info.Environment.Remove("DISPLAY");
        // The child inherits this process's environment, and these entries add to it or override
        // it; null adds nothing.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        return Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
    }
}
