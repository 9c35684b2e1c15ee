/*
 * Checks how the game's ad code behaves when the SDK beneath it fills, refuses or fails its
 * requests. StartAdsLayer must come first; the three seconds stepped after it in most tests let
 * the first loads be answered. The tests then call the manager as the game would and read the
 * outcome from the fixture: open overlays, logged warnings, reported events and the answers given
 * to callbacks. The layer is reached through static members, so these tests must not run in
 * parallel.
 */
using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Engine.Timing;
using Game.Ads;

namespace Desktop.Tests.StandIns;

/// <summary>The advertising layer started from the game's templates over the desktop test-ads SDK.</summary>
[Collection("process")]
public sealed class TestAdsSystemTests
{
    /// <summary>
    /// Read anew at each use, so a test sees the manager current after its own StartAdsLayer.
    /// </summary>
    private static QuarnManager Ads => QuarnManager.getInstance!;

    [Fact]
    public void Offline_shows_nothing_logs_every_failure_and_schedules_the_restarts()
    {
        using var f = new TestAdsFixture(AdFillPlan.Offline);
        f.StartAdsLayer();
        f.Host.StepSeconds(3f);

        Assert.Empty(f.OpenAds);
        // Banners are tried from index 2 down to 0. "Invalid Request" is the SDK's answer to an
        // empty unit id, so only index 0 gets as far as the offline failure.
        Assert.Equal(
        [
            ">__Banner: FailedToLoad - index = 2 : EMesage =Invalid Request",
            ">__Banner: FailedToLoad - index = 1 : EMesage =Invalid Request",
            ">__Banner: FailedToLoad - index = 0 : EMesage =Network Error",
        ],
        f.Warnings.Where(w => w.StartsWith(">__Banner", StringComparison.Ordinal)));

        // Banner restart, interstitial restart and rewarded reload are all waiting.
        Assert.Equal(3, f.Host.Runtime.Scheduler.RoutineCount);
        Assert.Null(QBanners.mc_this!.mm_bannersView[0].m_bannerView);
        Assert.NotNull(QBanners.mc_this.mm_bannersView[2].m_bannerView);

        Ads.InterstitialShow();
        f.Host.Step();
        Assert.Empty(f.OpenAds);
        // A show that fails is still reported, with false.
        Assert.Contains("InterShow:false", f.Events);

        var answers = new List<bool>();
        Ads.RewardShowIgnore((r, _, _) => answers.Add(r), "k", "v");
        // The refusal arrives inside the call, with no step between.
        Assert.Equal([false], answers);

        int before = f.Sdk.Requests.Count;
        f.Host.StepSeconds(22f);
        // Index 0 has a unit id, so a new request with an empty one shows that the restart began
        // again from a higher index.
        Assert.Contains(f.Sdk.Requests.Skip(before), r => r.Kind == TestAdKind.Banner && r.AdUnitId == "");
        Assert.Empty(f.OpenAds);
    }

