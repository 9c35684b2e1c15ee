/*
 * Tests the banner rotation: which unit is asked for, which is on screen and when a failed round
 * starts over. Start builds an AdsFixture with banners on and runs the creation chain, which
 * creates and loads the top unit alone. A test then raises SDK events on the fake banners and
 * reads the outcome from Rotation, the fakes and the log. While nothing is on screen, failures
 * move the request down from high to medium to low. In mm_bannersView, index 2 is high and 1 is
 * medium.
 */
using Game.Ads;
using Game.Platform;
using static Game.Ads.QBanners;

namespace Game.Tests.Ads;

[Collection("process")]
public sealed class BannerRotationTests
{
    private static AdsFixture Start(int width = 1280, int height = 720, int? supportFigure = null)
    {
        var f = new AdsFixture(width, height, supportFigure, banners: true);
        f.CreateHolders();
        return f;
    }

    /// <summary>
    /// Reads the static on use, so it gives the rotation made by the current test; Start must have
    /// run first.
    /// </summary>
    private static QBanners Rotation => QBanners.mc_this!;

    /// <summary>
    /// The boundary lies between 400 and 401 in landscape: 400 gives the fixed size, 401 the smart
    /// one. Portrait gives smart even at 100, and so does having no support object.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 400, false)]
    [InlineData(1280, 720, 401, true)]
    [InlineData(720, 1280, 100, true)]
    [InlineData(1280, 720, null, true)]
    public void Size_is_chosen_from_orientation_and_support_figure(int width, int height, int? supportFigure, bool smart)
    {
        using var f = Start(width, height, supportFigure);
        var top = f.Sdk.Banners.Single();
        Assert.Equal(smart ? AdSize.SmartBanner : AdSize.Banner, top.Size);
        Assert.Equal(AdPosition.Bottom, top.Position);
    }

    [Fact]
    public void Start_loads_only_the_top_unit_with_a_child_directed_request()
    {
        using var f = Start();
        var top = f.Sdk.Banners.Single();
        Assert.Equal("banner-high", top.AdUnitId);
        Assert.True(Assert.Single(top.Loads).TagForChildDirectedTreatment);
        Assert.Equal(AdUnitLoadStatus.loading, Rotation.mm_bannersView[2].me_adUnitLoadStatus);
        Assert.Equal(AdUnitLoadStatus.none, Rotation.mm_bannersView[1].me_adUnitLoadStatus);
        Assert.Same(Rotation, f.Manager.mc_banners);
    }

    [Fact]
    public void Higher_unit_replaces_lower_and_lower_never_replaces_higher()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        high.Failed("No Fill");
        var medium = f.Sdk.Banner("banner-medium");
        Assert.Single(medium.Loads);

        medium.Loaded();
        Assert.Same(Rotation.mm_bannersView[1], Rotation.mc_bannerActive);
        Assert.True(medium.Visible);

        // The high banner reports again (the SDK refreshes it): it takes the screen.
        high.Loaded();
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        Assert.False(medium.Visible);
        Assert.True(high.Visible);

        medium.Loaded();
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        Assert.False(medium.Visible);
        Assert.True(high.Visible);

