using Desktop.Assets;
using Desktop.Cli;
using Desktop.Replay;
using Engine;
using Engine.Scenes;

namespace Desktop.Hosting;

/// <summary>
/// The program from the command line to the exit status: 0 after a normal end, 2 for a bad option, 1 for a fatal
/// problem (no display, a scene or art file that does not load, a data folder that cannot be written).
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
            options = ReplayStart.PlaybackOptions(replay, options);
        }
        options = ReplayStart.Resolved(options, environment);
        if (!options.Headless && DisplayCheck.WhyNoWindow(environment) is string noWindow)
        {
            stderr.WriteLine(noWindow);
            return ExitFatal;
        }
        try
        {
            return RunWithDisplay(options, replay, extensions, paths, stderr, stdout, environment);
        }
        finally
        {
            // The check's display connection, if the window did not take over before the end.
            DisplayCheck.LetGo();
        }
    }

    private static int RunWithDisplay(
        DesktopOptions options,
        ReplayFile? replay,
        IReadOnlyList<IHostExtension> extensions,
        AssetPaths paths,
        TextWriter stderr,
        TextWriter stdout,
        Func<string, string?> environment)
    {
        LogFileSink log;
        string dataFolder;
        DataFolderLock? folderLock;
        try
        {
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
        var session = replay is not null ? ReplaySession.Playing(replay) : ReplaySession.Recording(options, ReplayStart.ReadSettings(dataFolder));
        using (folderLock)
        {
            try
            {
                if (replay is not null)
                    ReplayStart.PrepareSettings(replay.Run, dataFolder);
                log = LogFileSink.Open(dataFolder, stderr);
            }
            catch (FatalException ex)
            {
                stderr.WriteLine(ex.Message);
                return ExitFatal;
            }
            using (log)
            {
                int code = RunLogged(options, dataFolder, folderLock, log, paths, [.. extensions, session], session);
                return code == ExitOk ? ReplayEnd.Finish(session, options, log, stdout, stderr) : code;
            }
        }
    }

    private static int RunLogged(DesktopOptions options, string dataFolder, DataFolderLock folderLock, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions, ReplaySession session)
    {
        var previousFallback = Log.Fallback;
        Log.Fallback = log;
        try
        {
            DataFolder.RemoveLeftovers(dataFolder, folderLock);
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
