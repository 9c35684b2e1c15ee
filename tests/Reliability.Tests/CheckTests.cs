/*
 * Feeds the checks of the reliability harness good and bad samples: steps of the progress record,
 * log lines that are or are not exceptions, and a leaked secret. RecordStep and Scan return null
 * when there is nothing to report.
 */
using Engine.Logging;

namespace Reliability.Tests;

/// <summary>The harnesses' own checks catch what they are there to catch.</summary>
public class CheckTests
{
    /// <summary>
    /// A digit may fall, as from 1 to 0, but not rise again. A short last group, a digit 3 and an
    /// empty record are refused as well.
    /// </summary>
    [Theory]
    [InlineData(null, "1122222:2222222:2222222:2222222", true)]
    [InlineData("1122222:2222222:2222222:2222222", "1012222:2222222:2222222:2222222", true)]
    [InlineData("1012222:2222222:2222222:2222222", "1122222:2222222:2222222:2222222", false)]
    [InlineData("0000000:1122222:2222222:2222222", "0000000:1122222:2222222:222222", false)]
    [InlineData("0000000:1122222:2222222:2222222", "0000000:1122222:2222222:2222223", false)]
    [InlineData(null, "", false)]
    public void A_record_may_only_move_forward(string? previous, string next, bool allowed) =>
        Assert.Equal(allowed, Checks.RecordStep(previous, next) is null);

    /// <summary>
    /// The level alone does not decide: an error that only reports a button press is no exception.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, "System.NullReferenceException: Object reference not set\n   at Game.C_Menu.Update()", true)]
    [InlineData(LogLevel.Error, "InvalidOperationException: bad", true)]
    [InlineData(LogLevel.Error, "pressed the button \"Esc\"", false)]
    [InlineData(LogLevel.Warning, ">__Banner: FailedToLoad - index = 0 : EMesage =No Fill", false)]
    public void An_exception_in_the_log_is_recognised(LogLevel level, string text, bool exception) =>
        Assert.Equal(exception, Checks.IsException(level, text) || Checks.HasStackTrace(text));

    [Fact]
    public void The_LogWatch_reports_a_leaked_secret_once()
    {
        var log = new RecordingLogSink();
        var watch = new LogWatch(log);
        watch.Secrets.Add("tok-1");
        log.Write(LogLevel.Info, "harmless");
        Assert.Null(watch.Scan());
        log.Write(LogLevel.Info, "token is tok-1");
        Assert.NotNull(watch.Scan());
        // The leaking entry is still in the log, but a scan does not report it again; Entries
        // still counts both lines.
        Assert.Null(watch.Scan());
        Assert.Equal(2, watch.Entries);
    }
}
