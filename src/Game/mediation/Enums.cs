namespace Game.Mediation;

/// <summary>
/// The enumerations of the mediation bridge. The value names are part of the behaviour: they appear in the
/// notifiers' log lines and in the name of the notifier registration call.
/// </summary>
public static class Enums
{
    public enum EAdUnitType
    {
        _BANNER = 0,
        _INTERSTITIAL = 1,
        _REWARD = 2,
        _ERROR = -99,
    }

    public enum EAdNetworkType
    {
        _CROSS_PROMOTION = 0,
        _EXCHANGE = 1,
        _QUARN_ADVERTISING = 2,
        _ADMOB = 3,
        _FACEBOOK = 4,
        _UNITY_ADS = 5,
        _ERROR = -99,
    }

    public enum EAdUnitPrice
    {
        _LOW = 0,
        _MEDIUM = 1,
        _HIGH = 2,
    }
}
