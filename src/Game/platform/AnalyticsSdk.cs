namespace Game.Platform;

/// <summary>Holds the analytics SDK; the desktop program and the tests set it.</summary>
public static class AnalyticsSdk
{
    private static IAnalyticsSdk? s_current;

    public static IAnalyticsSdk? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary>The SDK; a missing one is a wiring fault of the host.</summary>
    public static IAnalyticsSdk Sdk => s_current ?? throw new InvalidOperationException("No analytics SDK is set (AnalyticsSdk.Current).");
}
