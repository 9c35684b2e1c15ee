/*
 * Passes facade requests to the Java plug-in and plug-in answers back to the facade. The
 * constructor calls the plug-in's static Init with this object as the listener and keeps the
 * returned instance in a static field, and the requests reach that instance through Sdk. Pop-up
 * and quit requests return without a result; the player's choice arrives later in the matching
 * callback, which goes on to QPlatform.
 */
using Engine.Core;
using Game.Ads;
using Game.Platform;
using QuarnPlugin.Main;

namespace Game.Mediation.Android;

/// <summary>
/// The Android client: every request is one call of a named Java method on the native mediation plug-in's
/// instance, and the plug-in's answers arrive on this object as the implementation of its callback interface.
/// Nothing here is guarded: a failure of the bridge or the plug-in goes to the caller.
/// </summary>
public class ClientAndroid : JavaProxy, IPlatformClient
{
    /// <summary>
    /// Static, so constructing another client replaces the instance for all of them.
    /// </summary>
    public static JavaObject? mc_quarnSdk;

    /// <summary>
    /// The base constructor is given the Java interface name before this object is passed to Java
    /// as its implementation.
    /// </summary>
    public ClientAndroid(string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting)
        : base(Utils.IOnQuarnSDK)
    {
        var activity = JavaBridge.GetStaticObject(Utils.PlayerActivity, Utils.CurrentActivity);
        // The facade stores this client only after the constructor returns, so the ready callback
        // has to come later than that for the configuration calls to reach the plug-in. If this
        // throws, the facade still has no client and Init can be tried again.
        mc_quarnSdk = JavaBridge.CallStaticObject(Utils.QuarnSDK, "Init", activity, this, _quarnAdsAccountId, _quarnAdsToken, _packageName, _isCOPPA, _isTesting);
    }

    /// <summary>
    /// Turns a missing instance into an exception that names the cause. For pop-ups the facade
    /// catches it and frees the slot; for other requests it travels on to the caller.
    /// </summary>
    private static JavaObject Sdk => mc_quarnSdk ?? throw new JavaException(Utils.QuarnSDK + ".Init returned no instance");

    // Callbacks of the plug-in (through the Java interface), handed to the facade.
    public void OnGetInstance() => QPlatform.getInstance.OnGetInstance();

    public void OnPopupsShow(int _butClick) => QPlatform.getInstance.OnPopupsShow(_butClick);

    public void OnAppTryQuit(int _answer) => QPlatform.getInstance.OnAppTryQuit(_answer);

    /// <summary>
    /// When nothing is found, the facade still sends the Admob and Facebook app ids, with empty ad
    /// unit ids.
    /// </summary>
    public AdUnitData? GetAdUnitData(SceneObject _manager) => AdUnitData.FindOn(_manager, AdUnitsAndroid.QualifiedName);

    public void ScenarioInit() => Sdk.Call("ScenarioInit");

    /// <summary>
    /// Arguments go by position, here and in the calls below. Neighbours often share a type, so a
    /// swapped pair would still compile.
    /// </summary>
    public void SetNetworksParams(bool _isAdmob, bool _isFacebook, bool _isUnityAds, bool _isCrossPromotion, bool _isExchange, bool _isQuarnAdvertising) =>
        Sdk.Call("SetNetworksParams", _isAdmob, _isFacebook, _isUnityAds, _isCrossPromotion, _isExchange, _isQuarnAdvertising);

    public void AddNetworkAdmobData(string _admobAppId, string _admobBannerLow, string _admobBannerMedium, string _admobBannerHigh, string _admobInterstitialLow, string _admobInterstitialMedium, string _admobInterstitialHigh, string _admobRewardLow) =>
        Sdk.Call("AddNetworkAdmobData", _admobAppId, _admobBannerLow, _admobBannerMedium, _admobBannerHigh, _admobInterstitialLow, _admobInterstitialMedium, _admobInterstitialHigh, _admobRewardLow);

    public void AddNetworkFacebookData(string _facebookAppId, string _facebookBannerLow, string _facebookBannerMedium, string _facebookBannerHigh, string _facebookInterstitialLow, string _facebookInterstitialMedium, string _facebookInterstitialHigh, string _facebookRewardLow) =>
        Sdk.Call("AddNetworkFacebookData", _facebookAppId, _facebookBannerLow, _facebookBannerMedium, _facebookBannerHigh, _facebookInterstitialLow, _facebookInterstitialMedium, _facebookInterstitialHigh, _facebookRewardLow);

    public void AddNetworkUnityAdsData(string _unityGameId) => Sdk.Call("AddNetworkUnityAdsData", _unityGameId);

    /// <summary>
    /// The colour arrives already converted by the facade: (1, 0.5, 0) becomes "#FF7F00", as 127.5
    /// is cut to 127.
    /// </summary>
    public void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, string _color) =>
        Sdk.Call("CreateBannerXml", _startAwake, _gravity, _isBackground, _color);

    public void Start() => Sdk.Call("Start");

    public void ApplicationPause(bool _isPause) => Sdk.Call("ApplicationPause", _isPause);

    public void BannerShow() => Sdk.Call("BannerShow");

    public void BannerHide() => Sdk.Call("BannerHide");

    /// <summary>
    /// Sent as a plain number, the same form in which CreateBannerXml gets the gravity.
    /// </summary>
    public void BannerSetGravity(QManager.BannerGravity _gravity) => Sdk.Call("BannerSetGravity", (int)_gravity);

    public void BannerSetBackground(bool _isShow) => Sdk.Call("BannerSetBackground", _isShow);

    public void BannerSetBackgroundColor(string _color) => Sdk.Call("BannerSetBackgroundColor", _color);

    public float BannerGetHeight() => Sdk.CallFloat("BannerGetHeight");

    public void InterstitialSetPeriodShow(int _periodShow) => Sdk.Call("InterstitialSetPeriodShow", _periodShow);

    public void InterstitialShow() => Sdk.Call("InterstitialShow");

    /// <summary>
    /// Only the key and value cross to Java. The callback stays in NotifierReward, which calls it
    /// on the reward or close event.
    /// </summary>
    public void RewardShow(bool _isShowIgnore, string _key, string _value) => Sdk.Call("RewardShow", _isShowIgnore, _key, _value);

    public void ToastShow(int _showTime, string _message) => Sdk.Call("ToastShow", _showTime, _message);

    /// <summary>
    /// The three overloads share one Java method name and differ in the number of button texts.
    /// </summary>
    public void PopupsShow(string _title, string _mess, string _butYes) => Sdk.Call("PopupsShow", _title, _mess, _butYes);

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo) => Sdk.Call("PopupsShow", _title, _mess, _butYes, _butNo);

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo, string _butLaiter) =>
        Sdk.Call("PopupsShow", _title, _mess, _butYes, _butNo, _butLaiter);

    /// <summary>
    /// The answer comes back through OnAppTryQuit, and the manager's callback decides whether to
    /// call AppQuit.
    /// </summary>
    public void AppTryQuit(int _systemLanguage) => Sdk.Call("AppTryQuit", _systemLanguage);

    public void AppQuit() => Sdk.Call("AppQuit");
}
