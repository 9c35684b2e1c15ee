using Engine.Core;
using Engine.Scenes;

namespace Game.Ads;

/// <summary>
/// The base of the front door: the settings of the mediation path and the forwarding operations, each of
/// which passes straight on to the ad manager singleton.
/// </summary>
public partial class QManager : Component
{
    /// <summary>Where a banner of the mediation path sits.</summary>
    public enum BannerGravity
    {
        Top = 0,
        Bottom = 1,
        TopLeft = 2,
        TopRight = 3,
        BottomLeft = 4,
        BottomRight = 5,
    }

    public bool m_isTesting;
    public bool m_isCOPPA;
    public string? m_DeveloperName;
    public string? m_urlYourSite;
    public string? m_quarnAdsAccountId;

    // A secret of the account: it stays in the template and never reaches the log.
    [Secret]
    public string? m_quarnAdsToken;
    public string? m_admobAppId;
    public string? m_facebookAppId;
    public bool m_isAdmob;
    public bool m_isFacebook;
    public bool m_isUnityAds;
    public bool m_isQuarnAdvertising;
    public bool m_isCrossPromotion;
    public bool m_isExchange;
    public bool m_bannerStartAwake;
    public bool m_bannerIsBackgraund;
    public Color m_bannerBackgraungColor = new(0f, 0f, 0f, 0f);
    public BannerGravity m_bannerGravity = BannerGravity.Bottom;
    public int m_interstitialPeriodShow;
    public bool m_isBannerNotifier;
    public bool m_isInterstitialNotifier;
    public bool m_isRewardNotifier;

    // Until the first getInstance read has run, there is no ad manager and a forwarded call does nothing.
    private static QuarnSDKOnlyAdmob? Manager => QuarnSDKOnlyAdmob.getInstance;

    public void BannerShow() => Manager?.BannerShow();

    public void BannerHide() => Manager?.BannerHide();

    public float BannerGetHeight() => Manager?.GetBannerHeight() ?? 0f;

    public void InterstitialShow() => Manager?.InterstitialShow();

    public bool RewardAddLoadingStatus(QRewards.delegateLoadingStatus _onLoadingStatus) =>
        Manager?.AddLoadingStatus(_onLoadingStatus) ?? false;

    public void RewardRemoveLoadingStatus() => Manager?.RemoveLoadingStatus();

    public void RewardShow(OnRewardedNotifier _onRewardedNotifier, string _key, string _value) =>
        Manager?.RewardShow(false, _onRewardedNotifier, _key, _value);

    public void RewardShowIgnore(OnRewardedNotifier _onRewardedNotifier, string _key, string _value) =>
        Manager?.RewardShow(true, _onRewardedNotifier, _key, _value);

    public void ToastShow(int _showTime, string _message) => Manager?.ToastShow(_showTime, _message);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes) =>
        Manager?.PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo) =>
        Manager?.PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes, _butNo);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter) =>
        Manager?.PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes, _butNo, _butLaiter);

    public void RateApp() => Manager?.RateApp();

    public void OpenSite() => Manager?.OpenSite();

    public void MoreGames() => Manager?.MoreGames();

    public void AppTryQuit() => Manager?.AppTryQuit();

    public void AppQuit() => Manager?.AppQuit();
}
