/*
 * Plays the game for hours of game time, split over several sessions on one data folder, and
 * checks that nothing grows without bound. In each session a hook lets an Autoplayer play and
 * restarts the record when it is complete, while the main loop steps frames, scans the log and
 * samples object count and memory. CheckFiles looks at the folder after each session, once the log
 * is closed. CheckFlat judges the samples of all sessions together at the end, and RunLogFile
 * writes the log and keeps the previous one.
 */
using System.Text;
using Desktop.Autoplay;
using Desktop.StandIns;
using Desktop.StandIns.Analytics;
using Engine.Logging;
using Engine.Storage;
using Game;

namespace Reliability;

public sealed class SoakOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Game time in all, over every run.</summary>
    public double GameSeconds { get; init; } = 6 * 3600;

    /// <summary>Program runs the time is shared over; each starts the log afresh and keeps the previous one.</summary>
    public int Runs { get; init; } = 3;

    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Game seconds between samples of the object count and the memory.</summary>
    public double SampleSeconds { get; init; } = 60;

    /// <summary>
    /// Serves both as the size given to the sink and as the limit CheckFiles holds its files to.
    /// </summary>
    public long AnalyticsMaxBytes { get; init; } = JsonlAnalyticsSink.DefaultMaxBytes;

    public AdFillPlan FillPlan { get; init; } = AdFillPlan.Flaky;

    public string Secret { get; init; } = "tok-SOAK-51d2e0";
}

