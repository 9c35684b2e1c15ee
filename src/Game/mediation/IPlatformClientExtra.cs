/*
 * Declares the calls whose signatures suit both the facade and the clients, from start and pause
 * to banners, interstitials and quitting.
 */
using Game.Ads;

namespace Game.Mediation;

/// <summary>The operations shared by the mediation facade and every platform client.</summary>
public interface IPlatformClientExtra
{
    void OnGetInstance();

    void ScenarioInit();

    /// <summary>
    /// The flags do not follow the order of EAdNetworkType, where _CROSS_PROMOTION is 0 and _ADMOB
    /// is 3.
    /// </summary>
    void SetNetworksParams(bool _isAdmob, bool _isFacebook, bool _isUnityAds, bool _isCrossPromotion, bool _isExchange, bool _isQuarnAdvertising);

    void Start();

    void ApplicationPause(bool _isPause);

    void BannerShow();

    void BannerHide();

    void BannerSetGravity(QManager.BannerGravity _gravity);

    void BannerSetBackground(bool _isShow);

    float BannerGetHeight();

    void InterstitialSetPeriodShow(int _periodShow);

    void InterstitialShow();

    void ToastShow(int _showTime, string _message);

    void AppTryQuit(int _systemLanguage);

    void OnAppTryQuit(int _answer);

    void AppQuit();
}
