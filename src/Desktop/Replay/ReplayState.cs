namespace Desktop.Replay;

/// <summary>What a run has shown by the end of a frame: its log lines, analytics events and progress record, as counts and sums.</summary>
public readonly record struct ReplayState(long LogLines, ulong LogSum, long AnalyticsEvents, ulong AnalyticsSum, ulong RecordSum)
{
    public static ReplayState Empty => new(0, Fnv.Start, 0, Fnv.Start, Fnv.Start);

    /// <summary>The first way this state differs from <paramref name="expected"/>, in words.</summary>
    public string DescribeDifference(ReplayState expected)
    {
        if (LogLines != expected.LogLines)
            return $"{LogLines} log lines where the recording had {expected.LogLines}";
        if (LogSum != expected.LogSum)
            return "a log line differs from the recording";
        if (AnalyticsEvents != expected.AnalyticsEvents)
            return $"{AnalyticsEvents} analytics events where the recording had {expected.AnalyticsEvents}";
        if (AnalyticsSum != expected.AnalyticsSum)
            return "an analytics event differs from the recording";
        if (RecordSum != expected.RecordSum)
            return "the progress record differs from the recording";
        return "nothing differs";
    }
}

/// <summary>The state recorded at the end of a frame (frames count from 1).</summary>
public readonly record struct ReplayCheck(long Frame, ReplayState State);
