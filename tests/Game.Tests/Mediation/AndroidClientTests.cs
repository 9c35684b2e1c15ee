/*
 * Checks the Android side of the mediation against a recording Java bridge: which Java classes and
 * methods are called, in what order and with which argument types. ClientAndroid makes the calls
 * and passes itself to Init as the listener; ClientNotifier does the same for one ad unit type.
 * The way back is driven with Invoke, which plays the plug-in calling a listener method by name.
 * Those callbacks end in the QPlatform facade or in a notifier component, and one raised on
 * another thread waits for the next host step.
 */
using Engine.Core;
using Game.Ads;
using Game.Mediation;
using Game.Mediation.Android;
using Game.Platform;
using static Game.Mediation.Enums;
using static Game.Tests.Mediation.Threads;

namespace Game.Tests.Mediation;

[Collection("process")]
public class AndroidClientTests
{
    /// <summary>
    /// The five values reach the Java Init unchanged and in this order, after the activity and the
    /// client itself.
    /// </summary>
    private static ClientAndroid NewClient() => new("acc", "tok", "com.pkg", true, false);

    [Fact]
    public void Construction_reads_the_activity_then_calls_the_static_init_with_seven_Java_typed_arguments()
    {
        using var f = new MediationFixture();
        var client = NewClient();

        // The activity has to be read first, because it is the first argument of the Init call
        // that follows.
        Assert.Equal(("field", Utils.PlayerActivity, "currentActivity"), (f.Java.Calls[0].Kind, f.Java.Calls[0].ClassName, f.Java.Calls[0].Member));
        var init = f.Java.Calls[1];
        Assert.Equal(("static", "com.quarnads.quarnplugin.QuarnSDK", "Init", JavaResult.Object), (init.Kind, init.ClassName, init.Member, init.Result));
        Assert.Equal(7, init.Args.Length);
        Assert.Same(f.Java.Activity, init.Args[0]);
        // The client is its own listener: the bridge gets the object and JavaInterface names the
        // Java interface it stands for.
        Assert.Same(client, init.Args[1]);
        Assert.Equal("com.quarnads.quarnplugin.IOnQuarnSDK", client.JavaInterface);
        Assert.Equal<object?>(["acc", "tok", "com.pkg"], init.Args[2..5]);
        // The exact type matters here, since the Java method is matched by its argument types.
        Assert.IsType<bool>(init.Args[5]);
        Assert.IsType<bool>(init.Args[6]);
        Assert.Equal<object?>([true, false], init.Args[5..]);
        Assert.NotNull(ClientAndroid.mc_quarnSdk);
        // Construction makes these two bridge calls and no more; the configuration is sent later.
        Assert.Equal(2, f.Java.Calls.Count);
    }

    [Fact]
    public void Utils_names_the_plugins_JavaClasses()
    {
        Assert.Equal("com.quarnads.quarnplugin.QuarnSDK", Utils.QuarnSDK);
        Assert.Equal("com.quarnads.quarnplugin.IOnQuarnSDK", Utils.IOnQuarnSDK);
        Assert.Equal("com.quarnads.quarnplugin.NotifierAdUnitType", Utils.NotifierAdUnitType);
        Assert.Equal("com.quarnads.quarnplugin.IOnNotifier", Utils.IOnNotifier);
        Assert.Equal(JavaClasses.PlayerActivity, Utils.PlayerActivity);
    }

