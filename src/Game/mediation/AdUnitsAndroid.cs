using Engine.Application;

namespace QuarnPlugin.Main;

/// <summary>The ad unit data of Android: store links go to the market under the application's package identifier.</summary>
public class AdUnitsAndroid : AdUnitData
{
    /// <summary>The qualified name by which the Android and placeholder clients look the form up.</summary>
    public const string QualifiedName = "QuarnPlugin.Main.AdUnitsAndroid";

    public string m_storeIdentifier = "";

    public static bool m_isAdmobBanner;
    public static bool m_isAdmobInterstitial;
    public static bool m_isfacebookBanner;
    public static bool m_isfacebookInterstitial;

    public override string GetStoreIdentifier() => App.PackageId;

    public override string GetUrlRate() => "market://details?id=" + GetStoreIdentifier();

    public override string GetUrlSite(string _urlYourSite) => _urlYourSite + "/game/" + GetStoreIdentifier();

    public override string GetUrlMoreGames(string _DeveloperName) => "market://search?q=pub:" + _DeveloperName;
}
