using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.JavaBridge;
using Engine;
using Engine.Timing;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// The desktop version of the native mediation plug-in, registered with the desktop Java bridge as
/// "com.quarnads.quarnplugin.QuarnSDK", "com.quarnads.quarnplugin.NotifierAdUnitType" and the interfaces
/// "com.quarnads.quarnplugin.IOnQuarnSDK" and "com.quarnads.quarnplugin.IOnNotifier". "Init" returns the
/// instance and reports it ready a moment later; after "Start" it serves clearly marked test ads of the
/// switched-on networks over three price tiers and reports every event, with network and price numbers, to
/// the registered notifier proxies. Toasts, pop-ups and the quit dialog are drawn as the support plug-in draws
/// them. Every delay is counted on the engine clock; every answer leaves from a thread of its own and reaches
/// the game on the main thread. Its parts: the Java class table (<c>.JavaClasses</c>), the configuration the
/// game sends (<c>.Configuration</c>), the units of each kind and what their rotations ask of it (<c>.Rotation</c>;
/// the loads and answers are <see cref="MediationRotation"/>'s, the networks <see cref="MediationNetwork"/>'s rows),
/// the banner (<c>.Banner</c>), and the calls to the game's proxies (<c>.Delivery</c>); the full-screen ads are here.
/// </summary>
public sealed partial class DesktopMediationPlugin
{
    private readonly EngineRuntime _runtime;
    private readonly DesktopJavaBridge _bridge;
    private readonly Random _random;
    private readonly HostTimers _timers;
    private FullScreenAdOverlay? _fullScreen;
    private double? _lastFullScreenAt;

    public DesktopMediationPlugin(EngineRuntime runtime, DesktopJavaBridge bridge, AdFillPlan fillPlan = AdFillPlan.Fill, int seed = 1)
    {
        _runtime = runtime;
        _bridge = bridge;
        FillPlan = fillPlan;
        _random = new Random(seed);
        Banner = new MediationRotation(TestAdKind.Banner, this);
        Interstitial = new MediationRotation(TestAdKind.Interstitial, this);
        Reward = new MediationRotation(TestAdKind.RewardedVideo, this);
        BannerPlacement = new MediationBannerPlacement(runtime);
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

    /// <summary>Paused by the game: its delays wait until it goes on.</summary>
    public bool IsPaused
    {
        get => _timers.IsHeld;
        private set => _timers.IsHeld = value;
    }

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public FullScreenAdOverlay? FullScreenOverlay => _fullScreen is { IsClosed: false } f ? f : null;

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
        (kind == TestAdKind.Interstitial ? Interstitial : Reward).Restart();
    }
}
