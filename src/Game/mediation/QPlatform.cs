using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Game.Ads;
using Game.Mediation.Android;
using Game.Mediation.Dummy;
using Game.Mediation.iOS;
using Game.Platform;
using QuarnPlugin.Main;

namespace Game.Mediation;

/// <summary>
/// The one object through which the manager reaches the native mediation side: it owns the platform client,
/// keeps the callbacks the native side answers later, fetches the ad unit data and creates the notifiers.
/// Everything runs on the main thread; native answers are handed over before they get here.
/// </summary>
public class QPlatform : IQPlatform, IPlatformClientExtra
{
    private const string HexDigits = "0123456789ABCDEF";

    public static QPlatform? mc_this;
    public static OnGetInstance? mDel_onGetInstance;
    public static OnPopupsShow? mDel_onPopupsShow;
    public static string? m_callBackPopupsParams;
    public static OnAppTryQuit? mDel_onAppTryQuit;
    public static AdUnitData? m_adUnitData;
    public static IPlatformClient? mi_platformClient;

    // The registered notifier proxies live as long as the process, as the plug-in keeps calling them.
    private static List<object>? s_notifierProxies;

    public static QPlatform getInstance => mc_this ??= new QPlatform();

    public bool InitPlatform(OnGetInstance _onGetInstance, OnAppTryQuit _onAppTryQuit, string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting)
    {
        mDel_onGetInstance = _onGetInstance;
        mDel_onAppTryQuit = _onAppTryQuit;
        if (mi_platformClient is not null)
            return false;
        mi_platformClient = CreateClient(_quarnAdsAccountId, _quarnAdsToken, _packageName, _isCOPPA, _isTesting);
        return true;
    }

    /// <summary>
    /// The client of this build: iOS builds take the iOS client, Android builds the Android client over the
    /// Java bridge, and where there is no Java bridge (so no plug-in) the placeholder serves.
    /// </summary>
    private static IPlatformClient CreateClient(string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting)
    {
        if (BuildPlatform.IsIOS)
            return new ClientiOS(_quarnAdsAccountId, _quarnAdsToken, _packageName, _isCOPPA, _isTesting);
        if (JavaBridge.Current is not null)
            return new ClientAndroid(_quarnAdsAccountId, _quarnAdsToken, _packageName, _isCOPPA, _isTesting);
        return new ClientDummy(_quarnAdsAccountId, _quarnAdsToken, _packageName, _isCOPPA, _isTesting);
    }

    public void SetNotifier(SceneObject _parent, bool _isBannerNotifier, bool _isInterstitialNotifier, bool _isRewardNotifier)
    {
        if (!_isBannerNotifier && !_isInterstitialNotifier && !_isRewardNotifier)
            return;
        var holder = SceneObject.Create("_QNotifier");
        holder.Transform.SetParent(_parent.Transform, keepWorld: false);
        if (_isBannerNotifier)
            RegisterNotifier(holder.AddComponent<NotifierBanner>());
        if (_isInterstitialNotifier)
            RegisterNotifier(holder.AddComponent<NotifierInterstitial>());
        if (_isRewardNotifier)
            RegisterNotifier(holder.AddComponent<NotifierReward>());
    }

    /// <summary>
    /// Registers a new notifier with the plug-in through the proxy form of the running client. A registration
    /// that fails (the plug-in lacks its class) costs that notifier's events only: the configuration goes on.
    /// </summary>
    private static void RegisterNotifier(Notifier _notifier)
    {
        try
        {
            RegisterProxy(_notifier);
        }
        catch (Exception ex)
        {
            Log.Error("Notifier " + _notifier.me_adUnitType + " not registered: " + ex.Message);
        }
    }

    private static void RegisterProxy(Notifier _notifier)
    {
        object? proxy = mi_platformClient switch
        {
            ClientAndroid => new Android.ClientNotifier(_notifier, _notifier.me_adUnitType),
            ClientiOS => new iOS.ClientNotifier(_notifier, _notifier.me_adUnitType),
            _ => null,
        };
        if (proxy is null)
        {
            ClientDummy.ClientNotifier(_notifier, _notifier.me_adUnitType);
            return;
        }
        (s_notifierProxies ??= []).Add(proxy);
    }

