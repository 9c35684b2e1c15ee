using Desktop.Cli;
using Engine.Logging;
using Desktop.Files;
using Desktop.Replay;

namespace Desktop.Startup;

/// <summary>What the program does about replays when a run ends: write the recording, judge a playback, keep a crash replay.</summary>
public static class ReplayEnd
{
    public const int ExitDiffers = 1;

    /// <summary>After a normal end: the exit status (0, or 1 for a verify that differs or a recording that cannot be written).</summary>
    public static int Finish(ReplaySession session, DesktopOptions options, LogFileSink log, TextWriter stdout, TextWriter stderr)
    {
        if (!session.IsPlaying)
        {
            if (session.SaveRecording(options.DataDir!) is string problem)
            {
                log.Write(LogLevel.Error, problem);
                return DesktopApp.ExitFatal;
            }
            if (options.Record is string path)
                log.Write(LogLevel.Info, $"Replay of {session.Frames} frames written to \"{path}\".");
            return DesktopApp.ExitOk;
        }
        session.FinishPlayback();
        if (session.FirstDifference is (long frame, string what))
        {
            string line = $"The replay differs from its recording at frame {frame}: {what}.";
            log.Write(options.Verify ? LogLevel.Error : LogLevel.Warning, line);
            if (options.Verify)
            {
                stdout.WriteLine(line);
                return ExitDiffers;
            }
            return DesktopApp.ExitOk;
        }
        string same = $"The replay ended as recorded after {session.Frames} frames.";
        log.Write(LogLevel.Info, same);
        if (options.Verify)
            stdout.WriteLine(same);
        return DesktopApp.ExitOk;
    }

    /// <summary>After an unexpected error: keeps the run so far as player-crash-….replay beside the log, and says so there.</summary>
    public static void KeepAfterCrash(ReplaySession session, string dataFolder, LogFileSink log)
    {
        if (session.IsPlaying)
            return;
#pragma warning disable RS0030 // the crash replay is named by the wall-clock time of the crash, as the log files are
        if (CrashReplays.Keep(session, dataFolder, DateTime.Now) is string path)
#pragma warning restore RS0030
            log.Write(LogLevel.Error, $"The replay of this run up to the error is kept in \"{path}\"; play it with --replay \"{path}\".");
        else
            log.Write(LogLevel.Error, "No replay of this run could be kept.");
    }
}
