using Engine.Core;
using Game.Platform;

namespace Desktop.StandIns.Mediation;

// What the game configures before "Start": its account, the switched-on networks and their ids, the banner and the period.
public sealed partial class DesktopMediationPlugin
{
    // By network number: the switched-on networks, and the strings each network's data method gave (blank until then).
    private readonly HashSet<int> _switchedOn = [];
    private readonly Dictionary<int, string[]> _networkData = MediationNetwork.All.ToDictionary(n => n.Number, n => Blank(n.DataArity));

    public string? AccountId { get; private set; }

    /// <summary>Whether an account token was given; the token itself is not kept.</summary>
    public bool HasToken { get; private set; }

    public string? PackageName { get; private set; }

    public bool IsCoppa { get; private set; }

    public bool IsTesting { get; private set; }

    public bool IsScenarioInitialised { get; private set; }

    public string AdmobAppId => DataOf(MediationNetwork.Admob)[0];

    public string FacebookAppId => DataOf(MediationNetwork.Facebook)[0];

    public string UnityGameId => DataOf(MediationNetwork.UnityAds)[0];

    /// <summary>Minimum seconds between two full-screen ads (interstitials, rewarded videos not forced).</summary>
    public int InterstitialPeriod { get; private set; }

    public bool IsNetworkOn(int network) => _switchedOn.Contains(network);

    private string[] DataOf(MediationNetwork network) => _networkData[network.Number];

    private void SetNetworks(object?[] a)
    {
        foreach (var network in MediationNetwork.All)
        {
            if ((bool)a[network.Switch]!)
                _switchedOn.Add(network.Number);
            else
                _switchedOn.Remove(network.Number);
        }
    }

    private void SetData(MediationNetwork network, object?[] from)
    {
        var to = DataOf(network);
        for (int i = 0; i < to.Length; i++)
            to[i] = (string?)from[i] ?? "";
    }

    private void CreateBanner(bool startAwake, int gravity, bool background, string? color)
    {
        BannerWanted = startAwake;
        BannerPlacement.SetGravity(gravity);
        BannerPlacement.Background = background;
        BannerPlacement.BackgroundColor = ParseColor(color);
    }

    private static Color ParseColor(string? text) =>
        text is not null && Color.TryParseHex(text, out var color)
            ? color
            : throw new JavaException("java.lang.IllegalArgumentException: Unknown color \"" + text + "\"");

    private static string[] Blank(int count)
    {
        var ids = new string[count];
        Array.Fill(ids, "");
        return ids;
    }
}