    /// <summary>
    /// A row holds the Java method name, the client operation and the arguments expected on the
    /// bridge. PopupsShow has three rows because one Java name takes three, four or five texts.
    /// BannerSetGravity shows a conversion: TopLeft crosses the bridge as the int 2.
    /// </summary>
    public static TheoryData<string, Action<ClientAndroid>, object?[]> Calls => new()
    {
        { "ScenarioInit", c => c.ScenarioInit(), [] },
        { "SetNetworksParams", c => c.SetNetworksParams(true, false, true, false, true, false), [true, false, true, false, true, false] },
        { "AddNetworkAdmobData", c => c.AddNetworkAdmobData("app", "b0", "b1", "b2", "i0", "i1", "i2", "r0"), ["app", "b0", "b1", "b2", "i0", "i1", "i2", "r0"] },
        { "AddNetworkFacebookData", c => c.AddNetworkFacebookData("fapp", "b0", "b1", "b2", "i0", "i1", "i2", "r0"), ["fapp", "b0", "b1", "b2", "i0", "i1", "i2", "r0"] },
        { "AddNetworkUnityAdsData", c => c.AddNetworkUnityAdsData("game"), ["game"] },
        { "CreateBannerXml", c => c.CreateBannerXml(true, 4, false, "#102030"), [true, 4, false, "#102030"] },
        { "Start", c => c.Start(), [] },
        { "ApplicationPause", c => c.ApplicationPause(true), [true] },
        { "BannerShow", c => c.BannerShow(), [] },
        { "BannerHide", c => c.BannerHide(), [] },
        { "BannerSetGravity", c => c.BannerSetGravity(QManager.BannerGravity.TopLeft), [2] },
        { "BannerSetBackground", c => c.BannerSetBackground(false), [false] },
        { "BannerSetBackgroundColor", c => c.BannerSetBackgroundColor("#FFFFFF"), ["#FFFFFF"] },
        { "InterstitialSetPeriodShow", c => c.InterstitialSetPeriodShow(45), [45] },
        { "InterstitialShow", c => c.InterstitialShow(), [] },
        { "RewardShow", c => c.RewardShow(true, "key", "value"), [true, "key", "value"] },
        { "ToastShow", c => c.ToastShow(1, "message"), [1, "message"] },
        { "PopupsShow", c => c.PopupsShow("t", "m", "y"), ["t", "m", "y"] },
        { "PopupsShow", c => c.PopupsShow("t", "m", "y", "n"), ["t", "m", "y", "n"] },
        { "PopupsShow", c => c.PopupsShow("t", "m", "y", "n", "l"), ["t", "m", "y", "n", "l"] },
        { "AppTryQuit", c => c.AppTryQuit(22), [22] },
        { "AppQuit", c => c.AppQuit(), [] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_is_one_void_call_of_its_Java_method_on_the_instance(string method, Action<ClientAndroid> operation, object?[] args)
    {
        using var f = new MediationFixture();
        var client = NewClient();
        // Drops the activity read and the Init call, so that Single below sees the operation
        // alone.
        f.Java.Calls.Clear();

        operation(client);

        var call = Assert.Single(f.Java.Calls);
        Assert.Equal(("call", "com.quarnads.quarnplugin.QuarnSDK", method, JavaResult.Void), (call.Kind, call.ClassName, call.Member, call.Result));
        Assert.Equal(args, call.Args);
        // Types are compared as well as values because they decide the Java signature; an enum
        // passed where an int belongs fails here.
        Assert.Equal(args.Select(a => a?.GetType()), call.Args.Select(a => a?.GetType()));
    }

    [Fact]
    public void BannerHeight_is_a_float_call_whose_result_passes_unchanged()
    {
        using var f = new MediationFixture();
        var client = NewClient();
        // 77.25 has an exact float form, so the result can be compared without a tolerance.
        f.Java.BannerHeight = 77.25f;
        Assert.Equal(77.25f, client.BannerGetHeight());
        var call = f.Java.Last("BannerGetHeight");
        Assert.Equal((JavaResult.Float, 0), (call.Result, call.Args.Length));
    }

    [Fact]
    public void A_failing_bridge_call_reaches_the_caller()
    {
        using var f = new MediationFixture(javaBridge: false);
        // The client has no fallback of its own: the exception leaves the constructor. Choosing
        // another client when there is no bridge is left to InitPlatform.
        Assert.Throws<JavaException>(NewClient);
    }

    [Fact]
    public void Plugin_callbacks_go_to_the_facade()
    {
        using var f = new MediationFixture();
        int ready = 0;
        var quits = new List<int>();
        var popups = new List<(string, int)>();
        var platform = QPlatform.getInstance;
        // The facade is initialised directly, without a manager, so the ready and quit callbacks
        // can be plain counters.
        Assert.True(platform.InitPlatform(() => ready++, quits.Add, "", "", "p", false, false));
        var client = (ClientAndroid)QPlatform.mi_platformClient!;
        // A pop-up has to be pending before its answer arrives, otherwise OnPopupsShow has no
        // callback to run.
        platform.PopupsShow((p, b) => popups.Add((p, b)), "params", "t", "m", "y");

        // On the main thread the callbacks take effect at once: the asserts below pass without a
        // host step.
        client.Invoke("OnGetInstance");
        client.Invoke("OnPopupsShow", -1);
        client.Invoke("OnAppTryQuit", 0);

        Assert.Equal(1, ready);
        Assert.Equal([("params", -1)], popups);
        Assert.Equal([0], quits);
    }

    [Fact]
    public void A_callback_from_another_thread_runs_on_the_main_thread_between_frames()
    {
        using var f = new MediationFixture();
        var manager = f.CreateManager();
        manager.StartPath();
        var client = (ClientAndroid)QPlatform.mi_platformClient!;

        OnOtherThread(() => client.Invoke("OnGetInstance"));
        // The notifier object is what the ready callback would create, so an empty child list
        // shows that nothing has run yet on the other thread.
        Assert.Empty(manager.Transform.Children);
        // One step is enough to run the waiting callback, which then carries the configuration
        // through to Start.
        f.Host.Step();

        Assert.Equal("_QNotifier", Assert.Single(manager.Transform.Children).SceneObject.Name);
        Assert.Contains("Start", f.Java.InstanceCalls);
    }

    [Theory]
    [InlineData(EAdUnitType._BANNER, "AddNotifier_BANNER")]
    [InlineData(EAdUnitType._INTERSTITIAL, "AddNotifier_INTERSTITIAL")]
    [InlineData(EAdUnitType._REWARD, "AddNotifier_REWARD")]
    public void A_notifier_proxy_registers_itself_for_its_ad_unit_type(EAdUnitType type, string method)
    {
        using var f = new MediationFixture();
        var notifier = SceneObject.Create("_QNotifier").AddComponent<NotifierBanner>();
        // Construction alone registers the proxy; no further call is needed.
        var proxy = new ClientNotifier(notifier, type);

        var call = Assert.Single(f.Java.Calls);
        Assert.Equal(("static", "com.quarnads.quarnplugin.NotifierAdUnitType", method, JavaResult.Object), (call.Kind, call.ClassName, call.Member, call.Result));
        // The proxy is the only argument, because the ad unit type is already part of the Java
        // method name.
        Assert.Same(proxy, Assert.Single(call.Args));
        Assert.Equal("com.quarnads.quarnplugin.IOnNotifier", proxy.JavaInterface);
        // The object returned by the static call is kept on the proxy next to the notifier it
        // reports to.
        Assert.NotNull(proxy.mc_notifierSDK);
        Assert.Same(notifier, proxy.mc_notifierClient);
    }

    [Fact]
    public void The_proxy_passes_numbers_on_unchecked_and_the_other_arguments_unchanged()
    {
        using var f = new MediationFixture();
        var reward = SceneObject.Create("_QNotifier").AddComponent<NotifierReward>();
        var proxy = new ClientNotifier(reward, EAdUnitType._REWARD);
        var answers = new List<string>();
        // The callback sits on the notifier and not on the proxy, which only hands the plug-in's
        // arguments over.
        reward.SetOnRewarded((r, k, v) => answers.Add($"{r} {k} {v}"));

        // The first number is the network and the second the price: 3 and 2 become _ADMOB and
        // _HIGH.
        proxy.Invoke("OnLoaded", 3, 2);
        proxy.Invoke("OnFailedToLoad", 7, 1, "No Fill");
        proxy.Invoke("OnShowing", 4, 0);
        proxy.Invoke("OnClicked", 5, 0);
        proxy.Invoke("OnRewarded", 2, 0, true, "coins", "10");
        proxy.Invoke("OnClosed", 2, 9);

        // Known numbers print as member names with their own leading underscore, which gives four
        // underscores in a row. Unknown ones are cast all the same and print as digits: network 7
        // gives ___7 and price 9 gives ___9.
        Assert.Equal(
            ["_NotifierReward___OnLoaded____ADMOB____HIGH", "_NotifierReward___OnFailedToLoad___7____MEDIUMmessageError : No Fill",
                "_NotifierReward___OnShowing____FACEBOOK____LOW", "_NotifierReward___OnClicked____UNITY_ADS____LOW",
                "_NotifierReward___OnRewarded____QUARN_ADVERTISING____LOW", "_NotifierReward___OnClosed____QUARN_ADVERTISING___9"],
            f.Errors);
        // One reward gives one answer, although OnClosed follows OnRewarded.
        Assert.Equal(["True coins 10"], answers);
    }

    [Fact]
    public void Notifiers_are_registered_right_after_they_are_created_before_the_scenario()
    {
        using var f = new MediationFixture();
        f.CreateManager().StartPath();
        // Plays the plug-in's ready report; the notifiers are created and the scenario started in
        // response to it.
        QPlatform.getInstance.OnGetInstance();
        var members = f.Java.Calls.Select(c => c.Member).ToList();
        // REWARD is the last of the three registrations, so its place before ScenarioInit stands
        // for all of them.
        Assert.True(members.IndexOf("AddNotifier_REWARD") < members.IndexOf("ScenarioInit"));
        // The first argument of a registration is the proxy, which leads back to the notifier
        // component it was made for.
        var registered = f.Java.Calls.Where(c => c.Member.StartsWith("AddNotifier", StringComparison.Ordinal)).Select(c => (ClientNotifier)c.Args[0]!).ToList();
        Assert.Equal([typeof(NotifierBanner), typeof(NotifierInterstitial), typeof(NotifierReward)], registered.Select(p => p.mc_notifierClient.GetType()));
    }
}
