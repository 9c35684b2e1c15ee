/*
 * Builds the table of Java classes, interfaces and methods through which the game reaches the
 * plug-in, and hands it to the desktop bridge. Register runs last in the constructor. Static calls
 * go to Init and AddNotifier; instance calls receive the plug-in itself as p, because the
 * JavaObject that Init returns wraps it, and nearly all pass through Do. Init stores the callback
 * that pop-ups and the quit dialog answer to, so it has to come before them. Notifiers are
 * collected per ad kind and can be added before Init.
 */
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Support;
using Game.Platform;

namespace Desktop.StandIns.Mediation;

// The plug-in's Java classes and interfaces as the game calls them: names, argument types, and what each does here.
public sealed partial class DesktopMediationPlugin
{
    public const string SdkClass = "com.quarnads.quarnplugin.QuarnSDK";
    public const string NotifierRegistryClass = "com.quarnads.quarnplugin.NotifierAdUnitType";
    public const string SdkCallbackInterface = "com.quarnads.quarnplugin.IOnQuarnSDK";
    public const string NotifierInterface = "com.quarnads.quarnplugin.IOnNotifier";

    /// <summary>
    /// All three kinds get their list here, since NotifierCount and AddNotifier index the
    /// dictionary without a check; a kind with no entry would throw KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<TestAdKind, List<JavaProxy>> _notifiers = new()
    {
        [TestAdKind.Banner] = [],
        [TestAdKind.Interstitial] = [],
        [TestAdKind.RewardedVideo] = [],
    };

    /// <summary>
    /// Null until the first Init; a later Init replaces it.
    /// </summary>
    private JavaProxy? _callback;
    /// <summary>
    /// Made by the first Init and kept, so a repeated Init returns the same object.
    /// </summary>
    private JavaObject? _instance;

    /// <summary>
    /// True as soon as Init returns, which is before "OnGetInstance" is sent ReadySeconds later.
    /// </summary>
    public bool IsInitialised => _instance is not null;

    public int NotifierCount(TestAdKind kind) => _notifiers[kind].Count;