    [Fact]
    public void Fill_shows_the_test_banner_and_an_interstitial_the_autoplayer_can_close()
    {
        using var f = new TestAdsFixture(AdFillPlan.Fill);
        f.StartAdsLayer();
        f.Host.StepSeconds(3f);

        var banner = Assert.Single(f.OpenAds);
        Assert.Equal(TestAdKind.Banner, banner.Kind);
        Assert.Contains(">__Banner: Loaded - index = 0", f.Warnings);
        Assert.True(Ads.BannerGetHeight() > 0f);
        Assert.All(f.Sdk.Requests, r => Assert.True(r.ChildDirected));

        Ads.InterstitialShow();
        f.Host.Step();
        Assert.Equal(["InterShow:true"], f.Events.Where(e => e.StartsWith("Inter", StringComparison.Ordinal)));
        // The newest overlay is last in the list, above the banner.
        Assert.Equal(TestAdKind.Interstitial, f.OpenAds[^1].Kind);
        Assert.Null(f.OpenAds[^1].CloseButton);
        Assert.True(f.Host.StepUntil(() => f.OpenAds[^1].CloseButton is not null, 3f));
        f.TapClose();
        f.Host.Step(2);
        // Closing the interstitial leaves the banner up.
        Assert.Equal([TestAdKind.Banner], f.OpenAds.Select(a => a.Kind));

        // Inside the interval nothing more is shown or reported.
        Ads.InterstitialShow();
        f.Host.Step();
        Assert.Single(f.OpenAds);
        Assert.Single(f.Events, e => e.StartsWith("InterShow", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_on_the_games_banner_writes_its_show_and_on_return_its_closed_line_and_counts_one_click()
    {
        using var f = new TestAdsFixture(AdFillPlan.Fill);
        f.StartAdsLayer();
        f.Host.StepSeconds(3f);
        var banner = Assert.Single(f.OpenAds);

        // Taps the centre: bounds at (0, 645) of 1280 x 75 would give (640, 682.5).
        f.Tap(new Vector2(banner.Bounds.X + (banner.Bounds.Width / 2f), banner.Bounds.Y + (banner.Bounds.Height / 2f)));
        f.Host.Step(2);
        Assert.Contains(">__Banner: Show - index = 0", f.Warnings);
        Assert.DoesNotContain(">__Banner: Closed - index = 0", f.Warnings);
        Assert.Single(f.Events, e => e.StartsWith("BannerClick", StringComparison.Ordinal));

        f.Host.StepSeconds(1f);
        var lines = f.Warnings.ToList();
        // IndexOf gives -1 for a missing line, so this also fails if the closed line was never
        // written; the show line is known to be present.
        Assert.True(lines.IndexOf(">__Banner: Show - index = 0") < lines.IndexOf(">__Banner: Closed - index = 0"));
        Assert.Single(f.Events, e => e.StartsWith("BannerClick", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewarded_request_hears_exactly_one_answer(bool watchToTheEnd)
    {
        using var f = new TestAdsFixture(AdFillPlan.Fill);
        f.StartAdsLayer();
        f.Host.StepSeconds(3f);
        var answers = new List<(bool, string, string)>();
        Ads.RewardShow((r, k, v) => answers.Add((r, k, v)), "stars", "3");
        Assert.Equal(TestAdKind.RewardedVideo, f.OpenAds[^1].Kind);

        // The reward comes about 5 s in, so 5.5 s earns it and 1 s does not.
        f.Host.StepSeconds(watchToTheEnd ? 5.5f : 1f);
        f.TapClose();
        // Leaves time for a second answer, which would break the single-entry check below.
        f.Host.StepSeconds(8f);
        Assert.Equal([(watchToTheEnd, "stars", "3")], answers);
        // Despite its name, the field holds a moment still ahead of game time after a showing.
        Assert.True(QRewards.m_lastShowTime > Time.GameTime);
        Assert.True(Ads.RewardAddLoadingStatus(_ => { }));
    }

    [Theory]
    [InlineData(AdFillPlan.Fill)]
    [InlineData(AdFillPlan.NoFill)]
    [InlineData(AdFillPlan.Offline)]
    [InlineData(AdFillPlan.Flaky)]
    public void Player_who_closes_every_ad_plays_on_under_every_plan(AdFillPlan plan)
    {
        // The fixed seed makes the Flaky run repeatable.
        using var f = new TestAdsFixture(plan, seed: 5);
        f.StartAdsLayer();
        float stuck = 0f;
        for (int second = 0; second < 150; second++)
        {
            // Asks at seconds 0, 7, 14 and so on; the rewarded request below comes at 0, 40, 80
            // and 120.
            if (second % 7 == 0)
                Ads.InterstitialShow();
            if (second % 40 == 0)
                Ads.RewardShowIgnore((_, _, _) => { }, "k", "v");
            f.Host.StepSeconds(1f);
            // Banners are not modal and may stay, so only covering ads count as blocking.
            var top = f.OpenAds.LastOrDefault(a => a.IsModal);
            if (top is null)
            {
                stuck = 0f;
                continue;
            }
            stuck += 1f;
            // An interstitial is closed once it has a button, a video only after its reward, which
            // makes videos the longest wait.
            if (top.CloseButton is not null && (top is not RewardedVideoOverlay video || video.IsRewarded))
                f.TapClose();
            // Counts seconds in a row with any modal ad up, so ads following without a gap add
            // together. A video needs about 5 s plus the tap, within the limit of 8.
            Assert.True(stuck < 8f, $"a {top.Kind} stayed up");
        }
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        Assert.Contains(f.Events, e => e.StartsWith("InterShow", StringComparison.Ordinal));
        // Only Fill guarantees a showing; under the other plans a report of either result is
        // enough.
        if (plan == AdFillPlan.Fill)
            Assert.Contains("InterShow:true", f.Events);
    }
}
