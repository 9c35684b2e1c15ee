/*
 * Pins how the QPlatform facade drives whichever mediation client is in place, from InitPlatform
 * to the store links. The usual path is StartPath on the manager, which builds the client, then
 * the plug-in's ready callback, which sends the configuration. Some tests follow that path and
 * read the recorded Java calls; others put a RecordingClient straight into the facade. Client,
 * pending pop-up and ad unit data are static fields of QPlatform, so every test opens a
 * MediationFixture first and the shared collection keeps these tests from running side by side.
 */
using Engine.Core;
using Game.Ads;
using Game.Mediation;
using Game.Mediation.Android;
using Game.Mediation.Dummy;
using Game.Mediation.iOS;
using Game.Platform;
using QuarnPlugin.Main;

namespace Game.Tests.Mediation;

[Collection("process")]
public class FacadeTests
{
    [Theory]
    [InlineData(BuildPlatformKind.Android, true, typeof(ClientAndroid))]
    [InlineData(BuildPlatformKind.Android, false, typeof(ClientDummy))]
    [InlineData(BuildPlatformKind.iOS, true, typeof(ClientiOS))]
    [InlineData(BuildPlatformKind.iOS, false, typeof(ClientiOS))]
    public void InitPlatform_builds_the_client_of_the_platform(BuildPlatformKind platform, bool javaBridge, Type expected)
    {
        // The Java bridge decides only on Android, where its absence gives the dummy client. On
        // iOS both rows expect the same client.
        using var f = new MediationFixture(platform, javaBridge);
        f.CreateManager().StartPath();
        Assert.IsType(expected, QPlatform.mi_platformClient);
        Assert.DoesNotContain("InitPlatform = ERROR", f.Errors);
    }

    [Fact]
    public void Init_hands_the_managers_settings_and_the_package_identifier_to_the_plugin()
    {
        using var f = new MediationFixture();
        f.CreateManager().StartPath();
        var init = f.Java.Last("Init");
        Assert.Equal(Utils.QuarnSDK, init.ClassName);
        // The range skips the activity and the listener, which come first in the Init arguments.
        // The package identifier is added by the facade and not by the manager.
        Assert.Equal(["account-7", "token-7", "com.puzzlepals.kids", true, true], init.Args[2..]);
    }

    [Fact]
    public void Second_init_logs_the_error_keeps_the_client_and_replaces_both_callbacks()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        var firstQuit = new List<int>();
        // The quit callback passed here is the only difference between the two starts, so it shows
        // which of them is in force afterwards.
        manager.StartPath(new OnAppTryQuit(firstQuit.Add));
        var client = QPlatform.mi_platformClient;
        var secondQuit = new List<int>();
        // The second start fails to initialise but still stores its callbacks, while the first
        // client stays.
        manager.StartPath(new OnAppTryQuit(secondQuit.Add));

