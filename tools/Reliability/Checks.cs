using System.Text.RegularExpressions;
using Engine.Logging;
using Game;

namespace Reliability;

/// <summary>Figures and failures of one harness run.</summary>
public sealed class HarnessResult(string name)
{
    private readonly List<string> _failures = [];

    public string Name { get; } = name;

    public List<(string Name, string Value)> Figures { get; } = [];

    public IReadOnlyList<string> Failures => _failures;

    public bool Passed => _failures.Count == 0;

    /// <summary>Failures beyond this many are counted, not kept.</summary>
    public int FailureLimit { get; init; } = 20;

    public int FailureCount { get; private set; }

    public void Fail(string message)
    {
        FailureCount++;
        if (_failures.Count < FailureLimit)
            _failures.Add(message);
    }

    public void Figure(string name, object value) =>
        Figures.Add((name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));

    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"{Name}: {(Passed ? "passed" : $"FAILED ({FailureCount} failures)")}");
        foreach (var (n, v) in Figures)
            sb.AppendLine($"  {n}: {v}");
        foreach (var f in _failures)
            sb.AppendLine($"  failure: {f}");
        return sb.ToString();
    }

    public override string ToString() => Describe();
}

/// <summary>Checks shared by the harnesses.</summary>
public static partial class Checks
{
    public const string CompleteRecord = "0000000:0000000:0000000:0000000";

    /// <summary>An error entry that carries an exception: a stack trace or an exception type name.</summary>
    public static bool IsException(LogLevel level, string text) =>
        level == LogLevel.Error && (text.Contains("\n   at ", StringComparison.Ordinal) || ExceptionName().IsMatch(text));

    /// <summary>Any entry with a stack trace, whatever its level.</summary>
    public static bool HasStackTrace(string text) => text.Contains("\n   at ", StringComparison.Ordinal);

    /// <summary>Null when <paramref name="next"/> may follow <paramref name="previous"/>: valid, and every digit stays or goes down.</summary>
    public static string? RecordStep(string? previous, string next)
    {
        if (!C_Locking.f_IsValidRecord(next, 4))
            return $"the record \"{Shorten(next)}\" is not four groups of seven digits 0 to 2";
        if (previous is null || !C_Locking.f_IsValidRecord(previous, 4))
            return null;
        for (int i = 0; i < next.Length; i++)
        {
            if (next[i] > previous[i])
                return $"the record went back from \"{previous}\" to \"{next}\" at position {i}";
        }
        return null;
    }

    public static string Shorten(string text) => text.Length <= 80 ? text.ReplaceLineEndings("\\n") : text[..80].ReplaceLineEndings("\\n") + $"... ({text.Length} characters)";

    [GeneratedRegex(@"\b[A-Z]\w*Exception\b")]
    private static partial Regex ExceptionName();
}

/// <summary>Looks at every log entry once and forgets it, so long runs keep no log in memory.</summary>
public sealed class LogWatch(RecordingLogSink log)
{
    public long Entries { get; private set; }

    public long Errors { get; private set; }

    public long Warnings { get; private set; }

    public long Characters { get; private set; }

    /// <summary>Texts that must never appear in the log.</summary>
    public List<string> Secrets { get; } = [];

    /// <summary>The first exception or leaked secret among the new entries, or null.</summary>
    public string? Scan()
    {
        if (log.Count == 0)
            return null;
        var entries = log.Entries;
        log.Clear();
        string? problem = null;
        foreach (var (level, text) in entries)
        {
            Entries++;
            Characters += text.Length;
            if (level == LogLevel.Error)
                Errors++;
            else if (level == LogLevel.Warning)
                Warnings++;
            if (problem is null && (Checks.IsException(level, text) || Checks.HasStackTrace(text)))
                problem = $"exception in the log: {Log.Prefix(level)}{Checks.Shorten(text)}";
            foreach (var s in Secrets)
            {
                if (problem is null && s.Length > 0 && text.Contains(s, StringComparison.Ordinal))
                    problem = $"a secret reached the log: {Checks.Shorten(text)}";
            }
        }
        return problem;
    }
}
