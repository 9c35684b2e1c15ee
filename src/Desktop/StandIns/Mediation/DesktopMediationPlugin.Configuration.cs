using Engine.Core;
using Game.Platform;

namespace Desktop.StandIns.Mediation;

// What the game configures before "Start": its account, the switched-on networks and their ids, the banner and the period.
public sealed partial class DesktopMediationPlugin
{
    private readonly bool[] _networks = new bool[6];
    private readonly string[] _admob = Blank(8);
    private readonly string[] _facebook = Blank(8);

    public string? AccountId { get; private set; }

    /// <summary>Whether an account token was given; the token itself is not kept.</summary>
    public bool HasToken { get; private set; }

    public string? PackageName { get; private set; }

    public bool IsCoppa { get; private set; }

    public bool IsTesting { get; private set; }

    public bool IsScenarioInitialised { get; private set; }

    public string AdmobAppId => _admob[0];

    public string FacebookAppId => _facebook[0];

    public string UnityGameId { get; private set; } = "";

    /// <summary>Minimum seconds between two full-screen ads (interstitials, rewarded videos not forced).</summary>
    public int InterstitialPeriod { get; private set; }

    public bool IsNetworkOn(int network) => network >= 0 && network < _networks.Length && _networks[network];

    private void SetNetworks(object?[] a)
    {
        // Java order: AdMob, Facebook, Unity Ads, cross-promotion, exchange, own advertising.
        _networks[MediationUnit.Admob] = (bool)a[0]!;
        _networks[MediationUnit.Facebook] = (bool)a[1]!;
        _networks[MediationUnit.UnityAds] = (bool)a[2]!;
        _networks[MediationUnit.CrossPromotion] = (bool)a[3]!;
        _networks[MediationUnit.Exchange] = (bool)a[4]!;
        _networks[MediationUnit.OwnAdvertising] = (bool)a[5]!;
    }

    private static void Copy(object?[] from, string[] to)
    {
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