        Assert.Single(f.Errors, "InitPlatform = ERROR");
        Assert.Same(client, QPlatform.mi_platformClient);
        Assert.Single(f.Java.Calls, c => c.Member == "Init");
        // The facade is called directly, as the client would do it, to see where a quit answer
        // goes now.
        QPlatform.getInstance.OnAppTryQuit(1);
        Assert.Empty(firstQuit);
        Assert.Equal([1], secondQuit);
    }

    [Fact]
    public void InitPlatform_replaces_the_callbacks_even_when_it_fails()
    {
        using var f = new MediationFixture();
        var platform = QPlatform.getInstance;
        int firstReady = 0, secondReady = 0;
        Assert.True(platform.InitPlatform(() => firstReady++, _ => { }, "", "", "p", false, false));
        // The callbacks are stored before the outcome is known, so false does not mean that
        // nothing changed.
        Assert.False(platform.InitPlatform(() => secondReady++, _ => { }, "", "", "p", false, false));
        platform.OnGetInstance();
        Assert.Equal((0, 1), (firstReady, secondReady));
    }

    /// <summary>
    /// Puts a recording client into the static field without InitPlatform. No Java call is made and
    /// no ready or quit callback is set, so a test sees just what the facade asks of its client.
    /// </summary>
    private static RecordingClient UseRecordingClient()
    {
        var client = new RecordingClient();
        QPlatform.mi_platformClient = client;
        return client;
    }

    // What the plug-in hears, in order, once it reports ready.
    private static readonly string[] ConfigurationCalls =
    [
        "AddNotifier_BANNER", "AddNotifier_INTERSTITIAL", "AddNotifier_REWARD", "ScenarioInit", "SetNetworksParams", "AddNetworkAdmobData",
        "AddNetworkFacebookData", "AddNetworkUnityAdsData", "CreateBannerXml", "Start",
    ];

    // Starts the path and lets the plug-in report ready; the bridge calls recorded are those of the configuration.
    private static void StartAndReportReady(MediationFixture f)
    {
        f.CreateManager().StartPath();
        var client = (ClientAndroid)QPlatform.mi_platformClient!;
        // Construction has already recorded the activity read and Init. They are cleared before
        // the ready report, so that what remains is the configuration alone.
        f.Java.Calls.Clear();
        client.Invoke("OnGetInstance");
    }

    [Fact]
    public void Ready_plugin_gets_the_configuration_in_order()
    {
        using var f = new MediationFixture();
        StartAndReportReady(f);

        // The whole sequence is compared, so an added, dropped or moved call fails.
        Assert.Equal(ConfigurationCalls, f.Java.Calls.Select(c => c.Member));
        // The six flags differ enough that swapping two neighbours is noticed in most positions;
        // the values come from the manager.
        Assert.Equal([true, false, true, false, false, true], f.Java.Last("SetNetworksParams").Args);
        // The app id comes from the manager and the other seven from the ad unit component, which
        // the fixture fills with the prefix a.
        Assert.Equal(["admob-app", "a-admob-b0", "a-admob-b1", "a-admob-b2", "a-admob-i0", "a-admob-i1", "a-admob-i2", "a-admob-r0"], f.Java.Last("AddNetworkAdmobData").Args);
        Assert.Equal(["facebook-app", "a-fb-b0", "a-fb-b1", "a-fb-b2", "a-fb-i0", "a-fb-i1", "a-fb-i2", "a-fb-r0"], f.Java.Last("AddNetworkFacebookData").Args);
        Assert.Equal(["a-unity"], f.Java.Last("AddNetworkUnityAdsData").Args);
        // The manager's colour has already become text at this point; the client gets no Color
        // value.
        Assert.Equal([true, 3, true, "#FF7F00"], f.Java.Last("CreateBannerXml").Args);
        Assert.IsType<AdUnitsAndroid>(QPlatform.m_adUnitData);
    }

    [Fact]
    public void Notifiers_are_created_on_one_child_object_in_banner_interstitial_reward_order()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        manager.StartPath();
        // Calls the facade itself instead of going through the client's Java callback; the effect
        // is the same.
        QPlatform.getInstance.OnGetInstance();

        var holder = Assert.Single(manager.Transform.Children).SceneObject;
        Assert.Equal("_QNotifier", holder.Name);
        // Collection checks count and order together: exactly three components, with the banner
        // first.
        Assert.Collection(holder.Components,
            c => Assert.IsType<NotifierBanner>(c),
            c => Assert.IsType<NotifierInterstitial>(c),
            c => Assert.IsType<NotifierReward>(c));
        // The reward notifier is also reachable through a static property, which RewardShow relies
        // on to hand over its callback.
        Assert.Same(holder.Components[2], NotifierReward.getInstance);
    }

    [Theory]
    [InlineData(true, false, false, "AddNotifier_BANNER")]
    [InlineData(false, true, false, "AddNotifier_INTERSTITIAL")]
    [InlineData(false, false, true, "AddNotifier_REWARD")]
    public void Only_the_switched_on_notifiers_are_created_and_registered(bool banner, bool interstitial, bool reward, string registration)
    {
        using var f = new MediationFixture();
        var parent = SceneObject.Create("manager");
        // A client must exist before SetNotifier, since the registration is made through it.
        Assert.True(QPlatform.getInstance.InitPlatform(() => { }, _ => { }, "", "", "p", false, false));
        QPlatform.getInstance.SetNotifier(parent, banner, interstitial, reward);
        // Both Single calls matter: one child object, and on it one component for the one flag
        // that is on.
        var notifier = Assert.Single(parent.Transform.Children.Single().SceneObject.Components);
        Assert.Equal(registration, Assert.Single(f.Java.Calls, c => c.Member.StartsWith("AddNotifier", StringComparison.Ordinal)).Member);
        Assert.Equal(reward, notifier is NotifierReward);
    }

    [Fact]
    public void Without_notifier_flags_nothing_is_created_and_reward_callbacks_are_dropped()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager(notifiers: false);
        manager.StartPath();
        QPlatform.getInstance.OnGetInstance();
        Assert.Empty(manager.Transform.Children);
        // With no reward notifier there is no place to keep a reward callback, which the second
        // half of this test depends on.
        Assert.Null(NotifierReward.getInstance);
        Assert.DoesNotContain(f.Java.Calls, c => c.Member.StartsWith("AddNotifier", StringComparison.Ordinal));

        int answers = 0;
        // The request still goes to the plug-in with its flag and strings; only the callback is
        // lost, and without an error.
        QPlatform.getInstance.RewardShow(false, (_, _, _) => answers++, "k", "v");
        Assert.Equal([false, "k", "v"], f.Java.Last("RewardShow").Args);
        Assert.Equal(0, answers);
    }

    [Fact]
    public void Only_the_first_of_two_popups_is_shown_and_answered()
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        var answers = new List<string>();
        var platform = QPlatform.getInstance;

        // One slot holds the pending callback. The second request finds it taken and is dropped
        // before it reaches the client.
        platform.PopupsShow((p, b) => answers.Add("first " + p + " " + b), "one", "t", "m", "yes");
        platform.PopupsShow((p, b) => answers.Add("second " + p + " " + b), "two", "t", "m", "yes", "no");
        // The answer empties the slot, so the 1 that follows finds nothing to call and the list
        // keeps a single entry.
        platform.OnPopupsShow(-99);
        platform.OnPopupsShow(1);

        Assert.Equal(["PopupsShow"], client.Calls);
        Assert.Equal(["t", "m", "yes"], client.Arguments[0]);
        Assert.Equal(["first one -99"], answers);
        Assert.Null(QPlatform.mDel_onPopupsShow);
        // Only the callback marks the slot as taken; the parameter text stays behind after the
        // answer.
        Assert.Equal("one", QPlatform.m_callBackPopupsParams);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_popup_form_passes_its_texts_and_frees_the_slot_after_the_answer(int texts)
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        var platform = QPlatform.getInstance;
        var answers = new List<int>();
        // Picks the overload by the number of texts. The parameter "p" is not one of them: it goes
        // back to the callback and is not sent to the client.
        void Show()
        {
            OnPopupsShow cb = (_, b) => answers.Add(b);
            if (texts == 3)
                platform.PopupsShow(cb, "p", "t", "m", "y");
            else if (texts == 4)
                platform.PopupsShow(cb, "p", "t", "m", "y", "n");
            else
                platform.PopupsShow(cb, "p", "t", "m", "y", "n", "l");
        }

        Show();
        platform.OnPopupsShow(0);
        // This second request would be dropped if the first answer had not freed the slot, and the
        // call count below would be 1.
        Show();
        platform.OnPopupsShow(7);

        Assert.Equal(2, client.Calls.Count);
        // Each longer form adds its button text at the end, so the first three, four or five
        // letters are the expected arguments.
        Assert.Equal(new[] { "t", "m", "y", "n", "l" }.Take(texts), client.Arguments[0].Cast<string>());
        Assert.Equal([0, 7], answers);
    }

    [Fact]
    public void A_popup_asked_for_before_init_leaves_the_slot_idle_for_later_ones()
    {
        using var f = new MediationFixture();
        var platform = QPlatform.getInstance;
        var answers = new List<string>();
        // Without a client no answer could come, so the request must not take the slot; it is
        // dropped and not queued.
        platform.PopupsShow((p, _) => answers.Add(p), "early", "t", "m", "yes");
        Assert.Null(QPlatform.mDel_onPopupsShow);

        var client = UseRecordingClient();
        platform.PopupsShow((p, _) => answers.Add(p), "late", "t", "m", "yes");
        // Only "late" is answered, which shows that the early request was not kept for the client
        // that came later.
        platform.OnPopupsShow(1);
        Assert.Equal(["PopupsShow"], client.Calls);
        Assert.Equal(["late"], answers);
    }

    // The slot is idle before the callback runs: a callback may ask for the next pop-up, and one that
    // throws leaves the slot free all the same.
    [Fact]
    public void A_popup_callback_that_asks_again_or_throws_leaves_the_slot_as_it_should()
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        var platform = QPlatform.getInstance;
        var answers = new List<string>();
        // The outer callback asks for another pop-up while it is being answered. That works only
        // because the slot is emptied before the callback runs.
        platform.PopupsShow((p, b) =>
        {
            answers.Add(p + " " + b);
            platform.PopupsShow((p2, b2) => answers.Add(p2 + " " + b2), "inner", "t", "m", "yes");
        }, "outer", "t", "m", "yes");
        // Answers the outer pop-up with 1; by the time this returns the inner one is already with
        // the client.
        platform.OnPopupsShow(1);
        Assert.Equal(2, client.Calls.Count);
        // Answers the inner pop-up with 0. Had the slot been cleared after the outer callback, the
        // inner one would have been wiped and this would do nothing.
        platform.OnPopupsShow(0);
        Assert.Equal(["outer 1", "inner 0"], answers);

        platform.PopupsShow((_, _) => throw new InvalidOperationException("caller fault"), "bad", "t", "m", "yes");
        // The callback's exception is not swallowed: it passes through OnPopupsShow to whoever
        // delivered the answer.
        Assert.Throws<InvalidOperationException>(() => platform.OnPopupsShow(1));
        Assert.Null(QPlatform.mDel_onPopupsShow);
        // A full round after the fault proves that the slot can be used again, not just that the
        // field is null.
        platform.PopupsShow((p, b) => answers.Add(p + " " + b), "after", "t", "m", "yes");
        platform.OnPopupsShow(1);
        Assert.Equal("after 1", answers[^1]);
    }

    [Fact]
    public void OnPopupsShow_with_nothing_pending_does_nothing()
    {
        using var f = new MediationFixture();
        // There is no pop-up, and InitPlatform has not stored a ready or quit callback, so all
        // three calls must cope with a null delegate.
        QPlatform.getInstance.OnPopupsShow(1);
        QPlatform.getInstance.OnGetInstance();
        QPlatform.getInstance.OnAppTryQuit(1);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void RewardShow_gives_the_notifier_the_callback_and_the_client_only_the_strings()
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        // The notifier has to exist before RewardShow, which looks for it to store the callback.
        var reward = SceneObject.Create("_QNotifier").AddComponent<NotifierReward>();
        var answers = new List<string>();

        QPlatform.getInstance.RewardShow(true, (r, k, v) => answers.Add("first"), "k1", "v1");
        // The later request replaces the callback of the first, while the client is still told of
        // both.
        QPlatform.getInstance.RewardShow(false, (r, k, v) => answers.Add($"second {r} {k} {v}"), "k2", "v2");
        reward.OnRewarded(Enums.EAdNetworkType._ADMOB, Enums.EAdUnitPrice._LOW, true, "k2", "v2");
        // Closing after the reward must not answer a second time; the list below has one entry.
        reward.OnClosed(Enums.EAdNetworkType._ADMOB, Enums.EAdUnitPrice._LOW);

        Assert.Equal([[true, "k1", "v1"], [false, "k2", "v2"]], client.Arguments);
        Assert.Equal(["second True k2 v2"], answers);
    }

    [Fact]
    public void SetAdUnitData_takes_the_app_ids_from_the_manager_and_everything_else_from_the_data()
    {
        using var f = new MediationFixture();
        var data = SceneObject.Create("m").AddComponent<AdUnitsAndroid>();
        // All fields get the prefix x, so anything without it in the calls below came from the
        // manager's arguments.
        MediationFixture.Fill(data, "x");
        var client = new RecordingClient { Data = data };
        QPlatform.mi_platformClient = client;

        QPlatform.getInstance.SetAdUnitData("A", "F", data.SceneObject);

        // Asking the client for its data is itself recorded as call 0, which is why the network
        // arguments start at index 1.
        Assert.Equal(["GetAdUnitData", "AddNetworkAdmobData", "AddNetworkFacebookData", "AddNetworkUnityAdsData"], client.Calls);
        Assert.Equal("A", client.Arguments[1][0]);
        Assert.Equal("F", client.Arguments[2][0]);
        Assert.Equal(["x-unity"], client.Arguments[3]);
        // The component found is kept in a static field, where the store links look for it later.
        Assert.Same(data, QPlatform.m_adUnitData);
    }

    [Fact]
    public void Without_AdUnitData_the_networks_get_the_managers_app_ids_and_no_units()
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        QPlatform.getInstance.SetAdUnitData("A", "F", SceneObject.Create("bare"));
        // Admob and Facebook are still configured because they have an app id; Unity Ads has only
        // its game id from the data, so its call is left out.
        Assert.Equal(["GetAdUnitData", "AddNetworkAdmobData", "AddNetworkFacebookData"], client.Calls);
        // The seven unit ids are empty strings and not null.
        Assert.Equal(["A", "", "", "", "", "", "", ""], client.Arguments[1]);
        Assert.Equal(["F", "", "", "", "", "", "", ""], client.Arguments[2]);
        Assert.Null(QPlatform.m_adUnitData);
        // The single warning names the scene object, so that a badly set up scene can be found.
        Assert.Equal([(Engine.Logging.LogLevel.Warning, "No ad unit data on bare: the networks get no ad units")], f.Log);
    }

    [Fact]
    public void Without_AdUnitData_each_store_link_says_why_nothing_opens()
    {
        using var f = new MediationFixture();
        f.CreateManager(androidData: false).StartPath();
        var p = QPlatform.getInstance;
        // The data is looked up only when the plug-in reports ready; this is what separates the
        // message here from the one for a path not yet started.
        p.OnGetInstance();
        p.RateApp();
        p.OpenSite("https://puzzlepals.example");
        p.MoreGames("Puzzle Pals Studio");
        Assert.Empty(f.Host.Urls.Opened);
        // Skip(1) passes over the first warning, which reports the missing data during
        // configuration. Each link then adds one line that starts with the name of its operation.
        Assert.Equal(
            ["RateApp: no ad unit data, so there is no link to open", "OpenSite: no ad unit data, so there is no link to open",
                "MoreGames: no ad unit data, so there is no link to open"],
            f.Log.Where(e => e.Level == Engine.Logging.LogLevel.Warning).Skip(1).Select(e => e.Text));
    }

    [Fact]
    public void Before_init_each_store_link_says_the_path_has_not_started()
    {
        using var f = new MediationFixture();
        var p = QPlatform.getInstance;
        // With no client at all the wording differs from the case of missing data, so the log
        // tells the two causes apart.
        p.RateApp();
        p.OpenSite("https://puzzlepals.example");
        p.MoreGames("Puzzle Pals Studio");
        Assert.Empty(f.Host.Urls.Opened);
        Assert.Equal(
            [(Engine.Logging.LogLevel.Warning, "RateApp: the mediation path has not started, so there is no link to open"),
                (Engine.Logging.LogLevel.Warning, "OpenSite: the mediation path has not started, so there is no link to open"),
                (Engine.Logging.LogLevel.Warning, "MoreGames: the mediation path has not started, so there is no link to open")],
            f.Log);
    }

    // A pop-up the client fails to show would never be answered: the slot is idle again, with one error line.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_popup_whose_client_call_throws_frees_the_slot_with_one_error_line(int texts)
    {
        using var f = new MediationFixture();
        f.CreateManager().StartPath();
        var platform = QPlatform.getInstance;
        var answers = new List<string>();
        // The parameter text tells the two requests apart in the answers: a callback left over
        // from the failed one would report "failed".
        void Show(string p)
        {
            OnPopupsShow cb = (q, b) => answers.Add(q + " " + b);
            if (texts == 3)
                platform.PopupsShow(cb, p, "t", "m", "y");
            else if (texts == 4)
                platform.PopupsShow(cb, p, "t", "m", "y", "n");
            else
                platform.PopupsShow(cb, p, "t", "m", "y", "n", "l");
        }

        // The bridge throws for this method name from here on, while the path above has started
        // normally.
        f.Java.Failing.Add("PopupsShow");
        Show("failed");
        Assert.Null(QPlatform.mDel_onPopupsShow);
        // The facade catches the Java exception: Show returns normally and the error line carries
        // the bridge's message.
        Assert.Equal(["PopupsShow failed: java.lang.NoSuchMethodError: PopupsShow"], f.Errors);

        f.Java.Failing.Clear();
        // The same form is used again now that the bridge works, which is possible only if the
        // failed request left the slot empty.
        Show("next");
        QPlatform.getInstance.OnPopupsShow(1);
        Assert.Equal(["next 1"], answers);
        // The bridge records a call even when it throws, so both the failed and the shown pop-up
        // are counted.
        Assert.Equal(2, f.Java.InstanceCalls.Count(c => c == "PopupsShow"));
        Assert.Single(f.Errors);
    }

    // A plug-in that lacks a notifier's registration class costs that notifier only: the configuration goes on.
    [Theory]
    [InlineData("AddNotifier_BANNER")]
    [InlineData("AddNotifier_REWARD")]
    public void A_failed_notifier_registration_is_logged_and_the_configuration_goes_on(string failing)
    {
        using var f = new MediationFixture();
        // Set before the start, but it comes into play only after Init, when the notifiers are
        // registered.
        f.Java.Failing.Add(failing);
        StartAndReportReady(f);

        // The failed registration is in the list too, as the attempt is recorded; all later steps
        // follow in the usual order.
        Assert.Equal(ConfigurationCalls, f.Java.Calls.Select(c => c.Member));
        var error = Assert.Single(f.Errors);
        // Cutting the prefix from AddNotifier_BANNER leaves BANNER, so the line must begin with
        // "Notifier _BANNER not registered: ". The rest is the exception text and is not pinned.
        Assert.StartsWith("Notifier _" + failing["AddNotifier_".Length..] + " not registered: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Init_whose_client_cannot_be_built_keeps_nothing_and_the_next_init_tries_again()
    {
        using var f = new MediationFixture();
        f.Java.Failing.Add("Init");
        var manager = f.CreateManager();
        // Unlike a failed pop-up, a failed Init is not caught: the exception comes out of
        // StartPath.
        Assert.Throws<JavaException>(manager.StartPath);
        // The field is null after the failure, and this is what allows a later start to build a
        // client at all.
        Assert.Null(QPlatform.mi_platformClient);

        f.Java.Failing.Clear();
        manager.StartPath();
        Assert.IsType<ClientAndroid>(QPlatform.mi_platformClient);
        // One failed and one successful attempt; the second is not refused as a repeated init, so
        // the error line stays away.
        Assert.Equal(2, f.Java.Calls.Count(c => c.Member == "Init"));
        Assert.DoesNotContain("InitPlatform = ERROR", f.Errors);
    }

    /// <summary>
    /// A channel is clamped to 0..1, multiplied by 255 and cut down, not rounded. So 0.5 gives
    /// 127.5 and then 7F, 0.999 gives 254.745 and then FE, and 0.06 gives 15.3 and then 0F with its
    /// leading zero. Values such as 1.5 and -0.2 end as FF and 00. Alpha has no effect, as the
    /// first two rows show.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0f, "#FF7F00")]
    [InlineData(1f, 0.5f, 0f, 1f, "#FF7F00")]
    [InlineData(0f, 0f, 0f, 1f, "#000000")]
    [InlineData(1f, 1f, 1f, 0.3f, "#FFFFFF")]
    [InlineData(0.999f, 0.06f, 0.6f, 1f, "#FE0F99")]
    [InlineData(0.04f, 0.7f, 0.9f, 1f, "#0AB2E5")]
    [InlineData(1.5f, -0.2f, 2f, 1f, "#FF00FF")]
    [InlineData(-3f, 1.001f, 0.5f, 1f, "#00FF7F")]
    public void Colour_text_is_seven_characters_of_upper_case_hex_without_alpha(float r, float g, float b, float a, string expected)
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        QPlatform.getInstance.CreateBannerXml(false, 0, true, new Color(r, g, b, a));
        // Both ways of setting the colour must give the same text, since they share the expected
        // value.
        QPlatform.getInstance.BannerSetBackgroundColor(new Color(r, g, b, a));
        Assert.Equal([false, 0, true, expected], client.Arguments[0]);
        Assert.Equal([expected], client.Arguments[1]);
    }

    [Fact]
    public void Plain_operations_forward_unchanged()
    {
        using var f = new MediationFixture();
        var client = UseRecordingClient();
        var p = QPlatform.getInstance;
        p.ScenarioInit();
        p.SetNetworksParams(true, false, true, false, true, false);
        p.Start();
        p.ApplicationPause(true);
        p.BannerShow();
        p.BannerHide();
        // The facade passes the gravity on as the enum value; turning it into a number is the
        // Android client's task.
        p.BannerSetGravity(QManager.BannerGravity.BottomLeft);
        p.BannerSetBackground(true);
        // The only operation here with a result: 42 is what the recording client returns, so the
        // facade must hand it back untouched.
        float height = p.BannerGetHeight();
        p.InterstitialSetPeriodShow(12);
        p.InterstitialShow();
        p.ToastShow(1, "hi");
        p.AppTryQuit(15);
        p.AppQuit();

        Assert.Equal(42f, height);
        Assert.Equal(
            ["ScenarioInit", "SetNetworksParams", "Start", "ApplicationPause", "BannerShow", "BannerHide", "BannerSetGravity", "BannerSetBackground",
                "BannerGetHeight", "InterstitialSetPeriodShow", "InterstitialShow", "ToastShow", "AppTryQuit", "AppQuit"],
            client.Calls);
        // Every call's arguments, the calls without any included: a changed or dropped value shows.
        Assert.Equal(
            new object?[][]
            {
                [], [true, false, true, false, true, false], [], [true], [], [], [QManager.BannerGravity.BottomLeft], [true],
                [], [12], [], [1, "hi"], [15], [],
            },
            client.Arguments);
    }

    [Fact]
    public void Before_any_client_operations_do_nothing()
    {
        using var f = new MediationFixture();
        var p = QPlatform.getInstance;
        p.BannerShow();
        // Neither a client nor a reward notifier exists here, and the call must still return
        // quietly.
        p.RewardShow(false, (_, _, _) => { }, "k", "v");
        p.RateApp();
        // Without a client there is no banner to measure, and the height is 0 instead of an error.
        Assert.Equal(0f, p.BannerGetHeight());
        Assert.Empty(f.Java.Calls);
        Assert.Empty(f.Host.Urls.Opened);
    }

    [Fact]
    public void Store_links_come_from_the_data_component_of_the_platform()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        manager.StartPath();
        // The links need the ad unit data, which is stored only once the plug-in has reported
        // ready.
        QPlatform.getInstance.OnGetInstance();
        var p = QPlatform.getInstance;
        p.RateApp();
        p.OpenSite("https://puzzlepals.example");
        p.MoreGames("Puzzle Pals Studio");
        // The site address has no trailing slash here, so /game/ joins it with a single one.
        Assert.Equal(
            ["market://details?id=com.puzzlepals.kids", "https://puzzlepals.example/game/com.puzzlepals.kids", "market://search?q=pub:Puzzle Pals Studio"],
            f.Host.Urls.Opened);
    }

    [Fact]
    public void ApplicationPause_of_the_manager_reaches_the_plugin()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        manager.StartPath();
        // The message is sent to the manager by name, so renaming its handler would break this
        // without a compile error.
        manager.SceneObject.SendMessage("OnApplicationPause", true);
        Assert.Equal([true], f.Java.Last("ApplicationPause").Args);
    }

    [Fact]
    public void The_engine_pausing_the_application_reaches_the_plugin_through_the_manager()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        manager.StartPath();
        // Goes through the engine's own pause switch, unlike the test above, and so also covers
        // the engine telling its components.
        f.Host.Runtime.SetPaused(true);
        Assert.Equal([true], f.Java.Last("ApplicationPause").Args);
        f.Host.Runtime.SetPaused(false);
        // Last finds the newest call, so this reads the resume and not the earlier pause; both
        // directions are passed on.
        Assert.Equal([false], f.Java.Last("ApplicationPause").Args);
    }
}
