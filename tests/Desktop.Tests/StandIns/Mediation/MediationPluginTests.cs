/*
 * Checks the desktop mediation plug-in from two sides. The Rig tests call it through the Java
 * bridge and read its state, unit ids and recorded callbacks, while the fixture tests press
 * buttons of the real console scene and read the lines that its notifiers log. In both, the test
 * steps the headless host itself, so load delays and the interstitial period pass in game time and
 * nothing happens between steps. A Rig test has to call Init first to get the SDK object on which
 * the other calls are made.
 */
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Mediation;
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Mediation;
using Game.Platform;

namespace Desktop.Tests.StandIns.Mediation;

/// <summary>
/// JavaBridge.Current and EngineRuntime.Current are static, so two tests at once would disturb each
/// other. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("process")]
public class MediationPluginTests
{
    /// <summary>A game-side object of the plug-in's callback interface that records what reaches it.</summary>
    internal sealed class SdkProbe() : JavaProxy(DesktopMediationPlugin.SdkCallbackInterface)
    {
        /// <summary>
        /// Thread lets a test compare the callback's thread with its own. At holds the game time
        /// for "ready" and a plain 0 for the other two calls.
        /// </summary>
        public List<(string Call, int Thread, double At)> Calls { get; } = [];

        /// <summary>
        /// Reads the current runtime's clock, so the callback must arrive while a host is alive.
        /// </summary>
        public void OnGetInstance() => Calls.Add(("ready", Environment.CurrentManagedThreadId, EngineRuntime.Current!.GameTime));

        public void OnPopupsShow(int _butClick) => Calls.Add(("popup " + _butClick, Environment.CurrentManagedThreadId, 0));

        public void OnAppTryQuit(int _answer) => Calls.Add(("quit " + _answer, Environment.CurrentManagedThreadId, 0));
    }

