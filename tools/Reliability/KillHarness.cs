using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Game;

namespace Reliability;

public sealed class KillOptions
{
    public int Seed { get; init; } = 1;

    public int Kills { get; init; } = 200;

    /// <summary>
    /// Another program to kill in place of the built-in child (the desktop program's dll), run as
    /// "dotnet DLL --headless --autoplay --data-dir D --seed N --fixed-step S". It does not say what it saves,
    /// so the harness watches prefs.json instead and checks that a restart never finds an older record.
    /// </summary>
    public string? Program { get; init; }

    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>Longest wait after the start before a timed kill, in milliseconds.</summary>
    public int MaxDelayMs { get; init; } = 300;

    /// <summary>Rounds of two save loops writing one prefs.json at once, read all the while, then both killed.</summary>
    public int TwoWriterRounds { get; init; } = 10;

    /// <summary>Rounds of the desktop program started twice on one data folder, the first killed at the end.</summary>
    public int SecondInstanceRounds { get; init; } = 2;

    /// <summary>Rounds of the desktop program recording a replay, killed as it writes the file, then recording it again.</summary>
    public int RecordKillRounds { get; init; } = 10;

    /// <summary>Rounds of stops and continues: the built-in child stopped as a save begins, the desktop program stopped while it plays.</summary>
    public int StopRounds { get; init; } = 6;
}

/// <summary>
/// Kill anywhere, lose nothing: starts the game headless with autoplay, kills it with SIGKILL at random
/// moments (during the start, while it plays, right as a save begins), restarts it on the same data folder,
/// and checks every time that prefs.json holds a valid record equal to the last one saved before the kill,
/// or for a kill during a save the one before it; never an older, torn or default one.
/// </summary>
public sealed partial class KillHarness(KillOptions options)
{
    private HarnessResult _result = null!;

