using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.Mediation;
using Desktop.StandIns.TestAds;
using Engine;
using Game.Ads;
using Game.Platform;

namespace Desktop.AdMonitor;

/// <summary>
/// What the ad monitor shows, read from the ad holders' public state once a frame and never written back: each
/// unit's tier, identifier, state and last event, the waits before the delayed reloads, the show intervals, the
/// child-directed and test-mode settings, the mediation plug-in's rotations, how often the player has met an ad
/// this run, and the last ad events. An event is a change of what is read. Once the holders exist, reading
/// allocates nothing, events included: an event's text is written only when it is read.
/// </summary>
public sealed class AdMonitorModel
{
    public const int EventCapacity = 20;

    private const string BannerRetry = nameof(QuarnSDKOnlyAdmob.IEBannersLoad);
    private const string InterstitialRetry = nameof(QuarnSDKOnlyAdmob.IEIntersLoad);
    private const string RewardedRetry = nameof(QuarnSDKOnlyAdmob.IERewardLoad);

    private readonly EngineRuntime _runtime;
    private readonly DesktopMediationPlugin? _mediation;
    private readonly List<MonitorUnit> _units = [];
    private readonly MonitorEvent[] _events = new MonitorEvent[EventCapacity];
    // Room for every unit of every kind from the start, so a later first answer does not grow it.
    private readonly Dictionary<(TestAdKind, string), string?> _answers = new(32);
    private readonly List<MonitorMediationRow> _mediationRows = [];
    private int _eventStart;
    private int _requestsSeen;
    private bool _bannersBuilt;
    private bool _interstitialsBuilt;
    private bool _rewardedBuilt;
    private bool _mediationStarted;
    private int _networkMask;
    private string _networks = "";
    private int _networksFor;
    private bool _bannerVisiting;
    private RewardBasedVideoAd? _rewardWatched;

    public AdMonitorModel(EngineRuntime runtime, DesktopMediationPlugin? mediation)
    {
        _runtime = runtime;
        _mediation = mediation;
        if (mediation is not null)
        {
            _mediationRows.Add(new MonitorMediationRow(mediation.Banner, "banner"));
            _mediationRows.Add(new MonitorMediationRow(mediation.Interstitial, "interstitial"));
            _mediationRows.Add(new MonitorMediationRow(mediation.Reward, "rewarded"));
        }
    }

    /// <summary>Banner units high to low, then interstitial units high to low, then the rewarded video; each once its holder exists.</summary>
    public IReadOnlyList<MonitorUnit> Units => _units;

    /// <summary>Grows by one with every change the monitor would draw differently (not with the clock).</summary>
    public long Version { get; private set; }

    public double Now { get; private set; }

    public bool AdManagerStarted { get; private set; }

    public bool ChildDirected { get; private set; }

    public bool TestMode { get; private set; }

    public float InterstitialInterval { get; private set; }

    public float RewardedInterval { get; private set; }

    /// <summary>Game time before which no interstitial is shown (the last show plus the interval).</summary>
    public double InterstitialNextShowAt { get; private set; } = double.NegativeInfinity;

    public double RewardedNextShowAt { get; private set; } = double.NegativeInfinity;

    /// <summary>When the delayed reload of each kind resumes, in game time; null while none waits.</summary>
    public double? BannerRetryAt { get; private set; }

    public double? InterstitialRetryAt { get; private set; }

    public double? RewardedRetryAt { get; private set; }

    public bool MediationStarted => _mediationStarted;

    public IReadOnlyList<MonitorMediationRow> Mediation => _mediationRows;

    /// <summary>The switched-on networks of the mediation plug-in, in its asking order, as text (written when read).</summary>
    public string MediationNetworks
    {
        get
        {
            if (_networksFor != _networkMask)
            {
                _networksFor = _networkMask;
                _networks = string.Join(", ", MediationUnit.NetworkOrder.Where(n => (_networkMask & (1 << n)) != 0).Select(MediationUnit.NetworkName));
            }
            return _networks;
        }
    }

    /// <summary>Interstitials that came on the screen this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Game time the last shown interstitial went off the screen; null before the first.</summary>
    public double? InterstitialClosedAt { get; private set; }

