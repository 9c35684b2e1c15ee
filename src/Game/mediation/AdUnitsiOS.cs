namespace QuarnPlugin.Main;

/// <summary>The ad unit data of iOS: store links go to the app store under the app's store identifier.</summary>
public class AdUnitsiOS : AdUnitData
{
    /// <summary>The qualified name by which the iOS client looks the form up.</summary>
    public const string QualifiedName = "QuarnPlugin.Main.AdUnitsiOS";

    /// <summary>The app's identifier in the iOS app store.</summary>
    public string m_storeIdentifier = "";

    public override string GetStoreIdentifier() => m_storeIdentifier;

    public override string GetUrlRate() => "itms-apps://itunes.apple.com/app/id" + GetStoreIdentifier();

    public override string GetUrlSite(string _urlYourSite) => _urlYourSite + "/ios/" + GetStoreIdentifier();

    public override string GetUrlMoreGames(string _DeveloperName) => "";
}