    public HarnessResult Run()
    {
        _result = new HarnessResult("kill");
        var started = DateTime.UtcNow;
        var random = new Random(options.Seed);
        var dir = Path.Combine(Path.GetTempPath(), $"reliability-kill-{Environment.ProcessId}-{options.Seed}");
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        string? onDisk = null;
        int kills = 0, checkedRecords = 0, midSave = 0, midSaveOld = 0, midSaveNew = 0, duringStart = 0, timed = 0, completePlays = 0, restarts = 0, forwardSteps = 0;
        try
        {
            for (int k = 0; kills < options.Kills && _result.FailureCount == 0; k++)
            {
                int mode = random.Next(4);
                // A program that does not journal its saves cannot be caught as one begins: a timed kill instead.
                if (mode == 0 && options.Program is not null)
                    mode = 2;
                int delay = random.Next(options.MaxDelayMs);
                int saveToKill = 1 + random.Next(3);
                var life = Life(dir, unchecked(options.Seed + k), mode, delay, saveToKill);
                restarts++;
                if (life.StartRecord is string start && start != (onDisk ?? C_Locking.mk_defaultRecord))
                    _result.Fail($"restart {k}: the game started from \"{start}\" while prefs.json held \"{onDisk ?? "(nothing)"}\"");
                if (life.Killed)
                {
                    kills++;
                    if (life.KilledMidSave)
                        midSave++;
                    else if (life.Journaled ? life.StartRecord is null : mode == 1)
                        duringStart++;
                    else
                        timed++;
                }
                string? now = ReadRecord(prefs, k);
                if (now is null && File.Exists(prefs))
                    continue;
                checkedRecords++;
                if (!life.Accepts(onDisk, now, out var expected))
                    _result.Fail($"kill {k} ({(life.KilledMidSave ? "during a save" : "between saves")}): prefs.json holds \"{now ?? "(nothing)"}\"; "
                        + $"expected {expected} (replay: kill --seed {options.Seed} --count {options.Kills})");
                if (life.KilledMidSave)
                {
                    if (now == life.InFlight && now != (life.LastSaved ?? onDisk))
                        midSaveNew++;
                    else
                        midSaveOld++;
                }
                if (now != onDisk)
                    forwardSteps++;
                onDisk = now;
                if (!life.Killed)
                {
                    if (now != Checks.CompleteRecord)
                        _result.Fail($"run {k} ended by itself with \"{now}\" in prefs.json");
                    completePlays++;
                    File.Delete(prefs);
                    onDisk = null;
                }
                foreach (var aside in Directory.GetFiles(dir, "prefs.*.json"))
                    _result.Fail($"kill {k}: the game found a damaged settings file and kept it as {Path.GetFileName(aside)}");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (_result.FailureCount == 0)
            TwoWriters(random);
        if (_result.FailureCount == 0)
            SecondInstances(random);
        if (_result.FailureCount == 0)
            RecordKills(random);
        if (_result.FailureCount == 0 && !OperatingSystem.IsWindows())
            StopsDuringSaves(random);
        _result.Figure("seed", options.Seed);
        _result.Figure("program", options.Program ?? "built-in child (journals its saves)");
        _result.Figure("starts", restarts);
        _result.Figure("kills (SIGKILL)", kills);
        _result.Figure("kills as a save began / during the start / at a random moment", $"{midSave} / {duringStart} / {timed}");
        _result.Figure("kills as a save began that left the record before it / the new one", $"{midSaveOld} / {midSaveNew}");
        _result.Figure("records checked", checkedRecords);
        _result.Figure("restarts that found a newer record", forwardSteps);
        _result.Figure("plays completed (record started over)", completePlays);
        foreach (var (name, value) in _extraFigures)
            _result.Figure(name, value);
        _result.Figure("seconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 1));
        return _result;
    }

    /// <summary>The record in prefs.json; a torn or unreadable file is a failure (and yields null).</summary>
    private string? ReadRecord(string prefs, int k)
    {
        if (!File.Exists(prefs))
            return null;
        string text = File.ReadAllText(prefs);
        if (!JsonFileSettingsStore.TryParse(text, out var values, out var problem))
        {
            _result.Fail($"kill {k}: prefs.json is torn ({problem}): {Checks.Shorten(text)}");
            return null;
        }
        if (!values.TryGetValue(C_Locking.mk_db, out var db) || !C_Locking.f_IsValidRecord(db, 4))
        {
            _result.Fail($"kill {k}: prefs.json holds no valid record: {Checks.Shorten(text)}");
            return null;
        }
        return db;
    }

    private sealed class LifeResult
    {
        public string? StartRecord;
        public string? LastSaved;
        public string? InFlight;
        public bool Killed;
        public bool KilledMidSave;
        public bool Journaled;
        public string? LastSeen;

        /// <summary>True when prefs.json may hold <paramref name="now"/>, given what it held before this life.</summary>
        public bool Accepts(string? before, string? now, out string expected)
        {
            if (!Journaled)
            {
                // Only the file as last seen is known: the record must be it, or one that moved forward from it.
                var seen = LastSeen ?? before;
                expected = $"\"{seen ?? "(nothing)"}\" or a record after it";
                return now == seen || (now is not null && (seen is null || Checks.RecordStep(seen, now) is null));
            }
            var last = LastSaved ?? before;
            expected = InFlight is null ? $"\"{last ?? "(nothing)"}\"" : $"\"{last ?? "(nothing)"}\" or \"{InFlight}\"";
            return now == last || (InFlight is not null && now == InFlight);
        }
    }

    private LifeResult Life(string dir, int seed, int mode, int delayMs, int saveToKill)
    {
        var life = new LifeResult { Journaled = options.Program is null };
        string[] run = ["--data-dir", dir, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--fixed-step", options.FixedStep.ToString("R", CultureInfo.InvariantCulture)];
        using var process = options.Program is null
            ? StartTool([KillChild.Command, .. run])
            : StartDotnet(options.Program, ["--headless", "--autoplay", .. run]);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var gate = new object();
        var startSeen = new ManualResetEventSlim();
        int saves = 0;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                lock (gate)
                {
                    if (line.StartsWith("start ", StringComparison.Ordinal))
                    {
                        life.StartRecord = line[6..];
                        startSeen.Set();
                    }
                    else if (line.StartsWith("saving ", StringComparison.Ordinal))
                    {
                        life.InFlight = line[7..];
                        if (mode == 0 && ++saves == saveToKill && !life.Killed)
                        {
                            // Right as the save begins: the kill lands in the middle of writing it.
                            life.Killed = true;
                            life.KilledMidSave = true;
                            Kill(process);
                        }
                    }
                    else if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        life.LastSaved = line[6..];
                        life.InFlight = null;
                    }
                }
            }
        })
        { IsBackground = true };
        reader.Start();
        var prefs = Path.Combine(dir, "prefs.json");
        var deadline = DateTime.UtcNow.AddSeconds(120);
        if (mode == 1)
        {
            // During the start: scene loading, the first save of a fresh record.
            Thread.Sleep(delayMs);
            lock (gate)
            {
                if (!life.Killed && !process.HasExited)
                {
                    life.Killed = true;
                    Kill(process);
                }
            }
        }
        else
        {
            if (mode != 0)
            {
                // The built-in child says when it has started; another program is given time to start.
                if (life.Journaled)
                    startSeen.Wait(TimeSpan.FromSeconds(60));
                var until = DateTime.UtcNow.AddMilliseconds(life.Journaled ? delayMs : 400 + (delayMs * 4));
                while (DateTime.UtcNow < until && !process.HasExited)
                {
                    if (!life.Journaled)
                        Look(prefs, life);
                    Thread.Sleep(1);
                }
                lock (gate)
                {
                    if (!life.Killed && !process.HasExited)
                    {
                        life.Killed = true;
                        Kill(process);
                    }
                }
            }
            while (!process.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(1);
            if (!process.HasExited)
            {
                _result.Fail("a child never saved and never ended; killed it");
                life.Killed = true;
                Kill(process);
            }
        }
        process.WaitForExit();
        reader.Join();
        // A kill that came after the child had already ended by itself is no kill.
        if (life.Killed && process.ExitCode == 0)
            life.Killed = life.KilledMidSave = false;
        return life;
    }

    private static void Look(string prefs, LifeResult life)
    {
        try
        {
            if (File.Exists(prefs) && JsonFileSettingsStore.TryParse(File.ReadAllText(prefs), out var v, out _) && v.TryGetValue(C_Locking.mk_db, out var db))
                life.LastSeen = db;
        }
        catch (IOException)
        {
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            // SIGKILL on Unix: no handler runs, no buffer is flushed.
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
