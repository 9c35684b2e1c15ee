/*
 * Checks the desktop test-ads SDK directly, without the game's advertising layer. Each test builds
 * a TestAdsFixture, creates an ad through its Sdk, loads it and then steps the host, because
 * answers and countdowns run on the engine clock, not on real time. Results are read from the
 * SDK's request records, from the overlays in OpenAds, and from an AdEventLog that must watch the
 * ad before the load to hear its events in order. The class joins the "process" collection because
 * the engine's state is shared across the process.
 */
using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.TestAds;
using Engine.Rendering;
using Game.Platform;

namespace Desktop.Tests.StandIns;

[Collection("process")]
public sealed class TestAdsSdkTests
{
    /// <summary>
    /// Interstitial tests pass this id too; for the loads tested here it matters only that it is
    /// not empty.
    /// </summary>
    private const string SampleBanner = "ca-app-pub-3940256099942544/6300978111";

    [Theory]
    [InlineData("fill", AdFillPlan.Fill)]
    [InlineData("nofill", AdFillPlan.NoFill)]
    [InlineData("offline", AdFillPlan.Offline)]
    [InlineData("flaky", AdFillPlan.Flaky)]
    public void Fill_plans_parse_from_their_command_line_names(string name, AdFillPlan plan) =>
        Assert.Equal(plan, AdFillPlans.Parse(name));

    /// <summary>
    /// "Fill" is among the refused names because matching is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Fill")]
    [InlineData("online")]
    public void Unknown_fill_plan_is_refused(string name)
    {
        Assert.False(AdFillPlans.TryParse(name, out _));
        Assert.Throws<ArgumentException>(() => AdFillPlans.Parse(name));
    }