    public void SetAdUnitData(string _admobAppId, string _facebookAppId, SceneObject _manager)
    {
        var client = mi_platformClient;
        if (client is null)
            return;
        m_adUnitData = client.GetAdUnitData(_manager);
        var data = m_adUnitData;
        if (data is null)
        {
            // The app ids are the manager's own: the networks get them even without any ad unit.
            Log.Warning("No ad unit data on " + _manager?.Name + ": the networks get no ad units");
            client.AddNetworkAdmobData(_admobAppId, "", "", "", "", "", "", "");
            client.AddNetworkFacebookData(_facebookAppId, "", "", "", "", "", "", "");
            return;
        }
        client.AddNetworkAdmobData(_admobAppId, data.m_admobBannerLow, data.m_admobBannerMedium, data.m_admobBannerHigh,
            data.m_admobInterstitialLow, data.m_admobInterstitialMedium, data.m_admobInterstitialHigh, data.m_admobRewardLow);
        client.AddNetworkFacebookData(_facebookAppId, data.m_facebookBannerLow, data.m_facebookBannerMedium, data.m_facebookBannerHigh,
            data.m_facebookInterstitialLow, data.m_facebookInterstitialMedium, data.m_facebookInterstitialHigh, data.m_facebookRewardLow);
        client.AddNetworkUnityAdsData(data.m_unityGameId);
    }

