/*
 * Supplies the set-up and fakes that the ad tests run on. AdsFixture resets process state,
 * installs the fakes in static slots, then builds the ad manager with its ids and flags and steps
 * one frame; CreateHolders then starts the creation chain. The fakes record what the game asks of
 * them and raise no events on their own. A test plays the SDK's part by calling methods such as
 * Loaded, Failed or Closed, which raise the matching events to whatever the game subscribed.
 */
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Game.Ads;
using Game.Ads.Android;
using Game.Platform;

namespace Game.Tests.Ads;

/// <summary>
/// A headless run with the ad manager set up by hand (no support plug-in), a scripted mobile-ads SDK and an
/// analytics recorder. Shared by the banner, interstitial and rewarded-video tests.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// The three switches default to off, so a test turns on just the ad kinds it needs. Width and
    /// height set the window, whose orientation and height feed the banner size and the computed
    /// banner height.
    /// </summary>
    public AdsFixture(int width = 1280, int height = 720, int? supportBannerHeight = null, bool banners = false, bool inters = false, bool reward = false)
    {
        // Must come first: it clears process-wide state, so anything assigned to a static slot
        // before it could be lost.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QBanners).Assembly);
        Host = new HeadlessHost(new HeadlessOptions { WindowWidth = width, WindowHeight = height, Seed = 7 });
        MobileAds.Current = Sdk;
        AnalyticsSdk.Current = Analytics;
        // With null no support object is installed, which is a different case from a figure of 0.
        if (supportBannerHeight is int figure)
            Platforms.mi_platformSupport = new FakeSupport(figure);

        var obj = SceneObject.Create("_QuarnSDKOnlyAdmob");
        Manager = obj.AddComponent<QuarnSDKOnlyAdmob>();
        Ids = obj.AddComponent<AdmobIdAndroid>();
        Ids.m_bannerLow = "banner-low";
        Ids.m_bannerMedium = "banner-medium";
        Ids.m_bannerHigh = "banner-high";
        Ids.m_interLow = "inter-low";
        Ids.m_interMedium = "inter-medium";
        Ids.m_interHigh = "inter-high";
        Ids.m_rewardLow = "reward";
        Manager.mc_admobPlatform = Ids;
        Manager.m_forChildrenUnder13YearsOld = true;
        Manager.m_isUseBanners = banners;
        Manager.m_isUseInters = inters;
        Manager.m_isUseReward = reward;
        Manager.m_showInterPeriod = 30f;
        Manager.m_showRewardPeriod = 30f;
        // Assigned by hand, before the first frame, so that code reaching the manager through the
        // static finds this instance with its flags and ids filled in.
        QuarnSDKOnlyAdmob.mc_this = Manager;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeMobileAds Sdk { get; } = new();

    public AnalyticsRecorder Analytics { get; } = new();

    public QuarnSDKOnlyAdmob Manager { get; }

    public AdmobIdAndroid Ids { get; }

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects the log at that moment and not at the
    /// time the property was read.
    /// </summary>
    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>
    /// Gives one string per event, such as BannerClick:1, with parameter values but not their
    /// names.
    /// </summary>
    public IEnumerable<string> Events => Analytics.Events.Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Value)));

    /// <summary>Runs the manager's creation chain from the top, as its start does.</summary>
    public void CreateHolders() => Manager.CreateBanners();

    public void Dispose() => Host.Dispose();
}

/// <summary>A mobile-ads SDK whose ad objects answer only when a test tells them to.</summary>
internal sealed class FakeMobileAds : IMobileAdsSdk
{
    public List<FakeBanner> Banners { get; } = [];

    public List<FakeInterstitial> Interstitials { get; } = [];

    public FakeRewardedVideo Rewarded { get; } = new();

