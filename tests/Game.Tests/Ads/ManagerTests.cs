/*
 * Exercises the ad manager from outside: which ad holders start, what its calls do when a kind is
 * switched off, and how it reaches the store, the support bridge and the quit path. A test usually
 * picks the fixture's switches, calls Create to run the manager's start, acts on the manager, then
 * reads what the fake SDK, Java bridge, host and log recorded. Failures are planted by name in the
 * Java recorder before the call under test. OrderProbeSdk wraps the ordinary fake SDK so that the
 * manager's half-built state can be seen in the middle of its start.
 */
using Engine;
using Engine.Application;
using Engine.Logging;
using Engine.Timing;
using Game.Ads;
using Game.Ads.Android;
using Game.Platform;

namespace Game.Tests.Ads;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because the manager,
/// the platform support and the rewarded holder are reached through static fields, which parallel
/// tests would overwrite for each other.
/// </summary>
[Collection("process")]
public class ManagerTests
{
    [Fact]
    public void Init_starts_the_sdk_with_the_sample_app_id_and_builds_all_three_holders()
    {
        using var f = new FrontFixture();
        f.Create();
        var m = f.Manager;

        Assert.Equal("ca-app-pub-3940256099942544~3347511713", f.Sdk.AppId);
        Assert.IsType<AdmobIdAndroid>(m.mc_admobPlatform);
        Assert.NotNull(m.mc_banners);
        Assert.NotNull(m.mc_inters);
        Assert.NotNull(m.mc_rewards);
        // Banner and interstitial loads start at the top tier (empty identifier in test mode); a rewarded load is out.
        Assert.Equal("", Assert.Single(f.Sdk.Banners).AdUnitId);
        Assert.Equal("", Assert.Single(f.Sdk.Interstitials).AdUnitId);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", Assert.Single(f.Sdk.Rewarded.Loads).AdUnitId);
        Assert.True(m.s_isCOPPA);
        Assert.IsType<SupportAndroid>(Platforms.mi_platformSupport);
    }

    /// <summary>
    /// The probe reads the manager's three fields at the moment the rewarded holder asks for the
    /// video object. Three false flags show that this happens while the banner and interstitial
    /// holders are still being built, and before the rewarded holder itself is stored. Storing a
    /// holder earlier would turn its flag true and fail here.
    /// </summary>
    [Fact]
    public void The_holders_are_stored_innermost_first()
    {
        var probe = new OrderProbeSdk();
        using var f = new FrontFixture(sdk: probe);

        f.Create();

        // When the rewarded holder is built, neither outer holder has been stored yet.
        Assert.Equal((false, false, false), probe.SeenAtRewardFetch);
        Assert.NotNull(f.Manager.mc_banners);
    }

    /// <summary>
    /// A switched-off holder must not cut off the ones behind it. With (true, false, true), for
    /// instance, the interstitial field stays null and no interstitial is requested, yet one banner
    /// and one rewarded load still go out.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    public void Only_the_switched_on_holders_exist_and_the_chain_skips_the_others(bool banners, bool inters, bool reward)
    {
        using var f = new FrontFixture(banners, inters, reward);
        f.Create();
        var m = f.Manager;

        // The SDK is started in every row, even the one with all three kinds off.
        Assert.NotNull(f.Sdk.AppId);
        Assert.Equal(banners, m.mc_banners is not null);
        Assert.Equal(inters, m.mc_inters is not null);
        Assert.Equal(reward, m.mc_rewards is not null);
        Assert.Equal(banners ? 1 : 0, f.Sdk.Banners.Count);
        Assert.Equal(inters ? 1 : 0, f.Sdk.Interstitials.Count);
        Assert.Equal(reward ? 1 : 0, f.Sdk.Rewarded.Loads.Count);
    }