    /// <summary>Rewarded videos that came on the screen this run, and the rewards the player earned from them.</summary>
    public int RewardedShown { get; private set; }

    public int RewardsGiven { get; private set; }

    /// <summary>Taps on a banner that opened its advertiser's content this run.</summary>
    public int BannerClicks { get; private set; }

    public static double? TimeSince(double? at, double now) => at is double t ? Math.Max(0.0, now - t) : null;

    public int EventCount { get; private set; }

    /// <summary>Event <paramref name="i"/> of the last <see cref="EventCount"/>, oldest first.</summary>
    public MonitorEvent Event(int i) => _events[(_eventStart + i) % EventCapacity];

    public static double? TimeLeft(double? at, double now) => at is double t ? Math.Max(0.0, t - now) : null;

    /// <summary>Reads the holders once; call after each frame's step.</summary>
    public void Update()
    {
        Now = _runtime.GameTime;
        ReadAnswers();
        if (QuarnSDKOnlyAdmob.mc_this is QuarnSDKOnlyAdmob manager)
            ReadAdManager(manager);
        if (_mediation is not null)
            ReadMediation(_mediation);
    }

    private void ReadAdManager(QuarnSDKOnlyAdmob manager)
    {
        if (!AdManagerStarted)
        {
            AdManagerStarted = true;
            Version++;
        }
        if (ChildDirected != manager.m_forChildrenUnder13YearsOld || TestMode != manager.m_isTest
            || InterstitialInterval != manager.m_showInterPeriod || RewardedInterval != manager.m_showRewardPeriod)
        {
            ChildDirected = manager.m_forChildrenUnder13YearsOld;
            TestMode = manager.m_isTest;
            InterstitialInterval = manager.m_showInterPeriod;
            RewardedInterval = manager.m_showRewardPeriod;
            Version++;
        }
        if (!_bannersBuilt && QBanners.mc_this is { } banners && banners.mm_bannersView.Length > 0)
        {
            _bannersBuilt = true;
            for (int i = banners.mm_bannersView.Length - 1; i >= 0; i--)
                _units.Add(new MonitorUnit(MonitorAdKind.Banner, i, manager.mc_admobPlatform.GetAdmobBannerID(i)));
            Version++;
        }
        if (!_interstitialsBuilt && QInters.mc_this is { } inters && inters.mm_intersView.Length > 0)
        {
            _interstitialsBuilt = true;
            for (int i = inters.mm_intersView.Length - 1; i >= 0; i--)
                _units.Add(new MonitorUnit(MonitorAdKind.Interstitial, i, manager.mc_admobPlatform.GetAdmobInterID(i)));
            Version++;
        }
        if (!_rewardedBuilt && QRewards.mc_this is not null)
        {
            _rewardedBuilt = true;
            _units.Add(new MonitorUnit(MonitorAdKind.Rewarded, 0, manager.mc_admobPlatform.GetAdmobRewardID()));
            Version++;
        }
        // Polled in one go, the changes of a frame are told ends first: a failure or close before the load it starts.
        foreach (var unit in _units)
            ReadUnit(unit, loads: false);
        foreach (var unit in _units)
            ReadUnit(unit, loads: true);
        if (QInters.mc_this is { } shownInters && InterstitialNextShowAt != shownInters.m_lastShowTime)
        {
            InterstitialNextShowAt = shownInters.m_lastShowTime;
            Version++;
        }
        if (QRewards.mc_this is not null && RewardedNextShowAt != QRewards.m_lastShowTime)
        {
            RewardedNextShowAt = QRewards.m_lastShowTime;
            Version++;
        }
        ReadBannerClicks();
        WatchRewards();
        BannerRetryAt = Retry(manager, BannerRetry, BannerRetryAt, "Banner");
        InterstitialRetryAt = Retry(manager, InterstitialRetry, InterstitialRetryAt, "Interstitial");
        RewardedRetryAt = Retry(manager, RewardedRetry, RewardedRetryAt, "Rewarded");
    }

    // A banner tap opens the advertiser's content for a moment; each visit that begins is one click.
    private void ReadBannerClicks()
    {
        bool visiting = QBanners.mc_this?.mc_bannerActive?.m_bannerView is TestBanner { IsVisiting: true };
        if (visiting == _bannerVisiting)
            return;
        _bannerVisiting = visiting;
        if (visiting)
        {
            BannerClicks++;
            Version++;
        }
    }