    /// <summary>
    /// Counts reads of the RewardBasedVideo property. A test should look at Rewarded instead, since
    /// reading through the interface property raises the count.
    /// </summary>
    public int RewardedFetches { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>The start-up calls, in order.</summary>
    public List<string> StartCalls { get; } = [];

    public void SetiOSAppPauseOnBackground(bool pause) => StartCalls.Add("PauseOnBackground " + pause);

    public void Initialize(string appId)
    {
        AppId = appId;
        StartCalls.Add("Initialize " + appId);
    }

    public BannerView CreateBanner(string adUnitId, AdSize adSize, AdPosition adPosition)
    {
        var b = new FakeBanner(adUnitId, adSize, adPosition);
        Banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new FakeInterstitial(adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public RewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            RewardedFetches++;
            return Rewarded;
        }
    }

    /// <summary>The newest banner created for a unit identifier.</summary>
    public FakeBanner Banner(string adUnitId) => Banners.Last(b => b.AdUnitId == adUnitId);

    /// <summary>
    /// Takes the newest match and throws when none was created, so a call also asserts that the
    /// unit exists.
    /// </summary>
    public FakeInterstitial Inter(string adUnitId) => Interstitials.Last(i => i.AdUnitId == adUnitId);
}

internal sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position) : BannerView
{
    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public List<AdRequest> Loads { get; } = [];

    public bool Visible { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// Tests change this before raising an event to control the computed height. The default of 100
    /// on a 1920-pixel window gives 100 / 1920 * 2 = 0.1041667.
    /// </summary>
    public float HeightInPixels { get; set; } = 100f;

    public override void LoadAd(AdRequest request) => Loads.Add(request);

    public override void Show() => Visible = true;

    public override void Hide() => Visible = false;

    public override void Destroy() => Destroyed = true;

    public override float GetHeightInPixels() => HeightInPixels;

    public void Loaded() => RaiseAdLoaded();

    public void Failed(string message) => RaiseAdFailedToLoad(message);

    public void Opened() => RaiseAdOpening();

    public void Closed() => RaiseAdClosed();

    public void LeftApplication() => RaiseAdLeavingApplication();
}

internal sealed class FakeInterstitial(string adUnitId) : InterstitialAd
{
    public string AdUnitId { get; } = adUnitId;

    public List<AdRequest> Loads { get; } = [];

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public bool LoadedFlag { get; set; }

    public override void LoadAd(AdRequest request) => Loads.Add(request);

    public override bool IsLoaded() => LoadedFlag;

    /// <summary>
    /// Leaves LoadedFlag set, so IsLoaded stays true until Closed clears it; the rewarded fake
    /// clears it in Show.
    /// </summary>
    public override void Show() => Shows++;

    public override void Destroy() => Destroyed = true;

    public void Loaded()
    {
        // Set before the event so that a handler that asks IsLoaded gets true.
        LoadedFlag = true;
        RaiseAdLoaded();
    }

    public void Failed(string message = "No Fill") => RaiseAdFailedToLoad(message);

    public void Closed()
    {
        LoadedFlag = false;
        RaiseAdClosed();
    }

    public void LeftApplication() => RaiseAdLeavingApplication();
}

internal sealed class FakeRewardedVideo : RewardBasedVideoAd
{
    /// <summary>
    /// One video object serves whatever unit is asked for, so the unit identifier is kept with each
    /// request.
    /// </summary>
    public List<(AdRequest Request, string AdUnitId)> Loads { get; } = [];

    public int Shows { get; private set; }

    public bool LoadedFlag { get; set; }

    public override void LoadAd(AdRequest request, string adUnitId) => Loads.Add((request, adUnitId));

    public override bool IsLoaded() => LoadedFlag;

    /// <summary>How many of the next shows throw before anything opens.</summary>
    public int ShowFaults { get; set; }

    /// <summary>A shown video is used up, as in the SDK.</summary>
    public override void Show()
    {
        // A faulted show throws before it is counted and leaves LoadedFlag as it was, so the video
        // can be shown again. With ShowFaults at 1, the first call throws and the second adds to
        // Shows.
        if (ShowFaults > 0)
        {
            ShowFaults--;
            throw new InvalidOperationException("show failed");
        }
        Shows++;
        LoadedFlag = false;
    }

    public void Loaded()
    {
        LoadedFlag = true;
        RaiseAdLoaded();
    }

    public void Failed(string message = "No Fill") => RaiseAdFailedToLoad(message);

    public void Rewarded() => RaiseAdRewarded(new RewardEventArgs("coins", 1));

    public void Closed()
    {
        LoadedFlag = false;
        RaiseAdClosed();
    }
}

/// <summary>
/// Only the banner height carries a value; the other members are empty because the interface
/// requires them.
/// </summary>
internal sealed class FakeSupport(int bannerHeight) : IOnSupport
{
    public int GetBannerHeight() => bannerHeight;

    public void SetCallback(OnAppTryQuit _onAppTryQuit)
    {
    }

    public void ToastShow(int _showTime, string _message)
    {
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes)
    {
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo)
    {
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter)
    {
    }

    public void AppTryQuit(int _systemLanguage)
    {
    }

    public void OnPopupsShow(int _butClick)
    {
    }

    public void OnAppTryQuit(int _answer)
    {
    }
}
