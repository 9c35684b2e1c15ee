using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Support;
using Desktop.StandIns.TestAds;
using Engine;
using Engine.Core;
using Engine.Timing;
using Game.Platform;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// The desktop version of the native mediation plug-in, registered with the desktop Java bridge as
/// "com.quarnads.quarnplugin.QuarnSDK", "com.quarnads.quarnplugin.NotifierAdUnitType" and the interfaces
/// "com.quarnads.quarnplugin.IOnQuarnSDK" and "com.quarnads.quarnplugin.IOnNotifier". "Init" returns the
/// instance and reports it ready a moment later; after "Start" it serves clearly marked test ads of the
/// switched-on networks over three price tiers and reports every event, with network and price numbers, to
/// the registered notifier proxies. Toasts, pop-ups and the quit dialog are drawn as the support plug-in draws
/// them. Every delay is counted on the engine clock; every answer leaves from a thread of its own and reaches
/// the game on the main thread.
/// </summary>
public sealed class DesktopMediationPlugin : IBannerPlacement
{
    public const string SdkClass = "com.quarnads.quarnplugin.QuarnSDK";
    public const string NotifierRegistryClass = "com.quarnads.quarnplugin.NotifierAdUnitType";
    public const string SdkCallbackInterface = "com.quarnads.quarnplugin.IOnQuarnSDK";
    public const string NotifierInterface = "com.quarnads.quarnplugin.IOnNotifier";

    private readonly EngineRuntime _runtime;
    private readonly DesktopJavaBridge _bridge;
    private readonly Random _random;
    private readonly HostTimers _timers;
    private readonly List<Action> _outbox = [];
    private readonly Dictionary<TestAdKind, List<JavaProxy>> _notifiers = new()
    {
        [TestAdKind.Banner] = [],
        [TestAdKind.Interstitial] = [],
        [TestAdKind.RewardedVideo] = [],
    };

    private readonly bool[] _networks = new bool[6];
    private readonly string[] _admob = new string[8];
    private readonly string[] _facebook = new string[8];
    private JavaProxy? _callback;
    private JavaObject? _instance;
    private BannerOverlay? _bannerOverlay;
    private FullScreenAdOverlay? _fullScreen;
    private double? _lastFullScreenAt;

    public DesktopMediationPlugin(EngineRuntime runtime, DesktopJavaBridge bridge, AdFillPlan fillPlan = AdFillPlan.Fill, int seed = 1)
    {
        _runtime = runtime;
        _bridge = bridge;
        FillPlan = fillPlan;
        _random = new Random(seed);
        Banner = new MediationRotation(TestAdKind.Banner);
        Interstitial = new MediationRotation(TestAdKind.Interstitial);
        Reward = new MediationRotation(TestAdKind.RewardedVideo);
        Array.Fill(_admob, "");
        Array.Fill(_facebook, "");
        _timers = runtime.Scheduler.AddHostTimers(HandOver);
        Register();
    }

    public AdFillPlan FillPlan { get; }

    /// <summary>How long the plug-in takes to report its instance ready, in game seconds.</summary>
    public float ReadySeconds { get; init; } = 0.5f;

    /// <summary>Shortest and longest time a load takes to answer, in game seconds.</summary>
    public float MinLoadSeconds { get; init; } = 0.2f;

    public float MaxLoadSeconds { get; init; } = 0.6f;

    /// <summary>After every unit of a kind failed, the rotation starts again from the top after this long.</summary>
    public float RetrySeconds { get; init; } = 10f;

    /// <summary>How long an interstitial stays up before its close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; init; } = 1.5f;

    /// <summary>How long a rewarded video runs before the reward is given.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    public MediationRotation Banner { get; }

    public MediationRotation Interstitial { get; }

    public MediationRotation Reward { get; }

    public bool IsInitialised => _instance is not null;

    public string? AccountId { get; private set; }

    /// <summary>Whether an account token was given; the token itself is not kept.</summary>
    public bool HasToken { get; private set; }

    public string? PackageName { get; private set; }

    public bool IsCoppa { get; private set; }

    public bool IsTesting { get; private set; }

