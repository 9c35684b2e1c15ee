using Game.Platform;

namespace Game.Analytics;

/// <summary>The system's analytics events: the start-up burst and the advertising events.</summary>
public class QFirebase
{
    /// <summary>The start-up events, once per process.</summary>
    public static void Init()
    {
        var sdk = AnalyticsSdk.Sdk;
        sdk.LogEvent(AnalyticsNames.EventLogin);
        // Single-precision values widened to double, as the SDK receives them.
        sdk.LogEvent("progress", "percent", (double)0.4f);
        sdk.LogEvent(AnalyticsNames.EventPostScore, AnalyticsNames.ParameterScore, 42);
        sdk.LogEvent(AnalyticsNames.EventJoinGroup, AnalyticsNames.ParameterGroupId, "spoon_welders");
        sdk.LogEvent(
            AnalyticsNames.EventLevelUp,
            new AnalyticsParameter(AnalyticsNames.ParameterLevel, 5L),
            new AnalyticsParameter(AnalyticsNames.ParameterCharacter, "mrspoon"),
            new AnalyticsParameter("hit_accuracy", (double)3.14f));
    }

    public static void BannerClick() => AnalyticsSdk.Sdk.LogEvent("BannerClick", "ckick", 1);

    public static void InterClick() => AnalyticsSdk.Sdk.LogEvent("InterClick", "ckick", 1);

    public static void InterShow(string _result) => AnalyticsSdk.Sdk.LogEvent("InterShow", "show", _result);
}
