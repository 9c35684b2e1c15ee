using System.Globalization;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// One ad unit the desktop mediation plug-in can load: its network and price tier as the plug-in numbers
/// them (the numbers it reports to the notifiers, see <see cref="MediationNetwork"/>) and the unit id it was given.
/// </summary>
public sealed record MediationUnit(int Network, int Price, string UnitId)
{
    /// <summary>The network number the plug-in reports when no network served the request.</summary>
    public const int NoNetwork = -99;

    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>The numbers of the networks in the order the plug-in asks the switched-on ones within one price tier.</summary>
    public static IReadOnlyList<int> NetworkOrder { get; } = [.. MediationNetwork.All.Select(n => n.Number)];

    public static string NetworkName(int network) =>
        MediationNetwork.Find(network)?.Name ?? "network " + network.ToString(CultureInfo.InvariantCulture);

    public static string PriceName(int price) => price switch
    {
        Low => "low",
        Medium => "medium",
        High => "high",
        _ => price.ToString(CultureInfo.InvariantCulture),
    };

    public override string ToString() => $"{NetworkName(Network)}, {PriceName(Price)} tier ({UnitId})";
}