    public bool IsScenarioInitialised { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>Paused by the game: its delays wait until it goes on.</summary>
    public bool IsPaused
    {
        get => _timers.IsHeld;
        private set => _timers.IsHeld = value;
    }

    public string AdmobAppId => _admob[0];

    public string FacebookAppId => _facebook[0];

    public string UnityGameId { get; private set; } = "";

    public bool BannerWanted { get; private set; }

    public int BannerGravity { get; private set; } = 1;

    public bool BannerBackground { get; private set; }

    public Color BannerColor { get; private set; } = Color.Black;

    /// <summary>Minimum seconds between two full-screen ads (interstitials, rewarded videos not forced).</summary>
    public int InterstitialPeriod { get; private set; }

    /// <summary>The banner on screen, or null.</summary>
    public BannerOverlay? BannerOverlay => _bannerOverlay is { IsClosed: false } b ? b : null;

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public FullScreenAdOverlay? FullScreenOverlay => _fullScreen is { IsClosed: false } f ? f : null;

    public bool IsNetworkOn(int network) => network >= 0 && network < _networks.Length && _networks[network];

    public int NotifierCount(TestAdKind kind) => _notifiers[kind].Count;

    /// <summary>The banner's place on the current screen, by its gravity: 320 x 50 points, a phone's short side 360 points.</summary>
    public RectF BannerRect()
    {
        float w = _runtime.ScreenWidth;
        float h = _runtime.ScreenHeight;
        float density = MathF.Max(1f, MathF.Min(w, h) / 360f);
        float width = MathF.Min(w, 320f * density);
        float height = 50f * density;
        bool top = BannerGravity is 0 or 2 or 3;
        float x = BannerGravity switch
        {
            2 or 4 => 0f,
            3 or 5 => w - width,
            _ => (w - width) / 2f,
        };
        return new RectF(x, top ? 0f : h - height, width, height);
    }

    RectF IBannerPlacement.BannerRect => BannerRect();

    (RectF Rect, Color Color)? IBannerPlacement.Strip => BannerBackground ? (BannerBackgroundRect(), BannerColor.WithAlpha(1f)) : null;

    /// <summary>The background strip behind the banner: the whole width of the screen along the banner's edge.</summary>
    public RectF BannerBackgroundRect()
    {
        var banner = BannerRect();
        return new RectF(0f, banner.Y, _runtime.ScreenWidth, banner.Height);
    }

    private void Register()
    {
        var s = JavaType.String;
        var b = JavaType.Boolean;
        var i = JavaType.Int;
        _bridge.Register(JavaClassDefinition.Interface(SdkCallbackInterface)
            .InterfaceMethod("OnGetInstance", JavaResult.Void)
            .InterfaceMethod("OnPopupsShow", JavaResult.Void, i)
            .InterfaceMethod("OnAppTryQuit", JavaResult.Void, i));
        _bridge.Register(JavaClassDefinition.Interface(NotifierInterface)
            .InterfaceMethod("OnLoaded", JavaResult.Void, i, i)
            .InterfaceMethod("OnFailedToLoad", JavaResult.Void, i, i, s)
            .InterfaceMethod("OnShowing", JavaResult.Void, i, i)
            .InterfaceMethod("OnClicked", JavaResult.Void, i, i)
            .InterfaceMethod("OnClosed", JavaResult.Void, i, i)
            .InterfaceMethod("OnRewarded", JavaResult.Void, i, i, b, s, s));
        _bridge.Register(new JavaClassDefinition(NotifierRegistryClass)
            .StaticMethod("AddNotifier_BANNER", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.Banner, a[0]))
            .StaticMethod("AddNotifier_INTERSTITIAL", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.Interstitial, a[0]))
            .StaticMethod("AddNotifier_REWARD", JavaResult.Object, [JavaType.Object(NotifierInterface)], a => AddNotifier(TestAdKind.RewardedVideo, a[0])));
        _bridge.Register(new JavaClassDefinition(SdkClass)
            .StaticMethod("Init", JavaResult.Object,
                [JavaType.Object(JavaClasses.Activity), JavaType.Object(SdkCallbackInterface), s, s, s, b, b], Init)
            .Method<DesktopMediationPlugin>("ScenarioInit", JavaResult.Void, [], (p, _) => p.Do(() => p.IsScenarioInitialised = true))
            .Method<DesktopMediationPlugin>("SetNetworksParams", JavaResult.Void, [b, b, b, b, b, b], (p, a) => p.Do(() => p.SetNetworks(a)))
            .Method<DesktopMediationPlugin>("AddNetworkAdmobData", JavaResult.Void, [s, s, s, s, s, s, s, s], (p, a) => p.Do(() => Copy(a, p._admob)))
            .Method<DesktopMediationPlugin>("AddNetworkFacebookData", JavaResult.Void, [s, s, s, s, s, s, s, s], (p, a) => p.Do(() => Copy(a, p._facebook)))
            .Method<DesktopMediationPlugin>("AddNetworkUnityAdsData", JavaResult.Void, [s], (p, a) => p.Do(() => p.UnityGameId = (string?)a[0] ?? ""))
            .Method<DesktopMediationPlugin>("CreateBannerXml", JavaResult.Void, [b, i, b, s], (p, a) => p.Do(() => p.CreateBanner((bool)a[0]!, (int)a[1]!, (bool)a[2]!, (string?)a[3])))
            .Method<DesktopMediationPlugin>("Start", JavaResult.Void, [], (p, _) => p.Do(p.StartServing))
            .Method<DesktopMediationPlugin>("ApplicationPause", JavaResult.Void, [b], (p, a) => p.Do(() => p.IsPaused = (bool)a[0]!))
            .Method<DesktopMediationPlugin>("BannerShow", JavaResult.Void, [], (p, _) => p.Do(() => p.SetBannerWanted(true)))
            .Method<DesktopMediationPlugin>("BannerHide", JavaResult.Void, [], (p, _) => p.Do(() => p.SetBannerWanted(false)))
            .Method<DesktopMediationPlugin>("BannerSetGravity", JavaResult.Void, [i], (p, a) => p.Do(() => p.BannerGravity = GravityOf((int)a[0]!)))
            .Method<DesktopMediationPlugin>("BannerSetBackground", JavaResult.Void, [b], (p, a) => p.Do(() => p.BannerBackground = (bool)a[0]!))
            .Method<DesktopMediationPlugin>("BannerSetBackgroundColor", JavaResult.Void, [s], (p, a) => p.Do(() => p.BannerColor = ParseColor((string?)a[0])))
            .Method<DesktopMediationPlugin>("BannerGetHeight", JavaResult.Float, [], (p, _) => p.BannerRect().Height)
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

    private object? Do(Action action)
    {
        action();
        return null;
    }

    private JavaObject Init(object?[] a)
    {
        _callback = a[1] as JavaProxy ?? throw new JavaException("java.lang.NullPointerException: QuarnSDK.Init without a callback");
        AccountId = (string?)a[2];
        HasToken = !string.IsNullOrEmpty((string?)a[3]);
        PackageName = (string?)a[4];
        IsCoppa = (bool)a[5]!;
        IsTesting = (bool)a[6]!;
        _instance ??= new JavaObject(SdkClass, this);
        var callback = _callback;
        After(ReadySeconds, () => Send(callback, "OnGetInstance"));
        return _instance;
    }

    private JavaObject AddNotifier(TestAdKind kind, object? proxy)
    {
        var notifier = proxy as JavaProxy ?? throw new JavaException("java.lang.NullPointerException: AddNotifier without a notifier");
        _notifiers[kind].Add(notifier);
        return new JavaObject(NotifierRegistryClass, notifier);
    }

    private void SetNetworks(object?[] a)
    {
        // Java order: AdMob, Facebook, Unity Ads, cross-promotion, exchange, own advertising.
        _networks[MediationUnit.Admob] = (bool)a[0]!;
        _networks[MediationUnit.Facebook] = (bool)a[1]!;
        _networks[MediationUnit.UnityAds] = (bool)a[2]!;
        _networks[MediationUnit.CrossPromotion] = (bool)a[3]!;
        _networks[MediationUnit.Exchange] = (bool)a[4]!;
        _networks[MediationUnit.OwnAdvertising] = (bool)a[5]!;
    }

    private static void Copy(object?[] from, string[] to)
    {
        for (int i = 0; i < to.Length; i++)
            to[i] = (string?)from[i] ?? "";
    }

    private void CreateBanner(bool startAwake, int gravity, bool background, string? color)
    {
        BannerWanted = startAwake;
        BannerGravity = GravityOf(gravity);
        BannerBackground = background;
        BannerColor = ParseColor(color);
    }

    // An unknown gravity number puts the banner at the bottom, the plug-in's default.
    private static int GravityOf(int gravity) => gravity is >= 0 and <= 5 ? gravity : 1;

    private static Color ParseColor(string? text) =>
        text is not null && Color.TryParseHex(text, out var color)
            ? color
            : throw new JavaException("java.lang.IllegalArgumentException: Unknown color \"" + text + "\"");

    /// <summary>The units of one kind in loading order: price tiers high to low, the switched-on networks in order.</summary>
    public List<MediationUnit> UnitsFor(TestAdKind kind)
    {
        var units = new List<MediationUnit>();
        int[] tiers = kind == TestAdKind.RewardedVideo ? [MediationUnit.Low] : [MediationUnit.High, MediationUnit.Medium, MediationUnit.Low];
        foreach (int price in tiers)
        {
            foreach (int network in MediationUnit.NetworkOrder)
            {
                if (!_networks[network])
                    continue;
                string id = UnitId(network, kind, price);
                if (id.Length > 0)
                    units.Add(new MediationUnit(network, price, id));
            }
        }
        return units;
    }

    private string UnitId(int network, TestAdKind kind, int price)
    {
        // Ids in Java order: app id, banner low, medium, high, interstitial low, medium, high, reward low.
        int slot = kind switch
        {
            TestAdKind.Banner => 1 + price,
            TestAdKind.Interstitial => 4 + price,
            _ => 7,
        };
        string kindName = kind switch
        {
            TestAdKind.Banner => "banner",
            TestAdKind.Interstitial => "interstitial",
            _ => "reward",
        };
        return network switch
        {
            MediationUnit.Admob => _admob[slot],
            MediationUnit.Facebook => _facebook[slot],
            MediationUnit.UnityAds => UnityGameId.Length > 0 ? UnityGameId + "/" + kindName : "",
            _ => "house/" + MediationUnit.NetworkName(network) + "/" + kindName + "/" + MediationUnit.PriceName(price),
        };
    }

    private void StartServing()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        Restart(Banner);
        Restart(Interstitial);
        Restart(Reward);
    }

