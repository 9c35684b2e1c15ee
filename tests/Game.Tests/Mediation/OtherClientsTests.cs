/*
 * Checks the iOS and dummy implementations of IPlatformClient, on their own and behind the
 * QPlatform facade. Control runs two ways: requests go from the facade into the client, and
 * answers come back through the client's On... methods or the static ClientiOS.Mono_... entry
 * points. The active client sits in static fields such as QPlatform.mi_platformClient and
 * ClientiOS.mc_quarnSdk, so each test opens a MediationFixture before it touches them. Tests that
 * need a working facade then call StartPath on a manager, or InitPlatform directly, before they
 * send an answer.
 */
using Engine.Core;
using Game.Ads;
using Game.Mediation;
using Game.Mediation.Dummy;
using Game.Mediation.iOS;
using QuarnPlugin.Main;
using static Game.Mediation.Enums;
using static Game.Tests.Mediation.Threads;

namespace Game.Tests.Mediation;

/// <summary>
/// Facade and clients keep static state, so these tests join the collection that is never run in
/// parallel.
/// </summary>
[Collection("process")]
public class OtherClientsTests
{
    /// <summary>
    /// Both clients get the same five arguments, so a theory row differs only in the class under
    /// test.
    /// </summary>
    private static IPlatformClient Client(bool ios) =>
        ios ? new ClientiOS("a", "t", "p", true, true) : new ClientDummy("a", "t", "p", true, true);

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.089f)]
    public void BannerHeight_is_a_constant(bool ios, float expected)
    {
        using var f = new MediationFixture(javaBridge: false);
        Assert.Equal(expected, Client(ios).BannerGetHeight());
    }

    [Theory]
    [InlineData(true, typeof(AdUnitsiOS))]
    [InlineData(false, typeof(AdUnitsAndroid))]
    public void Each_finds_its_data_form(bool ios, Type expected)
    {
        // One object carries both data components, so the client's own choice of type decides the
        // result and not what happens to be present. The bare object shows that a missing
        // component gives null and not an exception.
        using var f = new MediationFixture(javaBridge: false);
        var obj = SceneObject.Create("m");
        obj.AddComponent<AdUnitsAndroid>();
        obj.AddComponent<AdUnitsiOS>();
        Assert.IsType(expected, Client(ios).GetAdUnitData(obj));
        Assert.Null(Client(ios).GetAdUnitData(SceneObject.Create("bare")));
    }

    [Theory]
    [InlineData(BuildPlatformKind.iOS)]
    [InlineData(BuildPlatformKind.Android)]
    public void The_quit_answer_is_only_logged_and_nothing_starts_the_configuration(BuildPlatformKind platform)
    {
        using var f = new MediationFixture(platform, javaBridge: false);
        var manager = f.CreateManager();
        manager.StartPath();
        var client = QPlatform.mi_platformClient!;

        // The answer is appended to the logged text, so 1 gives ">> >> >> 1". Sixty frames leave
        // time for delayed work to show. The manager must hear nothing, and no child may appear,
        // because running the configuration would add the "_QNotifier" object.
        client.OnAppTryQuit(1);
        f.Host.Step(60);

        Assert.Equal([">> >> >> 1"], f.Errors);
        Assert.Empty(manager.QuitAnswers);
        Assert.Empty(manager.Transform.Children);
    }

    [Theory]
    [InlineData(BuildPlatformKind.iOS)]
    [InlineData(BuildPlatformKind.Android)]
    public void OnGetInstance_runs_the_configuration(BuildPlatformKind platform)
    {
        using var f = new MediationFixture(platform, javaBridge: false);
        var manager = f.CreateManager();
        manager.StartPath();
        // This callback is what triggers the configuration: it adds exactly one notifier child
        // under the manager and fills m_adUnitData with the form that matches the build platform.
        QPlatform.mi_platformClient!.OnGetInstance();
        Assert.Equal("_QNotifier", Assert.Single(manager.Transform.Children).SceneObject.Name);
        Assert.IsType(platform == BuildPlatformKind.iOS ? typeof(AdUnitsiOS) : typeof(AdUnitsAndroid), QPlatform.m_adUnitData);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unanswered_popup_blocks_later_ones_until_the_client_passes_an_answer(bool ios)
    {
        using var f = new MediationFixture(ios ? BuildPlatformKind.iOS : BuildPlatformKind.Android, javaBridge: false);
        Assert.True(QPlatform.getInstance.InitPlatform(() => { }, _ => { }, "", "", "p", false, false));
        var answers = new List<string>();
        // The first popup stays pending because nothing answers it. The second request arrives in
        // that state, and stepping 30 frames shows that neither callback fires by itself.
        QPlatform.getInstance.PopupsShow((p, b) => answers.Add(p + b), "first", "t", "m", "y");
        QPlatform.getInstance.PopupsShow((p, b) => answers.Add(p + b), "second", "t", "m", "y");
        f.Host.Step(30);
        Assert.Empty(answers);

        // The answer goes to the callback of the pending request, so "first" and 1 give "first1".
        // The second callback gets no share of this answer.
        QPlatform.mi_platformClient!.OnPopupsShow(1);
        Assert.Equal(["first1"], answers);
    }

    [Fact]
    public void Entry_points_reach_the_iOS_instance_and_so_the_facade()
    {
        using var f = new MediationFixture(BuildPlatformKind.iOS, javaBridge: false);
        var manager = f.CreateManager();
        manager.StartPath();
        var answers = new List<string>();
        QPlatform.getInstance.PopupsShow((p, b) => answers.Add(p + b), "pop", "t", "m", "y");

        // Called on the test's own thread, the entry points act at once, so no frame is stepped
        // before the assertions. The popup value passes through unchanged, even when negative:
        // "pop" and -99 give "pop-99".
        ClientiOS.Mono_OnGetInstance();
        ClientiOS.Mono_OnPopupsShow(-99);
        ClientiOS.Mono_OnAppTryQuit(0);

        Assert.Same(QPlatform.mi_platformClient, ClientiOS.mc_quarnSdk);
        Assert.Single(manager.Transform.Children);
        Assert.Equal(["pop-99"], answers);
        Assert.Equal([">> >> >> 0"], f.Errors);
    }

    [Fact]
    public void Entry_points_from_another_thread_run_on_the_main_thread_on_the_next_frame()
    {
        using var f = new MediationFixture(BuildPlatformKind.iOS, javaBridge: false);
        var manager = f.CreateManager();
        manager.StartPath();
        // A call from another thread is held back until the main thread runs a frame. The child
        // list is therefore still empty here and has its one entry only after Step.
        OnOtherThread(ClientiOS.Mono_OnGetInstance);
        Assert.Empty(manager.Transform.Children);
        f.Host.Step();
        Assert.Single(manager.Transform.Children);
    }

    [Fact]
    public void Entry_points_before_any_iOS_client_and_the_reward_entry_point_do_nothing()
    {
        using var f = new MediationFixture(BuildPlatformKind.iOS, javaBridge: false);
        int ready = 0;
        // The counter would show a callback that got through without a client. StartPath has not
        // run yet, so both entry points find no iOS instance and must return quietly.
        QPlatform.mDel_onGetInstance = () => ready++;
        ClientiOS.Mono_OnGetInstance();
        ClientiOS.Mono_OnAppTryQuit(1);
        Assert.Equal(0, ready);

        var manager = f.CreateManager();
        manager.StartPath();
        // The facade is made ready first, so the missing reward answer below cannot be blamed on a
        // configuration that never ran.
        QPlatform.getInstance.OnGetInstance();
        var answers = new List<bool>();
        QPlatform.getInstance.RewardShow(false, (r, _, _) => answers.Add(r), "k", "v");
        ClientiOS.Mono_OnRewarded(true, "k", "v");
        Assert.Empty(answers);
        // This also covers the early OnAppTryQuit(1), which would have logged an error had a
        // client existed.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Requests_of_the_placeholder_and_iOS_clients_do_nothing()
    {
        using var f = new MediationFixture(javaBridge: false);
        // The calls only have to return without throwing. Their lack of effect is checked once
        // after the loop, for both clients together, through the log, the overlays and the quit
        // flag.
        foreach (var client in new[] { Client(true), Client(false) })
        {
            client.ScenarioInit();
            client.SetNetworksParams(true, true, true, true, true, true);
            client.AddNetworkAdmobData("", "", "", "", "", "", "", "");
            client.AddNetworkFacebookData("", "", "", "", "", "", "", "");
            client.AddNetworkUnityAdsData("");
            client.CreateBannerXml(true, 1, true, "#000000");
            client.Start();
            client.ApplicationPause(true);
            client.BannerShow();
            client.BannerHide();
            client.BannerSetGravity(QManager.BannerGravity.Top);
            client.BannerSetBackground(true);
            client.BannerSetBackgroundColor("#FFFFFF");
            client.InterstitialSetPeriodShow(3);
            client.InterstitialShow();
            client.RewardShow(true, "k", "v");
            client.ToastShow(0, "m");
            client.PopupsShow("t", "m", "y");
            client.PopupsShow("t", "m", "y", "n");
            client.PopupsShow("t", "m", "y", "n", "l");
            client.AppTryQuit(10);
            client.AppQuit();
        }
        ClientDummy.ClientNotifier(SceneObject.Create("n").AddComponent<NotifierBanner>(), EAdUnitType._BANNER);
        Assert.Empty(f.Log);
        Assert.Empty(f.Host.Runtime.Overlays);
        // AppTryQuit and AppQuit were both called on each client, yet neither may ask the runtime
        // to quit.
        Assert.False(f.Host.Runtime.QuitRequested);
        // Constructing and using a dummy client does not register it in its static field, unlike
        // the iOS client, whose field holds the active instance.
        Assert.Null(ClientDummy.mc_quarnSdk);
    }
}
