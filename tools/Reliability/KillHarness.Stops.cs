/*
 * Sends job-control signals to live game processes and judges what they leave in prefs.json. Run
 * calls StopsDuringSaves as its last check, off Windows and only while nothing has failed, and it
 * alternates between the two kinds of round. Each round works in a folder of its own and reports
 * problems through _result.Fail, while the totals go to _extraFigures, which Run copies into the
 * result afterwards.
 */
using System.Diagnostics;
using System.Globalization;

namespace Reliability;

/// <summary>
/// Stops and continues (SIGSTOP, SIGCONT: a sleep, a debugger, Ctrl+Z): the built-in child stopped right as a save
/// begins finishes that save once it goes on; the desktop program stopped for seconds while it plays takes it as a
/// pause, goes on, and ends on SIGTERM with a whole record.
/// </summary>
public sealed partial class KillHarness
{
    /// <summary>
    /// Even rounds stop the built-in child and odd ones the desktop program, so 6 rounds give 3 of
    /// each. The first failure ends the loop, and the totals then cover only the rounds begun.
    /// </summary>
    private void StopsDuringSaves(Random random)
    {
        int midSave = 0, finished = 0, desktop = 0, noticed = 0;
        for (int round = 0; round < options.StopRounds && _result.FailureCount == 0; round++)
        {
            if (round % 2 == 0)
            {
                midSave++;
                if (StopChildMidSave(random, round))
                    finished++;
            }
            else
            {
                desktop++;
                if (StopDesktopWhilePlaying(random, round))
                    noticed++;
            }
        }
        _extraFigures.Add(("stops right as a save began: the save finished after SIGCONT", $"{finished} of {midSave}"));
        _extraFigures.Add(("desktop program stopped 3-5 s while playing: taken as a pause, ended on SIGTERM with a whole record", $"{noticed} of {desktop}"));
    }

    /// <summary>The built-in child stopped as a save begins, held a while, continued: the save it was in ends whole.</summary>
    private bool StopChildMidSave(Random random, int round)
    {
        var dir = NewFolder($"stop-{round}");
        using var process = StartTool(KillChild.Command, "--data-dir", dir, "--seed", (options.Seed + round).ToString(CultureInfo.InvariantCulture));
        // Standard error is drained and dropped, since a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Picks the first, second or third save, so both the earliest save and later ones get
        // stopped.
        int saveToStop = 1 + random.Next(3);
        int saves = 0;
        string? stopped = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (stopped is null && line.StartsWith("saving ", StringComparison.Ordinal) && ++saves == saveToStop)
            {
                // Drops the 7 characters of "saving ", so the loop can wait for the "saved " line
                // with the same record.
                stopped = line[7..];
                Signal("STOP", process);
                Thread.Sleep(200 + random.Next(3800));
                Signal("CONT", process);
            }
            else if (stopped is not null && line == "saved " + stopped)
                break;
        }
        // The child plays on until killed, and waiting for its exit means nothing is writing
        // prefs.json when it is read.
        Kill(process);
        process.WaitForExit();
        if (stopped is null)
        {
            _result.Fail($"stop round {round}: the child never saved");
            return false;
        }
        // A missing, torn or invalid file comes back as null, which also fails the comparison
        // below. A failed round returns before its folder is deleted.
        var now = ReadRecord(Path.Combine(dir, "prefs.json"), round);
        if (now != stopped)
        {
            _result.Fail($"stop round {round}: a save stopped in the middle left \"{now ?? "(nothing)"}\", not \"{stopped}\"");
            return false;
        }
        TryDeleteFolder(dir);
        return true;
    }

    /// <summary>The desktop program stopped for 3 to 5 s while it plays: it says it stood still, and ends on SIGTERM with status 0 and a whole record.</summary>
    private bool StopDesktopWhilePlaying(Random random, int round)
    {
        var dir = NewFolder($"stop-desktop-{round}");
        var program = options.Program ?? typeof(Desktop.Startup.DesktopApp).Assembly.Location;
        using var process = StartDotnet(program, "--headless", "--autoplay", "--data-dir", dir, "--seed", (options.Seed + round).ToString(CultureInfo.InvariantCulture));
        var playing = new ManualResetEventSlim();
        var stood = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Scene \"game\"", StringComparison.Ordinal) == true)
                playing.Set();
            // Set from the output callback, so the main thread can wait for the program to report
            // the pause.
            if (e.Data?.Contains("The program stood still for", StringComparison.Ordinal) == true)
                stood.Set();
        };
        process.BeginErrorReadLine();
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        if (!playing.Wait(TimeSpan.FromSeconds(60)))
        {
            _result.Fail($"stop round {round}: the desktop program never started its scene");
            Kill(process);
            return false;
        }
        Thread.Sleep(random.Next(300));
        Signal("STOP", process);
        // Holds the program for 3200 to 4999 ms, just clear of the 3 s named in the failure text.
        Thread.Sleep(3200 + random.Next(1800));
        Signal("CONT", process);
        // Waits for the report before SIGTERM, because a program already shutting down might not
        // print it.
        bool noticed = stood.Wait(TimeSpan.FromSeconds(60));
        Signal("TERM", process);
        if (!process.WaitForExit(60_000))
        {
            _result.Fail($"stop round {round}: the desktop program did not end on SIGTERM after a stop");
            Kill(process);
            return false;
        }
        if (process.ExitCode != 0)
            _result.Fail($"stop round {round}: the desktop program ended with {process.ExitCode} after a stop");
        // Called only for the failures it records on a torn or invalid record; the value is not
        // needed.
        if (File.Exists(Path.Combine(dir, "prefs.json")))
            ReadRecord(Path.Combine(dir, "prefs.json"), round);
        if (!noticed)
            _result.Fail($"stop round {round}: a stop of more than 3 s was not taken as a pause");
        TryDeleteFolder(dir);
        return noticed && process.ExitCode == 0;
    }

    /// <summary>
    /// Runs the system's kill command, for example "kill -STOP 1234", and waits for it to exit, so
    /// the callers' sleeps start after the signal is sent.
    /// </summary>
    private static void Signal(string name, Process process)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, process.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
        kill?.WaitForExit();
    }
}
