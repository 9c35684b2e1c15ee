/*
 * Checks how QInters rotates three interstitial units: loading starts with the high tier, and each
 * failure moves one tier down. When the low tier fails too, a scheduled routine waits and starts
 * again from the top. Show either displays the active unit and moves the interval forward, or
 * records a miss and asks for the top unit again. Start must create the holders before Rotation is
 * read; tests then play the SDK by raising Loaded, Failed or Closed on its interstitials.
 */
using Engine.Timing;
using Game.Ads;
using static Game.Ads.QBanners;

namespace Game.Tests.Ads;

[Collection("process")]
public sealed class InterRotationTests
{
    private static AdsFixture Start(bool reward = false)
    {
        var f = new AdsFixture(inters: true, reward: reward);
        // Creating the holders sets QInters.mc_this, which Rotation reads, and begins loading the
        // high unit.
        f.CreateHolders();
        return f;
    }

    private static QInters Rotation => QInters.mc_this!;

    /// <summary>
    /// Index 2 is the high tier, 1 the medium and 0 the low, the reverse of the loading order.
    /// </summary>
    private static AdUnitLoadStatus Status(int index) => Rotation.mm_intersView[index].me_adUnitLoadStatus;

    [Fact]
    public void Start_loads_the_top_unit_and_continues_the_chain()
    {
        using var f = Start(reward: true);
        // Single throws unless there is exactly one interstitial, so this also proves that the
        // lower tiers have not been touched.
        var top = f.Sdk.Interstitials.Single();
        Assert.Equal("inter-high", top.AdUnitId);
        Assert.True(Assert.Single(top.Loads).TagForChildDirectedTreatment);
        Assert.Equal(AdUnitLoadStatus.loading, Status(2));
        // A start value far below zero lets the first request through even at game time 0.
        Assert.Equal(-100f, Rotation.m_lastShowTime);
        Assert.NotNull(f.Manager.mc_rewards);
        Assert.Same(Rotation, f.Manager.mc_inters);
    }

    [Fact]
    public void Failures_fall_through_then_restart_from_the_top_after_a_pause()
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        high.Failed();
        // The failure texts differ on purpose: the next tier is tried whatever the reason says.
        f.Sdk.Inter("inter-medium").Failed("Network Error");
        f.Sdk.Inter("inter-low").Failed("anything");
        Assert.Equal(["inter-high", "inter-medium", "inter-low"], f.Sdk.Interstitials.Select(i => i.AdUnitId));
        // The one routine is the wait before the restart.
        Assert.Equal(1, f.Host.Runtime.Scheduler.RoutineCount);
        Assert.Empty(f.Warnings);

        // Nothing reloads after 20.9 seconds, but a fourth load exists after 34.1 in total, so the
        // pause ends somewhere between the two.
        f.Host.StepSeconds(20.9f);
        Assert.Equal(3, f.Sdk.Interstitials.Count);
        f.Host.StepSeconds(13.2f);
        Assert.Equal(4, f.Sdk.Interstitials.Count);
        Assert.Equal("inter-high", f.Sdk.Interstitials[^1].AdUnitId);

