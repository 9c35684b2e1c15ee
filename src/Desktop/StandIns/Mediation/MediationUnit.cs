using System.Globalization;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// One ad unit the desktop mediation plug-in can load: its network and price tier as the plug-in numbers
/// them (the numbers it reports to the notifiers) and the unit id it was given.
/// </summary>
public sealed record MediationUnit(int Network, int Price, string UnitId)
{
    public const int CrossPromotion = 0;
    public const int Exchange = 1;
    public const int OwnAdvertising = 2;
    public const int Admob = 3;
    public const int Facebook = 4;
    public const int UnityAds = 5;

    /// <summary>The network number the plug-in reports when no network served the request.</summary>
    public const int NoNetwork = -99;

    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>The order in which the plug-in asks the switched-on networks within one price tier.</summary>
    public static IReadOnlyList<int> NetworkOrder { get; } = [Admob, Facebook, UnityAds, OwnAdvertising, Exchange, CrossPromotion];

    public static string NetworkName(int network) => network switch
    {
        CrossPromotion => "Cross-promotion",
        Exchange => "Exchange",
        OwnAdvertising => "Own advertising",
        Admob => "AdMob",
        Facebook => "Facebook",
        UnityAds => "Unity Ads",
        _ => "network " + network.ToString(CultureInfo.InvariantCulture),
    };

    public static string PriceName(int price) => price switch
    {
        Low => "low",
        Medium => "medium",
        High => "high",
        _ => price.ToString(CultureInfo.InvariantCulture),
    };

    public override string ToString() => $"{NetworkName(Network)}, {PriceName(Price)} tier ({UnitId})";
}
