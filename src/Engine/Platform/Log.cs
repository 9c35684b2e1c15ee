/*
 * Sends each text entry to one sink chosen at the moment of the call: the running runtime's log,
 * or a fallback that prints to standard error unless another is set. Info, Warning and Error all
 * go through Log.Write, which makes that choice. RecordingLogSink instead keeps entries in a list
 * guarded by one lock, and can pass each on to a further sink.
 */
namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log entries; implementations decide where they go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The engine's log at three levels.</summary>
public static class Log
{
    private static ILogSink? s_fallback;

    /// <summary>Where entries go when no runtime is running (tests of plain classes, start-up errors).</summary>
    public static ILogSink Fallback
    {
        get => s_fallback ??= new StandardErrorLogSink();
        set => s_fallback = value;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text) => (EngineRuntime.Current?.Services.Log ?? Fallback).Write(level, text);

    /// <summary>
    /// Values other than Info and Warning are labelled as errors, undefined ones included.
    /// </summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info: ",
        LogLevel.Warning => "warning: ",
        _ => "error: ",
    };
}

public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine(Log.Prefix(level) + text);
}

/// <summary>Keeps every entry in memory, for tests and the headless host.</summary>
public sealed class RecordingLogSink(ILogSink? forward = null) : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _entries = [];
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        // Copies the list under the lock, so a caller can enumerate the result while other threads
        // write.
        get
        {
            lock (_gate)
                return [.. _entries];
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
            _entries.Add((level, text));
        // Runs outside the lock, so a slow sink doesn't hold up readers; with several writers the
        // forwarded order can differ from the recorded one.
        forward?.Write(level, text);
    }

    /// <summary>
    /// Matches the whole text exactly, case included, not a part of it.
    /// </summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
            return _entries.Contains((level, text));
    }

    public int CountOf(LogLevel level, string text)
    {
        lock (_gate)
            return _entries.Count(e => e.Level == level && e.Text == text);
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }
}
