/*
 * Checks the log file's format, its size limit, the change from one run to the next, and reading
 * while it is open. Open starts a fresh current log and keeps the former one as the previous log;
 * reaching the size limit within a run makes the same move. The tests mostly dispose the sink
 * before they look at the files, and the last one deliberately does not.
 */
using Desktop.Tests.Support;
using Engine.Logging;
using Desktop.Files;

namespace Desktop.Tests.Files;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Read(string name) => File.ReadAllText(_folder.File(name));

    /// <summary>
    /// The file is compared byte for byte with "\n" endings, while the echo may use the platform's.
    /// The level stands before the first line only, even when an entry has several.
    /// </summary>
    [Fact]
    public void Each_entry_is_one_prefixed_line_in_the_file_and_on_the_echo()
    {
        var echo = new StringWriter();
        using (var log = LogFileSink.Open(_folder.Path, echo))
        {
            log.Write(LogLevel.Info, "started");
            log.Write(LogLevel.Warning, "no sound");
            log.Write(LogLevel.Error, "first line\nsecond line");
        }
        const string expected = "info: started\nwarning: no sound\nerror: first line\nsecond line\n";
        Assert.Equal(expected, Read(LogFileSink.FileName));
        Assert.Equal(expected, echo.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_that_reaches_its_bound_becomes_the_previous_log_and_goes_on_afresh_so_neither_passes_two_megabytes()
    {
        // 5 MB of lines of 1,000 bytes: two moves, the last two megabytes kept in the two files.
        string text = new('x', 999 - "info: ".Length);
        using (var log = LogFileSink.Open(_folder.Path, null))
        {
            for (int n = 0; n < 5_000; n++)
                log.Write(LogLevel.Info, FormattableString.Invariant($"{n:D4}") + text[4..]);
        }

        long bound = 2 * 1024 * 1024;
        var current = new FileInfo(_folder.File(LogFileSink.FileName));
        var previous = new FileInfo(_folder.File(LogFileSink.PreviousFileName));
        Assert.InRange(current.Length, 1, bound);
        // The bound of 2,097,152 bytes holds 2,097 whole lines. The 5,000 entries thus split into
        // 2,097, 2,097 and 806, and the oldest part is dropped.
        Assert.InRange(previous.Length, bound - 1000, bound);
        Assert.StartsWith("info: 4999", File.ReadAllLines(current.FullName)[^1], StringComparison.Ordinal);
        // The previous log ends where the current one starts.
        int first = int.Parse(File.ReadAllLines(current.FullName)[0].AsSpan(6, 4), System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith(FormattableString.Invariant($"info: {first - 1:D4}"), File.ReadAllLines(previous.FullName)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_run_starts_afresh_and_keeps_the_previous_runs_log()
    {
        using (var first = LogFileSink.Open(_folder.Path, null))
            first.Write(LogLevel.Info, "run 1");
        Assert.False(File.Exists(_folder.File(LogFileSink.PreviousFileName)));

        using (var second = LogFileSink.Open(_folder.Path, null))
            second.Write(LogLevel.Info, "run 2");
        Assert.Equal("info: run 1\n", Read(LogFileSink.PreviousFileName));
        Assert.Equal("info: run 2\n", Read(LogFileSink.FileName));

        // A run that writes nothing still moves the logs, so run 1 is gone and the current log is
        // empty.
        using (LogFileSink.Open(_folder.Path, null))
        {
        }
        Assert.Equal("info: run 2\n", Read(LogFileSink.PreviousFileName));
        Assert.Equal("", Read(LogFileSink.FileName));
    }

    [Fact]
    public void The_log_can_be_read_while_the_game_writes_it()
    {
        using var log = LogFileSink.Open(_folder.Path, null);
        log.Write(LogLevel.Info, "visible at once");
        // The sink still has the file open for writing, so the reader must share write access to
        // be let in. Finding the entry before the sink is disposed shows that it does not wait in
        // a buffer.
        using var reader = new StreamReader(new FileStream(_folder.File(LogFileSink.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("info: visible at once\n", reader.ReadToEnd());
    }
}
