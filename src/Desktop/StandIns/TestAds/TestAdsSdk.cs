using Desktop.StandIns.AdOverlays;
using Engine;
using Engine.Core;
using Engine.Timing;
using Game.Platform;

namespace Desktop.StandIns.TestAds;

/// <summary>
/// A mobile-ads SDK for the desktop: clearly marked test ads drawn in the window. Each load is answered after
/// a fraction of a second counted on the engine clock, from a thread of its own, following the fill plan; every
/// event reaches its handlers on the main thread, between frames.
/// </summary>
public sealed class TestAdsSdk : IMobileAdsSdk
{
    public const string NoFill = AdFill.NoFill;
    public const string NetworkError = AdFill.NetworkError;
    public const string InvalidRequest = "Invalid Request";

    private readonly Random _random;
    private readonly HostTimers _timers;
    private readonly StandInOutbox _outbox = new();
    private readonly List<TestAdRequestRecord> _requests = [];
    private TestRewardedVideo? _rewardedVideo;
    private int _lastDeliveryThread;

    public TestAdsSdk(EngineRuntime runtime, AdFillPlan fillPlan, int seed)
    {
        Runtime = runtime;
        FillPlan = fillPlan;
        _random = new Random(seed);
        _timers = runtime.Scheduler.AddHostTimers(HandOver);
    }

    public EngineRuntime Runtime { get; }

    public AdFillPlan FillPlan { get; }

    /// <summary>Shortest and longest time a load takes to answer, in game seconds.</summary>
    public float MinAnswerSeconds { get; init; } = 0.2f;

    public float MaxAnswerSeconds { get; init; } = 0.6f;

    /// <summary>How long an interstitial stays up before its close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; init; } = 1.5f;

    /// <summary>How long a rewarded video runs before the reward is given.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>How long a player who tapped a banner stays with the advertiser before coming back, in game seconds.</summary>
    public float BannerVisitSeconds { get; init; } = 1f;

    /// <summary>The application identifier of the last initialisation, or null before it.</summary>
    public string? AppId { get; private set; }

    public bool PauseOnBackground { get; private set; }

    /// <summary>Every load request so far, in order.</summary>
    public IReadOnlyList<TestAdRequestRecord> Requests => _requests;

    /// <summary>Loads and events not yet handed to the main thread.</summary>
    public int PendingCount => _timers.PendingCount + _outbox.Count;

    /// <summary>The thread that handed over the last answers and events (never the main thread).</summary>
    public int LastDeliveryThreadId => Volatile.Read(ref _lastDeliveryThread);

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void Initialize(string appId) => AppId = appId;

    public BannerView CreateBanner(string adUnitId, AdSize adSize, AdPosition adPosition) => new TestBanner(this, adUnitId, adSize, adPosition);

    public InterstitialAd CreateInterstitial(string adUnitId) => new TestInterstitial(this, adUnitId);

    public RewardBasedVideoAd RewardBasedVideo => _rewardedVideo ??= new TestRewardedVideo(this);

    /// <summary>The banner's place on the current screen: centred on the bottom edge.</summary>
    public RectF BannerRect(AdSize size)
    {
        float w = Runtime.ScreenWidth;
        float h = Runtime.ScreenHeight;

        // The window counts as a screen 480 points on its short side.
        float density = MathF.Max(1f, MathF.Min(w, h) / 480f);
        float width, height;
        if (size.IsSmartBanner)
        {
            float heightPoints = h / density;
            width = w;
            height = (heightPoints <= 400f ? 32f : heightPoints <= 720f ? 50f : 90f) * density;
        }
        else
        {
            width = MathF.Min(w, size.Width * density);
            height = size.Height * density;
        }
        return new RectF((w - width) / 2f, h - height, width, height);
    }

    /// <summary>What the plan answers for this identifier: null for a fill, otherwise the failure message.</summary>
    internal string? Decide(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
            return InvalidRequest;
        return AdFill.Decide(FillPlan, _random);
    }

    /// <summary>Takes a load; its answer goes to <paramref name="answer"/> on the main thread once it is due.</summary>
    internal void ScheduleLoad(TestAdKind kind, string adUnitId, AdRequest request, Action<string?> answer)
    {
        string? failure = Decide(adUnitId);
        double delay = MinAnswerSeconds + ((MaxAnswerSeconds - MinAnswerSeconds) * _random.NextDouble());
        double now = Runtime.GameTime;
        _requests.Add(new TestAdRequestRecord(kind, adUnitId, request.TagForChildDirectedTreatment, failure, now, now + delay));
        _timers.After(delay, () => _outbox.Add(() => answer(failure)));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after that much game time.</summary>
    internal void After(double seconds, Action action) => _timers.After(seconds, action);

    /// <summary>Queues an ad event; it is handed over from another thread once the frame's timers have run.</summary>
    internal void Raise(Action raise) => _outbox.Add(raise);

    internal void Show(TestAdOverlay overlay) => Runtime.ShowOverlay(overlay);

    /// <summary>Once a frame, after the due answers joined the queued events: hands them, in order, to a thread of their own.</summary>
    private void HandOver()
    {
        var queue = Runtime.MainThread;
        _outbox.HandOver(queue, work =>
        {
            Volatile.Write(ref _lastDeliveryThread, Environment.CurrentManagedThreadId);
            queue.Post(work);
        });
    }
}