        // A lower unit failing while another one is on screen changes nothing.
        medium.Failed("No Fill");
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        // Two banners means the low unit was not requested, although the medium one failed.
        Assert.Equal(2, f.Sdk.Banners.Count);
    }

    [Fact]
    public void Repeated_load_of_active_unit_logs_and_recomputes_height_only()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        high.Loaded();
        high.HeightInPixels = 72f;
        high.Loaded();
        Assert.Equal(2, f.Warnings.Count(w => w == ">__Banner: Loaded - index = 2"));
        // 72 of 720 pixels, on a scale where the full window height is 2, gives 0.2.
        Assert.Equal(72f / 720f * 2f, Rotation.m_bannerHeight, 5);
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        Assert.True(high.Visible);
        Assert.Single(f.Sdk.Banners);
    }

    [Fact]
    public void Active_high_unit_failing_goes_off_screen_and_asks_no_one_else()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        high.Loaded();
        high.Failed("No Fill");
        Assert.Null(Rotation.mc_bannerActive);
        Assert.False(high.Visible);
        // Unlike a failure during the first load, losing the active high unit neither creates the
        // medium one nor schedules a restart.
        Assert.Single(f.Sdk.Banners);
        Assert.Equal(0, f.Host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void Fall_through_reaches_lowest_and_stops_without_network_errors()
    {
        using var f = Start();
        f.Sdk.Banner("banner-high").Failed("No Fill");
        f.Sdk.Banner("banner-medium").Failed("Invalid Request");
        f.Sdk.Banner("banner-low").Failed("No Fill");
        Assert.Equal(["banner-high", "banner-medium", "banner-low"], f.Sdk.Banners.Select(b => b.AdUnitId));
        Assert.Equal(0, f.Host.Runtime.Scheduler.RoutineCount);
        // Steps past the time in which a restart would come. None does, since a restart needs a
        // unit that failed with a network error, and the count stays at 3.
        f.Host.StepSeconds(25f);
        Assert.Equal(3, f.Sdk.Banners.Count);
        Assert.All(f.Sdk.Banners, b => Assert.False(b.Destroyed));
    }

    [Fact]
    public void Network_error_units_are_torn_down_and_rotation_restarts_from_top()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        high.Failed("Network Error");
        var medium = f.Sdk.Banner("banner-medium");
        medium.Failed("No Fill");
        var low = f.Sdk.Banner("banner-low");

        // The high unit loads after its network error, then goes off screen with a message of no known cause.
        high.Loaded();
        // Takes the high unit off screen, because a lower unit's failure is ignored while another
        // is showing. The unknown message keeps the earlier network code, which later marks this
        // unit for tear-down.
        high.Failed("Timeout");
        Assert.Equal(BannerFailedCode._NETWORK_ERROR, Rotation.mm_bannersView[2].me_failedCode);

        // The lowest unit's failure triggers the check: high and low carry a network code and are
        // destroyed, while medium, with No Fill, is kept.
        low.Failed("Network Error");
        Assert.True(high.Destroyed);
        Assert.True(low.Destroyed);
        Assert.False(medium.Destroyed);
        Assert.Null(Rotation.mm_bannersView[2].m_bannerView);
        // The handlers are detached too, so a late event from the destroyed banner does not reach
        // the rotation.
        Assert.False(high.HasSubscribers);
        Assert.Equal(1, f.Host.Runtime.Scheduler.RoutineCount);

        // No restart comes within 9.9 seconds, and exactly one new banner exists after about 21.1
        // in total, which brackets the delay without tying the test to a frame.
        f.Host.StepSeconds(9.9f);
        Assert.Equal(3, f.Sdk.Banners.Count);
        f.Host.StepSeconds(11.2f);
        Assert.Equal(4, f.Sdk.Banners.Count);
        Assert.Equal("banner-high", f.Sdk.Banners[^1].AdUnitId);
        Assert.Equal(AdUnitLoadStatus.loading, Rotation.mm_bannersView[2].me_adUnitLoadStatus);
    }

    [Fact]
    public void Active_lowest_unit_failing_runs_the_restart_check()
    {
        using var f = Start();
        f.Sdk.Banner("banner-high").Failed("Network Error");
        f.Sdk.Banner("banner-medium").Failed("No Fill");
        var low = f.Sdk.Banner("banner-low");
        low.Loaded();
        Assert.True(low.Visible);
        // Low is both active and last in line, so its failure clears the screen and also runs the
        // check, which the high unit's network error satisfies. Low itself failed with No Fill and
        // is kept.
        low.Failed("No Fill");
        Assert.False(low.Visible);
        Assert.Null(Rotation.mc_bannerActive);
        Assert.Equal(1, f.Host.Runtime.Scheduler.RoutineCount);
        Assert.True(f.Sdk.Banner("banner-high").Destroyed);
        Assert.False(low.Destroyed);
    }

    [Theory]
    [InlineData("No Fill", BannerFailedCode._NO_FILL)]
    [InlineData("Network Error", BannerFailedCode._NETWORK_ERROR)]
    [InlineData("Invalid Request", BannerFailedCode._INVALID_REQUEST)]
    [InlineData("Internal Error", BannerFailedCode._INTERNAL_ERROR)]
    [InlineData("no fill", BannerFailedCode._INTERNAL_ERROR)]
    [InlineData("Timeout", BannerFailedCode._INTERNAL_ERROR)]
    [InlineData("", BannerFailedCode._INTERNAL_ERROR)]
    public void Failure_message_selects_code_exactly_or_keeps_the_last_one(string message, BannerFailedCode expected)
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        Assert.Equal(BannerFailedCode._NONE, Rotation.mm_bannersView[2].me_failedCode);
        // Sets a known code first, so the second failure shows whether the message replaced it.
        // Matching is case-sensitive: No Fill changes the code, while no fill, Timeout and an
        // empty text leave the internal error.
        high.Failed("Internal Error");
        high.Failed(message);
        Assert.Equal(expected, Rotation.mm_bannersView[2].me_failedCode);
        Assert.Equal(AdUnitLoadStatus.failed, Rotation.mm_bannersView[2].me_adUnitLoadStatus);
        Assert.Contains(">__Banner: FailedToLoad - index = 2 : EMesage =" + message, f.Warnings);
    }

    [Fact]
    public void Height_is_on_the_two_unit_scale_and_follows_every_report()
    {
        using var f = Start(1080, 1920);
        var heard = new List<float>();
        mDel_onBannerHeight = heard.Add;
        // Zero until a unit reports. After that the value is pixels / 1920 * 2: 100 gives
        // 0.1041667, 192 gives 0.2 and 96 gives 0.1.
        Assert.Equal(0f, Rotation.GetBannerHeight());
        var high = f.Sdk.Banner("banner-high");
        high.Failed("No Fill");
        Assert.Equal(0.1041667f, Rotation.GetBannerHeight(), 6);

        var medium = f.Sdk.Banner("banner-medium");
        medium.HeightInPixels = 192f;
        medium.Loaded();
        Assert.Equal(0.2f, Rotation.GetBannerHeight(), 6);

        // A report of a unit that is not on screen still sets the height.
        high.HeightInPixels = 96f;
        high.Failed("No Fill");
        Assert.Same(Rotation.mm_bannersView[1], Rotation.mc_bannerActive);
        Assert.Equal(0.1f, Rotation.GetBannerHeight(), 6);
        Assert.Equal(3, heard.Count);
        Assert.Equal(0.1041667f, heard[0], 6);
        Assert.Equal(0.1f, f.Manager.GetBannerHeight(), 6);
    }

    [Fact]
    public void Other_events_log_and_report_clicks()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        high.Loaded();
        high.Opened();
        high.Closed();
        high.LeftApplication();
        // LeftApplication adds no banner line to the log, so four raised events leave three
        // warnings, and together they send a single click event.
        Assert.Equal(
            [">__Banner: Loaded - index = 2", ">__Banner: Show - index = 2", ">__Banner: Closed - index = 2"],
            f.Warnings.Where(w => w.StartsWith(">__Banner", StringComparison.Ordinal)));
        Assert.Equal(["BannerClick:1"], f.Events);
    }

    [Fact]
    public void Show_and_hide_act_on_the_active_unit_and_respect_the_switch()
    {
        using var f = Start();
        // Called while no unit is active: both calls must return without throwing and leave the
        // loading banner hidden.
        Rotation.Show();
        Rotation.Hide();
        var high = f.Sdk.Banner("banner-high");
        Assert.False(high.Visible);

        high.Loaded();
        Rotation.Hide();
        Assert.False(high.Visible);
        // The switch blocks Show but does not drop the active unit, so clearing it and calling
        // Show again brings the banner back.
        QSupport.m_isDisableAds = true;
        Rotation.Show();
        Assert.False(high.Visible);
        QSupport.m_isDisableAds = false;
        Rotation.Show();
        Assert.True(high.Visible);
    }

    [Fact]
    public void Loaded_while_ads_are_disabled_becomes_active_but_stays_hidden()
    {
        using var f = Start();
        QSupport.m_isDisableAds = true;
        var high = f.Sdk.Banner("banner-high");
        high.Loaded();
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        Assert.False(high.Visible);
    }

    [Fact]
    public void Events_raised_on_another_thread_run_on_the_main_thread()
    {
        using var f = Start();
        var high = f.Sdk.Banner("banner-high");
        int mainThread = Environment.CurrentManagedThreadId;
        int? handlerThread = null;
        mDel_onBannerHeight = _ => handlerThread = Environment.CurrentManagedThreadId;

        var sdkThread = new Thread(() => high.Loaded());
        sdkThread.Start();
        // Waiting for the thread ensures that the event has been raised before the checks, so
        // their empty result means it was held back, not that it had yet to happen. The next Step
        // then runs the handler.
        sdkThread.Join();
        Assert.Null(Rotation.mc_bannerActive);
        Assert.DoesNotContain(">__Banner: Loaded - index = 2", f.Warnings);

        f.Host.Step();
        Assert.Same(Rotation.mm_bannersView[2], Rotation.mc_bannerActive);
        Assert.Equal(mainThread, handlerThread);
        Assert.Contains(">__Banner: Loaded - index = 2", f.Warnings);
    }

    [Fact]
    public void Second_rotation_registers_nothing_and_loads_nothing()
    {
        using var f = Start();
        // The first rotation keeps the static, so a second instance stays empty and no further
        // banner is created.
        var second = new QBanners();
        Assert.Same(Rotation, QBanners.mc_this);
        Assert.Empty(second.mm_bannersView);
        Assert.Single(f.Sdk.Banners);
    }
}
