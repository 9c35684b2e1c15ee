/*
 * Holds the AdMob identifiers of one platform in fields that subclasses can fill through the
 * protected setters. Platforms.GetPlatformAdmob finds the component for the current build
 * platform, calls Init on it and passes on what Init returns. Banner units then ask for their
 * identifier by index. An unset identifier reads as an empty string, except the application one,
 * which starts with a text of its own.
 */
using Engine.Core;

namespace Game.Ads;

/// <summary>The AdMob identifiers of one platform: application, store identifier and the ad units per tier.</summary>
public abstract class AdmobPlatform : Component
{
    public string? m_appIdentifier;
    public string m_admobAppID = "unexpected_platform";
    public string? m_bannerLow;
    public string? m_bannerMedium;
    public string? m_bannerHigh;
    public string? m_interLow;
    public string? m_interMedium;
    public string? m_interHigh;
    public string? m_rewardLow;

    /// <summary>
    /// Callers go on with the returned object, not with the component Init was called on, so it
    /// must be the filled one.
    /// </summary>
    public abstract AdmobPlatform Init(bool _isTest);

    protected virtual void SetAdmobAppID(string _admobAppID) => m_admobAppID = _admobAppID;

    protected virtual void SetAdmobBannersID(string _bannerLow, string _bannerMedium, string _bannerHigh)
    {
        m_bannerLow = _bannerLow;
        m_bannerMedium = _bannerMedium;
        m_bannerHigh = _bannerHigh;
    }

    protected virtual void SetAdmobIntersID(string _interLow, string _interMedium, string _interHigh)
    {
        m_interLow = _interLow;
        m_interMedium = _interMedium;
        m_interHigh = _interHigh;
    }

    protected virtual void SetAdmobRewardID(string _rewardLow) => m_rewardLow = _rewardLow;

    public virtual string GetAppIdentifier() => m_appIdentifier ?? "";

    public virtual string GetAdmobAppID() => m_admobAppID;

    /// <summary>Index 2 is the high tier, 1 the medium tier, anything else the low tier.</summary>
    public virtual string GetAdmobBannerID(int _index) => (_index switch
    {
        1 => m_bannerMedium,
        2 => m_bannerHigh,
        _ => m_bannerLow,
    }) ?? "";

    public virtual string GetAdmobInterID(int _index) => (_index switch
    {
        1 => m_interMedium,
        2 => m_interHigh,
        _ => m_interLow,
    }) ?? "";

    public virtual string GetAdmobRewardID() => m_rewardLow ?? "";

    /// <summary>
    /// Matches the indexes 0 to 2 that GetAdmobBannerID tells apart; another tier needs both
    /// changed.
    /// </summary>
    public int GetAdmobBannerCount() => 3;

    public int GetAdmobInterCount() => 3;

    public int GetAdmobRewardCount() => 1;
}