    private sealed class Rig : IDisposable
    {
        public Rig(AdFillPlan fill = AdFillPlan.Fill)
        {
            // Comes before the new host so that static state left in the engine and game
            // assemblies by an earlier test does not reach this one.
            HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QPlatform).Assembly);
            Host = new HeadlessHost(new HeadlessOptions { WindowWidth = 1280, WindowHeight = 720 });
            Java = new DesktopJavaBridge();
            Plugin = new DesktopMediationPlugin(Host.Runtime, Java, fill, seed: 2);
            // Init goes through the static bridge, so it needs this assignment first.
            JavaBridge.Current = Java;
        }

        public HeadlessHost Host { get; }

        public DesktopJavaBridge Java { get; }

        public DesktopMediationPlugin Plugin { get; }

        public SdkProbe Probe { get; } = new();

        /// <summary>
        /// After the activity and the callback come account, token and package, then the
        /// child-directed flag (true) and the testing flag (false). The two flags differ so that a
        /// swap would show.
        /// </summary>
        public JavaObject Init() =>
            Game.Platform.JavaBridge.CallStaticObject(DesktopMediationPlugin.SdkClass, "Init", Java.CurrentActivity, Probe, "acc", "secret-token", "com.pkg", true, false)!;

        public void Dispose() => Host.Dispose();
    }

    // Switches in the Java order: AdMob, Facebook, Unity Ads, cross-promotion, exchange, own advertising.
    // Ids of a kind in loading order: price tiers high to low.
    public static TheoryData<string, bool[], string[]> NetworkUnitIds => new()
    {
        { "AdMob from its slots", [true, false, false, false, false, false], ["a.b2 a.b1 a.b0", "a.i2 a.i1 a.i0", "a.r0"] },
        { "Facebook from its slots", [false, true, false, false, false, false], ["f.b2 f.b1 f.b0", "f.i2 f.i1 f.i0", "f.r0"] },
        { "Unity Ads from its game id", [false, false, true, false, false, false], ["g/banner g/banner g/banner", "g/interstitial g/interstitial g/interstitial", "g/reward"] },
        { "exchange by its name", [false, false, false, false, true, false], ["house/Exchange/banner/high house/Exchange/banner/medium house/Exchange/banner/low", "house/Exchange/interstitial/high house/Exchange/interstitial/medium house/Exchange/interstitial/low", "house/Exchange/reward/low"] },
        { "AdMob before cross-promotion in a tier", [true, false, false, true, false, false], ["a.b2 house/Cross-promotion/banner/high a.b1 house/Cross-promotion/banner/medium a.b0 house/Cross-promotion/banner/low", "a.i2 house/Cross-promotion/interstitial/high a.i1 house/Cross-promotion/interstitial/medium a.i0 house/Cross-promotion/interstitial/low", "a.r0 house/Cross-promotion/reward/low"] },
    };

    /// <summary>
    /// Each row gives six switches and three strings, one per ad kind, with the unit ids joined by
    /// spaces in loading order. With AdMob and cross-promotion on, the high tier of both comes
    /// before the medium tier of either.
    /// </summary>
    [Theory]
    [MemberData(nameof(NetworkUnitIds))]
    public void Each_network_makes_its_unit_ids_from_its_own_data(string what, bool[] switches, string[] ids)
    {
        using var rig = new Rig();
        var sdk = rig.Init();
        // The cast and spread turn the bool array into six separate arguments; passed as it is,
        // the array would count as one.
        sdk.Call("SetNetworksParams", [.. switches.Cast<object>()]);
        // The app id comes first, then banner ids from low to high, interstitial ids from low to
        // high and one reward id. The plug-in lists them the other way round, so "a.b2", passed
        // last of the banners, is expected first.
        sdk.Call("AddNetworkAdmobData", "a.app", "a.b0", "a.b1", "a.b2", "a.i0", "a.i1", "a.i2", "a.r0");
        sdk.Call("AddNetworkFacebookData", "f.app", "f.b0", "f.b1", "f.b2", "f.i0", "f.i1", "f.i2", "f.r0");
        // Unity Ads gets one game id, so its three banner tiers share the unit id "g/banner".
        sdk.Call("AddNetworkUnityAdsData", "g");

        // This order has to match the three strings in each row.
        TestAdKind[] kinds = [TestAdKind.Banner, TestAdKind.Interstitial, TestAdKind.RewardedVideo];
        Assert.Equal(ids, kinds.Select(k => string.Join(" ", rig.Plugin.UnitsFor(k).Select(u => u.UnitId))));
        // Every listed unit must belong to a network whose switch is on, which catches ids from
        // data that was added for a switched-off network.
        Assert.All(kinds.SelectMany(rig.Plugin.UnitsFor), u => Assert.True(rig.Plugin.IsNetworkOn(u.Network), what));
        Assert.Equal(("a.app", "f.app", "g"), (rig.Plugin.AdmobAppId, rig.Plugin.FacebookAppId, rig.Plugin.UnityGameId));
    }

    /// <summary>
    /// Init itself returns at once, and the ready callback follows in game time: nothing after 0.4
    /// s, exactly one call by 0.7 s, stamped no earlier than 0.5 s.
    /// </summary>
    [Fact]
    public void Init_returns_the_instance_and_reports_ready_later_on_the_main_thread()
    {
        using var rig = new Rig();
        var sdk = rig.Init();
        Assert.Equal(DesktopMediationPlugin.SdkClass, sdk.ClassName);
        Assert.Equal(("acc", "com.pkg", true, false, true), (rig.Plugin.AccountId, rig.Plugin.PackageName, rig.Plugin.IsCoppa, rig.Plugin.IsTesting, rig.Plugin.HasToken));
        rig.Host.StepSeconds(0.4f);
        Assert.Empty(rig.Probe.Calls);
        rig.Host.StepSeconds(0.3f);
        var ready = Assert.Single(rig.Probe.Calls);
        Assert.Equal(Environment.CurrentManagedThreadId, ready.Thread);
        Assert.InRange(ready.At, 0.5, 0.7);
        // The bridge records calls towards the game as well as those from it.
        Assert.Contains(rig.Java.Calls, c => c.Kind == JavaCallKind.ProxyCall && c.Member == "OnGetInstance");
    }

    /// <summary>
    /// Each entry spoils one thing: the method name, the number, type or order of arguments, the
    /// return type, or the proxy's interface. The colour entry has a fitting signature and fails on
    /// its content. AddNetworkAdmobData takes eight strings, so seven are one short.
    /// </summary>
    public static TheoryData<string, Action<JavaObject>> WrongCalls => new()
    {
        { "unknown method", sdk => sdk.Call("ShowBanner") },
        { "pop-up with two texts", sdk => sdk.Call("PopupsShow", "t", "m") },
        { "pop-up with six texts", sdk => sdk.Call("PopupsShow", "t", "m", "a", "b", "c", "d") },
        { "networks as strings", sdk => sdk.Call("SetNetworksParams", "true", "false", "true", "false", "true", "false") },
        { "five networks", sdk => sdk.Call("SetNetworksParams", true, false, true, false, true) },
        { "seven AdMob strings", sdk => sdk.Call("AddNetworkAdmobData", "a", "b", "c", "d", "e", "f", "g") },
        { "gravity as a float", sdk => sdk.Call("BannerSetGravity", 1f) },
        { "banner xml with the colour first", sdk => sdk.Call("CreateBannerXml", "#000000", true, 1, true) },
        { "height as an int", sdk => sdk.CallInt("BannerGetHeight") },
        { "quit with a string", sdk => sdk.Call("AppTryQuit", "10") },
        { "reward without the flag", sdk => sdk.Call("RewardShow", "k", "v") },
        { "colour text that is no colour", sdk => sdk.Call("BannerSetBackgroundColor", "orange") },
        { "init in the wrong order", _ => Game.Platform.JavaBridge.CallStaticObject(DesktopMediationPlugin.SdkClass, "Init", "acc", "tok", "pkg", true, false) },
        { "registration without the type", _ => Game.Platform.JavaBridge.CallStaticObject(DesktopMediationPlugin.NotifierRegistryClass, "AddNotifier", new SdkProbe()) },
        { "registration of a wrong proxy", _ => Game.Platform.JavaBridge.CallStaticObject(DesktopMediationPlugin.NotifierRegistryClass, "AddNotifier_BANNER", new SdkProbe()) },
        { "registration of an error type", _ => Game.Platform.JavaBridge.CallStaticObject(DesktopMediationPlugin.NotifierRegistryClass, "AddNotifier_ERROR", new SdkProbe()) },
    };

    /// <summary>
    /// Assert.Throws wants exactly JavaException, so another exception type, even a derived one,
    /// fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongCalls))]
    public void Calls_that_fit_no_Java_signature_fail_as_on_a_phone(string what, Action<JavaObject> call)
    {
        using var rig = new Rig();
        // Runs outside the assertion, so a failing Init cannot pass for the expected exception.
        var sdk = rig.Init();
        var ex = Assert.Throws<JavaException>(() => call(sdk));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    /// <summary>
    /// A proxy call must match both a method name and its parameter types: the probe has no
    /// OnLoaded, and OnPopupsShow takes an int, not "1". The single recorded call at the end shows
    /// that neither refused call got through.
    /// </summary>
    [Fact]
    public void The_proxy_interfaces_accept_only_their_own_methods()
    {
        using var rig = new Rig();
        Assert.Throws<JavaException>(() => rig.Java.CallProxy(rig.Probe, "OnLoaded", 3, 2));
        Assert.Throws<JavaException>(() => rig.Java.CallProxy(rig.Probe, "OnPopupsShow", "1"));
        rig.Java.CallProxy(rig.Probe, "OnPopupsShow", 1);
        Assert.Equal("popup 1", Assert.Single(rig.Probe.Calls).Call);
    }

    /// <summary>
    /// In a 1280 by 720 window the banner measures 640 by 100. Centred, x is (1280 - 640) / 2 =
    /// 320; at the right edge it is 1280 - 640 = 640; at the bottom, y is 720 - 100 = 620. The
    /// undefined gravity 9 lands where 1 does, at the bottom centre.
    /// </summary>
    [Theory]
    [InlineData(0, 320f, 0f)]
    [InlineData(1, 320f, 620f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(3, 640f, 0f)]
    [InlineData(4, 0f, 620f)]
    [InlineData(5, 640f, 620f)]
    [InlineData(9, 320f, 620f)]
    public void The_banner_sits_where_its_gravity_says(int gravity, float x, float y)
    {
        using var rig = new Rig();
        var sdk = rig.Init();
        sdk.Call("BannerSetGravity", gravity);
        var rect = rig.Plugin.BannerRect();
        Assert.Equal((x, y, 640f, 100f), (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.Equal(100f, sdk.CallFloat("BannerGetHeight"));
    }

    [Fact]
    public void The_banner_is_drawn_over_its_background_strip_in_the_given_colour()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        f.Press("b_Color");
        // The loaded line does not yet prove that the overlay exists, so the test waits for it and
        // then steps once more to get a frame with it drawn.
        Assert.True(f.Host.StepUntil(() => f.Plugin!.BannerOverlay is not null, 2f));
        f.Host.Step();
        // The strip spans the full window width, unlike the banner. The rectangle is kept to check
        // later that no fill covers the same place.
        var strip = f.Plugin!.BannerBackgroundRect();
        Assert.Equal((0f, 620f, 1280f), (strip.X, strip.Y, strip.Width));
        Assert.Contains(f.Host.LastDraw!.Canvas, d => d.Kind == CanvasKind.FillRect && d.Rect == strip && d.Color == new Color(1f, 127f / 255f, 0f, 1f));
        Assert.Contains(f.Host.LastDraw!.Canvas, d => d.Kind == CanvasKind.Text && d.Text == "Test Ad");

        f.Press("b_Back");
        f.Host.Step();
        Assert.False(f.Plugin.BannerBackground);
        Assert.DoesNotContain(f.Host.LastDraw!.Canvas, d => d.Kind == CanvasKind.FillRect && d.Rect == strip);
    }

    /// <summary>
    /// With no fill, each failure moves the load on to the next unit, so the log shows the whole
    /// order. A banner round is 6 networks times 3 tiers, 18 failures, and the next round starts
    /// again at the top.
    /// </summary>
    [Fact]
    public void Loads_fall_through_the_networks_and_tiers_from_the_top()
    {
        using var f = new MediationDesktopFixture(fill: AdFillPlan.NoFill);
        f.Press("Init");
        f.Host.StepSeconds(25f);
        // Cuts the fixed prefix and the error text, which follows the tier without a separator.
        // What remains looks like "_ADMOB____HIGH".
        var banner = f.Lines.Where(l => l.StartsWith("_NotifierBanner___OnFailedToLoad", StringComparison.Ordinal))
            .Select(l => l["_NotifierBanner___OnFailedToLoad___".Length..].Replace("messageError : No Fill", "", StringComparison.Ordinal)).ToList();
        string[] networks = ["_ADMOB", "_FACEBOOK", "_UNITY_ADS", "_QUARN_ADVERTISING", "_EXCHANGE", "_CROSS_PROMOTION"];
        // The tier is the outer loop: all six networks are tried at HIGH before the first one is
        // tried at MEDIUM.
        var round = new[] { "_HIGH", "_MEDIUM", "_LOW" }.SelectMany(p => networks.Select(n => n + "___" + p)).ToList();
        Assert.Equal(round, banner.Take(18));
        Assert.Equal(round.Take(3), banner.Skip(18).Take(3));
        // Rewarded videos have just the low tier, so one round of them is six failures.
        var rewards = f.Lines.Where(l => l.StartsWith("_NotifierReward___OnFailedToLoad", StringComparison.Ordinal)).Take(6).ToList();
        Assert.All(rewards, l => Assert.Contains("____LOWmessageError : No Fill", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_networks_are_not_served()
    {
        // The replacement must match the scene text to the space. Without a match, Replace changes
        // nothing and AdMob would stay on.
        using var f = new MediationDesktopFixture(editScene: s => s.Replace("\"m_isAdmob\": true", "\"m_isAdmob\": false", StringComparison.Ordinal));
        f.Press("Init");
        // Facebook follows AdMob in loading order, so it fills the top banner unit once AdMob is
        // off.
        Assert.True(f.WaitFor("_NotifierBanner___OnLoaded____FACEBOOK____HIGH"));
        Assert.True(f.WaitFor("_NotifierReward___OnLoaded____FACEBOOK____LOW"));
        Assert.DoesNotContain(f.Lines, l => l.Contains("_ADMOB", StringComparison.Ordinal));
        Assert.False(f.Plugin!.IsNetworkOn(MediationNetwork.Admob.Number));
        Assert.True(f.Plugin.IsNetworkOn(MediationNetwork.OwnAdvertising.Number));
    }

    /// <summary>
    /// Shows one interstitial, is refused a second within the 10 second period, and gets it once
    /// the period has passed.
    /// </summary>
    [Fact]
    public void Interstitials_keep_their_period()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        f.Press("i_Period");
        Assert.Equal(10, f.Plugin!.InterstitialPeriod);
        Assert.True(f.WaitFor("_NotifierInterstitial___OnLoaded____ADMOB____HIGH"));
        f.Press("i_Show");
        var first = Assert.IsType<InterstitialOverlay>(f.Plugin.FullScreenOverlay);
        // The close button appears some time after the ad opens, so its centre cannot be read
        // straight away.
        f.Host.StepUntil(() => first.CloseButton is not null, 5f);
        f.Tap(first.CloseButtonCentre!.Value);
        // The next ad must be ready before the second press; otherwise a missing ad, not the
        // period, could explain why nothing opens.
        Assert.True(f.Host.StepUntil(() => f.Plugin.Interstitial.State == MediationUnitState.Ready, 2f));

        f.Press("i_Show");
        Assert.Null(f.Plugin.FullScreenOverlay);
        f.Host.StepSeconds(10f);
        f.Press("i_Show");
        Assert.IsType<InterstitialOverlay>(f.Plugin.FullScreenOverlay);
        // Counts the lines because WaitFor would already match the one from the first showing.
        Assert.True(f.Host.StepUntil(() => f.Count("_NotifierInterstitial___OnShowing____ADMOB____HIGH") == 2, 1f));
    }

    [Fact]
    public void Clicks_on_the_ads_are_reported()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        Assert.True(f.Host.StepUntil(() => f.Plugin!.BannerOverlay is not null, 2f));
        var banner = f.Plugin!.BannerOverlay!.Bounds;
        // Taps the middle of the banner's own bounds, so the test holds wherever the scene's
        // gravity puts it.
        f.Tap(new System.Numerics.Vector2(banner.X + (banner.Width / 2f), banner.Y + (banner.Height / 2f)));
        Assert.True(f.WaitFor("_NotifierBanner___OnClicked____ADMOB____HIGH"));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("OnPopupsShow", StringComparison.Ordinal));
    }

    /// <summary>
    /// The check at 3 s reads the whole log, so it also proves that no load was answered in the
    /// 0.55 s before the pause. The second press on the same button resumes, and the held-back
    /// banner then loads.
    /// </summary>
    [Fact]
    public void While_paused_no_load_is_answered()
    {
        using var f = new MediationDesktopFixture();
        f.Press("Init");
        f.Host.StepSeconds(0.55f);
        f.Press("Pause");
        Assert.True(f.Plugin!.IsPaused);
        f.Host.StepSeconds(3f);
        Assert.DoesNotContain(f.Lines, l => l.Contains("OnLoaded", StringComparison.Ordinal));
        f.Press("Pause");
        Assert.True(f.WaitFor("_NotifierBanner___OnLoaded____ADMOB____HIGH"));
    }

    [Fact]
    public void Only_the_registered_proxies_get_the_events()
    {
        // Switches off the registration of the interstitial notifier but not the loading of
        // interstitials.
        using var f = new MediationDesktopFixture(editScene: s => s.Replace("\"m_isInterstitialNotifier\": true", "\"m_isInterstitialNotifier\": false", StringComparison.Ordinal));
        f.Start();
        Assert.True(f.WaitFor("_NotifierReward___OnLoaded____ADMOB____LOW"));
        Assert.Equal((1, 0, 1), (f.Plugin!.NotifierCount(TestAdKind.Banner), f.Plugin.NotifierCount(TestAdKind.Interstitial), f.Plugin.NotifierCount(TestAdKind.RewardedVideo)));
        // The unit still becomes ready, and one more step gives any event time to arrive, so the
        // missing log line is due to the missing proxy.
        Assert.True(f.Host.StepUntil(() => f.Plugin.Interstitial.State == MediationUnitState.Ready, 2f));
        f.Host.Step();
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("_NotifierInterstitial", StringComparison.Ordinal));
    }
}
