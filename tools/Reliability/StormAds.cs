/*
 * Stands in for a mobile-ads SDK whose events come from outside calls to Fire rather than from
 * real ads. StormAds makes the banners and interstitials the game asks for, keeps them in lists
 * and hands out copies, so that storm threads can pick targets while the game adds more. Each ad
 * subscribes the shared observer in its constructor, before anyone else can reach the object. Fire
 * maps any non-negative number to one of the ad's events and updates the loaded or showing state
 * that the game reads back.
 */
using Game.Platform;

namespace Reliability;

/// <summary>
/// A mobile-ads SDK whose events the storm raises from any thread, in any order, as often as it likes.
/// Its state is an SDK's: a video is loaded after a filled load and until it is shown. An observer
/// subscribed to every event first hears each event on the thread where the system's handlers run.
/// </summary>
public sealed class StormAds : IMobileAdsSdk
{
    /// <summary>
    /// Guards both lists: the game adds ads while storm threads read them.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<StormBanner> _banners = [];
    private readonly List<StormInterstitial> _inters = [];

    public StormAds(Action<string> observe)
    {
        Observe = observe;
        Video = new StormVideo(this);
    }

    internal Action<string> Observe { get; }

    public StormVideo Video { get; }

    public RewardBasedVideoAd RewardBasedVideo => Video;

    /// <summary>
    /// Copied under the lock, so callers can index and loop over the result without holding it. Ads
    /// made later are missing from a copy already taken.
    /// </summary>
    public StormBanner[] Banners
    {
        get
        {
            lock (_gate)
                return [.. _banners];
        }
    }

    public StormInterstitial[] Interstitials
    {
        get
        {
            lock (_gate)
                return [.. _inters];
        }
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
    }

    public void Initialize(string appId)
    {
    }

    public BannerView CreateBanner(string adUnitId, AdSize adSize, AdPosition adPosition)
    {
        // The observer is attached inside the constructor, so it stands ahead of any handler the
        // caller adds. Once in the list, the banner can be fired at even before the caller has it.
        var b = new StormBanner(this);
        lock (_gate)
            _banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new StormInterstitial(this);
        lock (_gate)
            _inters.Add(i);
        return i;
    }
}

public sealed class StormBanner : BannerView
{
    internal StormBanner(StormAds sdk)
    {
        OnAdLoaded += (_, _) => sdk.Observe("banner loaded");
        OnAdFailedToLoad += (_, _) => sdk.Observe("banner failed");
        OnAdOpening += (_, _) => sdk.Observe("banner opening");
        OnAdClosed += (_, _) => sdk.Observe("banner closed");
        OnAdLeavingApplication += (_, _) => sdk.Observe("banner leaving");
    }

    /// <summary>
    /// Only recorded: Fire doesn't look at it, so events still arrive after Destroy.
    /// </summary>
    public bool Destroyed { get; private set; }

    public int Loads { get; private set; }

    public override void LoadAd(AdRequest request) => Loads++;

    public override void Show()
    {
    }

    public override void Hide()
    {
    }

    public override void Destroy() => Destroyed = true;

    public override float GetHeightInPixels() => 50f;

    /// <summary>
    /// The remainder by 5 picks the event, so a caller may pass any number from 0 up.
    /// </summary>
    public void Fire(int kind)
    {
        switch (kind % 5)
        {
            case 0: RaiseAdLoaded(); break;
            // Both parities reach this case, which gives both messages: 6 is even and gives "No
            // Fill", 11 is odd and gives "Network Error".
            case 1: RaiseAdFailedToLoad(kind % 2 == 0 ? "No Fill" : "Network Error"); break;
            case 2: RaiseAdOpening(); break;
            case 3: RaiseAdClosed(); break;
            default: RaiseAdLeavingApplication(); break;
        }
    }
}