    private void Restart(MediationRotation rotation)
    {
        rotation.Reset(UnitsFor(rotation.Kind));
        LoadCurrent(rotation);
    }

    private void LoadCurrent(MediationRotation rotation)
    {
        if (rotation.Index >= rotation.Units.Count)
        {
            rotation.Current = null;
            rotation.State = MediationUnitState.Idle;
            long waiting = rotation.Generation;
            After(RetrySeconds, () =>
            {
                if (rotation.Generation == waiting && rotation.State == MediationUnitState.Idle)
                    Restart(rotation);
            });
            return;
        }
        var unit = rotation.Units[rotation.Index];
        rotation.Current = unit;
        rotation.State = MediationUnitState.Loading;
        long generation = ++rotation.Generation;
        string? failure = AdFill.Decide(FillPlan, _random);
        float delay = MinLoadSeconds + ((MaxLoadSeconds - MinLoadSeconds) * (float)_random.NextDouble());
        After(delay, () =>
        {
            if (rotation.Generation == generation)
                Answered(rotation, unit, failure);
        });
    }

    private void Answered(MediationRotation rotation, MediationUnit unit, string? failure)
    {
        if (failure is not null)
        {
            Notify(rotation.Kind, "OnFailedToLoad", unit.Network, unit.Price, failure);
            rotation.Index++;
            LoadCurrent(rotation);
            return;
        }
        rotation.State = MediationUnitState.Ready;
        Notify(rotation.Kind, "OnLoaded", unit.Network, unit.Price);
        if (rotation == Banner)
            UpdateBanner();
    }

