using Engine.Core;
using Engine.Scenes;

namespace QuarnPlugin.Main;

/// <summary>
/// The ad unit ids of the mediation plug-in, set in the scene on the manager's object, and the store links of
/// the platform form that derives from it.
/// </summary>
public abstract class AdUnitData : Component, IAdUnitData
{
    public string m_admobBannerLow = "";
    public string m_admobBannerMedium = "";
    public string m_admobBannerHigh = "";
    public string m_admobInterstitialLow = "";
    public string m_admobInterstitialMedium = "";
    public string m_admobInterstitialHigh = "";
    public string m_admobRewardLow = "";
    public string m_facebookBannerLow = "";
    public string m_facebookBannerMedium = "";
    public string m_facebookBannerHigh = "";
    public string m_facebookInterstitialLow = "";
    public string m_facebookInterstitialMedium = "";
    public string m_facebookInterstitialHigh = "";
    public string m_facebookRewardLow = "";
    public string m_unityGameId = "";

    // Mirrors of the manager's settings; kept for data written against them, read by nothing.
    public static bool m_isTesting;
    public static bool m_isCOPPA;
    public static string? m_quarnAdsAccountId;
    public static string? m_quarnAdsToken;
    public static bool m_isAdmob;
    public static bool m_isFacebook;
    public static bool m_isUnityAds;
    public static bool m_isQuarnAdvertising;
    public static bool m_isCrossPromotion;
    public static bool m_isExchange;
    public static string? m_admobAppId;
    public static string? m_facebookAppId;

    public virtual string GetAdmobBannerLow() => m_admobBannerLow;

    public virtual string GetAdmobBannerMedium() => m_admobBannerMedium;

    public virtual string GetAdmobBannerHigh() => m_admobBannerHigh;

    public virtual string GetAdmobInterstitialLow() => m_admobInterstitialLow;

    public virtual string GetAdmobInterstitialMedium() => m_admobInterstitialMedium;

    public virtual string GetAdmobInterstitialHigh() => m_admobInterstitialHigh;

    public virtual string GetAdmobRewardLow() => m_admobRewardLow;

    public virtual string GetFacebookBannerLow() => m_facebookBannerLow;

    public virtual string GetFacebookBannerMedium() => m_facebookBannerMedium;

    public virtual string GetFacebookBannerHigh() => m_facebookBannerHigh;

    public virtual string GetFacebookInterstitialLow() => m_facebookInterstitialLow;

    public virtual string GetFacebookInterstitialMedium() => m_facebookInterstitialMedium;

    public virtual string GetFacebookInterstitialHigh() => m_facebookInterstitialHigh;

    public virtual string GetFacebookRewardLow() => m_facebookRewardLow;

    public virtual string GetUnityGameId() => m_unityGameId;

    public virtual string GetStoreIdentifier() => "";

    protected virtual void SetStoreIdentifier(string _storeIdentifier)
    {
    }

    /// <summary>The address for rating the app.</summary>
    public abstract string GetUrlRate();

    /// <summary>The game's page on the makers' site.</summary>
    public abstract string GetUrlSite(string _urlYourSite);

    /// <summary>The makers' other games.</summary>
    public abstract string GetUrlMoreGames(string _DeveloperName);

    /// <summary>
    /// The manager object's data component of the form named <paramref name="_qualifiedName"/>, resolved at run
    /// time in the game's own module; null when the object carries none. Nothing is ever added here.
    /// </summary>
    public static AdUnitData? FindOn(SceneObject _manager, string _qualifiedName)
    {
        // Component types are known by their full names too (from their generated tables): no type search by name.
        var type = ComponentTypes.Find(_qualifiedName);
        if (type is null || type.FullName != _qualifiedName || type.Assembly != typeof(AdUnitData).Assembly || _manager is null)
            return null;
        return _manager.GetComponent(type) as AdUnitData;
    }
}
