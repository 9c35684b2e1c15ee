/*
 * Sets up a headless run in which the desktop test-ads SDK serves the game's ads, and records what
 * happens there. A test makes the fixture, loads ads directly or starts the whole advertising
 * layer, then steps the host and reads open ads, warnings and analytics events. AdEventLog stands
 * beside it: hooked to an SDK ad object, it keeps that object's events as short strings in order
 * of arrival.
 */
using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Support;
using Desktop.StandIns.TestAds;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Ads;
using Game.Platform;
using Harness;

namespace Desktop.Tests.StandIns;

/// <summary>A headless run with the desktop test-ads SDK set as the mobile-ads SDK.</summary>
internal sealed class TestAdsFixture : IDisposable
{
    public TestAdsFixture(AdFillPlan plan = AdFillPlan.Fill, int seed = 3, int width = 1280, int height = 720)
    {
        // Runs before the host is made and the static SDK slots are filled, so that state from an
        // earlier test is gone and the new values stay.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QBanners).Assembly, typeof(TestAdsSdk).Assembly);
        Host = new HeadlessHost(new HeadlessOptions { WindowWidth = width, WindowHeight = height, Seed = seed });
        Sdk = new TestAdsSdk(Host.Runtime, plan, seed);
        MobileAds.Current = Sdk;
        // Property initialisers run before the constructor body, so the recorder already exists
        // here.
        AnalyticsSdk.Current = Analytics;
    }

    public HeadlessHost Host { get; }

    public TestAdsSdk Sdk { get; }

    public AnalyticsRecorder Analytics { get; } = new();

    public IReadOnlyList<TestAdOverlay> OpenAds => TestAdOverlay.OpenIn(Host.Runtime);

    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>
    /// Joins the parameter values without their names: values 1 and 2 give "name:1,2", and an event
    /// without parameters gives "name:".
    /// </summary>
    public IEnumerable<string> Events => Analytics.Events.Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Value)));

    public static AdRequest ChildRequest => new AdRequest.Builder().TagForChildDirectedTreatment(true).Build();

    /// <summary>The whole advertising layer from the game's resource templates, as the game's start makes it.</summary>
    public void StartAdsLayer()
    {
        // The component types and the Java bridge are set up before the templates load, so that
        // the objects made from them can find both.
        Engine.Scenes.ComponentTypes.Register(typeof(QuarnManager).Assembly);
        var bridge = new DesktopJavaBridge();
        _ = new DesktopSupportPlugin(Host.Runtime, bridge);
        JavaBridge.Current = bridge;
        Host.AddDocument("ads_templates", Repository.ReadScene("ads_templates"));
        Host.LoadTemplates("ads_templates");
        // The first read returns null by design of the getter, so it is done here and tests can
        // use the next one.
        Assert.Null(QuarnManager.getInstance);
    }

    /// <summary>Taps the close button of the topmost open ad, as a player would.</summary>
    public void TapClose()
    {
        // The last open ad is the topmost. With no ad open, this index throws.
        var ad = OpenAds[^1];
        Host.Tap(ad.CloseButtonCentre ?? throw new InvalidOperationException($"The {ad.Kind} has no close button yet."));
    }

    public void Tap(Vector2 at) => Host.Tap(at);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the events of one SDK ad object and the thread each ran on.</summary>
internal sealed class AdEventLog
{
    /// <summary>
    /// Taken when the log is created, so create it on the thread that steps the host.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public List<string> Events { get; } = [];

    /// <summary>
    /// Once false it stays false, so one check at the end covers the whole run.
    /// </summary>
    public bool AllOnMainThread { get; private set; } = true;

    public void Add(string name)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            AllOnMainThread = false;
        Events.Add(name);
    }

    /// <summary>
    /// Subscribe before loading, or early events are missed. A failure keeps its message, as in
    /// "failed:" plus the text.
    /// </summary>
    public void Watch(BannerView b)
    {
        b.OnAdLoaded += (_, _) => Add("loaded");
        b.OnAdFailedToLoad += (_, e) => Add("failed:" + e.Message);
        b.OnAdOpening += (_, _) => Add("opening");
        b.OnAdClosed += (_, _) => Add("closed");
        b.OnAdLeavingApplication += (_, _) => Add("left");
    }

    public void Watch(InterstitialAd i)
    {
        i.OnAdLoaded += (_, _) => Add("loaded");
        i.OnAdFailedToLoad += (_, e) => Add("failed:" + e.Message);
        i.OnAdOpening += (_, _) => Add("opening");
        i.OnAdClosed += (_, _) => Add("closed");
        i.OnAdLeavingApplication += (_, _) => Add("left");
    }

    /// <summary>
    /// Adds "started" and "rewarded" to the events of the other ad kinds. Names do not tell which
    /// ad they came from, so use one log per ad.
    /// </summary>
    public void Watch(RewardBasedVideoAd v)
    {
        v.OnAdLoaded += (_, _) => Add("loaded");
        v.OnAdFailedToLoad += (_, e) => Add("failed:" + e.Message);
        v.OnAdOpening += (_, _) => Add("opening");
        v.OnAdStarted += (_, _) => Add("started");
        v.OnAdRewarded += (_, _) => Add("rewarded");
        v.OnAdClosed += (_, _) => Add("closed");
        v.OnAdLeavingApplication += (_, _) => Add("left");
    }
}
