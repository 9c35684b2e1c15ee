/*
 * Gives a platform client whose requests are empty, so the facade can run its whole start-up
 * sequence and the game can call any operation without a plug-in call being made here. Only the ad
 * unit data lookup returns something real, and a subclass supplies the component name for it and
 * the banner height. The callbacks go the other way, from the client to QPlatform or to the log.
 */
using Engine.Core;
using Engine.Logging;
using Game.Ads;
using QuarnPlugin.Main;

namespace Game.Mediation;

/// <summary>
/// What the iOS client and the placeholder client share: requests that need no plug-in on this side do
/// nothing, and what reaches the client is handed to the facade.
/// </summary>
public abstract class QuietPlatformClient : IPlatformClient
{
    /// <summary>The qualified name of the ad unit data component this platform reads.</summary>
    protected abstract string AdUnitDataName { get; }

    /// <summary>
    /// Runs the manager's configuration steps through the delegate that InitPlatform stored, so it
    /// has an effect only after that.
    /// </summary>
    public void OnGetInstance() => QPlatform.getInstance.OnGetInstance();

    /// <summary>
    /// The facade frees its pop-up slot and then calls the waiting callback.
    /// </summary>
    public void OnPopupsShow(int _butClick) => QPlatform.getInstance.OnPopupsShow(_butClick);

    /// <summary>
    /// The answer ends in the log here; it is not passed to the facade's quit callback.
    /// </summary>
    public void OnAppTryQuit(int _answer) => Log.Error(">> >> >> " + _answer.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The facade keeps the result for its rate, site and more-games links, so the lookup matters
    /// even though the network requests below ignore the ids.
    /// </summary>
    public AdUnitData? GetAdUnitData(SceneObject _manager) => AdUnitData.FindOn(_manager, AdUnitDataName);

    /// <summary>
    /// The one request that has to return a number, so each subclass decides it.
    /// </summary>
    public abstract float BannerGetHeight();

    public void ScenarioInit()
    {
    }

    public void SetNetworksParams(bool _isAdmob, bool _isFacebook, bool _isUnityAds, bool _isCrossPromotion, bool _isExchange, bool _isQuarnAdvertising)
    {
    }

    public void AddNetworkAdmobData(string _admobAppId, string _admobBannerLow, string _admobBannerMedium, string _admobBannerHigh, string _admobInterstitialLow, string _admobInterstitialMedium, string _admobInterstitialHigh, string _admobRewardLow)
    {
    }

    public void AddNetworkFacebookData(string _facebookAppId, string _facebookBannerLow, string _facebookBannerMedium, string _facebookBannerHigh, string _facebookInterstitialLow, string _facebookInterstitialMedium, string _facebookInterstitialHigh, string _facebookRewardLow)
    {
    }

    public void AddNetworkUnityAdsData(string _unityGameId)
    {
    }

    public void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, string _color)
    {
    }

    public void Start()
    {
    }

    public void ApplicationPause(bool _isPause)
    {
    }

    public void BannerShow()
    {
    }

    public void BannerHide()
    {
    }

    public void BannerSetGravity(QManager.BannerGravity _gravity)
    {
    }

    public void BannerSetBackground(bool _isShow)
    {
    }

    public void BannerSetBackgroundColor(string _color)
    {
    }

    public void InterstitialSetPeriodShow(int _periodShow)
    {
    }

    public void InterstitialShow()
    {
    }

    public void RewardShow(bool _isShowIgnore, string _key, string _value)
    {
    }

    public void ToastShow(int _showTime, string _message)
    {
    }

    public void PopupsShow(string _title, string _mess, string _butYes)
    {
    }

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo)
    {
    }

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo, string _butLaiter)
    {
    }

    public void AppTryQuit(int _systemLanguage)
    {
    }

    public void AppQuit()
    {
    }
}
