/*
 * Appends each entry to a list under one lock, then passes it to the optional forward sink.
 * Queries take the same lock, so one thread can inspect entries while another writes.
 */
namespace Engine.Logging;

/// <summary>Keeps every entry in memory, for tests and the headless host.</summary>
public sealed class RecordingLogSink(ILogSink? forward = null) : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _entries = [];
    private readonly object _gate = new();

    /// <summary>
    /// Copies the list on each read, so a caller can enumerate it while writes go on, but does not
    /// see later entries.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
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
        // Runs outside the lock, so a slow sink does not hold up readers; with several writing
        // threads, the forwarded order can differ from the recorded one.
        forward?.Write(level, text);
    }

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
