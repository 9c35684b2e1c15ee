using Desktop.StandIns.AdOverlays;

namespace Desktop.StandIns.Mediation;

/// <summary>How a network's unit id is made from the data the game gave it, for one kind and price tier ("" when it has none).</summary>
public delegate string MediationUnitIdRule(MediationNetwork network, IReadOnlyList<string> data, TestAdKind kind, int price);

/// <summary>
/// One ad network of the desktop mediation plug-in, the one place it is spelled: the number the plug-in reports
/// for it, its name, its place among the switches of "SetNetworksParams", the Java method that gives its data and
/// how many strings that takes (none for the house networks), and how a unit id is made. The configuration, the
/// Java class table and the units read nothing else; <see cref="All"/> lists the networks in the order the plug-in
/// asks them within one price tier.
/// </summary>
public sealed record MediationNetwork(int Number, string Name, int Switch, string? DataMethod, int DataArity, MediationUnitIdRule MakeUnitId)
{
    public static MediationNetwork Admob { get; } = new(3, "AdMob", 0, "AddNetworkAdmobData", 8, FromSlots);

    public static MediationNetwork Facebook { get; } = new(4, "Facebook", 1, "AddNetworkFacebookData", 8, FromSlots);

    public static MediationNetwork UnityAds { get; } = new(5, "Unity Ads", 2, "AddNetworkUnityAdsData", 1, FromGameId);

    public static MediationNetwork OwnAdvertising { get; } = new(2, "Own advertising", 5, null, 0, FromHouse);

    public static MediationNetwork Exchange { get; } = new(1, "Exchange", 4, null, 0, FromHouse);

    public static MediationNetwork CrossPromotion { get; } = new(0, "Cross-promotion", 3, null, 0, FromHouse);

    /// <summary>Every network, in the order the plug-in asks the switched-on ones within one price tier.</summary>
    public static IReadOnlyList<MediationNetwork> All { get; } = [Admob, Facebook, UnityAds, OwnAdvertising, Exchange, CrossPromotion];

    /// <summary>The network of that number, or null.</summary>
    public static MediationNetwork? Find(int number) => All.FirstOrDefault(n => n.Number == number);

    // Ids in Java order: app id, banner low, medium, high, interstitial low, medium, high, reward low.
    private static string FromSlots(MediationNetwork network, IReadOnlyList<string> data, TestAdKind kind, int price) => data[kind switch
    {
        TestAdKind.Banner => 1 + price,
        TestAdKind.Interstitial => 4 + price,
        _ => 7,
    }];

    private static string FromGameId(MediationNetwork network, IReadOnlyList<string> data, TestAdKind kind, int price) =>
        data[0].Length > 0 ? data[0] + "/" + KindName(kind) : "";

    private static string FromHouse(MediationNetwork network, IReadOnlyList<string> data, TestAdKind kind, int price) =>
        "house/" + network.Name + "/" + KindName(kind) + "/" + MediationUnit.PriceName(price);

    private static string KindName(TestAdKind kind) => kind switch
    {
        TestAdKind.Banner => "banner",
        TestAdKind.Interstitial => "interstitial",
        _ => "reward",
    };
}
