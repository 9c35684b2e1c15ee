using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Desktop.Files;

/// <summary>
/// The log of a run: player.log in the data folder, one entry per line ("info: TEXT"), and the same lines on
/// standard error. Opening it keeps the previous run's log as player-prev.log and starts player.log afresh; a log
/// that reaches <see cref="MaxBytes"/> during a run is moved there the same way, so the two files stay bounded.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const string FileName = DataFolder.LogFileName;
    public const string PreviousFileName = DataFolder.PreviousLogFileName;

    /// <summary>The most player.log holds (far above a long run's); then it becomes player-prev.log and starts afresh.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter? _echo;
    private readonly long _maxBytes;
    private StreamWriter? _file;
    private long _bytes;

    private LogFileSink(string path, StreamWriter? file, TextWriter? echo, long maxBytes)
    {
        Path = path;
        _file = file;
        _echo = echo;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>Told every line as written (with its level prefix), on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>
    /// Opens player.log in <paramref name="folder"/>; <paramref name="echo"/> gets every line too (standard error).
    /// A link or a folder in the place of the log is neither followed nor moved: that run logs to the echo only,
    /// and says so in its first line.
    /// </summary>
    public static LogFileSink Open(string folder, TextWriter? echo, long maxBytes = MaxBytes)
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
            var sink = new LogFileSink(path, null, echo, maxBytes);
            sink.Write(LogLevel.Warning, $"The log goes to standard error only this run: {refused}, and it is left as it is.");
            return sink;
        }
        try
        {
            return new LogFileSink(path, Start(path, previous, kind != FileKind.Missing), echo, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The log \"{path}\" cannot be written: {ex.Message}");
        }
    }

    /// <summary>Moves the log there is to the previous log's name and opens a new one.</summary>
    private static StreamWriter Start(string path, string previous, bool moveOld)
    {
        // A rename moves the entry itself, whatever it is, and never opens it.
        if (moveOld)
            File.Move(path, previous, overwrite: true);
        // CreateNew opens nothing that was planted in the meantime.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
    }

    public void Write(LogLevel level, string text)
    {
        var line = Log.Prefix(level) + text;
        lock (_gate)
        {
            try
            {
                if (_file is not null)
                {
                    long size = Encoding.UTF8.GetByteCount(line) + 1;
                    if (_bytes + size > _maxBytes && _bytes > 0)
                        Rotate();
                    _file?.WriteLine(line);
                    _bytes += size;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full or vanished disk must not stop the game; the lines still reach standard error.
                _file = null;
            }
            _echo?.WriteLine(line);
            LineWritten?.Invoke(line);
        }
    }

    /// <summary>The log is full: it becomes the previous log, and a new one goes on (the echo says where).</summary>
    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        _bytes = 0;
        var previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, PreviousFileName);
        _file = Start(Path, previous, moveOld: true);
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