    public void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, Color _color) =>
        CreateBannerXml(_startAwake, _gravity, _isBackground, GetColorConversion(_color));

    public void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, string _color) =>
        mi_platformClient?.CreateBannerXml(_startAwake, _gravity, _isBackground, _color);

    public void BannerSetBackgroundColor(Color _color) => mi_platformClient?.BannerSetBackgroundColor(GetColorConversion(_color));

    public void RewardShow(bool _isShowIgnore, OnRewardedNotifier _onRewardedNotifier, string _key, string _value)
    {
        var notifier = NotifierReward.getInstance;
        if (notifier is not null)
            notifier.mDel_onRewardedNotifier = _onRewardedNotifier;
        mi_platformClient?.RewardShow(_isShowIgnore, _key, _value);
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes)
    {
        if (!TakePopup(_onPopupsShow, _callBackPopupsParams))
            return;
        try
        {
            mi_platformClient!.PopupsShow(_title, _mess, _butYes);
        }
        catch (Exception ex)
        {
            PopupFailed(_onPopupsShow, ex);
        }
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes, string _butNo)
    {
        if (!TakePopup(_onPopupsShow, _callBackPopupsParams))
            return;
        try
        {
            mi_platformClient!.PopupsShow(_title, _mess, _butYes, _butNo);
        }
        catch (Exception ex)
        {
            PopupFailed(_onPopupsShow, ex);
        }
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter)
    {
        if (!TakePopup(_onPopupsShow, _callBackPopupsParams))
            return;
        try
        {
            mi_platformClient!.PopupsShow(_title, _mess, _butYes, _butNo, _butLaiter);
        }
        catch (Exception ex)
        {
            PopupFailed(_onPopupsShow, ex);
        }
    }

    /// <summary>The pressed button of the pop-up on screen, from the client.</summary>
    public void OnPopupsShow(int _butClick)
    {
        var callback = mDel_onPopupsShow;
        if (callback is null)
            return;

        // Idle again before the call, so the caller may ask for the next pop-up from inside its callback.
        mDel_onPopupsShow = null;
        callback(m_callBackPopupsParams ?? "", _butClick);
    }

    public void OnGetInstance() => mDel_onGetInstance?.Invoke();

    public void OnAppTryQuit(int _answer) => mDel_onAppTryQuit?.Invoke(_answer);

    public void RateApp()
    {
        if (HasLinkData("RateApp"))
            App.OpenUrl(m_adUnitData!.GetUrlRate());
    }

    public void OpenSite(string _urlYourSite)
    {
        if (HasLinkData("OpenSite"))
            App.OpenUrl(m_adUnitData!.GetUrlSite(_urlYourSite));
    }

    public void MoreGames(string _DeveloperName)
    {
        if (HasLinkData("MoreGames"))
            App.OpenUrl(m_adUnitData!.GetUrlMoreGames(_DeveloperName));
    }

    // The store links are built from the ad unit data; without it a press says why nothing opens: the path
    // not started yet (no client), or started without ad unit data.
    private static bool HasLinkData(string _operation)
    {
        if (m_adUnitData is not null)
            return true;
        if (mi_platformClient is null)
            Log.Warning(_operation + ": the mediation path has not started, so there is no link to open");
        else
            Log.Warning(_operation + ": no ad unit data, so there is no link to open");
        return false;
    }

    public void ScenarioInit() => mi_platformClient?.ScenarioInit();

    public void SetNetworksParams(bool _isAdmob, bool _isFacebook, bool _isUnityAds, bool _isCrossPromotion, bool _isExchange, bool _isQuarnAdvertising) =>
        mi_platformClient?.SetNetworksParams(_isAdmob, _isFacebook, _isUnityAds, _isCrossPromotion, _isExchange, _isQuarnAdvertising);

    public void Start() => mi_platformClient?.Start();

    public void ApplicationPause(bool _isPause) => mi_platformClient?.ApplicationPause(_isPause);

    public void BannerShow() => mi_platformClient?.BannerShow();

    public void BannerHide() => mi_platformClient?.BannerHide();

    public void BannerSetGravity(QManager.BannerGravity _gravity) => mi_platformClient?.BannerSetGravity(_gravity);

    public void BannerSetBackground(bool _isShow) => mi_platformClient?.BannerSetBackground(_isShow);

    public float BannerGetHeight() => mi_platformClient?.BannerGetHeight() ?? 0f;

    public void InterstitialSetPeriodShow(int _periodShow) => mi_platformClient?.InterstitialSetPeriodShow(_periodShow);

    public void InterstitialShow() => mi_platformClient?.InterstitialShow();

    public void ToastShow(int _showTime, string _message) => mi_platformClient?.ToastShow(_showTime, _message);

    public void AppTryQuit(int _systemLanguage) => mi_platformClient?.AppTryQuit(_systemLanguage);

    public void AppQuit() => mi_platformClient?.AppQuit();

    /// <summary>"#" and two upper-case hex digits each of red, green and blue; alpha is left out.</summary>
    private static string GetColorConversion(Color _color) => "#" + toHEX(_color.R) + toHEX(_color.G) + toHEX(_color.B);

    private static string toHEX(float _value)
    {
        float scaled = _value * 255.0f;

        // Components outside 0..1 are held to the two-digit range.
        int n = Math.Clamp((int)scaled, 0, 255);
        return new string([HexDigits[n / 16], HexDigits[n % 16]]);
    }

    // A pop-up the client could not show will never be answered: the slot is idle again for the next one.
    private static void PopupFailed(OnPopupsShow _onPopupsShow, Exception _ex)
    {
        if (ReferenceEquals(mDel_onPopupsShow, _onPopupsShow))
            mDel_onPopupsShow = null;
        Log.Error("PopupsShow failed: " + _ex.Message);
    }

    private static bool TakePopup(OnPopupsShow _onPopupsShow, string _callBackPopupsParams)
    {
        // One pop-up at a time: a request while one waits for its answer is dropped. A request that
        // reaches no client (before Init) leaves the slot idle, as nobody could ever answer it.
        if (mDel_onPopupsShow is not null || mi_platformClient is null)
            return false;
        mDel_onPopupsShow = _onPopupsShow;
        m_callBackPopupsParams = _callBackPopupsParams;
        return true;
    }
}
