/*
 * Checks the advertising layer from its entry points, QuarnManager and the static QSupport facade,
 * down to the SDK, Java bridge and analytics recorders. Reading QuarnManager.getInstance while no
 * manager lives creates the layer but returns null; the next read returns the manager. Tests
 * therefore call f.Create() for that first read and fetch the instance afterwards, except the two
 * that examine the first access itself. SDK events are raised by hand on the fake banner and
 * rewarded objects.
 */
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Game.Ads;
using Game.Ads.Android;

namespace Game.Tests.Ads;

[Collection("process")]
public class FrontDoorTests
{
    [Fact]
    public void First_read_creates_two_persistent_objects_logs_two_warnings_and_returns_null()
    {
        using var f = new FrontFixture();
        // The scene and host may own objects already, so the test measures growth rather than a
        // total.
        int before = f.Host.Runtime.LiveObjectCount;

        // Null is the expected answer even though the objects now exist, so callers must cope with
        // null on first use.
        Assert.Null(QuarnManager.getInstance);

        Assert.Equal(before + 2, f.Host.Runtime.LiveObjectCount);
        var manager = Objects.Find("_QuarnManager");
        var sdk = Objects.Find("_QuarnSDKOnlyAdmob");
        Assert.True(manager!.IsPersistent);
        Assert.True(sdk!.IsPersistent);
        // The order is part of the check: the manager is announced before the SDK object.
        Assert.Equal(["Create _QuarnManager ...", "Create _QuarnSDKOnlyAdmob ..."], f.Warnings.Where(w => w.StartsWith("Create ", StringComparison.Ordinal)));
        Assert.Equal(App.NeverSleep, f.Host.Runtime.SleepTimeout);
        Assert.Same(sdk.GetComponent<QuarnSDKOnlyAdmob>(), QuarnSDKOnlyAdmob.getInstance);
        Assert.NotNull(sdk.GetComponent<AdmobIdAndroid>());

        var instance = QuarnManager.getInstance;
        Assert.Same(manager.GetComponent<QuarnManager>(), instance);
        Assert.Same(instance, QuarnManager.getInstance);
        // The later reads returned the same manager and left both the object count and the two
        // warnings as they were.
        Assert.Equal(before + 2, f.Host.Runtime.LiveObjectCount);
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("Create ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_load_keeps_the_layer_and_the_next_read_creates_nothing()
    {
        using var f = new FrontFixture();
        f.Create();
        var instance = QuarnManager.getInstance;

        f.Host.LoadScene("empty");
        f.Host.Step();

        Assert.Same(instance, QuarnManager.getInstance);
        // A static field can still refer to a destroyed object, so being non-null is not enough;
        // IsAlive checks that the SDK object survived the load.
        Assert.True(Objects.IsAlive(QuarnSDKOnlyAdmob.getInstance));
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("Create ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_manager_counts_as_absent()
    {
        using var f = new FrontFixture();
        f.Create();
        // The static reference remains after this, but the read below must treat the destroyed
        // object as missing. It creates a new manager and returns null again, which brings the
        // manager's warning to two.
        Objects.Destroy(QuarnManager.getInstance!.SceneObject);

        Assert.Null(QuarnManager.getInstance);
        Assert.Equal(2, f.Warnings.Count(w => w == "Create _QuarnManager ..."));
    }

    [Fact]
    public void Quit_answers_log_at_error_level_and_only_exit_quits()
    {
        using var f = new FrontFixture();
        f.Create();
        var manager = QuarnManager.getInstance!;

        // Answers -1 and 0 mean Esc and Continue. They log but neither request a quit nor build
        // the Java quit object.
        manager.OnAppTryQuit(-1);
        manager.OnAppTryQuit(0);
        Assert.False(f.Host.Runtime.QuitRequested);
        Assert.DoesNotContain(f.Java.Calls, c => c.ClassName == SupportAndroid.QuitClass);

        manager.OnAppTryQuit(2);

        // The filter takes in the whole log since the fixture began, so any other error entry
        // would fail this too.
        Assert.Equal(
            ["pressed the button \"Esc\"", "pressed the button \"Continue\"", "pressed the button \"Exit\""],
            f.Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.True(f.Host.Runtime.QuitRequested);
        // Exit constructs the Java quit class exactly once, without arguments, besides requesting
        // the quit from the runtime.
        var quit = Assert.Single(f.Java.Calls, c => c.ClassName == SupportAndroid.QuitClass);
        Assert.Equal(("new", "<init>"), (quit.Kind, quit.Member));
        Assert.Empty(quit.Args);
    }

    [Fact]
    public void The_quit_answer_of_the_plug_in_reaches_the_front_door()
    {
        using var f = new FrontFixture();
        f.Create();

        ((SupportAndroid)Platforms.mi_platformSupport!).OnAppTryQuit(1);

        // Answer 1 is reported as Exit, just as 2 is in the direct test, so both codes quit.
        Assert.Contains((LogLevel.Error, "pressed the button \"Exit\""), f.Log);
        Assert.True(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void DisableAds_hides_the_banner_sets_the_switch_and_calls_back_once_synchronously()
    {
        using var f = new FrontFixture();
        f.Create();
        var banner = f.Sdk.Banners.Last();
        banner.Loaded();
        Assert.True(banner.Visible);
        var answers = new List<bool>();

        // The callback runs before DisableAds returns and the stored delegate is then cleared.
        // That is why the later OnDisableAds(true) adds no second answer.
        QSupport.DisableAds(answers.Add);

        Assert.Equal([true], answers);
        Assert.True(QSupport.m_isDisableAds);
        Assert.Null(QSupport.mf_delegateDisableAds);
        Assert.False(banner.Visible);

        QSupport.OnDisableAds(true);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void With_ads_disabled_the_guarded_shows_do_nothing_and_the_forced_reward_still_goes_through()
    {
        // Rewarded video is off so that a request which gets through is answered with false at
        // once, without any SDK event.
        using var f = new FrontFixture(reward: false);
        f.Create();
        QSupport.OnInitPurchagesAds(true);
        var heard = new List<string>();

        QSupport.InterstitialShow();
        // The guarded form drops the request without calling back, so a caller waiting for an
        // answer gets none while ads are disabled.
        QSupport.RewardShow((r, k, v) => heard.Add($"plain {r} {k} {v}"), "k", "v");
        Assert.Empty(f.Analytics.Events);
        Assert.Empty(heard);

        QSupport.RewardShowIgnore((r, k, v) => heard.Add($"forced {r} {k} {v}"), "k", "v");
        Assert.Equal(["forced False k v"], heard);
    }

    [Fact]
    public void Switching_ads_back_on_reopens_interstitials_but_does_not_show_the_banner_again()
    {
        using var f = new FrontFixture();
        f.Create();
        var banner = f.Sdk.Banners.Last();
        banner.Loaded();
        QSupport.OnDisableAds(true);

        // Clearing the switch does not undo the hiding: the banner stays hidden although its ad is
        // loaded.
        QSupport.OnDisableAds(false);
        QSupport.InterstitialShow();

        Assert.False(QSupport.m_isDisableAds);
        Assert.False(banner.Visible);
        var shown = Assert.Single(f.Analytics.Events);
        Assert.Equal("InterShow", shown.Name);
    }

    [Fact]
    public void Pause_on_background_is_set_before_the_sdk_starts()
    {
        using var f = new FrontFixture();
        f.Create();
        // The list keeps call order, so swapping the two start calls fails. The identifier is the
        // Android sample one because the fixture's test switch is on by default.
        Assert.Equal(["PauseOnBackground True", "Initialize ca-app-pub-3940256099942544~3347511713"], f.Sdk.StartCalls);
    }

    // On iOS the front door builds the layer from the iOS identifiers and the quiet support bridge; nothing
    // crosses a Java bridge, and the quit request ends the game at once.
    [Fact]
    public void On_iOS_the_front_door_runs_without_the_Java_bridge()
    {
        using var f = new FrontFixture();
        // Must come before Create, since creating the layer picks the identifiers and support
        // bridge for the current platform.
        BuildPlatform.Current = BuildPlatformKind.iOS;
        f.Create();
        var manager = QuarnManager.getInstance!;

        Assert.Equal(["PauseOnBackground True", "Initialize ca-app-pub-3940256099942544~1458002511"], f.Sdk.StartCalls);
        Assert.IsType<Game.Ads.iOS.AdmobIdiOS>(f.Manager.mc_admobPlatform);
        Assert.IsType<Game.Ads.iOS.SupportiOS>(Platforms.mi_platformSupport);
        Assert.Equal("ca-app-pub-3940256099942544/1712485313", Assert.Single(f.Sdk.Rewarded.Loads).AdUnitId);

        manager.ToastShow(0, "hello");
        // On Android the quit waits for an answer code; here the request itself must already have
        // ended the game.
        manager.AppTryQuit();
        Assert.True(f.Host.Runtime.QuitRequested);
        Assert.Empty(f.Java.Calls);
    }

    [Fact]
    public void The_forced_reward_ignores_the_interval_and_the_plain_one_respects_it()
    {
        using var f = new FrontFixture();
        f.Create();
        var manager = QuarnManager.getInstance!;
        f.Sdk.Rewarded.Loaded();
        var heard = new List<bool>();

        manager.RewardShow((r, _, _) => heard.Add(r), "k", "v");
        // The first request shows the video and is still unanswered. This second one falls inside
        // the interval and is refused with false at once, so the single false in the list is its
        // answer.
        manager.RewardShow((r, _, _) => heard.Add(r), "k", "v");
        Assert.Equal(1, f.Sdk.Rewarded.Shows);
        Assert.Equal([false], heard);

        // Once the first video is closed, a forced request shows inside the interval.
        f.Sdk.Rewarded.Closed();
        f.Sdk.Rewarded.Loaded();
        manager.RewardShowIgnore((r, _, _) => heard.Add(r), "k", "v");
        // No step has run since the first show, so game time has not moved and its interval is
        // still open.
        Assert.Equal(2, f.Sdk.Rewarded.Shows);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void The_banner_height_is_the_rotation_figure_while_banners_are_on(bool banners, float expected)
    {
        using var f = new FrontFixture(banners: banners);
        f.Create();
        if (banners)
        {
            var banner = f.Sdk.Banners.Last();
            // 90 pixels are 0.125 of the 720-pixel window, and the expected figure, 0.25, is twice
            // that. With banners off the height is 0.
            banner.HeightInPixels = 90f;
            banner.Loaded();
        }

        // The last argument is xUnit's precision, so the values are compared after rounding to
        // four decimal places.
        Assert.Equal(expected, QuarnManager.getInstance!.BannerGetHeight(), 4);
    }

    [Fact]
    public void A_facade_call_before_the_layer_exists_creates_it_and_is_itself_dropped()
    {
        using var f = new FrontFixture();

        // The facade goes through the same first read, gets no manager and drops the request. The
        // second call finds the manager, and its event appears even though no interstitial has
        // loaded.
        QSupport.InterstitialShow();
        Assert.Empty(f.Analytics.Events);
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("Create ", StringComparison.Ordinal)));

        QSupport.InterstitialShow();
        Assert.Equal(["InterShow"], f.Analytics.Events.Select(e => e.Name));
    }
}
