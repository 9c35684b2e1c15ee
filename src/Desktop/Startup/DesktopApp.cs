using Desktop.Assets;
using Desktop.Cli;
using Desktop.Replay;
using Engine.Logging;
using Engine.Scenes;
using Desktop.Files;
using Desktop.Hosting;
using Desktop.Input;
using Desktop.Window;

namespace Desktop.Startup;

/// <summary>
/// The program from the command line to the exit status: 0 after a normal end, 2 for a bad option, 1 for a fatal
/// problem (no display, a scene or art file that does not load, a data folder that cannot be written), 3 when the
/// window's display went away during the run (<see cref="DisplayLoss"/>).
/// Problems a user can cause end with one line, never a stack trace.
/// </summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFatal = 1;
    public const int ExitBadOption = 2;

    public static int Run(IReadOnlyList<string> args, IReadOnlyList<IHostExtension> extensions) =>
        Run(args, extensions, AssetPaths.BesideProgram, Console.Out, Console.Error, Environment.GetEnvironmentVariable);

    /// <summary>The program with its data folder, output streams and environment given (tests run it in-process).</summary>
    public static int Run(
        IReadOnlyList<string> args,
        IReadOnlyList<IHostExtension> extensions,
        AssetPaths paths,
        TextWriter stdout,
        TextWriter stderr,
        Func<string, string?> environment)
    {
        var parsed = OptionParser.Parse(args);
        if (parsed.HelpRequested)
        {
            stdout.Write(Usage.Text);
            return ExitOk;
        }
        if (parsed.Options is not DesktopOptions options)
        {
            stderr.WriteLine($"Bad option: {parsed.Error}. Run with --help to see the options.");
            return ExitBadOption;
        }
        ReplayFile? replay = null;
        // A playback without --data-dir runs in a folder of its own, removed again when the playback ends as recorded.
        string? playbackFolder = null;
        if (options.Replay is string replayPath)
        {
            try
            {
                replay = ReplayFile.Load(replayPath);
            }
            catch (ReplayFileException ex)
            {
                stderr.WriteLine(ex.Message);
                return ExitBadOption;
            }
            string? chosenFolder = options.DataDir;
            options = ReplayStart.PlaybackOptions(replay, options);
            playbackFolder = chosenFolder is null ? options.DataDir : null;
        }
        options = ReplayStart.Resolved(options, environment);
        if (WhyNotWritten(options, playbackFolder is null && replay is not null, environment) is string refusal)
        {
            stderr.WriteLine(refusal);
            return ExitBadOption;
        }
        // The window's libraries load while the display is checked and the data folder prepared.
        if (!options.Headless && DisplayCheck.HasDisplay(environment))
            WindowLibraries.Prepare();
        if (!options.Headless && DisplayCheck.WhyNoWindow(environment) is string noWindow)
        {
            stderr.WriteLine(noWindow);
            return ExitFatal;
        }
        StartTrace.Mark("display checked");
        try
        {
            return RunWithDisplay(options, replay, playbackFolder, extensions, paths, stderr, stdout, environment);
        }
        finally
        {
            // The check's display connection, if the window did not take over before the end.
            DisplayCheck.LetGo();
        }
    }

    /// <summary>
    /// Before anything is touched: why the files this run would write are not to be written, in one line (a playback
    /// in a folder that holds a player's progress, --record or --screenshot over a file of another kind, through a
    /// link or over the data folder's own files); null when they may be.
    /// </summary>
    private static string? WhyNotWritten(DesktopOptions options, bool playbackInGivenFolder, Func<string, string?> environment)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath(environment));
        }
        catch (FatalException)
        {
            // No folder to name: the start says so in its own line.
            return null;
        }
        if (playbackInGivenFolder && ReplayStart.WhyNotPlaybackFolder(folder) is string playback)
            return playback;
        if (options.Record is string record && OutputFile.Refusal("--record", record, OutputKind.Replay, folder) is string recordRefusal)
            return recordRefusal;
        if (options.Screenshot is string screenshot && OutputFile.Refusal("--screenshot", screenshot, OutputKind.Png, folder) is string shotRefusal)
            return shotRefusal;
        return null;
    }

    private static int RunWithDisplay(
        DesktopOptions options,
        ReplayFile? replay,
        string? playbackFolder,
        IReadOnlyList<IHostExtension> extensions,
        AssetPaths paths,
        TextWriter stderr,
        TextWriter stdout,
        Func<string, string?> environment)
    {
        string dataFolder;
        DataFolderLock? folderLock;
        try
        {
            if (playbackFolder is not null)
                ReplayStart.CreatePlaybackFolder(playbackFolder);
            dataFolder = DataFolder.Prepare(options.DataDir, environment);
            // Before anything in the folder is touched: a second run on it leaves the log and the settings alone.
            folderLock = DataFolderLock.TryTake(dataFolder, out var lockProblem);
            if (folderLock is null)
            {
                stderr.WriteLine(lockProblem);
                return ExitFatal;
            }
        }
        catch (FatalException ex)
        {
            stderr.WriteLine(ex.Message);
            return ExitFatal;
        }
        // From here on the options name the folder itself (the screenshot and the recording keep clear of its files).
        options = options with { DataDir = dataFolder };
        var session = replay is not null ? ReplaySession.Playing(replay) : ReplaySession.Recording(options, ReplayStart.ReadSettings(dataFolder));
        int code = ExitFatal;
        using (folderLock)
        {
            LogFileSink? opened = null;
            try
            {
                if (replay is not null)
                    ReplayStart.PrepareSettings(replay.Run, dataFolder);
                else
                    ReplayStart.Unmark(dataFolder);
                opened = LogFileSink.Open(dataFolder, stderr);
                StartTrace.Mark("log opened");
            }
            catch (FatalException ex)
            {
                stderr.WriteLine(ex.Message);
            }
            if (opened is not null)
            {
                using (opened)
                {
                    code = RunLogged(options, dataFolder, folderLock, opened, paths, [.. extensions, session], session);
                    if (code == ExitOk)
                        code = ReplayEnd.Finish(session, options, opened, stdout, stderr);
                }
            }
        }
        // After the lock is let go: a folder with an open lock file cannot be removed everywhere.
        if (playbackFolder is not null)
            ReplayStart.RemovePlaybackFolder(playbackFolder, keep: code != ExitOk, stderr);
        return code;
    }

    private static int RunLogged(DesktopOptions options, string dataFolder, DataFolderLock folderLock, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions, ReplaySession session)
    {
        var previousFallback = Log.Fallback;
        Log.Fallback = log;
        try
        {
            DataFolder.RemoveLeftovers(dataFolder, folderLock);
            using var signals = CloseSignals.Listen();
            // A display that went away ends the run as an error does: the recording written, the run so far kept as a crash replay.
            DesktopHost.DisplayLost = () => ReplayEnd.KeepAfterCrash(session, dataFolder, log);
            return options.Headless
                ? HeadlessRunner.Run(options, dataFolder, log, paths, extensions)
                : DesktopHost.Run(options, dataFolder, log, paths, extensions);
        }
        catch (Exception ex) when (ex is SceneLoadException or AssetLoadException or FatalException)
        {
            log.Write(LogLevel.Error, ex.Message);
            return ExitFatal;
        }
        catch (Exception ex)
        {
            log.Write(LogLevel.Error, $"The program stopped on an unexpected error: {ex}");
            ReplayEnd.KeepAfterCrash(session, dataFolder, log);
            return ExitFatal;
        }
        finally
        {
            Log.Fallback = previousFallback;
        }
    }
}
