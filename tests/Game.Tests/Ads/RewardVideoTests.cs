/*
 * Follows rewarded video from request to answer: a request ends in exactly one callback, either at
 * once with false or later when the video rewards or closes. Start builds the holders on the fake
 * SDK; tests then raise the video's Loaded, Rewarded, Closed and Failed events by hand and compare
 * the answers, the number of shows and the number of loads. The holder, its open flag, its waiting
 * callback and the time limit between videos are static, so they are shared by all requests of a
 * run. Reload delays and the time limit are tested by stepping the host's clock.
 */
using Engine.Timing;
using Game.Ads;
using static Game.Ads.QBanners;

namespace Game.Tests.Ads;

/// <summary>
/// The static holder and view state would be mixed up by tests running side by side; one collection
/// keeps them in sequence.
/// </summary>
[Collection("process")]
public sealed class RewardVideoTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this list starts empty every time.
    /// </summary>
    private readonly List<(bool Rewarded, string Key, string Value)> _answers = [];

    private void Answer(bool rewarded, string key, string value) => _answers.Add((rewarded, key, value));

    private static AdsFixture Start()
    {
        var f = new AdsFixture(reward: true);
        f.CreateHolders();
        f.Host.StepSeconds(1f);
        return f;
    }

    private static QRewards Holder => QRewards.mc_this!;

    private static AdUnitLoadStatus Status => Holder.m_rewardView.me_adUnitLoadStatus;

    [Fact]
    public void Start_subscribes_to_the_shared_video_once_and_loads()
    {
        using var f = Start();
        Assert.Same(Holder, f.Manager.mc_rewards);
        Assert.Equal(0, Holder.m_rewardView.m_index);
        Assert.Same(f.Sdk.Rewarded, Holder.m_rewardView.m_rewardView);
        Assert.True(f.Sdk.Rewarded.HasSubscribers);
        Assert.True(QRewardView.m_isInit);
        var load = Assert.Single(f.Sdk.Rewarded.Loads);
        Assert.Equal("reward", load.AdUnitId);
        Assert.True(load.Request.TagForChildDirectedTreatment);
        Assert.Equal(AdUnitLoadStatus.loading, Status);

        // A second holder finds the static m_isInit already set. It neither fetches the video
        // object again nor loads, so events are not subscribed twice and a reward is not answered
        // twice.
        _ = new QRewards();
        Assert.Equal(1, f.Sdk.RewardedFetches);
        Assert.Single(f.Sdk.Rewarded.Loads);
    }

    [Fact]
    public void Reward_then_close_answers_once_with_true_and_reloads()
    {
        using var f = Start();
        var heard = new List<bool>();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        Assert.True(Holder.AddLoadingStatus(heard.Add));
        Assert.Empty(heard);

        Holder.Show(false, Answer, "coins", "5");
        Assert.Equal(1, video.Shows);
        Assert.Empty(_answers);
        video.Rewarded();
        video.Closed();
        Assert.Equal([(true, "coins", "5")], _answers);
        // The listener was added after the load and so missed that true. The one false it hears
        // comes from the video being used up.
        Assert.Equal([false], heard);
        Assert.Equal(2, video.Loads.Count);
        Assert.Equal(AdUnitLoadStatus.loading, Status);
        // An ordinary show moves the limit to 30 seconds after the moment of showing. The clock
        // has not been stepped since, so the current time can be used here.
        Assert.Equal(Time.GameTime + 30f, QRewards.m_lastShowTime);
    }

    [Fact]
    public void Close_without_reward_answers_once_with_false()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        Holder.Show(false, Answer, "k", "v");
        video.Closed();
        // The callback was already used up by the first close, so a late reward cannot turn the
        // answer into true or add another.
        video.Rewarded();
        video.Closed();
        Assert.Equal([(false, "k", "v")], _answers);
    }

    [Fact]
    public void No_video_answers_false_at_once_and_loads_again_even_while_loading()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        Assert.Equal(AdUnitLoadStatus.loading, Status);
        Holder.Show(false, Answer, "k", "v");
        Assert.Equal([(false, "k", "v")], _answers);
        Assert.Equal(0, video.Shows);
        // A request that finds no video always sends a load, even with one under way: one from the
        // start, one from this request.
        Assert.Equal(2, video.Loads.Count);
        // The limit begins at -100, which lets the first ordinary request through at once. A
        // request that showed nothing must not use it up.
        Assert.Equal(-100f, QRewards.m_lastShowTime);

        video.Loaded();
        video.Closed();
        Assert.Single(_answers);
    }

    // Each row waits past the interval before asking again, so only the open video can refuse the request.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_request_while_a_video_is_open_hears_false_at_once_whether_or_not_the_reward_came(bool forced, bool rewardFirst)
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        var first = new List<(bool, string, string)>();
        Holder.Show(false, (r, k, v) => first.Add((r, k, v)), "first", "1");
        if (rewardFirst)
            video.Rewarded();
        // 31 seconds passes the 30-second limit set by the first show.
        f.Host.StepSeconds(31f);
        float interval = QRewards.m_lastShowTime;
        Assert.True(interval < Time.GameTime);
        // Another load completes while the first video is open, so a missing video cannot be the
        // reason for the refusal either.
        video.Loaded();
        int loads = video.Loads.Count;
        Holder.Show(forced, Answer, "second", "2");

        Assert.Equal([(false, "second", "2")], _answers);
        Assert.Equal(1, video.Shows);
        Assert.Equal(loads, video.Loads.Count);
        Assert.Equal(interval, QRewards.m_lastShowTime);
        if (!rewardFirst)
            video.Rewarded();
        video.Closed();
        Assert.Equal([(true, "first", "1")], first);
        Assert.Single(_answers);

        // Closed, the slot is free again: the next request is shown.
        video.Loaded();
        // The unforced rows pass too, because closing does not restart the limit that was set when
        // the first video was shown.
        Holder.Show(forced, Answer, "third", "3");
        Assert.Equal(2, video.Shows);
    }

    // A show that throws opened nothing: its request hears false at once, the interval stays, and the next
    // request, forced or not, is shown and answered as the first of the run would be.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_that_throws_answers_false_and_leaves_the_slot_free(bool forced)
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        video.ShowFaults = 1;
        // Goes through the manager rather than the holder, so the request takes the same guarded
        // route as a game caller's.
        f.Manager.RewardShow(forced, Answer, "k", "1");
        Assert.Equal([(false, "k", "1")], _answers);
        Assert.False(QRewardView.m_isOpen);
        Assert.Equal(-100f, QRewards.m_lastShowTime);

        f.Host.StepSeconds(600f);
        video.Loaded();
        // Request 2 opens the video. Requests 3 and 4 find it open and hear false straight away,
        // so their answers are listed before that of request 2, which comes with the reward below.
        for (int i = 2; i <= 4; i++)
            f.Manager.RewardShow(forced, Answer, "k", i.ToString());
        Assert.Equal(1, video.Shows);
        Assert.Equal([(false, "k", "1"), (false, "k", "3"), (false, "k", "4")], _answers);
        video.Rewarded();
        video.Closed();
        Assert.Equal((true, "k", "2"), _answers[^1]);
        // One load from the start and one after the close; neither the failed show nor the refused
        // requests sent any.
        Assert.Equal(2, video.Loads.Count);
    }

    // The waiting callback is emptied before it runs: one that throws leaves nothing pending, and one that
    // asks again from inside, while its video is still open, hears false at once for the new request.
    [Fact]
    public void A_callback_that_throws_or_asks_again_from_inside_leaves_the_next_request_its_own_answer()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        Holder.Show(true, (_, _, _) => throw new InvalidOperationException("caller fault"), "k", "v");
        // Raised on the main thread, the event runs the callback directly, so its exception comes
        // out here.
        Assert.Throws<InvalidOperationException>(() => video.Rewarded());
        Assert.Null(QRewardView.m_onRewardedNotifier);
        video.Closed();

        video.Loaded();
        Holder.Show(true, (r, k, v) =>
        {
            Answer(r, k, v);
            Holder.Show(true, Answer, "inner", "2");
        }, "outer", "1");
        // With a fresh video loaded, the inner request can only be refused because the outer one
        // is still open.
        video.Loaded();
        video.Rewarded();
        Assert.Equal([(true, "outer", "1"), (false, "inner", "2")], _answers);
        Assert.Null(QRewardView.m_onRewardedNotifier);
        Assert.Equal(2, video.Shows);
        video.Closed();
        Assert.Equal(2, _answers.Count);
    }

    /// <summary>
    /// The limit is passed only when the clock is strictly beyond it: offset 0 is refused, while
    /// -0.01 is shown. A forced request ignores the limit and also leaves it unchanged; only an
    /// ordinary show moves it on by 30 seconds. A refusal because of the limit sends no load, since
    /// the loaded video is still there.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(3f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(-0.01f, false, true)]
    public void Interval_refuses_ordinary_requests_only(float offset, bool forced, bool shown)
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        float last = Time.GameTime + offset;
        QRewards.m_lastShowTime = last;
        Holder.Show(forced, Answer, "k", "v");
        Assert.Equal(shown ? 1 : 0, video.Shows);
        Assert.Equal(shown ? [] : [(false, "k", "v")], _answers);
        Assert.Single(video.Loads);
        float expected = shown && !forced ? Time.GameTime + 30f : last;
        Assert.Equal(expected, QRewards.m_lastShowTime);
    }

    [Fact]
    public void Listener_hears_only_later_changes()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        var first = new List<bool>();
        Assert.False(Holder.AddLoadingStatus(first.Add));
        video.Loaded();
        var second = new List<bool>();
        // There is one listener slot, so this call replaces the first listener, which therefore
        // misses the failure that follows.
        Assert.True(Holder.AddLoadingStatus(second.Add));
        video.Failed();
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Holder.RemoveLoadingStatus();
        video.Loaded();
        Assert.Equal([false], second);
    }

    [Fact]
    public void At_most_one_delayed_reload_waits_however_many_loads_fail()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Failed();
        // 10 seconds is well short of the shortest reload wait of 50, so the reload from the first
        // failure is still waiting when the requests begin.
        f.Host.StepSeconds(10f);
        // Offline: every request finds no video, loads again and that load fails too.
        for (int i = 0; i < 10; i++)
        {
            Holder.Show(true, Answer, "k", "v");
            video.Failed();
        }
        Assert.Equal(10, _answers.Count);
        Assert.Equal(AdUnitLoadStatus.failed, Status);
        f.Host.Step();
        Assert.Equal(1, f.Host.Runtime.Scheduler.RoutineCount);
        int loads = video.Loads.Count;
        // 80 seconds outlasts the longest wait of 79. Exactly one more load shows that eleven
        // failures did not pile up eleven reloads.
        f.Host.StepSeconds(80f);
        Assert.Equal(loads + 1, video.Loads.Count);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Events_raised_on_another_thread_answer_on_the_main_thread()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        Holder.Show(false, (_, _, _) => answeredOn = Environment.CurrentManagedThreadId, "k", "v");
        var sdkThread = new Thread(() =>
        {
            video.Rewarded();
            video.Closed();
        });
        sdkThread.Start();
        // After the join both events have been raised for certain, so the null below proves that
        // they were queued for the main thread rather than merely late. The next frame delivers
        // them.
        sdkThread.Join();
        Assert.Null(answeredOn);
        f.Host.Step();
        Assert.Equal(mainThread, answeredOn);
    }
}