    // The reward is an event, not a state: the monitor listens to the SDK object the holder fetched, after the
    // holder's own handlers, and only counts.
    private void WatchRewards()
    {
        if (_rewardWatched is not null || QRewards.mc_this?.m_rewardView?.m_rewardView is not { } video)
            return;
        _rewardWatched = video;
        video.OnAdRewarded += (_, _) =>
        {
            RewardsGiven++;
            Version++;
        };
    }

    private double? Retry(QuarnSDKOnlyAdmob manager, string routine, double? before, string kind)
    {
        var at = _runtime.Scheduler.NextWake(manager, routine);
        if (at == before)
            return at;
        Version++;
        if (at is double t && (before is null || t > before))
            Add(MonitorEvent.Retry(Now, kind, t - Now));
        return at;
    }

    private void ReadUnit(MonitorUnit unit, bool loads)
    {
        var (status, shown, adUnitId) = unit.Kind switch
        {
            MonitorAdKind.Banner => BannerState(unit.Tier),
            MonitorAdKind.Interstitial => InterstitialState(unit.Tier),
            _ => RewardedState(),
        };
        var state = status switch
        {
            QBanners.AdUnitLoadStatus.loading => MonitorUnitState.Loading,
            QBanners.AdUnitLoadStatus.ready => shown ? MonitorUnitState.Shown : MonitorUnitState.Loaded,
            QBanners.AdUnitLoadStatus.failed => MonitorUnitState.Failed,
            _ => MonitorUnitState.Idle,
        };
        if ((state == MonitorUnitState.Loading) != loads)
            return;
        if (state == unit.State && (state != MonitorUnitState.Failed || unit.Message is not null))
            return;
        string? message = state == MonitorUnitState.Failed ? Answer(unit.Kind, adUnitId ?? unit.Identifier) ?? "failed" : null;
        var before = unit.State;
        unit.State = state;
        unit.Message = message;
        unit.LastEventAt = Now;
        Version++;
        CountPressure(unit.Kind, before, state);
        string kind = unit.Label;
        Add(state switch
        {
            MonitorUnitState.Failed => MonitorEvent.Of(Now, kind, "failed: ", message),
            MonitorUnitState.Idle when before == MonitorUnitState.Shown => MonitorEvent.Of(Now, kind, "closed"),
            // A full-screen ad's overlay goes before its closed event arrives; a banner is only hidden.
            MonitorUnitState.Loaded when before == MonitorUnitState.Shown => MonitorEvent.Of(Now, kind, unit.Kind == MonitorAdKind.Banner ? "hidden" : "closed"),
            MonitorUnitState.Idle when before == MonitorUnitState.Loaded && unit.Kind != MonitorAdKind.Banner => MonitorEvent.Of(Now, kind, "idle after its close"),
            _ => MonitorEvent.Of(Now, kind, StateName(state)),
        });
    }

    // What came on the screen and when the last interstitial went off it.
    private void CountPressure(MonitorAdKind kind, MonitorUnitState before, MonitorUnitState now)
    {
        if (kind == MonitorAdKind.Banner || (before == MonitorUnitState.Shown) == (now == MonitorUnitState.Shown))
            return;
        if (now == MonitorUnitState.Shown)
        {
            if (kind == MonitorAdKind.Interstitial)
                InterstitialsShown++;
            else
                RewardedShown++;
        }
        else if (kind == MonitorAdKind.Interstitial)
        {
            InterstitialClosedAt = Now;
        }
    }

    public static string StateName(MonitorUnitState state) => state switch
    {
        MonitorUnitState.Loading => "loading",
        MonitorUnitState.Loaded => "loaded",
        MonitorUnitState.Shown => "shown",
        MonitorUnitState.Failed => "failed",
        _ => "idle",
    };

    private static (QBanners.AdUnitLoadStatus, bool, string?) BannerState(int tier)
    {
        if (QBanners.mc_this is not { } banners || tier >= banners.mm_bannersView.Length)
            return (QBanners.AdUnitLoadStatus.none, false, null);
        var view = banners.mm_bannersView[tier];
        var sdk = view.m_bannerView as TestBanner;
        bool shown = view == banners.mc_bannerActive && (sdk?.IsOnScreen ?? view.m_bannerView is not null);
        return (view.me_adUnitLoadStatus, shown, sdk?.AdUnitId);
    }

