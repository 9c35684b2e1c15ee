/*
 * Wraps an analytics SDK: each overload calls the inner one first, then hands the callback a line
 * formatted from the same arguments, so an event whose inner call throws is not reported to the
 * callback.
 */
using Desktop.StandIns.Analytics;
using Game.Platform;

namespace Desktop.Replay;

/// <summary>Passes every analytics event on unchanged and tells the replay its line, as the sink writes it.</summary>
internal sealed class ObservedAnalytics(IAnalyticsSdk inner, Action<string> seen) : IAnalyticsSdk
{
    public IAnalyticsSdk Inner { get; } = inner;

    public void LogEvent(string name)
    {
        Inner.LogEvent(name);
        seen(JsonlAnalyticsSink.FormatLine(name, []));
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        Inner.LogEvent(name, parameterName, parameterValue);
        // The int goes through the Int32 factory, while the double and string overloads use the
        // constructor.
        seen(JsonlAnalyticsSink.FormatLine(name, [AnalyticsParameter.Int32(parameterName, parameterValue)]));
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
        Inner.LogEvent(name, parameterName, parameterValue);
        seen(JsonlAnalyticsSink.FormatLine(name, [new AnalyticsParameter(parameterName, parameterValue)]));
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        Inner.LogEvent(name, parameterName, parameterValue);
        seen(JsonlAnalyticsSink.FormatLine(name, [new AnalyticsParameter(parameterName, parameterValue)]));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        Inner.LogEvent(name, parameters);
        // A null array reaches the inner SDK as null; just the formatted line treats it as an
        // event without parameters.
        seen(JsonlAnalyticsSink.FormatLine(name, parameters ?? []));
    }
}
