using Engine.Timing;
using Game.Ads;
using static Game.Ads.QBanners;

namespace Game.Tests.Ads;

[Collection("process")]
public sealed class RewardVideoTests
{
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
    public void StartSubscribesToTheSharedVideoOnceAndLoads()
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

        _ = new QRewards();
        Assert.Equal(1, f.Sdk.RewardedFetches);
        Assert.Single(f.Sdk.Rewarded.Loads);
    }

    [Fact]
    public void RewardThenCloseAnswersOnceWithTrueAndReloads()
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
        Assert.Equal([false], heard);
        Assert.Equal(2, video.Loads.Count);
        Assert.Equal(AdUnitLoadStatus.loading, Status);
        Assert.Equal(Time.GameTime + 30f, QRewards.m_lastShowTime);
    }

    [Fact]
    public void CloseWithoutRewardAnswersOnceWithFalse()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        Holder.Show(false, Answer, "k", "v");
        video.Closed();
        video.Rewarded();
        video.Closed();
        Assert.Equal([(false, "k", "v")], _answers);
    }

    [Fact]
    public void NoVideoAnswersFalseAtOnceAndLoadsAgainEvenWhileLoading()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        Assert.Equal(AdUnitLoadStatus.loading, Status);
        Holder.Show(false, Answer, "k", "v");
        Assert.Equal([(false, "k", "v")], _answers);
        Assert.Equal(0, video.Shows);
        Assert.Equal(2, video.Loads.Count);
        Assert.Equal(-100f, QRewards.m_lastShowTime);

        video.Loaded();
        video.Closed();
        Assert.Single(_answers);
    }

    [Fact]
    public void SecondRequestWhileOpenReplacesTheFirst()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Loaded();
        var first = new List<bool>();
        Holder.Show(false, (r, _, _) => first.Add(r), "first", "1");
        Holder.Show(true, Answer, "second", "2");

        // The open video is no longer loaded: the second request hears false at once.
        Assert.Equal([(false, "second", "2")], _answers);
        Assert.Equal("second", QRewardView.m_key);
        video.Rewarded();
        video.Closed();
        Assert.Empty(first);
        Assert.Single(_answers);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(3f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(-0.01f, false, true)]
    public void IntervalRefusesOrdinaryRequestsOnly(float offset, bool forced, bool shown)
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
    public void ListenerHearsOnlyLaterChanges()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        var first = new List<bool>();
        Assert.False(Holder.AddLoadingStatus(first.Add));
        video.Loaded();
        var second = new List<bool>();
        Assert.True(Holder.AddLoadingStatus(second.Add));
        video.Failed();
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Holder.RemoveLoadingStatus();
        video.Loaded();
        Assert.Equal([false], second);
    }

    [Fact]
    public void EveryFailureStartsItsOwnDelayedReload()
    {
        using var f = Start();
        var video = f.Sdk.Rewarded;
        video.Failed();
        f.Host.StepSeconds(10f);
        video.Failed();
        Assert.Equal(AdUnitLoadStatus.failed, Status);
        Assert.Equal(2, f.Host.Runtime.Scheduler.RoutineCount);
        f.Host.StepSeconds(39.9f);
        Assert.Single(video.Loads);
        f.Host.StepSeconds(80f);
        Assert.Equal(3, video.Loads.Count);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void EventsRaisedOnAnotherThreadAnswerOnTheMainThread()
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
        sdkThread.Join();
        Assert.Null(answeredOn);
        f.Host.Step();
        Assert.Equal(mainThread, answeredOn);
    }
}
