namespace Game.Platform;

/// <summary>An analytics SDK that keeps every event in memory, for headless runs and tests.</summary>
public sealed class AnalyticsRecorder : IAnalyticsSdk
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name) => _events.Add(new AnalyticsEvent(name, []));

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        _events.Add(new AnalyticsEvent(name, [AnalyticsParameter.Int32(parameterName, parameterValue)]));

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        _events.Add(new AnalyticsEvent(name, [new AnalyticsParameter(parameterName, parameterValue)]));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        _events.Add(new AnalyticsEvent(name, [new AnalyticsParameter(parameterName, parameterValue)]));

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => _events.Add(new AnalyticsEvent(name, [.. parameters]));

    public void Clear() => _events.Clear();
}

/// <summary>One logged event with its parameters in the order logged.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);