    private void Register()
    {
        var s = JavaType.String;
        var b = JavaType.Boolean;
        var i = JavaType.Int;
        // The single int of the two answers is the code that Popup and QuitDialog pass to Send, so
        // these signatures and those calls must change together.
        _bridge.Register(JavaClassDefinition.Interface(SdkCallbackInterface)
            .InterfaceMethod("OnGetInstance", JavaResult.Void)
            .InterfaceMethod("OnPopupsShow", JavaResult.Void, i)
            .InterfaceMethod("OnAppTryQuit", JavaResult.Void, i));
        // The two leading ints are the network number and the price tier, in the order Notify is
        // given them. "OnRewarded" adds whether the reward was earned and the requester's key and
        // value.
        _bridge.Register(JavaClassDefinition.Interface(NotifierInterface)
            .InterfaceMethod("OnLoaded", JavaResult.Void, i, i)
            .InterfaceMethod("OnFailedToLoad", JavaResult.Void, i, i, s)
            .InterfaceMethod("OnShowing", JavaResult.Void, i, i)
            .InterfaceMethod("OnClicked", JavaResult.Void, i, i)
            .InterfaceMethod("OnClosed", JavaResult.Void, i, i)
            .InterfaceMethod("OnRewarded", JavaResult.Void, i, i, b, s, s));
        // The three methods take the same argument type, so the kind is fixed by each lambda and
        // not read from the call.
        _bridge.Register(new JavaClassDefinition(NotifierRegistryClass)
            .StaticMethod("AddNotifier_BANNER", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.Banner, a[0]))
            .StaticMethod("AddNotifier_INTERSTITIAL", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.Interstitial, a[0]))
            .StaticMethod("AddNotifier_REWARD", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.RewardedVideo, a[0])));
        // Held in a variable because the loop below still adds methods before the class is
        // registered. "SetNetworksParams" takes one boolean for each row of MediationNetwork.All,
        // six at present, so a new row changes its signature.
        var sdk = new JavaClassDefinition(SdkClass)
            .StaticMethod("Init", JavaResult.Object,
                [JavaType.Object(JavaClasses.Activity), JavaType.Object(SdkCallbackInterface), s, s, s, b, b], Init)
            .Method<DesktopMediationPlugin>("ScenarioInit", JavaResult.Void, [], (p, _) => p.Do(() => p.IsScenarioInitialised = true))
            .Method<DesktopMediationPlugin>("SetNetworksParams", JavaResult.Void, [.. MediationNetwork.All.Select(_ => b)], (p, a) => p.Do(() => p.SetNetworks(a)));
        foreach (var network in MediationNetwork.All)
        {
            // House networks have a null DataMethod and get no method. The others take DataArity
            // strings: eight for "AddNetworkAdmobData", one for "AddNetworkUnityAdsData". Each
            // lambda captures the network of its own loop pass.
            if (network.DataMethod is string data)
                sdk.Method<DesktopMediationPlugin>(data, JavaResult.Void, [.. Enumerable.Repeat(s, network.DataArity)], (p, a) => p.Do(() => p.SetData(network, a)));
        }
        // Handlers read arguments by position, so an index must follow the declared type list; a
        // null unboxed to bool or int would throw. Null strings become "" for rewards and toasts.
        // "PopupsShow" has overloads of three, four and five strings, which all hand the whole
        // array to Popup. "BannerGetHeight" skips Do because it returns a value, in screen pixels:
        // a 720 x 1280 screen gives density 2 and height 100.
        _bridge.Register(sdk
            .Method<DesktopMediationPlugin>("CreateBannerXml", JavaResult.Void, [b, i, b, s], (p, a) => p.Do(() => p.CreateBanner((bool)a[0]!, (int)a[1]!, (bool)a[2]!, (string?)a[3])))
            .Method<DesktopMediationPlugin>("Start", JavaResult.Void, [], (p, _) => p.Do(p.StartServing))
            .Method<DesktopMediationPlugin>("ApplicationPause", JavaResult.Void, [b], (p, a) => p.Do(() => p.IsPaused = (bool)a[0]!))
            .Method<DesktopMediationPlugin>("BannerShow", JavaResult.Void, [], (p, _) => p.Do(() => p.SetBannerWanted(true)))
            .Method<DesktopMediationPlugin>("BannerHide", JavaResult.Void, [], (p, _) => p.Do(() => p.SetBannerWanted(false)))
            .Method<DesktopMediationPlugin>("BannerSetGravity", JavaResult.Void, [i], (p, a) => p.Do(() => p.BannerPlacement.SetGravity((int)a[0]!)))
            .Method<DesktopMediationPlugin>("BannerSetBackground", JavaResult.Void, [b], (p, a) => p.Do(() => p.BannerPlacement.Background = (bool)a[0]!))
            .Method<DesktopMediationPlugin>("BannerSetBackgroundColor", JavaResult.Void, [s], (p, a) => p.Do(() => p.BannerPlacement.BackgroundColor = ParseColor((string?)a[0])))
            .Method<DesktopMediationPlugin>("BannerGetHeight", JavaResult.Float, [], (p, _) => p.BannerPlacement.BannerRect.Height)
            .Method<DesktopMediationPlugin>("InterstitialSetPeriodShow", JavaResult.Void, [i], (p, a) => p.Do(() => p.InterstitialPeriod = (int)a[0]!))
            .Method<DesktopMediationPlugin>("InterstitialShow", JavaResult.Void, [], (p, _) => p.Do(p.ShowInterstitial))
            .Method<DesktopMediationPlugin>("RewardShow", JavaResult.Void, [b, s, s], (p, a) => p.Do(() => p.ShowReward((bool)a[0]!, (string?)a[1] ?? "", (string?)a[2] ?? "")))
            .Method<DesktopMediationPlugin>("ToastShow", JavaResult.Void, [i, s], (p, a) => p.Do(() => ToastOverlay.Show(p._runtime, (string?)a[1] ?? "", ToastOverlay.SecondsFor((int)a[0]!))))
            .Method<DesktopMediationPlugin>("PopupsShow", JavaResult.Void, [s, s, s], (p, a) => p.Do(() => p.Popup(a)))
            .Method<DesktopMediationPlugin>("PopupsShow", JavaResult.Void, [s, s, s, s], (p, a) => p.Do(() => p.Popup(a)))
            .Method<DesktopMediationPlugin>("PopupsShow", JavaResult.Void, [s, s, s, s, s], (p, a) => p.Do(() => p.Popup(a)))
            .Method<DesktopMediationPlugin>("AppTryQuit", JavaResult.Void, [i], (p, a) => p.Do(() => p.QuitDialog((int)a[0]!)))
            .Method<DesktopMediationPlugin>("AppQuit", JavaResult.Void, [], (p, _) => p.Do(p._runtime.RequestQuit)));
    }

    /// <summary>
    /// Lets a void Java method be written as an Action while the handler still returns an object.
    /// The action runs at once, so its exception reaches the caller.
    /// </summary>
    private object? Do(Action action)
    {
        action();
        return null;
    }

    private JavaObject Init(object?[] a)
    {
        // A null or foreign object throws before any field is assigned, so a failed Init leaves
        // the earlier state as it was.
        _callback = a[1] as JavaProxy ?? throw new JavaException("java.lang.NullPointerException: QuarnSDK.Init without a callback");
        AccountId = (string?)a[2];
        // Keeps just the fact that a token was given; null and empty both count as none.
        HasToken = !string.IsNullOrEmpty((string?)a[3]);
        PackageName = (string?)a[4];
        IsCoppa = (bool)a[5]!;
        IsTesting = (bool)a[6]!;
        _instance ??= new JavaObject(SdkClass, this);
        // The delayed answer belongs to the callback of this call, even if another Init replaces
        // the field meanwhile. With the default 0.5 seconds and no pause, calls at 0 and 0.2 are
        // answered at 0.5 and 0.7, each on its own proxy.
        var callback = _callback;
        After(ReadySeconds, () => Send(callback, "OnGetInstance"));
        return _instance;
    }

    private JavaObject AddNotifier(TestAdKind kind, object? proxy)
    {
        var notifier = proxy as JavaProxy ?? throw new JavaException("java.lang.NullPointerException: AddNotifier without a notifier");
        // Duplicates are kept: a proxy added twice counts twice in NotifierCount.
        _notifiers[kind].Add(notifier);
        return new JavaObject(NotifierRegistryClass, notifier);
    }

    private void Popup(object?[] a)
    {
        // Fetched before the dialog is drawn, so a call without Init throws and shows nothing, and
        // the answer goes to the callback that was current when the pop-up opened.
        var callback = RequireCallback();
        SupportDialogs.ShowPopup(_runtime, a, code => Send(callback, "OnPopupsShow", code));
    }

    private void QuitDialog(int systemLanguage)
    {
        // Taken first for the same reason as in Popup.
        var callback = RequireCallback();
        SupportDialogs.ShowQuit(_runtime, systemLanguage, code => Send(callback, "OnAppTryQuit", code));
    }

    private JavaProxy RequireCallback() => _callback ?? throw new JavaException("java.lang.IllegalStateException: QuarnSDK is not initialised");
}