    private void SetBannerWanted(bool wanted)
    {
        BannerWanted = wanted;
        UpdateBanner();
    }

    private void UpdateBanner()
    {
        bool ready = Banner.State is MediationUnitState.Ready or MediationUnitState.Showing;
        if (BannerWanted && ready && BannerOverlay is null && Banner.Current is MediationUnit unit)
        {
            _bannerOverlay = new BannerOverlay(new MediationAdOwner(this, TestAdKind.Banner, unit), _runtime, this, MediationLooks.Banner(unit));
            _runtime.ShowOverlay(_bannerOverlay);
            Banner.State = MediationUnitState.Showing;
            Notify(TestAdKind.Banner, "OnShowing", unit.Network, unit.Price);
        }
        else if (!BannerWanted && BannerOverlay is BannerOverlay shown)
        {
            shown.Close();
            _bannerOverlay = null;
            Banner.State = MediationUnitState.Ready;
        }
    }

    private bool FullScreenAllowed(bool ignorePeriod) =>
        FullScreenOverlay is null
        && (ignorePeriod || _lastFullScreenAt is not double last || _runtime.GameTime - last >= InterstitialPeriod);

    private void ShowInterstitial()
    {
        if (Interstitial.State != MediationUnitState.Ready || Interstitial.Current is not MediationUnit unit || !FullScreenAllowed(false))
            return;
        Interstitial.State = MediationUnitState.Showing;
        _lastFullScreenAt = _runtime.GameTime;
        _fullScreen = new InterstitialOverlay(new MediationAdOwner(this, TestAdKind.Interstitial, unit), _runtime, MediationLooks.Interstitial(unit), InterstitialCloseDelaySeconds);
        _runtime.ShowOverlay(_fullScreen);
        Notify(TestAdKind.Interstitial, "OnShowing", unit.Network, unit.Price);
    }

