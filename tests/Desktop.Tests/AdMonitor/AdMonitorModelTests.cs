/*
 * Steps a headless host frame by frame and checks that the monitor's model reports the unit
 * states, events, waits and counters that the ads layer produces. Each test builds a fixture,
 * makes a model on its runtime, starts the ads layer or the mediation path, lets frames pass and
 * then reads the model. The model is brought up to date by calling Update, so the asserts see the
 * state as of the last call. The tests without mediation pass null for the plug-in, the others
 * pass the fixture's own.
 */
using Desktop.AdMonitor;
using Desktop.StandIns;
using Desktop.Tests.StandIns;
using Desktop.Tests.StandIns.Mediation;
using Game.Ads;

namespace Desktop.Tests.Monitor;

/// <summary>The monitor's model, read after every frame of a headless run, follows what the ad holders do.</summary>
[Collection("process")]
public sealed class AdMonitorModelTests
{
    private static void Run(TestAdsFixture f, AdMonitorModel model, float seconds)
    {
        // Counts 60 frames to the second and rounds up, so 3 s is 180 frames and 0.01 s still runs
        // one; zero runs none.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // The step comes first so that Update reads the frame just finished; in the other
            // order the last frame of a run would be missing from the asserts.
            f.Host.Step();
            model.Update();
        }
    }

    /// <summary>
    /// Copies the texts, oldest first, so index 0 is the oldest event kept and [^1] the newest, and
    /// a later Update cannot alter an array already taken.
    /// </summary>
    private static string[] Events(AdMonitorModel model) => Enumerable.Range(0, model.EventCount).Select(i => model.Event(i).Text).ToArray();

    /// <summary>
    /// Single throws unless exactly one unit matches, so each lookup also checks that a kind and
    /// tier occur once.
    /// </summary>
    private static MonitorUnit Unit(AdMonitorModel model, MonitorAdKind kind, int tier) => model.Units.Single(u => u.Kind == kind && u.Tier == tier);

    [Fact]
    public void It_follows_load_failure_fall_through_show_and_close()
    {
        // Test mode: the medium and high tiers have no identifier and fail, the low tier fills.
        using var f = new TestAdsFixture(AdFillPlan.Fill);
        var model = new AdMonitorModel(f.Host.Runtime, null);
        // An update before the ads layer exists has to leave an empty model rather than fail.
        model.Update();
        Assert.False(model.AdManagerStarted);
        Assert.Empty(model.Units);
        f.StartAdsLayer();
        _ = QuarnManager.getInstance;
        Run(f, model, 3f);

        Assert.True(model.AdManagerStarted);
        Assert.True(model.ChildDirected);
        Assert.True(model.TestMode);
        // The scene's intervals: two minutes between interstitials, half a minute between rewarded videos.
        Assert.Equal((120f, 30f), (model.InterstitialInterval, model.RewardedInterval));
        Assert.Equal(
            ["Banner high", "Banner medium", "Banner low", "Interstitial high", "Interstitial medium", "Interstitial low", "Rewarded video"],
            model.Units.Select(u => $"{u.Kind} {u.TierName}"));
        // Tiers count up from the bottom, 0 for low and 2 for high, although Units lists the high
        // one first.
        var high = Unit(model, MonitorAdKind.Banner, 2);
        Assert.Equal((MonitorUnitState.Failed, "Invalid Request", ""), (high.State, high.Message, high.Identifier));
        var low = Unit(model, MonitorAdKind.Banner, 0);
        Assert.Equal(MonitorUnitState.Shown, low.State);
        Assert.StartsWith("ca-app-pub-", low.Identifier);
        Assert.NotNull(low.LastEventAt);
        Assert.Equal(MonitorUnitState.Loaded, Unit(model, MonitorAdKind.Interstitial, 0).State);
        Assert.Equal(MonitorUnitState.Loaded, Unit(model, MonitorAdKind.Rewarded, 0).State);
        // The banner falls through from the top, one tier at a time, in the order the holders did it.
        Assert.Equal(
            ["Banner high: loading", "Banner high: failed: Invalid Request", "Banner medium: loading", "Banner medium: failed: Invalid Request", "Banner low: loading", "Banner low: shown"],
            Events(model).Where(e => e.StartsWith("Banner", StringComparison.Ordinal)));
        // Zero rather than null: the next show time is known and already reached, so the 120 s
        // interval does not hold back the show below.
        Assert.Equal(0.0, AdMonitorModel.TimeLeft(model.InterstitialNextShowAt, model.Now));

        QuarnManager.getInstance!.InterstitialShow();
        Run(f, model, 2f);
        var inter = Unit(model, MonitorAdKind.Interstitial, 0);
        Assert.Equal(MonitorUnitState.Shown, inter.State);
        Assert.Equal("Interstitial low: shown", Events(model)[^1]);
        // The interval counts from the show, so after a 2 s run about 118 s of the 120 are left;
        // the range allows for the frames around it.
        Assert.InRange(AdMonitorModel.TimeLeft(model.InterstitialNextShowAt, model.Now)!.Value, 117.0, 120.0);

        f.TapClose();
        Run(f, model, 1f);
        // Drops everything up to and including the show, so a "loading" line from the start-up
        // cannot satisfy the check on the reload.
        var afterClose = Events(model).SkipWhile(e => e != "Interstitial low: shown").Skip(1).ToArray();
        Assert.Equal("Interstitial low: closed", afterClose[0]);
        // After the close the rotation loads again from its top tier.
        Assert.Contains("Interstitial high: loading", afterClose);
        // This is the unit object fetched before the close, so the assert also needs the model to
        // update its units in place.
        Assert.NotEqual(MonitorUnitState.Shown, inter.State);
    }

    [Fact]
    public void Offline_shows_the_network_errors_and_the_waits_before_the_reloads()
    {
        using var f = new TestAdsFixture(AdFillPlan.Offline);
        var model = new AdMonitorModel(f.Host.Runtime, null);
        f.StartAdsLayer();
        _ = QuarnManager.getInstance;
        Run(f, model, 3f);

        Assert.Equal("Network Error", Unit(model, MonitorAdKind.Banner, 0).Message);
        Assert.Equal("Network Error", Unit(model, MonitorAdKind.Rewarded, 0).Message);
        // The banner restarts 10 to 21 s after its lowest tier failed, the interstitial 21 to 34 s, the video 50 to 79 s.
        Assert.InRange(AdMonitorModel.TimeLeft(model.BannerRetryAt, model.Now)!.Value, 10.0 - 3.0, 21.0);
        Assert.InRange(AdMonitorModel.TimeLeft(model.InterstitialRetryAt, model.Now)!.Value, 21.0 - 3.0, 34.0);
        Assert.InRange(AdMonitorModel.TimeLeft(model.RewardedRetryAt, model.Now)!.Value, 50.0 - 3.0, 79.0);
        Assert.Contains(Events(model), e => e.StartsWith("Banner: loads again in ", StringComparison.Ordinal));

        // Taken before the run, because the model's retry time may change once the reload starts.
        double restart = model.BannerRetryAt!.Value;
        Run(f, model, (float)(restart - model.Now) + 1f);
        // The time condition is needed because the first load at start-up left an event with the
        // same text.
        Assert.Contains(Enumerable.Range(0, model.EventCount).Select(model.Event), e => e.Text == "Banner high: loading" && e.At >= restart);
        Assert.Equal(AdMonitorModel.EventCapacity, model.EventCount);
        // The list keeps the last twenty, newest last, each with the game time it was seen at.
        var times = Enumerable.Range(0, model.EventCount).Select(i => model.Event(i).At).ToArray();
        // Sorting must change nothing; events seen in the same frame may share a time.
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_allocates_nothing()
    {
        using var f = new TestAdsFixture(AdFillPlan.Offline);
        var model = new AdMonitorModel(f.Host.Runtime, null);
        f.StartAdsLayer();
        _ = QuarnManager.getInstance;
        // Three seconds offline bring every holder to its wait, and they also get the allocations
        // of the first updates over before measuring.
        Run(f, model, 3f);
        long version = model.Version;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only Update runs here, without a host step, so the ads stand still and all 1000 calls
        // read the same state.
        for (int i = 0; i < 1000; i++)
            model.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, model.Version);
    }

    // How often the player meets an ad: shows this run, the time since the last interstitial closed, rewards, clicks.
    [Fact]
    public void Ad_pressure_counts_what_came_on_the_screen_and_what_the_player_did()
    {
        using var f = new TestAdsFixture(AdFillPlan.Fill);
        var model = new AdMonitorModel(f.Host.Runtime, null);
        f.StartAdsLayer();
        _ = QuarnManager.getInstance;
        Run(f, model, 3f);
        Assert.Equal((0, 0, 0, 0), (model.InterstitialsShown, model.RewardedShown, model.RewardsGiven, model.BannerClicks));
        Assert.Null(model.InterstitialClosedAt);

        // The tap has to land on the banner, which sits centred on the bottom edge.
        f.Tap(new System.Numerics.Vector2(640f, 700f));
        Run(f, model, 2f);
        Assert.Equal(1, model.BannerClicks);

        QuarnManager.getInstance!.InterstitialShow();
        Run(f, model, 2f);
        Assert.Equal(1, model.InterstitialsShown);
        // Still null while the ad is up: the time is set by the close, not by the show.
        Assert.Null(model.InterstitialClosedAt);
        f.TapClose();
        Run(f, model, 1f);
        double closed = model.InterstitialClosedAt!.Value;
        Run(f, model, 4f);
        // The close falls somewhere in the 1 s run after the tap and 4 s follow, so 4 to 5 s have
        // passed, with 0.1 s of slack at each end.
        Assert.InRange(AdMonitorModel.TimeSince(model.InterstitialClosedAt, model.Now)!.Value, 3.9, 5.1);
        Assert.Equal(closed, model.InterstitialClosedAt);

        var answers = new List<bool>();
        QuarnManager.getInstance!.RewardShowIgnore((r, _, _) => answers.Add(r), "coins", "5");
        Run(f, model, 1f);
        // The video counts as shown at once, but the reward only after its full length has played,
        // which the next run covers with a second to spare.
        Assert.Equal((1, 0), (model.RewardedShown, model.RewardsGiven));
        Run(f, model, f.Sdk.RewardedVideoSeconds + 1f);
        Assert.Equal([true], answers);
        Assert.Equal(1, model.RewardsGiven);
        Assert.Equal((1, 1, 1), (model.InterstitialsShown, model.RewardedShown, model.BannerClicks));
        // Once the video is closed, the time since the last interstitial still counts from that one.
        f.TapClose();
        Run(f, model, 1f);
        Assert.NotEqual(MonitorUnitState.Shown, Unit(model, MonitorAdKind.Rewarded, 0).State);
        Assert.Equal(closed, model.InterstitialClosedAt);
    }

    // The rotation's failures are told with the message the plug-in gave the notifier, network errors included.
    [Theory]
    [InlineData(AdFillPlan.Offline, "Network Error")]
    [InlineData(AdFillPlan.NoFill, "No Fill")]
    public void A_failed_mediation_load_shows_the_notifiers_own_message(AdFillPlan plan, string message)
    {
        using var f = new MediationDesktopFixture(fill: plan);
        var model = new AdMonitorModel(f.Host.Runtime, f.Plugin);
        f.Press("Init");
        // Gathers the lines of every frame, since the model keeps only the last twenty and early
        // failures would be pushed out before the loop ends.
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            model.Update();
            seen.UnionWith(Events(model));
        }

        Assert.Contains("_NotifierBanner___OnFailedToLoad____ADMOB____HIGHmessageError : " + message, f.Lines);
        Assert.Contains("Mediation banner: AdMob high failed: " + message + "; loading Facebook high", seen);
        Assert.DoesNotContain(seen, e => e.Contains("did not fill", StringComparison.Ordinal));
        // The last unit of the order fails too: the rotation waits idle, and says why.
        Assert.Contains("Mediation rewarded: Cross-promotion low failed: " + message + "; idle", seen);
        // LastEvent holds the same text as the event list, without the "Mediation rewarded: "
        // prefix.
        Assert.Equal("Cross-promotion low failed: " + message + "; idle", model.Mediation.Single(r => r.Name == "rewarded").LastEvent);
    }

    [Fact]
    public void The_mediation_path_shows_its_networks_tiers_and_last_events()
    {
        using var f = new MediationDesktopFixture();
        var model = new AdMonitorModel(f.Host.Runtime, f.Plugin);
        model.Update();
        Assert.False(model.MediationStarted);

        f.Start();
        // One update is enough to pick up what Start did, as the model reads the present state of
        // the plug-in.
        model.Update();

        Assert.True(model.MediationStarted);
        Assert.Contains("AdMob", model.MediationNetworks);
        var banner = model.Mediation.Single(r => r.Name == "banner");
        Assert.EndsWith("tiers high, medium, low", banner.Units);
        Assert.Contains("AdMob high", banner.LastEvent);
        Assert.Contains(Events(model), e => e.StartsWith("Mediation banner: ", StringComparison.Ordinal));
    }
}
