using Engine;
using Engine.Core;
using Game.Ads;
using QuarnPlugin.Main;

namespace Game.Mediation.iOS;

/// <summary>
/// The iOS client: its requests to the native side do nothing here; native code answers through the four
/// class-wide entry points, which reach the instance and so the facade on the main thread.
/// </summary>
public class ClientiOS : IPlatformClient
{
    public static ClientiOS? mc_quarnSdk;

    public ClientiOS(string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting) => mc_quarnSdk = this;

    public static void Mono_OnGetInstance() => OnMainThread(() => mc_quarnSdk?.OnGetInstance());

    public static void Mono_OnPopupsShow(int _butClick) => OnMainThread(() => mc_quarnSdk?.OnPopupsShow(_butClick));

    public static void Mono_OnAppTryQuit(int _answer) => OnMainThread(() => mc_quarnSdk?.OnAppTryQuit(_answer));

    /// <summary>Rewards reach the game through the notifiers only.</summary>
    public static void Mono_OnRewarded(bool _isRewarded, string _key, string _value)
    {
    }

    public void OnGetInstance() => QPlatform.getInstance.OnGetInstance();

    public void OnPopupsShow(int _butClick) => QPlatform.getInstance.OnPopupsShow(_butClick);

    public void OnAppTryQuit(int _answer) => Log.Error(">> >> >> " + _answer.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public AdUnitData? GetAdUnitData(SceneObject _manager) => AdUnitData.FindOn(_manager, AdUnitsiOS.QualifiedName);

    public float BannerGetHeight() => 0f;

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

    // Native code may call from a thread of its own; the facade runs on the main thread only.
    private static void OnMainThread(Action work)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null || runtime.MainThread.IsMainThread)
            work();
        else
            runtime.MainThread.Post(work);
    }
}