    private void ShowReward(bool ignorePeriod, string key, string value)
    {
        if (Reward.State != MediationUnitState.Ready || Reward.Current is not MediationUnit unit || !FullScreenAllowed(ignorePeriod))
        {
            // Nothing to show: the requester hears at once that there is no reward.
            Notify(TestAdKind.RewardedVideo, "OnRewarded", MediationUnit.NoNetwork, MediationUnit.Low, false, key, value);
            return;
        }
        Reward.State = MediationUnitState.Showing;
        _lastFullScreenAt = _runtime.GameTime;
        _fullScreen = new RewardedVideoOverlay(new MediationAdOwner(this, TestAdKind.RewardedVideo, unit, key, value), _runtime, MediationLooks.RewardedVideo(unit), RewardedVideoSeconds);
        _runtime.ShowOverlay(_fullScreen);
        Notify(TestAdKind.RewardedVideo, "OnShowing", unit.Network, unit.Price);
    }

    internal void Clicked(TestAdKind kind, MediationUnit unit) => Notify(kind, "OnClicked", unit.Network, unit.Price);

    internal void Watched(MediationAdOwner video) =>
        Notify(TestAdKind.RewardedVideo, "OnRewarded", video.Unit.Network, video.Unit.Price, true, video.Key, video.Value);

    internal void FullScreenClosed(TestAdOverlay overlay, MediationUnit unit)
    {
        if (_fullScreen == overlay)
            _fullScreen = null;
        var kind = overlay.Kind;
        Notify(kind, "OnClosed", unit.Network, unit.Price);
        Restart(kind == TestAdKind.Interstitial ? Interstitial : Reward);
    }

    private void Popup(object?[] a)
    {
        var buttons = new List<DialogButton> { new((string?)a[2] ?? "", 1) };
        if (a.Length > 3)
            buttons.Add(new DialogButton((string?)a[3] ?? "", DesktopSupportPlugin.CancelCode));
        if (a.Length > 4)
            buttons.Add(new DialogButton((string?)a[4] ?? "", 0));
        var callback = RequireCallback();
        _runtime.ShowOverlay(new DialogOverlay(_runtime, (string?)a[0] ?? "", (string?)a[1] ?? "", buttons, DesktopSupportPlugin.BackKeyCode,
            code => Send(callback, "OnPopupsShow", code)));
    }

    private void QuitDialog(int systemLanguage)
    {
        var texts = QuitDialogTexts.For(systemLanguage);
        var callback = RequireCallback();
        _runtime.ShowOverlay(new DialogOverlay(_runtime, texts.Title, texts.Message,
            [new DialogButton(texts.Continue, 0), new DialogButton(texts.Exit, 1)], DesktopSupportPlugin.BackKeyCode,
            code => Send(callback, "OnAppTryQuit", code)));
    }

    private JavaProxy RequireCallback() => _callback ?? throw new JavaException("java.lang.IllegalStateException: QuarnSDK is not initialised");

    /// <summary>An event to every notifier proxy registered for the kind.</summary>
    private void Notify(TestAdKind kind, string method, params object?[] args)
    {
        foreach (var proxy in _notifiers[kind])
            Send(proxy, method, args);
    }

    /// <summary>Queues a call on a game-side proxy; it leaves from a thread of its own once the frame's timers have run.</summary>
    private void Send(JavaProxy proxy, string method, params object?[] args) =>
        _outbox.Add(() => _bridge.CallProxy(proxy, method, args));

    private void After(double seconds, Action action) => _timers.After(seconds, action);

    /// <summary>Once a frame on the main thread, after what was due ran: hands the queued calls to another thread.</summary>
    private void HandOver()
    {
        if (_outbox.Count == 0)
            return;
        var batch = _outbox.ToArray();
        _outbox.Clear();
        var queue = _runtime.MainThread;
        queue.RunElsewhere(() =>
        {
            foreach (var call in batch)
            {
                try
                {
                    call();
                }
                catch (JavaException ex)
                {
                    // A proxy that does not take the call fails alone; the other calls still go out.
                    queue.Post(() => Log.Error(ex.Message));
                }
            }
        });
    }
}