    /// <summary>
    /// With no rewarded holder to pass the request to, the manager itself has to answer the
    /// callback, with the caller's key and value unchanged. Otherwise a caller waiting for its
    /// result would never continue. The banner height falls back to 0 and no analytics event is
    /// sent.
    /// </summary>
    [Fact]
    public void With_every_kind_off_the_calls_do_nothing_and_the_reward_answers_false_at_once()
    {
        using var f = new FrontFixture(false, false, false);
        f.Create();
        var m = f.Manager;
        var heard = new List<string>();

        m.BannerShow();
        m.BannerHide();
        m.InterstitialShow();
        m.RewardShow(false, (r, k, v) => heard.Add($"{r}|{k}|{v}"), "keyTest", "valueTest");

        Assert.Equal(["False|keyTest|valueTest"], heard);
        Assert.Equal(0f, m.GetBannerHeight());
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void AddLoadingStatus_tells_whether_the_video_is_ready_and_keeps_the_listener()
    {
        using var f = new FrontFixture();
        f.Create();
        var m = f.Manager;
        var heard = new List<bool>();

        Assert.False(m.AddLoadingStatus(heard.Add));
        f.Sdk.Rewarded.Loaded();
        Assert.Equal([true], heard);
        // The return value carries the current state, and registering does not call the listener.
        // That is why the list still holds the single true from the load above.
        Assert.True(m.AddLoadingStatus(heard.Add));
        Assert.Equal([true], heard);

        m.RemoveLoadingStatus();
        // Removal returns nothing, so the test looks at the delegate on the static holder.
        Assert.Null(QRewards.mc_this!.mDel_onLoadingStatus);
    }

    [Fact]
    public void With_rewarded_video_off_the_loading_listener_is_refused_quietly()
    {
        using var f = new FrontFixture(reward: false);
        f.Create();
        // Startup writes log lines of its own, so the count taken here lets the final check look
        // only at lines added by the two calls.
        int logged = f.Log.Count;

        Assert.False(f.Manager.AddLoadingStatus(_ => { }));
        f.Manager.RemoveLoadingStatus();

        Assert.Empty(f.Log.Skip(logged));
    }

    [Fact]
    public void A_guarded_call_swallows_the_sdk_failure()
    {
        // Banners and interstitials are off, so only the rewarded path can touch the log or the
        // SDK here.
        using var f = new FrontFixture(banners: false, inters: false);
        f.Create();

        var heard = new List<string>();

        // No video loaded: the callback is answered inside the guarded call, and its failure stays there.
        var escaped = Record.Exception(() => f.Manager.RewardShow(true, (r, k, v) =>
        {
            heard.Add($"{r}|{k}|{v}");
            throw new InvalidOperationException("caller fault");
        }, "k", "v"));

        Assert.Equal(["False|k|v"], heard);
        Assert.Null(escaped);
        // The exception's message must not show up in the log either, so a callback's own failure
        // leaves no trace of its text there.
        Assert.DoesNotContain(f.Log, e => e.Text.Contains("caller fault", StringComparison.Ordinal));
    }

    [Fact]
    public void The_links_open_the_store_page_the_site_page_and_the_publisher_search()
    {
        using var f = new FrontFixture();
        f.Create();
        var m = QuarnManager.getInstance!;

        m.RateApp();
        m.OpenSite();
        m.MoreGames();

        // The comparison is ordered, so each address is tied to the call that opened it: rate,
        // site, then more games.
        Assert.Equal(
            ["market://details?id=com.puzzlepals.kids", "https://puzzlepals.example/game/com.puzzlepals.kids", "market://search?q=pub:Puzzle Pals Studio"],
            f.Host.Urls.Opened);
    }

    /// <summary>
    /// The three popup overloads differ only in their number of buttons. They arrive under one Java
    /// name with 3, 4 or 5 arguments, and the parameter string "p" is in none of them because it
    /// stays on the C# side for the callback.
    /// </summary>
    [Fact]
    public void Toasts_and_popups_reach_the_support_bridge_with_their_arguments()
    {
        using var f = new FrontFixture();
        f.Create();
        var m = QuarnManager.getInstance!;

        m.ToastShow(0, "hello");
        m.PopupsShow((_, _) => { }, "p", "t", "m", "yes");
        m.PopupsShow((_, _) => { }, "p", "t", "m", "yes", "no");
        m.PopupsShow((_, _) => { }, "p", "t", "m", "yes", "no", "later");

        Assert.Equal(new object?[] { 0, "hello" }, Assert.Single(f.Java.Named("ToastShow")).Args);
        Assert.Equal(
            new[] { new object?[] { "t", "m", "yes" }, ["t", "m", "yes", "no"], ["t", "m", "yes", "no", "later"] },
            f.Java.Named("PopupsShow").Select(c => c.Args));
    }

    [Fact]
    public void AppTryQuit_sends_the_device_language_number()
    {
        using var f = new FrontFixture(language: SystemLanguage.German);
        f.Create();

        QuarnManager.getInstance!.AppTryQuit();

        // The language crosses the bridge as the enum's plain number, so German arrives as 15.
        Assert.Equal(new object?[] { 15 }, Assert.Single(f.Java.Named("AppTryQuitShow")).Args);
        // Asking for the dialog must not end the game by itself; no answer has come back yet.
        Assert.False(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void AppTryQuit_whose_bridge_call_fails_logs_the_failure_and_quits_without_a_dialog()
    {
        using var f = new FrontFixture();
        f.Create();
        // The recorder fails a Java call whose member name is in this set, which stands in for a
        // plug-in without that method.
        f.Java.Failing.Add("AppTryQuitShow");

        QuarnManager.getInstance!.AppTryQuit();

        Assert.Contains(f.Log, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchMethodError: AppTryQuitShow", StringComparison.Ordinal));
        Assert.True(f.Host.Runtime.QuitRequested);
        // The way out after the failed dialog names the quit class in exactly one Java call.
        Assert.Single(f.Java.Calls, c => c.ClassName == SupportAndroid.QuitClass);
    }

    /// <summary>
    /// Both steps fail here: first the dialog call, then the construction of the quit class, which
    /// the recorder knows under the "new " prefix. Each failure logs one error, hence the count of
    /// 2, and the runtime is still told to quit.
    /// </summary>
    [Fact]
    public void AppTryQuit_still_quits_when_the_quit_class_is_missing_too()
    {
        using var f = new FrontFixture();
        f.Create();
        f.Java.Failing.Add("AppTryQuitShow");
        f.Java.Failing.Add("new " + SupportAndroid.QuitClass);

        QuarnManager.getInstance!.AppTryQuit();

        Assert.True(f.Host.Runtime.QuitRequested);
        Assert.Equal(2, f.Log.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(f.Log, e => e.Level == LogLevel.Error && e.Text.Contains(SupportAndroid.QuitClass, StringComparison.Ordinal));
    }

    /// <summary>
    /// Create is not used, because the first access to getInstance is what runs Init and must
    /// throw. The manager's static instance is already set by then, but the support field is not.
    /// Since that field stayed null, the later GetPlatformSupport builds the bridge anew once the
    /// planted failure is cleared.
    /// </summary>
    [Fact]
    public void A_missing_support_plug_in_stops_Init_before_the_sdk_starts_and_the_next_use_tries_again()
    {
        using var f = new FrontFixture();
        f.Java.Failing.Add("new " + SupportAndroid.SupportClass);

        Assert.Throws<JavaException>(() => QuarnManager.getInstance);

        // A null application id shows that Init stopped before it reached the SDK, so support has
        // to come first in its order.
        Assert.Null(f.Sdk.AppId);
        Assert.Null(Platforms.mi_platformSupport);
        Assert.NotNull(QuarnSDKOnlyAdmob.mc_this);
        f.Java.Failing.Clear();
        Assert.IsType<SupportAndroid>(Platforms.GetPlatformSupport());
    }

    [Fact]
    public void The_reload_waits_lie_in_their_ranges()
    {
        using var f = new FrontFixture(false, false, false);
        f.Create();
        var m = f.Manager;
        var rewards = new HashSet<float>();
        // Four hundred rounds make it very unlikely that a varying reward wait, drawn from the 30
        // whole numbers 50 to 79, shows 20 or fewer different values. A constant wait would fail
        // the count check below.
        for (int i = 0; i < 400; i++)
        {
            float b = WaitOf(m.IEBannersLoad());
            float n = WaitOf(m.IEIntersLoad());
            float r = WaitOf(m.IERewardLoad());
            Assert.InRange(b, 10f, 21f);
            Assert.InRange(n, 21f, 34f);
            Assert.InRange(r, 50f, 79f);
            Assert.Equal(MathF.Floor(r), r);
            rewards.Add(r);
        }
        // A whole number each time, and more than a few of them.
        Assert.True(rewards.Count > 20);

        // The generator's lowest and highest draws give each range's two ends exactly.
        UseGenerator(f, new EdgeRandom(top: false));
        Assert.Equal((10f, 21f, 50f), (WaitOf(m.IEBannersLoad()), WaitOf(m.IEIntersLoad()), WaitOf(m.IERewardLoad())));
        UseGenerator(f, new EdgeRandom(top: true));
        Assert.Equal((21f, 34f, 79f), (WaitOf(m.IEBannersLoad()), WaitOf(m.IEIntersLoad()), WaitOf(m.IERewardLoad())));
    }

    /// <summary>Stands for the run's generator: always its lowest number, or always its highest.</summary>
    private sealed class EdgeRandom(bool top) : Random
    {
        /// <summary>
        /// Random.Next excludes its upper bound, so the highest possible draw is maxValue - 1. Only
        /// this overload is steered; a wait drawn through another Random method would ignore the
        /// edge setting.
        /// </summary>
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
    }

    /// <summary>
    /// Swaps the generator by writing the Random property's backing field through reflection. If
    /// the property is renamed or no longer automatic, GetField returns null and the throw says
    /// why. The last check confirms that the runtime really hands out the new generator.
    /// </summary>
    private static void UseGenerator(FrontFixture f, Random random)
    {
        var field = typeof(EngineRuntime).GetField("<Random>k__BackingField", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The runtime keeps its generator elsewhere now.");
        field.SetValue(f.Host.Runtime, random);
        Assert.Same(random, f.Host.Runtime.Random);
    }

    /// <summary>
    /// The wait lies between 50 and 79 seconds. At 49.9 even the shortest has not ended, so only
    /// the load from startup exists. At 80.1 the longest is over, which gives the second load.
    /// Another 100 seconds add nothing, so the routine does not loop.
    /// </summary>
    [Fact]
    public void A_reload_routine_waits_once_then_reloads_once()
    {
        using var f = new FrontFixture(banners: false, inters: false);
        f.Create();

        f.Manager.StartRoutine("IERewardLoad");
        f.Host.StepSeconds(49.9f);
        Assert.Single(f.Sdk.Rewarded.Loads);
        f.Host.StepSeconds(30.2f);
        Assert.Equal(2, f.Sdk.Rewarded.Loads.Count);
        f.Host.StepSeconds(100f);
        Assert.Equal(2, f.Sdk.Rewarded.Loads.Count);
    }

    [Fact]
    public void Stopping_a_reload_by_name_cancels_it()
    {
        using var f = new FrontFixture(banners: false, inters: false);
        f.Create();

        f.Manager.StartRoutine("IERewardLoad");
        f.Manager.StopRoutine("IERewardLoad");
        // 90 seconds is longer than the longest wait of 79, so a routine still alive would have
        // loaded by now.
        f.Host.StepSeconds(90f);

        Assert.Single(f.Sdk.Rewarded.Loads);
    }

    /// <summary>
    /// Advances a routine only to its first yield and reads the wait there. The steps after the
    /// wait do not run, so the range test can call it hundreds of times without causing reloads.
    /// </summary>
    private static float WaitOf(System.Collections.IEnumerator routine)
    {
        Assert.True(routine.MoveNext());
        return Assert.IsType<WaitSeconds>(routine.Current).Seconds;
    }
}

/// <summary>Notes which holders the ad manager had stored when the rewarded holder fetched the SDK's video object.</summary>
internal sealed class OrderProbeSdk : IMobileAdsSdk
{
    /// <summary>
    /// Does the real work for each member, so the manager starts just as it does with the ordinary
    /// fake.
    /// </summary>
    private readonly FakeMobileAds _inner = new();

    public (bool Banners, bool Inters, bool Rewards)? SeenAtRewardFetch { get; private set; }

    public RewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            var m = QuarnSDKOnlyAdmob.mc_this!;
            // Only the first fetch is kept; a later one, with the fields already filled, must not
            // overwrite the snapshot. The static instance has to be set before the holders are
            // built, or this read would fail on null.
            SeenAtRewardFetch ??= (m.mc_banners is not null, m.mc_inters is not null, m.mc_rewards is not null);
            return _inner.RewardBasedVideo;
        }
    }

    public void SetiOSAppPauseOnBackground(bool pause) => _inner.SetiOSAppPauseOnBackground(pause);

    public void Initialize(string appId) => _inner.Initialize(appId);

    public BannerView CreateBanner(string adUnitId, AdSize adSize, AdPosition adPosition) => _inner.CreateBanner(adUnitId, adSize, adPosition);

    public InterstitialAd CreateInterstitial(string adUnitId) => _inner.CreateInterstitial(adUnitId);
}
