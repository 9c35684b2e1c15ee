namespace Desktop.Tests.Support;

/// <summary>
/// Wine's own crash while a window opens: now and then, unrelated to the program it runs, Wine ends the program
/// with an access violation (0xC0000005) inside InitWindow. A run that crashed so is told as Wine's and made once
/// more; the second run's result stands, so a real fault (any other failure, or the same crash twice) still fails.
/// </summary>
public static class WineCrash
{
    /// <summary>What Wine's crash looks like in <paramref name="run"/>; null when the run passed or failed otherwise.</summary>
    public static string? Of(ProcessResult run)
    {
        if (run.ExitCode == 0)
            return null;
        string text = run.Stdout + "\n" + run.Stderr;
        string? violation = text.Contains("0xC0000005", StringComparison.OrdinalIgnoreCase) ? "0xC0000005"
            : text.Contains("AccessViolationException", StringComparison.Ordinal) ? "AccessViolationException"
            : null;
        return violation is not null && text.Contains("InitWindow", StringComparison.Ordinal)
            ? $"an access violation ({violation}) in InitWindow, status {run.ExitCode}"
            : null;
    }

    /// <summary>
    /// Runs <paramref name="attempt"/> (given its number, 1 or 2) and, when Wine crashed, says so through
    /// <paramref name="say"/> and runs it once more; gives the last result.
    /// </summary>
    public static ProcessResult RetryOnce(string what, Func<int, ProcessResult> attempt, Action<string> say)
    {
        var result = attempt(1);
        if (Of(result) is not string crash)
            return result;
        say($"{what}: Wine crashed ({crash}), a fault of Wine's and not of the build; once more");
        result = attempt(2);
        if (Of(result) is string again)
            say($"{what}: Wine crashed again ({again}); twice in a row counts as a fault");
        return result;
    }
}