/// <summary>
/// A long soak: hours of game time headless at a fixed frame time, autoplaying and starting the record over
/// when it is complete. The object count and the memory stay flat; the log and the analytics file stay bounded
/// across runs; the ads account token reaches neither.
/// </summary>
public sealed class Soak(SoakOptions options)
{
    public HarnessResult Run()
    {
        var result = new HarnessResult("soak");
        var started = DateTime.UtcNow;
        // The process id and the seed keep soaks running side by side apart. A folder left under
        // the same name is deleted first, as its files would count in CheckFiles.
        var dir = Path.Combine(Path.GetTempPath(), $"reliability-soak-{Environment.ProcessId}-{options.Seed}");
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var objects = new List<int>();
        var memory = new List<long>();
        long frames = 0, completions = 0, items = 0, logLines = 0, longestRunLog = 0;
        try
        {
            // The defaults give 21,600 s over 3 runs, so 7200 s each.
            double perRun = options.GameSeconds / options.Runs;
            for (int run = 0; run < options.Runs && result.FailureCount == 0; run++)
            {
                // Opening this log renames the one before it, so the previous run's must already
                // be closed.
                var logFile = new RunLogFile(dir);
                var analytics = new JsonlAnalyticsSink(dir, options.AnalyticsMaxBytes);
                using var session = GameSession.Start(new SessionOptions
                {
                    Seed = options.Seed + run,
                    FillPlan = options.FillPlan,
                    Settings = new JsonFileSettingsStore(Path.Combine(dir, "prefs.json")),
                    Analytics = analytics,
                    Scenes = new SecretSceneSource(options.Secret),
                    FrameSeconds = options.FrameSeconds,
                    ForwardLog = logFile,
                });
                var host = session.Host;
                var watch = new LogWatch(host.Log);
                watch.Secrets.Add(options.Secret);
                // Seed 1 starts at 1000 and goes up by one with each new player. It is set afresh
                // in each run, while the session's own seed grows with the run number.
                int playerSeed = options.Seed * 1000;
                var player = new Autoplayer(playerSeed, itemLimit: null);
                string? last = null;
                host.BeforeFrame = (runtime, input) =>
                {
                    // Read before the frame is played, so it shows what the previous frames
                    // stored.
                    string? record = StoredSettings.HasKey(C_Locking.mk_db) ? StoredSettings.GetString(C_Locking.mk_db) : null;
                    if (record is not null && record != last && last is not null && Checks.RecordStep(last, record) is null)
                        items++;
                    last = record;
                    if (record == Checks.CompleteRecord)
                    {
                        // Every item is done: the record starts over on a fresh scene, and a new player comes.
                        completions++;
                        // Deleted before the scene is asked for, so that the fresh scene finds no
                        // record.
                        StoredSettings.DeleteKey(C_Locking.mk_db);
                        runtime.RequestSceneLoad("game");
                        // Lets go of any touch the old player was holding, as its successor knows
                        // nothing of it.
                        input.TouchDown = input.TouchHeld = false;
                        input.TouchUp = true;
                        // Without this the new record would be compared with the complete one.
                        last = null;
                        player = new Autoplayer(++playerSeed, itemLimit: null);
                        return;
                    }
                    player.Drive(runtime, input);
                };
                _ = last;
                double nextSample = options.SampleSeconds;
                while (host.Runtime.GameTime < perRun && result.FailureCount == 0)
                {
                    host.Step();
                    frames++;
                    if (host.Runtime.QuitRequested)
                    {
                        // A quit is a failure here, because the rest of the run's game time could
                        // not be played.
                        result.Fail($"run {run}: the game quit at {host.Runtime.GameTime:0} s of game time");
                        break;
                    }
                    if (watch.Scan() is string problem)
                        result.Fail($"run {run} at {host.Runtime.GameTime:0} s: {problem}");
                    if (host.Runtime.GameTime >= nextSample)
                    {
                        nextSample += options.SampleSeconds;
                        // Overlays are added to the objects, so a pile-up of either shows in the
                        // one figure.
                        objects.Add(host.Runtime.LiveObjectCount + host.Runtime.Overlays.Count);
                        // The forced full collection clears garbage first, so a rise means memory
                        // that is still held.
                        memory.Add(GC.GetTotalMemory(forceFullCollection: true));
                    }
                }
                logLines += watch.Entries;
                // Closed before it is measured: lines still in the writer's buffer would be
                // missing from the length and from the search for the token.
                logFile.Dispose();
                // Updated before CheckFiles, so its limit takes in the run that has just ended.
                longestRunLog = Math.Max(longestRunLog, new FileInfo(logFile.Path).Length);
                CheckFiles(result, dir, longestRunLog);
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
        CheckFlat(result, objects, memory);
        result.Figure("seed", options.Seed);
        result.Figure("game time (hours)", Math.Round(options.GameSeconds / 3600, 2));
        result.Figure("runs", options.Runs);
        result.Figure("frames", frames);
        result.Figure("items finished / records completed and started over", $"{items} / {completions}");
        result.Figure("log lines", logLines);
        result.Figure("largest log of one run (bytes)", longestRunLog);
        result.Figure("samples", objects.Count);
        // A soak shorter than one sample period has no samples, and Min and Max would throw on an
        // empty list.
        if (objects.Count > 0)
        {
            result.Figure("objects: first / min / max / last", $"{objects[0]} / {objects.Min()} / {objects.Max()} / {objects[^1]}");
            result.Figure("memory MB: first / min / max / last", string.Join(" / ", new[] { memory[0], memory.Min(), memory.Max(), memory[^1] }.Select(m => (m / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        }
        result.Figure("seconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 1));
        return result;
    }

    private void CheckFiles(HarnessResult result, string dir, long longestRunLog)
    {
        // The full list of names allowed: a further rotated copy or a stray temporary file fails
        // the soak, even if each file is small.
        string[] expected = ["prefs.json", ".prefs.json.tmp", "player.log", "player-prev.log", JsonlAnalyticsSink.FileName, JsonlAnalyticsSink.OldFileName];
        foreach (var file in Directory.GetFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (!expected.Contains(name))
                result.Fail($"an unexpected file in the data folder: {name}");
        }
        foreach (var name in new[] { JsonlAnalyticsSink.FileName, JsonlAnalyticsSink.OldFileName })
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path))
                continue;
            var text = File.ReadAllText(path);
            if (text.Length > options.AnalyticsMaxBytes)
                result.Fail($"{name} holds {text.Length} bytes, more than the rotation size {options.AnalyticsMaxBytes}");
            if (text.Contains(options.Secret, StringComparison.Ordinal))
                result.Fail($"the ads account token is in {name}");
        }
        long logs = 0;
        foreach (var name in new[] { "player.log", "player-prev.log" })
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                logs += new FileInfo(path).Length;
                if (File.ReadAllText(path).Contains(options.Secret, StringComparison.Ordinal))
                    result.Fail($"the ads account token is in {name}");
            }
        }
        // Each of the two logs can be at most as long as the longest run so far. After runs of 5
        // MB and 3 MB the limit is 10 MB and the files hold 8.
        if (logs > 2 * longestRunLog)
            result.Fail($"the log files hold {logs} bytes, more than two runs' worth ({longestRunLog} at most each)");
    }

    /// <summary>The second half may not hold more objects or much more memory than the first.</summary>
    private static void CheckFlat(HarnessResult result, List<int> objects, List<long> memory)
    {
        // Below 8 samples the warm-up eighth would round down to none, so no verdict is given.
        if (objects.Count < 8)
            return;
        // The first eighth is left out as warm-up. Of 360 samples, 45 are skipped and the object
        // peak of the next 135 is compared with that of the last 180; for memory the late side is
        // only the last 90.
        int warm = objects.Count / 8;
        int half = objects.Count / 2;
        int firstMax = objects.Skip(warm).Take(half - warm).Max();
        int secondMax = objects.Skip(half).Max();
        // One star burst of slack: 54 stars come and go.
        if (secondMax > firstMax + 60)
            result.Fail($"the object count grew: at most {firstMax} in the first half, {secondMax} in the second");
        var early = Median(memory.Skip(warm).Take(half - warm));
        var late = Median(memory.Skip(objects.Count - (objects.Count / 4)));
        // Growth of 4 MB or a fifth is allowed, whichever is more: 10 MB early may become 14, and
        // 50 MB may become 60.
        if (late > early + Math.Max(4L * 1024 * 1024, early / 5))
            result.Fail($"the memory grew: {early / 1048576.0:0.0} MB early, {late / 1048576.0:0.0} MB late");
        result.Figure("memory MB: early median / late median", $"{early / 1048576.0:0.0} / {late / 1048576.0:0.0}");
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values, so 1, 2, 3, 4 gives 3. A
    /// median keeps one odd sample from deciding the verdict.
    /// </summary>
    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}

/// <summary>
/// The log of one run in "player.log", the previous run's kept as "player-prev.log", as the desktop program
/// keeps them; one entry per line as "info: TEXT".
/// </summary>
internal sealed class RunLogFile : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public RunLogFile(string dir)
    {
        Path = System.IO.Path.Combine(dir, "player.log");
        // Moved before the writer opens, since opening with append off would empty the old log.
        // Overwriting means only one earlier log is kept.
        if (File.Exists(Path))
            File.Move(Path, System.IO.Path.Combine(dir, "player-prev.log"), overwrite: true);
        _writer = new StreamWriter(Path, append: false, new UTF8Encoding(false));
    }

    /// <summary>
    /// Hides the Path class inside this type, which is why the constructor writes System.IO.Path in
    /// full.
    /// </summary>
    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        // The writer is also the lock, so lines written from different threads do not mix.
        lock (_writer)
            _writer.WriteLine(Log.Prefix(level) + text);
    }

    public void Dispose()
    {
        // Takes the same lock, so a line being written is finished before the file closes.
        lock (_writer)
            _writer.Dispose();
    }
}
