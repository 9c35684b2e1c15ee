using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Desktop.Files;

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

    private LogFileSink(string path, StreamWriter? file, TextWriter? echo)
    {
        Path = path;
        _file = file;
        _echo = echo;
    }

    public string Path { get; }

    /// <summary>Told every line as written (with its level prefix), on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>
    /// Opens player.log in <paramref name="folder"/>; <paramref name="echo"/> gets every line too (standard error).
    /// A link or a folder in the place of the log is neither followed nor moved: that run logs to the echo only,
    /// and says so in its first line.
    /// </summary>
    public static LogFileSink Open(string folder, TextWriter? echo)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var previous = System.IO.Path.Combine(folder, PreviousFileName);
        var kind = SafeFile.Inspect(path);
        var previousKind = SafeFile.Inspect(previous);
        string? refused = kind is FileKind.Link or FileKind.Directory ? $"\"{path}\" is {SafeFile.Describe(path, kind)}"
            : previousKind is FileKind.Directory ? $"\"{previous}\" is {SafeFile.Describe(previous, previousKind)}"
            : null;
        if (refused is not null)
        {
            var sink = new LogFileSink(path, null, echo);
            sink.Write(LogLevel.Warning, $"The log goes to standard error only this run: {refused}, and it is left as it is.");
            return sink;
        }
        try
        {
            // A rename moves the entry itself, whatever it is, and never opens it.
            if (kind != FileKind.Missing)
                File.Move(path, previous, overwrite: true);
            // CreateNew opens nothing that was planted in the meantime.
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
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
