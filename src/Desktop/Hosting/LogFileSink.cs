using System.Text;
using Engine;

namespace Desktop.Hosting;

/// <summary>
/// The log of a run: player.log in the data folder, one entry per line ("info: TEXT"), and the same lines on
/// standard error. Opening it keeps the previous run's log as player-prev.log and starts player.log afresh.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";

    private readonly object _gate = new();
    private readonly TextWriter? _echo;
    private StreamWriter? _file;

    private LogFileSink(string path, StreamWriter file, TextWriter? echo)
    {
        Path = path;
        _file = file;
        _echo = echo;
    }

    public string Path { get; }

    /// <summary>Told every line as written (with its level prefix), on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Opens player.log in <paramref name="folder"/>; <paramref name="echo"/> gets every line too (standard error).</summary>
    public static LogFileSink Open(string folder, TextWriter? echo)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var previous = System.IO.Path.Combine(folder, PreviousFileName);
        try
        {
            if (File.Exists(path))
                File.Move(path, previous, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
            return new LogFileSink(path, writer, echo);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The log \"{path}\" cannot be written: {ex.Message}");
        }
    }

    public void Write(LogLevel level, string text)
    {
        var line = Log.Prefix(level) + text;
        lock (_gate)
        {
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full or vanished disk must not stop the game; the lines still reach standard error.
                _file = null;
            }
            _echo?.WriteLine(line);
            LineWritten?.Invoke(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