        // The reload replaced the failed SDK object and let go of it.
        Assert.True(high.Destroyed);
        Assert.False(high.HasSubscribers);
        Assert.Same(f.Sdk.Interstitials[^1], Rotation.mm_intersView[2].m_interView);
    }

    /// <summary>
    /// The offset places the stored time relative to now. Equal is still refused: game time must be
    /// strictly greater, so 0 fails and -0.01 passes.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, false)]
    [InlineData(-0.01f, true)]
    public void Interval_refuses_until_game_time_has_passed_it(float offset, bool shown)
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        high.Loaded();
        Rotation.m_lastShowTime = Time.GameTime + offset;
        Rotation.Show();
        Assert.Equal(shown ? 1 : 0, high.Shows);
        // A request refused by the interval leaves no event at all, whereas a miss records
        // "InterShow:false".
        Assert.Equal(shown ? ["InterShow:true"] : [], f.Events);
        Assert.Single(f.Sdk.Interstitials);
    }

    [Fact]
    public void Shown_ad_moves_the_interval_and_a_second_request_inside_it_is_silent()
    {
        using var f = Start();
        f.Host.StepSeconds(1f);
        var high = f.Sdk.Inter("inter-high");
        high.Loaded();
        float now = Time.GameTime;
        Rotation.Show();
        // Despite its name, the field holds the end of the interval, 30 seconds after the show. A
        // show at second 1 blocks requests until second 31 has passed.
        Assert.Equal(now + 30f, Rotation.m_lastShowTime);
        high.Closed();
        // Closing the ad reloads the top unit at once, as a new SDK object.
        Assert.Equal(AdUnitLoadStatus.loading, Status(2));
        // Makes an ad ready again, so that only the interval can explain the refusal below.
        f.Sdk.Interstitials[^1].Loaded();

        f.Host.StepSeconds(10f);
        Rotation.Show();
        Assert.Equal(["InterShow:true"], f.Events);
        Assert.Equal(0, f.Sdk.Interstitials[^1].Shows);
    }

    [Fact]
    public void Request_before_any_load_misses_without_a_new_load_while_the_top_is_loading()
    {
        using var f = Start();
        Rotation.Show();
        Assert.Equal(["InterShow:false"], f.Events);
        Assert.Single(f.Sdk.Interstitials);
        // A miss does not move the interval, so the next request is not held back by it.
        Assert.Equal(-100f, Rotation.m_lastShowTime);
    }

    [Fact]
    public void Miss_during_the_restart_wait_cancels_it_and_loads_the_top_at_once()
    {
        using var f = Start();
        f.Sdk.Inter("inter-high").Failed();
        f.Sdk.Inter("inter-medium").Failed();
        f.Sdk.Inter("inter-low").Failed();
        // Five seconds are well inside the restart wait, so the routine is still pending when the
        // request arrives.
        f.Host.StepSeconds(5f);
        Rotation.Show();
        Assert.Equal(["InterShow:false"], f.Events);
        Assert.Equal(4, f.Sdk.Interstitials.Count);
        Assert.Equal("inter-high", f.Sdk.Interstitials[^1].AdUnitId);

        // The cancelled wait never fires.
        f.Host.StepSeconds(40f);
        // Forty seconds would outlast the wait; a routine left running would have added a fifth
        // interstitial.
        Assert.Equal(4, f.Sdk.Interstitials.Count);
        Assert.Equal(0, f.Host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void Medium_ad_is_shown_when_the_top_failed()
    {
        using var f = Start();
        f.Sdk.Inter("inter-high").Failed();
        var medium = f.Sdk.Inter("inter-medium");
        medium.Loaded();
        Rotation.Show();
        Assert.Equal(1, medium.Shows);
        Assert.Equal(["InterShow:true"], f.Events);
    }

    [Fact]
    public void Last_loaded_unit_is_active_and_after_its_close_requests_miss()
    {
        using var f = Start();
        f.Sdk.Inter("inter-high").Failed();
        var medium = f.Sdk.Inter("inter-medium");

        // A miss while the cascade runs sets the top loading too: two units load at once.
        Rotation.Show();
        // Fetched again because the miss gave the high unit a new SDK object; the failed one is no
        // longer in use.
        var high = f.Sdk.Inter("inter-high");
        Assert.Equal(AdUnitLoadStatus.loading, Status(2));
        high.Loaded();
        // Medium reports last and so becomes active, although the high tier is ready as well:
        // arrival order decides, not tier.
        medium.Loaded();
        Assert.Same(Rotation.mm_intersView[1], Rotation.mc_interActive);

        Rotation.Show();
        Assert.Equal(1, medium.Shows);
        medium.Closed();
        // The closed unit is left unloaded yet stays the active one, which sets up the miss below.
        Assert.Equal(AdUnitLoadStatus.none, Status(1));
        Assert.Same(Rotation.mm_intersView[1], Rotation.mc_interActive);

        // The high unit is ready but loaded before the one just shown: the next request misses.
        Rotation.m_lastShowTime = -100f;
        // The interval was opened by hand just before, so the miss comes from the active unit not
        // being ready. The count shows that a top unit already loaded is not loaded again.
        int before = f.Sdk.Interstitials.Count;
        Rotation.Show();
        Assert.Equal(0, high.Shows);
        Assert.Equal(["InterShow:false", "InterShow:true", "InterShow:false"], f.Events);
        Assert.Equal(before, f.Sdk.Interstitials.Count);
    }

    [Fact]
    public void Disabled_ads_still_count_as_shown()
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        high.Loaded();
        QSupport.m_isDisableAds = true;
        Rotation.Show();
        Assert.Equal(0, high.Shows);
        // The switch stops the SDK show only. The rotation still reports true and moves the
        // interval, so the event alone does not prove that an ad appeared.
        Assert.Equal(["InterShow:true"], f.Events);
        Assert.True(Rotation.m_lastShowTime > 0f);
    }

    [Fact]
    public void Loaded_or_loading_unit_ignores_further_load_requests()
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        // Asked once while loading and once when ready; either way the unit keeps its SDK object
        // and its single load.
        Rotation.InterViewInit();
        high.Loaded();
        Rotation.InterViewInit();
        Assert.Single(f.Sdk.Interstitials);
        Assert.Single(high.Loads);
        Assert.True(Rotation.mm_intersView[2].IsReady());
    }

    [Fact]
    public void Leaving_the_application_reports_a_click()
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        high.Loaded();
        high.LeftApplication();
        Assert.Equal(["InterClick:1"], f.Events);
    }

    [Fact]
    public void Events_raised_on_another_thread_run_on_the_main_thread()
    {
        using var f = Start();
        var high = f.Sdk.Inter("inter-high");
        var sdkThread = new Thread(() => high.Loaded());
        sdkThread.Start();
        // Joining guarantees that the event has been raised before the status is read. Still
        // seeing loading then proves that the handler was put off, and the step is what runs it.
        sdkThread.Join();
        Assert.Equal(AdUnitLoadStatus.loading, Status(2));
        f.Host.Step();
        Assert.Equal(AdUnitLoadStatus.ready, Status(2));
        Assert.Same(Rotation.mm_intersView[2], Rotation.mc_interActive);
    }
}
