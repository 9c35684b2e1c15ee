namespace Game.Platform;

/// <summary>
/// Holds the mobile-ads SDK that the advertising layer talks to. The desktop program and the tests set it
/// before the ad manager starts.
/// </summary>
public static class MobileAds
{
    private static IMobileAdsSdk? s_current;

    public static IMobileAdsSdk? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary>The SDK; a missing one is a wiring fault of the host.</summary>
    public static IMobileAdsSdk Sdk => s_current ?? throw new InvalidOperationException("No mobile-ads SDK is set (MobileAds.Current).");
}