public sealed class StormInterstitial : InterstitialAd
{
    /// <summary>
    /// Volatile because Fire sets it on a storm thread while the game reads it through IsLoaded on
    /// another.
    /// </summary>
    private volatile bool _loaded;

    internal StormInterstitial(StormAds sdk)
    {
        OnAdLoaded += (_, _) => sdk.Observe("interstitial loaded");
        OnAdFailedToLoad += (_, _) => sdk.Observe("interstitial failed");
        OnAdOpening += (_, _) => sdk.Observe("interstitial opening");
        OnAdClosed += (_, _) => sdk.Observe("interstitial closed");
        OnAdLeavingApplication += (_, _) => sdk.Observe("interstitial leaving");
    }

    public bool Destroyed { get; private set; }

    public override void LoadAd(AdRequest request)
    {
    }

    public override bool IsLoaded() => _loaded;

    public override void Show() => _loaded = false;

    public override void Destroy() => Destroyed = true;

    public void Fire(int kind)
    {
        switch (kind % 5)
        {
            case 0:
                // Set before the event is raised, so a handler that asks IsLoaded at once gets
                // true, unless a Show has come between.
                _loaded = true;
                RaiseAdLoaded();
                break;
            case 1: RaiseAdFailedToLoad("No Fill"); break;
            case 2: RaiseAdOpening(); break;
            case 3: RaiseAdClosed(); break;
            default: RaiseAdLeavingApplication(); break;
        }
    }
}

public sealed class StormVideo : RewardBasedVideoAd
{
    /// <summary>
    /// Guards both flags and the count of shows, so that Show can test and change them as one step.
    /// </summary>
    private readonly object _gate = new();
    private bool _loaded;
    private bool _showing;

    internal StormVideo(StormAds sdk)
    {
        OnAdLoaded += (_, _) => sdk.Observe("video loaded");
        OnAdFailedToLoad += (_, _) => sdk.Observe("video failed");
        OnAdOpening += (_, _) => sdk.Observe("video opening");
        OnAdStarted += (_, _) => sdk.Observe("video started");
        OnAdRewarded += (_, _) => sdk.Observe("video rewarded");
        OnAdClosed += (_, _) => sdk.Observe("video closed");
        OnAdLeavingApplication += (_, _) => sdk.Observe("video leaving");
    }

    /// <summary>
    /// Counts only the calls to Show that really started a video; refused calls leave it alone.
    /// </summary>
    public int Shows { get; private set; }

    public bool IsShowing
    {
        get
        {
            lock (_gate)
                return _showing;
        }
    }

    public override void LoadAd(AdRequest request, string adUnitId)
    {
    }

    public override bool IsLoaded()
    {
        lock (_gate)
            return _loaded;
    }

    public override void Show()
    {
        lock (_gate)
        {
            // Without a loaded video, or with one still on the screen, the call does nothing.
            // Otherwise it uses up the load, so the next show needs a new load event.
            if (!_loaded || _showing)
                return;
            _loaded = false;
            _showing = true;
            Shows++;
        }
    }

    public void Fire(int kind)
    {
        switch (kind % 7)
        {
            case 0:
                // A load that arrives while a video is showing leaves nothing ready, though its
                // event is still raised.
                lock (_gate)
                    _loaded = !_showing;
                // Raised after the lock is released, so handlers never run while this call holds
                // it.
                RaiseAdLoaded();
                break;
            case 1: RaiseAdFailedToLoad("Network Error"); break;
            case 2: RaiseAdOpening(); break;
            case 3: RaiseAdStarted(); break;
            case 4: RaiseAdRewarded(new RewardEventArgs("coins", 1)); break;
            case 5:
                // Ends the showing before the close event, so a handler reacting to it sees the
                // video as over. A close with nothing showing changes no state but is raised all
                // the same.
                lock (_gate)
                    _showing = false;
                RaiseAdClosed();
                break;
            default: RaiseAdLeavingApplication(); break;
        }
    }
}
