/*
 * Checks the ad event notifiers: the exact log line for each event, the way a reward request is
 * answered, and which reward notifier holds the static registration. Tests build a
 * MediationFixture first, attach notifiers to new scene objects, raise events directly or through
 * the Android proxy, then read the log and the collected answers. A callback set with
 * SetOnRewarded is used up by the first reward or close that follows, so the order of those two
 * events decides the values it gets. The registration lives in static state, which is why the
 * fixture's process reset must come before a notifier is made.
 */
using Engine.Core;
using Game.Mediation;
using static Game.Mediation.Enums;

namespace Game.Tests.Mediation;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which the static
/// registration and the fixture's process-wide settings require.
/// </summary>
[Collection("process")]
public class NotifierTests
{
    /// <summary>
    /// Makes a new scene object on each call, so two notifiers never share a holder.
    /// </summary>
    private static T Add<T>()
        where T : Notifier, new() => SceneObject.Create("_QNotifier").AddComponent<T>();

    /// <summary>
    /// Holds factories rather than notifiers because theory data is produced outside the test body;
    /// the notifier must be created after the fixture has reset the process state.
    /// </summary>
    public static TheoryData<Func<Notifier>, string> Kinds => new()
    {
        { Add<NotifierBanner>, "_NotifierBanner" },
        { Add<NotifierInterstitial>, "_NotifierInterstitial" },
        { Add<NotifierReward>, "_NotifierReward" },
    };

    /// <summary>
    /// Event, network and price are joined by three underscores, and the value names bring one of
    /// their own, hence four in "_NotifierBanner___OnLoaded____ADMOB____HIGH". The failure text
    /// follows the price with no separator before "messageError".
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_event_logs_one_error_line_with_the_value_names(Func<Notifier> create, string prefix)
    {
        using var f = new MediationFixture();
        var n = create();
        n.OnLoaded(EAdNetworkType._ADMOB, EAdUnitPrice._HIGH);
        n.OnFailedToLoad(EAdNetworkType._FACEBOOK, EAdUnitPrice._LOW, "No Fill");
        n.OnShowing(EAdNetworkType._CROSS_PROMOTION, EAdUnitPrice._MEDIUM);
        n.OnClicked(EAdNetworkType._EXCHANGE, EAdUnitPrice._LOW);
        n.OnClosed(EAdNetworkType._UNITY_ADS, EAdUnitPrice._HIGH);

        // Covers the whole log, so a line of another level from any source, the fixture's set-up
        // included, would fail the test.
        Assert.All(f.Log, e => Assert.Equal(Engine.Logging.LogLevel.Error, e.Level));
        Assert.Equal(
            [prefix + "___OnLoaded____ADMOB____HIGH", prefix + "___OnFailedToLoad____FACEBOOK____LOWmessageError : No Fill",
                prefix + "___OnShowing____CROSS_PROMOTION____MEDIUM", prefix + "___OnClicked____EXCHANGE____LOW",
                prefix + "___OnClosed____UNITY_ADS____HIGH"],
            f.Errors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Unknown_numbers_are_logged_as_numbers(Func<Notifier> create, string prefix)
    {
        using var f = new MediationFixture();
        // An enum value without a name is formatted as its number, so only the three joining
        // underscores remain: "___7" for the network here and "___-1" for the price below. _ERROR
        // has a name and is printed as such.
        create().OnLoaded((EAdNetworkType)7, EAdUnitPrice._MEDIUM);
        create().OnShowing(EAdNetworkType._ERROR, (EAdUnitPrice)(-1));
        Assert.Equal([prefix + "___OnLoaded___7____MEDIUM", prefix + "___OnShowing____ERROR___-1"], f.Errors);
    }

    [Theory]
    [InlineData(typeof(NotifierBanner), EAdUnitType._BANNER)]
    [InlineData(typeof(NotifierInterstitial), EAdUnitType._INTERSTITIAL)]
    [InlineData(typeof(NotifierReward), EAdUnitType._REWARD)]
    public void Each_kind_carries_its_ad_unit_type(Type kind, EAdUnitType type)
    {
        // The component is attached by its runtime Type, and the unit type is read with no event
        // raised, so it has to be in place once the notifier is attached.
        using var f = new MediationFixture();
        var n = (Notifier)SceneObject.Create("n").AddComponent(kind);
        Assert.Equal(type, n.me_adUnitType);
    }

    [Fact]
    public void Rewarded_to_the_banner_or_interstitial_notifier_does_nothing()
    {
        using var f = new MediationFixture();
        Add<NotifierBanner>().OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "k", "v");
        Add<NotifierInterstitial>().OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "k", "v");
        // Looks at the whole log rather than just errors: for these two kinds a reward event
        // writes no line at all, unlike their other events.
        Assert.Empty(f.Log);
    }