    private static (QBanners.AdUnitLoadStatus, bool, string?) InterstitialState(int tier)
    {
        if (QInters.mc_this is not { } inters || tier >= inters.mm_intersView.Length)
            return (QBanners.AdUnitLoadStatus.none, false, null);
        var view = inters.mm_intersView[tier];
        var sdk = view.m_interView as TestInterstitial;
        return (view.me_adUnitLoadStatus, sdk?.IsShowing ?? false, sdk?.AdUnitId);
    }

    private static (QBanners.AdUnitLoadStatus, bool, string?) RewardedState()
    {
        if (QRewards.mc_this?.m_rewardView is not { } view)
            return (QBanners.AdUnitLoadStatus.none, false, null);
        var sdk = view.m_rewardView as TestRewardedVideo;
        return (view.me_adUnitLoadStatus, sdk?.IsShowing ?? false, sdk?.AdUnitId);
    }

    // The failure messages reach the holders only as events; the test-ads SDK keeps each answer it gave.
    private void ReadAnswers()
    {
        if (MobileAds.Current is not TestAdsSdk sdk)
            return;
        var requests = sdk.Requests;
        for (; _requestsSeen < requests.Count; _requestsSeen++)
        {
            var r = requests[_requestsSeen];
            _answers[(r.Kind, r.AdUnitId)] = r.Failure;
        }
    }

    private string? Answer(MonitorAdKind kind, string adUnitId)
    {
        var sdkKind = kind switch
        {
            MonitorAdKind.Banner => TestAdKind.Banner,
            MonitorAdKind.Interstitial => TestAdKind.Interstitial,
            _ => TestAdKind.RewardedVideo,
        };
        return _answers.TryGetValue((sdkKind, adUnitId), out var failure) ? failure : null;
    }

    private void ReadMediation(DesktopMediationPlugin mediation)
    {
        if (mediation.IsInitialised != _mediationStarted)
        {
            _mediationStarted = mediation.IsInitialised;
            Version++;
        }
        if (!_mediationStarted)
            return;
        int networks = 0;
        for (int n = 0; n < 6; n++)
        {
            if (mediation.IsNetworkOn(n))
                networks |= 1 << n;
        }
        if (networks != _networkMask)
        {
            _networkMask = networks;
            Version++;
        }
        foreach (var row in _mediationRows)
        {
            var rotation = row.Rotation;
            if (rotation.Units.Count != row.UnitCount)
            {
                row.UnitCount = rotation.Units.Count;
                Version++;
            }
            if (rotation.State == row.State && ReferenceEquals(rotation.Current, row.Current) && rotation.Failures == row.Failures)
                continue;
            // The unit that was loading failed (the plug-in told its notifier why) and the rotation moved on.
            bool failed = rotation.Failures != row.Failures && row.State == MediationUnitState.Loading && row.Current is not null;
            var last = new MonitorMediationEvent(failed ? row.Current : null, failed ? rotation.LastFailure : null, rotation.State, rotation.Current);
            row.Failures = rotation.Failures;
            row.State = rotation.State;
            row.Current = rotation.Current;
            row.LastEventAt = Now;
            row.Last = last;
            Version++;
            Add(MonitorEvent.Mediation(Now, row.Label, last));
        }
    }

    internal static string Name(MediationUnit unit) => $"{MediationUnit.NetworkName(unit.Network)} {MediationUnit.PriceName(unit.Price)}";

    public static string MediationStateName(MediationUnitState state) => state switch
    {
        MediationUnitState.Loading => "loading",
        MediationUnitState.Ready => "loaded",
        MediationUnitState.Showing => "shown",
        _ => "idle",
    };

    private void Add(MonitorEvent e)
    {
        if (EventCount < EventCapacity)
        {
            _events[(_eventStart + EventCount) % EventCapacity] = e;
            EventCount++;
        }
        else
        {
            _events[_eventStart] = e;
            _eventStart = (_eventStart + 1) % EventCapacity;
        }
        Version++;
    }
}
