/*
 * Supports tests of the mediation path with a headless host, a manager filled with known settings,
 * and two recording doubles at different depths. MediationFixture prepares the process-wide state
 * and must exist before a test creates scene objects; CreateManager then builds a configured
 * manager, and TestManager.StartPath starts it. JavaRecorder takes the place of the Java side and
 * answers by the result kind asked for, while RecordingClient implements the platform client
 * interface and notes each operation with its arguments. Threads runs a callback on another
 * thread. Because the platform and bridge selections are static, fixtures with overlapping
 * lifetimes would share them.
 */
using Engine;
using Engine.Application;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Game.Ads;
using Game.Mediation;
using Game.Platform;
using QuarnPlugin.Main;

namespace Game.Tests.Mediation;

/// <summary>
/// A headless run with a fresh process state, the chosen build platform and (optionally) a Java bridge, and
/// a manager object of the mediation path made on demand: a <see cref="TestManager"/> with both ad unit data forms.
/// </summary>
internal sealed class MediationFixture : IDisposable
{
    /// <summary>
    /// The order matters: the process state is reset before the platform and bridge are selected,
    /// so whatever the reset clears cannot undo those choices. The small scene is loaded and
    /// stepped once last, so a test starts with a scene already running. With javaBridge false the
    /// bridge stays as the reset left it, and Java receives nothing through it.
    /// </summary>
    public MediationFixture(BuildPlatformKind platform = BuildPlatformKind.Android, bool javaBridge = true)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QPlatform).Assembly);
        ComponentTypes.Register(typeof(QPlatform).Assembly);
        Host = new HeadlessHost(new HeadlessOptions { PackageId = "com.puzzlepals.kids", Language = SystemLanguage.German });
        BuildPlatform.Current = platform;
        if (javaBridge)
            JavaBridge.Current = Java;
        Host.AddDocument("empty", """{ "objects": [ { "name": "Thing" } ] }""");
        Host.LoadScene("empty");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Initialised before the constructor body runs, which is why the body can install it as the
    /// current bridge.
    /// </summary>
    public JavaRecorder Java { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Log => Host.Log.Entries;

    /// <summary>
    /// Evaluated lazily over the log, so a test that reads it after its events sees the lines
    /// written up to that moment, in log order.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>A manager object as a scene would carry it; every setting on, distinct ids per slot.</summary>
    public TestManager CreateManager(bool notifiers = true, bool androidData = true, bool iosData = true)
    {
        // The settings are assigned after the component is attached, so code that runs during
        // attachment cannot see them. Start-up is left to the test, through StartPath.
        var obj = SceneObject.Create("_QuarnManager");
        var manager = obj.AddComponent<TestManager>();
        manager.m_isTesting = true;
        manager.m_isCOPPA = true;
        manager.m_quarnAdsAccountId = "account-7";
        manager.m_quarnAdsToken = "token-7";
        manager.m_admobAppId = "admob-app";
        manager.m_facebookAppId = "facebook-app";
        // The six network switches are mixed, three true and three false, so a comparison of
        // recorded arguments can notice when two unequal ones are swapped.
        manager.m_isAdmob = true;
        manager.m_isFacebook = false;
        manager.m_isUnityAds = true;
        manager.m_isQuarnAdvertising = true;
        manager.m_isCrossPromotion = false;
        manager.m_isExchange = false;
        manager.m_bannerStartAwake = true;
        manager.m_bannerIsBackgraund = true;
        // Four different components, so a colour converted with its channels in the wrong order
        // gives a different result.
        manager.m_bannerBackgraungColor = new Color(1f, 0.5f, 0f, 0.25f);
        manager.m_bannerGravity = QManager.BannerGravity.TopRight;
        manager.m_isBannerNotifier = notifiers;
        manager.m_isInterstitialNotifier = notifiers;
        manager.m_isRewardNotifier = notifiers;
        // The unit data sits on the manager's own scene object. The prefixes "a" and "i" show in
        // each value which of the two forms it was read from, and passing false leaves that form
        // off the object.
        if (androidData)
            Fill(obj.AddComponent<AdUnitsAndroid>(), "a");
        if (iosData)
            Fill(obj.AddComponent<AdUnitsiOS>(), "i");
        return manager;
    }

    /// <summary>
    /// Builds ids from prefix, network, unit letter and price digit: b, i and r mark banner,
    /// interstitial and reward, and 0, 1 and 2 mark low, medium and high. With prefix "a", the
    /// medium interstitial of the first network becomes "a-admob-i1". Rewards have a low slot only.
    /// No two values for one prefix are equal, so a mixed-up slot shows in an assertion.
    /// </summary>
    public static void Fill(AdUnitData data, string prefix)
    {
        data.m_admobBannerLow = prefix + "-admob-b0";
        data.m_admobBannerMedium = prefix + "-admob-b1";
        data.m_admobBannerHigh = prefix + "-admob-b2";
        data.m_admobInterstitialLow = prefix + "-admob-i0";
        data.m_admobInterstitialMedium = prefix + "-admob-i1";
        data.m_admobInterstitialHigh = prefix + "-admob-i2";
        data.m_admobRewardLow = prefix + "-admob-r0";
        data.m_facebookBannerLow = prefix + "-fb-b0";
        data.m_facebookBannerMedium = prefix + "-fb-b1";
        data.m_facebookBannerHigh = prefix + "-fb-b2";
        data.m_facebookInterstitialLow = prefix + "-fb-i0";
        data.m_facebookInterstitialMedium = prefix + "-fb-i1";
        data.m_facebookInterstitialHigh = prefix + "-fb-i2";
        data.m_facebookRewardLow = prefix + "-fb-r0";
        data.m_unityGameId = prefix + "-unity";
    }

    /// <summary>
    /// Releases the host alone. The static platform and bridge selections are not changed here; the
    /// next fixture runs the process reset before making its own.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>A manager whose start-up a test may run.</summary>
public class TestManager : QManager
{
    /// <summary>
    /// Filled only through the parameterless StartPath, which hands this list's Add method to Init
    /// as the quit callback. With the other overload the answers go to the delegate the test
    /// supplies.
    /// </summary>
    public List<int> QuitAnswers { get; } = [];

    public void StartPath() => Init(new OnAppTryQuit(QuitAnswers.Add));

    public void StartPath(OnAppTryQuit onAppTryQuit) => Init(onAppTryQuit);
}

/// <summary>
/// A Java bridge that records every call with its Java-typed arguments and answers as the mediation plug-in
/// would: "Init" and the notifier registrations return objects, "BannerGetHeight" a float.
/// </summary>
internal sealed class JavaRecorder : IJavaBridge
{
    /// <summary>
    /// Kind is "new", "call", "static" or "field". Constructors are stored under the member name
    /// "&lt;init&gt;", and field reads carry an empty argument array.
    /// </summary>
    public List<(string Kind, string ClassName, string Member, JavaResult Result, object?[] Args)> Calls { get; } = [];

    public JavaObject Activity { get; } = new(JavaClasses.PlayerActivity, new object());

    public float BannerHeight { get; set; } = 123.5f;

    /// <summary>Java methods or constructors ("new CLASS") that raise the bridge's exception, as a plug-in lacking them would.</summary>
    public HashSet<string> Failing { get; } = [];

    public JavaObject New(string className, params object?[] args)
    {
        // Recorded before the failure check, so a call that ends in an exception still appears in
        // Calls. The other bridge methods keep the same order.
        Calls.Add(("new", className, "<init>", JavaResult.Object, args));
        // The "new " prefix keeps constructor entries apart from method names. A bare method name
        // in Failing matches instance and static calls alike, whatever the class.
        if (Failing.Contains("new " + className))
            throw new JavaException("java.lang.ClassNotFoundException: " + className);
        return new JavaObject(className, new object());
    }

    public object? Call(JavaObject target, string method, JavaResult result, params object?[] args)
    {
        Calls.Add(("call", target.ClassName, method, result, args));
        if (Failing.Contains(method))
            throw new JavaException("java.lang.NoSuchMethodError: " + method);
        // The answer depends on the requested result kind, not on the method name: a Float request
        // gets BannerHeight, an Int request gets 0, an Object request gets a fresh object, and
        // other kinds get null.
        return result switch
        {
            JavaResult.Float => BannerHeight,
            JavaResult.Int => 0,
            JavaResult.Object => new JavaObject("java.lang.Object", new object()),
            _ => null,
        };
    }

    public object? CallStatic(string className, string method, JavaResult result, params object?[] args)
    {
        Calls.Add(("static", className, method, result, args));
        if (Failing.Contains(method))
            throw new JavaException("java.lang.ClassNotFoundException: " + className);
        // Unlike instance calls, a static call yields a value only for an Object request; Float
        // and Int requests get null here.
        return result == JavaResult.Object ? new JavaObject(className, new object()) : null;
    }

    /// <summary>
    /// Knows one field, the current activity of the player class, and throws for other pairs.
    /// Failing is not consulted, so a test cannot make this read fail through that set.
    /// </summary>
    public object? GetStatic(string className, string field, JavaResult result)
    {
        Calls.Add(("field", className, field, result, []));
        return className == JavaClasses.PlayerActivity && field == JavaClasses.CurrentActivityField
            ? Activity
            : throw new JavaException("java.lang.NoSuchFieldError: " + field);
    }

    /// <summary>The instance calls on the plug-in, by method name, in order.</summary>
    public List<string> InstanceCalls => [.. Calls.Where(c => c.Kind == "call").Select(c => c.Member)];

    /// <summary>
    /// Finds the latest record with this member name across all four kinds, and throws
    /// InvalidOperationException when there is none, which fails the test at that point.
    /// </summary>
    public (string Kind, string ClassName, string Member, JavaResult Result, object?[] Args) Last(string member) =>
        Calls.Last(c => c.Member == member);
}

/// <summary>A platform client that records the operations it receives.</summary>
internal sealed class RecordingClient : IPlatformClient
{
    public List<string> Calls { get; } = [];

    public List<object?[]> Arguments { get; } = [];

    /// <summary>
    /// What GetAdUnitData hands back; null until a test sets it, which stands for a manager with no
    /// unit data.
    /// </summary>
    public AdUnitData? Data { get; set; }

    /// <summary>
    /// The only writer of both lists. It appends to them together, so Arguments[i] always belongs
    /// to Calls[i].
    /// </summary>
    private void Record(string name, params object?[] args)
    {
        Calls.Add(name);
        Arguments.Add(args);
    }

    public void OnGetInstance() => Record(nameof(OnGetInstance));

    public void ScenarioInit() => Record(nameof(ScenarioInit));

    /// <summary>
    /// Arguments are stored in parameter order, with the _isQuarnAdvertising flag last, after the
    /// exchange flag.
    /// </summary>
    public void SetNetworksParams(bool _isAdmob, bool _isFacebook, bool _isUnityAds, bool _isCrossPromotion, bool _isExchange, bool _isQuarnAdvertising) =>
        Record(nameof(SetNetworksParams), _isAdmob, _isFacebook, _isUnityAds, _isCrossPromotion, _isExchange, _isQuarnAdvertising);

    public void Start() => Record(nameof(Start));

    public void ApplicationPause(bool _isPause) => Record(nameof(ApplicationPause), _isPause);

    public void BannerShow() => Record(nameof(BannerShow));

    public void BannerHide() => Record(nameof(BannerHide));

    public void BannerSetGravity(QManager.BannerGravity _gravity) => Record(nameof(BannerSetGravity), _gravity);

    public void BannerSetBackground(bool _isShow) => Record(nameof(BannerSetBackground), _isShow);

    /// <summary>
    /// Returns 42, which differs from JavaRecorder's default of 123.5, so a test can tell which
    /// double supplied a height.
    /// </summary>
    public float BannerGetHeight()
    {
        Record(nameof(BannerGetHeight));
        return 42f;
    }

    public void InterstitialSetPeriodShow(int _periodShow) => Record(nameof(InterstitialSetPeriodShow), _periodShow);

    public void InterstitialShow() => Record(nameof(InterstitialShow));

    public void ToastShow(int _showTime, string _message) => Record(nameof(ToastShow), _showTime, _message);

    public void AppTryQuit(int _systemLanguage) => Record(nameof(AppTryQuit), _systemLanguage);

    public void OnAppTryQuit(int _answer) => Record(nameof(OnAppTryQuit), _answer);

    public void AppQuit() => Record(nameof(AppQuit));

    /// <summary>
    /// Records the scene object but does not search it for components; the answer comes from Data
    /// alone.
    /// </summary>
    public AdUnitData? GetAdUnitData(SceneObject _manager)
    {
        Record(nameof(GetAdUnitData), _manager);
        return Data;
    }

    public void AddNetworkAdmobData(string _admobAppId, string _admobBannerLow, string _admobBannerMedium, string _admobBannerHigh, string _admobInterstitialLow, string _admobInterstitialMedium, string _admobInterstitialHigh, string _admobRewardLow) =>
        Record(nameof(AddNetworkAdmobData), _admobAppId, _admobBannerLow, _admobBannerMedium, _admobBannerHigh, _admobInterstitialLow, _admobInterstitialMedium, _admobInterstitialHigh, _admobRewardLow);

    public void AddNetworkFacebookData(string _facebookAppId, string _facebookBannerLow, string _facebookBannerMedium, string _facebookBannerHigh, string _facebookInterstitialLow, string _facebookInterstitialMedium, string _facebookInterstitialHigh, string _facebookRewardLow) =>
        Record(nameof(AddNetworkFacebookData), _facebookAppId, _facebookBannerLow, _facebookBannerMedium, _facebookBannerHigh, _facebookInterstitialLow, _facebookInterstitialMedium, _facebookInterstitialHigh, _facebookRewardLow);

    public void AddNetworkUnityAdsData(string _unityGameId) => Record(nameof(AddNetworkUnityAdsData), _unityGameId);

    public void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, string _color) =>
        Record(nameof(CreateBannerXml), _startAwake, _gravity, _isBackground, _color);

    public void BannerSetBackgroundColor(string _color) => Record(nameof(BannerSetBackgroundColor), _color);

    public void RewardShow(bool _isShowIgnore, string _key, string _value) => Record(nameof(RewardShow), _isShowIgnore, _key, _value);

    /// <summary>
    /// The three overloads record the same name, so tell them apart by argument count: 3, 4 or 5.
    /// </summary>
    public void PopupsShow(string _title, string _mess, string _butYes) => Record(nameof(PopupsShow), _title, _mess, _butYes);

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo) => Record(nameof(PopupsShow), _title, _mess, _butYes, _butNo);

    public void PopupsShow(string _title, string _mess, string _butYes, string _butNo, string _butLaiter) =>
        Record(nameof(PopupsShow), _title, _mess, _butYes, _butNo, _butLaiter);

    public void OnPopupsShow(int _butClick) => Record(nameof(OnPopupsShow), _butClick);
}

internal static class Threads
{
    /// <summary>Runs work on a thread of its own and waits for it, as a native plug-in calling back would.</summary>
    public static void OnOtherThread(Action work)
    {
        // Join makes the call synchronous, so a test can assert right after it. An exception
        // thrown by work is not carried back to the caller; it goes unhandled on the new thread,
        // which ends the process.
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