    [Fact]
    public void A_reward_then_the_close_answers_once_with_the_reported_values()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        var answers = new List<(bool, string, string)>();
        reward.SetOnRewarded((r, k, v) => answers.Add((r, k, v)));

        // The reward event itself runs the callback and empties the slot. The close then finds
        // nothing waiting and only writes its line, so there is one answer but two log lines.
        reward.OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "coins", "5");
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);

        Assert.Equal([(true, "coins", "5")], answers);
        Assert.Null(reward.mDel_onRewardedNotifier);
        Assert.Equal(["_NotifierReward___OnRewarded____ADMOB____LOW", "_NotifierReward___OnClosed____ADMOB____LOW"], f.Errors);
    }

    [Fact]
    public void A_close_without_a_reward_answers_false_and_two_empty_strings()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        var answers = new List<(bool, string, string)>();
        reward.SetOnRewarded((r, k, v) => answers.Add((r, k, v)));
        // The first close uses up the callback with false and empty strings; the second finds
        // none, so the list still has one entry.
        reward.OnClosed(EAdNetworkType._FACEBOOK, EAdUnitPrice._LOW);
        reward.OnClosed(EAdNetworkType._FACEBOOK, EAdUnitPrice._LOW);
        Assert.Equal([(false, "", "")], answers);
    }

    [Fact]
    public void An_unearned_reward_is_reported_as_the_plugin_says_it()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        var answers = new List<(bool, string, string)>();
        reward.SetOnRewarded((r, k, v) => answers.Add((r, k, v)));
        // The false flag is passed on with its key and value, and the _ERROR network does not
        // change that. Getting "k" and "v" rather than empty strings shows that the answer came
        // from this event and not from the close.
        reward.OnRewarded(EAdNetworkType._ERROR, EAdUnitPrice._LOW, false, "k", "v");
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);
        Assert.Equal([(false, "k", "v")], answers);
    }

    [Fact]
    public void With_no_waiting_callback_reward_and_close_only_log()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        reward.OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "k", "v");
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);
        // One line for each event: logging does not depend on a waiting callback.
        Assert.Equal(2, f.Errors.Count());
    }

    [Fact]
    public void The_first_living_reward_notifier_stays_registered()
    {
        using var f = new MediationFixture();
        var first = Add<NotifierReward>();
        var second = Add<NotifierReward>();
        Assert.Same(first, NotifierReward.getInstance);

        // Destroying the registered notifier does not promote the second one, although it is still
        // alive. The property answers null until another notifier is added, and that one takes the
        // registration.
        Objects.Destroy(first.SceneObject);
        Assert.Null(NotifierReward.getInstance);
        var third = Add<NotifierReward>();
        Assert.Same(third, NotifierReward.getInstance);
        Assert.NotSame(second, NotifierReward.getInstance);
    }

    // A reward notifier outside the running scene (a template's, or one never attached) cannot hold the
    // registration: getInstance answers null without throwing, and the next living one takes over.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_notifier_outside_the_running_scene_gives_way_to_the_next_living_one(bool template)
    {
        using var f = new MediationFixture();
        if (template)
        {
            f.Host.AddDocument("held_templates", """{ "templates": [ { "name": "_Held", "components": [ { "type": "NotifierReward" } ] } ] }""");
            f.Host.LoadTemplates("held_templates");
        }
        else
        {
            // Constructing the object is enough to fill the static field, even though it is never
            // attached to a scene object.
            _ = new NotifierReward();
        }
        // The raw field still holds the notifier while the property answers null, so code that
        // wants a usable notifier has to go through getInstance.
        Assert.NotNull(NotifierReward.mc_this);
        Assert.Null(NotifierReward.getInstance);

        var live = Add<NotifierReward>();
        Assert.Same(live, NotifierReward.getInstance);
        var answers = new List<bool>();
        // RewardShow leaves its callback with the registered notifier. The reward raised on the
        // live one reaches the list, which shows that the request went to it and not to the one
        // held before.
        Game.Mediation.QPlatform.getInstance.RewardShow(false, (r, _, _) => answers.Add(r), "k", "v");
        live.OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "k", "v");
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_late_reward_after_the_close_only_logs()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        var answers = new List<(bool, string, string)>();
        reward.SetOnRewarded((r, k, v) => answers.Add((r, k, v)));
        // The close has already answered false, so the reward after it cannot correct or repeat
        // the answer; it adds only the second log line.
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);
        reward.OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "coins", "5");
        Assert.Equal([(false, "", "")], answers);
        Assert.Equal(2, f.Errors.Count());
    }

    // The waiting callback is emptied before it runs: a new request from inside keeps its own callback, and a
    // callback that throws leaves nothing waiting.
    [Fact]
    public void A_reward_callback_that_asks_again_or_throws_leaves_the_next_request_its_own_answer()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        var answers = new List<string>();
        reward.SetOnRewarded((r, k, _) =>
        {
            answers.Add("outer " + r + " " + k);
            reward.SetOnRewarded((r2, _, _) => answers.Add("inner " + r2));
        });
        // The reward runs the outer callback, which stores the inner one in the slot already
        // emptied. The close on the next line then answers that inner request with false.
        reward.OnRewarded(EAdNetworkType._ADMOB, EAdUnitPrice._LOW, true, "coins", "5");
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);
        Assert.Equal(["outer True coins", "inner False"], answers);

        reward.SetOnRewarded((_, _, _) => throw new InvalidOperationException("caller fault"));
        // The caller's exception passes out through OnClosed. The null check after it shows that
        // the slot had been cleared before the callback ran.
        Assert.Throws<InvalidOperationException>(() => reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW));
        Assert.Null(reward.mDel_onRewardedNotifier);
    }

    [Fact]
    public void A_reward_notifier_added_under_an_inactive_object_is_registered_at_once()
    {
        using var f = new MediationFixture();
        var parent = SceneObject.Create("manager");
        // The parent is made inactive before the notifier is attached beneath it, so registration
        // cannot be waiting for the object to become active.
        parent.SetActive(false);
        var holder = SceneObject.Create("_QNotifier");
        holder.Transform.SetParent(parent.Transform);
        var reward = holder.AddComponent<NotifierReward>();
        Assert.Same(reward, NotifierReward.getInstance);

        var answers = new List<bool>();
        Game.Mediation.QPlatform.getInstance.RewardShow(false, (r, _, _) => answers.Add(r), "k", "v");
        reward.OnClosed(EAdNetworkType._ADMOB, EAdUnitPrice._LOW);
        Assert.Equal([false], answers);
    }

    // The proxy passes every event on: a destroyed notifier still writes its line, only its callback is skipped.
    [Fact]
    public void Events_for_a_destroyed_notifier_are_logged_but_call_nobody_back()
    {
        using var f = new MediationFixture();
        var reward = Add<NotifierReward>();
        // The proxy takes plain numbers and turns them into enum values: 3 and 2 are logged as
        // _ADMOB and _HIGH, and price 1 as _MEDIUM. Network 9 has no name and stays a number.
        var proxy = new Game.Mediation.Android.ClientNotifier(reward, EAdUnitType._REWARD);
        var answers = new List<bool>();
        reward.SetOnRewarded((r, _, _) => answers.Add(r));
        // Destroyed while the callback is still waiting, so the empty answer list proves that it
        // was skipped and not merely missing.
        Objects.Destroy(reward.SceneObject);

        proxy.OnRewarded(3, 2, true, "k", "v");
        proxy.OnClosed(3, 2);
        proxy.OnLoaded(9, 1);

        Assert.Empty(answers);
        Assert.Equal(["_NotifierReward___OnRewarded____ADMOB____HIGH", "_NotifierReward___OnClosed____ADMOB____HIGH", "_NotifierReward___OnLoaded___9____MEDIUM"], f.Errors);
    }
}