    /// <summary>
    /// An empty unit id is an invalid request whatever the plan, so that check comes before the
    /// plan's own answer. Flaky has no row with a filled id, since its answer there depends on the
    /// seed.
    /// </summary>
    [Theory]
    [InlineData(AdFillPlan.Fill, SampleBanner, null)]
    [InlineData(AdFillPlan.Fill, "ca-app-pub-1111111111111111/2222222222", null)]
    [InlineData(AdFillPlan.Fill, "", "Invalid Request")]
    [InlineData(AdFillPlan.NoFill, SampleBanner, "No Fill")]
    [InlineData(AdFillPlan.NoFill, "", "Invalid Request")]
    [InlineData(AdFillPlan.Offline, SampleBanner, "Network Error")]
    [InlineData(AdFillPlan.Offline, "", "Invalid Request")]
    [InlineData(AdFillPlan.Flaky, "", "Invalid Request")]
    public void Loads_answer_by_plan_from_another_thread_on_the_engine_clock(AdFillPlan plan, string adUnitId, string? failure)
    {
        using var f = new TestAdsFixture(plan);
        var banner = f.Sdk.CreateBanner(adUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        var log = new AdEventLog();
        log.Watch(banner);
        banner.LoadAd(TestAdsFixture.ChildRequest);

        var request = Assert.Single(f.Sdk.Requests);
        Assert.True(request.ChildDirected);
        // The outcome is already recorded when LoadAd returns; only its delivery waits for the
        // clock.
        Assert.Equal(failure, request.Failure);
        double wait = request.AnswerAt - request.RequestedAt;
        Assert.InRange(wait, 0.2, 0.6);

        // Stops 0.05 s short of the answer, then steps 0.1 s across it. With a wait of 0.4 s the
        // checks fall at about 0.35 s (silence) and 0.45 s (one event).
        f.Host.StepSeconds((float)wait - 0.05f);
        Assert.Empty(log.Events);
        f.Host.StepSeconds(0.1f);
        Assert.Equal([failure is null ? "loaded" : "failed:" + failure], log.Events);
        Assert.True(log.AllOnMainThread);
        // Managed thread ids are never 0, so this proves a delivery took place before the next
        // line compares threads. The SDK delivers from a foreign thread, yet the log must hear the
        // event on the main one.
        Assert.NotEqual(0, f.Sdk.LastDeliveryThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, f.Sdk.LastDeliveryThreadId);
    }

    [Fact]
    public void Flaky_plan_is_a_seeded_mix_of_fills_and_failures()
    {
        static List<string?> Run(int seed)
        {
            using var f = new TestAdsFixture(AdFillPlan.Flaky, seed);
            // No stepping is needed: each request's failure is fixed at LoadAd, so sixty loads
            // give the whole sequence at once.
            for (int i = 0; i < 60; i++)
                f.Sdk.CreateInterstitial(SampleBanner).LoadAd(TestAdsFixture.ChildRequest);
            return [.. f.Sdk.Requests.Select(r => r.Failure)];
        }

        var first = Run(11);
        Assert.Equal(first, Run(11));
        // A null failure stands for a fill.
        Assert.Contains(null, first);
        Assert.Contains("No Fill", first);
        Assert.Contains("Network Error", first);
        Assert.NotEqual(first, Run(12));
    }

    /// <summary>
    /// The fixed-size banner is centred: (1280 - 480) / 2 = 400 and (1920 - 720) / 2 = 600. It
    /// grows with the window, from 480 x 75 to 720 x 112.5, and takes the full width when the
    /// window is only 300 wide. The smart banner spans the window from x = 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, 0f, 1280f, 75f)]
    [InlineData(1280, 720, false, 400f, 480f, 75f)]
    [InlineData(1920, 1080, false, 600f, 720f, 112.5f)]
    [InlineData(720, 1280, true, 0f, 720f, 135f)]
    [InlineData(300, 200, false, 0f, 300f, 50f)]
    public void Banner_sits_on_the_bottom_edge_with_its_height_in_pixels(int width, int height, bool smart, float x, float w, float h)
    {
        using var f = new TestAdsFixture(width: width, height: height);
        var banner = f.Sdk.CreateBanner(SampleBanner, smart ? AdSize.SmartBanner : AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(TestAdsFixture.ChildRequest);
        banner.Show();
        f.Host.StepSeconds(1f);

        var ad = Assert.Single(f.OpenAds);
        Assert.Equal(TestAdKind.Banner, ad.Kind);
        Assert.False(ad.IsModal);
        Assert.Null(ad.CloseButton);
        // Y runs downwards from the top, so a 75-pixel banner in a 720-pixel window starts at 645.
        Assert.Equal(new Engine.Core.RectF(x, height - h, w, h), ad.Bounds);
        Assert.Equal(h, banner.GetHeightInPixels());
        Assert.Contains(f.Host.LastDraw!.Canvas, c => c.Kind == CanvasKind.Text && c.Text == "Test Ad");
    }

    [Fact]
    public void Banner_is_on_screen_only_while_loaded_and_shown()
    {
        using var f = new TestAdsFixture();
        var banner = (TestBanner)f.Sdk.CreateBanner(SampleBanner, AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(TestAdsFixture.ChildRequest);
        f.Host.StepSeconds(1f);
        // Loaded but not yet shown, so nothing is open.
        Assert.Empty(f.OpenAds);
        banner.Show();
        // Show on a loaded banner takes effect without a step, while the checks after Hide and
        // Destroy come one step later.
        Assert.Single(f.OpenAds);
        banner.Hide();
        f.Host.Step();
        Assert.Empty(f.OpenAds);
        banner.Show();
        banner.Destroy();
        f.Host.Step();
        Assert.Empty(f.OpenAds);
    }

    [Fact]
    public void Destroyed_banner_never_answers_its_load()
    {
        using var f = new TestAdsFixture();
        var banner = f.Sdk.CreateBanner(SampleBanner, AdSize.SmartBanner, AdPosition.Bottom);
        var log = new AdEventLog();
        log.Watch(banner);
        banner.LoadAd(TestAdsFixture.ChildRequest);
        banner.Show();
        // The load is still pending here, as answers take at least 0.2 s; the second stepped next
        // runs past the longest wait of 0.6 s.
        banner.Destroy();
        f.Host.StepSeconds(1f);
        Assert.Empty(log.Events);
        Assert.Empty(f.OpenAds);
    }

    [Fact]
    public void Tap_on_banner_opens_leaves_and_on_return_closes_and_is_kept_from_the_game()
    {
        using var f = new TestAdsFixture();
        var banner = f.Sdk.CreateBanner(SampleBanner, AdSize.SmartBanner, AdPosition.Bottom);
        var log = new AdEventLog();
        log.Watch(banner);
        banner.LoadAd(TestAdsFixture.ChildRequest);
        banner.Show();
        f.Host.StepSeconds(1f);

        // Inside the banner, which covers y 645 to 720 in the 1280 x 720 window.
        var at = new Vector2(640f, 700f);
        f.Host.TouchDown(at);
        f.Host.Step();
        // Press and release are checked separately, as the game must see neither half of a tap the
        // banner took.
        Assert.False(f.Host.Runtime.SceneInput.TouchDown);
        f.Host.TouchUp(at);
        f.Host.Step();
        Assert.False(f.Host.Runtime.SceneInput.TouchUp);
        f.Host.Step(2);
        Assert.Equal(["loaded", "opening", "left"], log.Events);
        // The visit is only simulated: no address is opened.
        Assert.Empty(f.Host.Urls.Opened);

        // While the player is away a second tap reaches nothing; back after the visit, the banner reports closed.
        f.Host.Tap(at);
        // The visit outlasts this half second and ends within the next one.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(["loaded", "opening", "left"], log.Events);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(["loaded", "opening", "left", "closed"], log.Events);
        Assert.True(log.AllOnMainThread);
        f.Host.Tap(at);
        f.Host.Step(2);
        Assert.Equal(["loaded", "opening", "left", "closed", "opening", "left"], log.Events);

        // A touch elsewhere still reaches the game.
        f.Host.TouchDown(new Vector2(640f, 300f));
        f.Host.Step();
        // At y 300 the touch is well above the banner's top edge at 645.
        Assert.True(f.Host.Runtime.SceneInput.TouchDown);
    }

    [Fact]
    public void Interstitial_covers_the_window_and_its_close_button_appears_after_a_moment()
    {
        using var f = new TestAdsFixture();
        var inter = f.Sdk.CreateInterstitial(SampleBanner);
        var log = new AdEventLog();
        log.Watch(inter);
        inter.LoadAd(TestAdsFixture.ChildRequest);
        inter.Show();
        // Show before the answer does nothing and is not remembered: the ad is still loaded a
        // second later, whereas a real Show uses it up.
        Assert.Empty(f.OpenAds);
        f.Host.StepSeconds(1f);
        Assert.True(inter.IsLoaded());

        inter.Show();
        Assert.False(inter.IsLoaded());
        var ad = Assert.Single(f.OpenAds);
        Assert.True(ad.IsModal);
        Assert.Equal(new Engine.Core.RectF(0f, 0f, 1280f, 720f), ad.Bounds);
        f.Host.StepSeconds(1.4f);
        // The close button is missing after 1.4 s and present after the two tap steps and 0.2 s
        // more.
        Assert.Null(ad.CloseButton);

        // A tap on the ad itself leaves the application; the game behind gets nothing.
        f.Host.TouchDown(new Vector2(640f, 360f));
        f.Host.Step();
        Assert.False(f.Host.Runtime.SceneInput.TouchDown);
        f.Host.TouchUp(new Vector2(640f, 360f));
        f.Host.Step();

        f.Host.StepSeconds(0.2f);
        Assert.NotNull(ad.CloseButton);
        f.TapClose();
        f.Host.Step(2);
        Assert.Empty(f.OpenAds);
        // For an interstitial "opening" comes from Show, not from the tap, and "closed" comes from
        // the close button, not from the return.
        Assert.Equal(["loaded", "opening", "left", "closed"], log.Events);
        Assert.True(log.AllOnMainThread);

        // One load pays for one showing, so a second Show without a new load opens nothing.
        inter.Show();
        Assert.Empty(f.OpenAds);
    }

    [Fact]
    public void Rewarded_video_gives_the_reward_when_the_countdown_runs_out()
    {
        using var f = new TestAdsFixture();
        var video = f.Sdk.RewardBasedVideo;
        // The rewarded video is one shared object, and its unit id is given at each load instead
        // of at creation.
        Assert.Same(video, f.Sdk.RewardBasedVideo);
        var log = new AdEventLog();
        log.Watch(video);
        video.LoadAd(TestAdsFixture.ChildRequest, "ca-app-pub-3940256099942544/5224354917");
        f.Host.StepSeconds(1f);
        video.Show();
        Assert.False(video.IsLoaded());
        var ad = (RewardedVideoOverlay)Assert.Single(f.OpenAds);
        Assert.True(ad.IsModal);
        // Unlike the interstitial, the video can be closed from the start, at the price of the
        // reward.
        Assert.NotNull(ad.CloseButton);

        // Brackets the countdown: no reward at 4.9 s, reward by 5.2 s.
        f.Host.StepSeconds(4.9f);
        Assert.DoesNotContain("rewarded", log.Events);
        f.Host.StepSeconds(0.3f);
        Assert.True(ad.IsRewarded);
        // Earning the reward does not close the video; the player must.
        Assert.Single(f.OpenAds);
        f.TapClose();
        f.Host.Step(2);
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], log.Events);
        Assert.True(log.AllOnMainThread);
    }

    [Fact]
    public void Rewarded_video_closed_early_gives_no_reward()
    {
        using var f = new TestAdsFixture();
        var video = f.Sdk.RewardBasedVideo;
        var log = new AdEventLog();
        log.Watch(video);
        video.LoadAd(TestAdsFixture.ChildRequest, "ca-app-pub-3940256099942544/5224354917");
        f.Host.StepSeconds(1f);
        video.Show();
        f.Host.StepSeconds(2f);
        f.TapClose();
        // Runs to 8 s after Show, past the point where the countdown would have ended, so a late
        // reward would be caught.
        f.Host.StepSeconds(6f);
        Assert.Equal(["loaded", "opening", "started", "closed"], log.Events);
        Assert.Empty(f.OpenAds);
    }

    [Fact]
    public void Initialisation_keeps_the_app_id_and_option()
    {
        using var f = new TestAdsFixture();
        f.Sdk.SetiOSAppPauseOnBackground(true);
        f.Sdk.Initialize("ca-app-pub-3940256099942544~3347511713");
        // The option was set before Initialize and must survive it.
        Assert.True(f.Sdk.PauseOnBackground);
        Assert.Equal("ca-app-pub-3940256099942544~3347511713", f.Sdk.AppId);
    }
}
