namespace Game.Platform;

/// <summary>The analytics SDK as the system uses it: events with no, one or several named parameters.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, int parameterValue);

    void LogEvent(string name, string parameterName, double parameterValue);

    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>Parameters of the list form are 64-bit integers, strings or doubles, kept in this order.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
