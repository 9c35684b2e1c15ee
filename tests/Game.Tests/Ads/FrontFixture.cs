/*
 * Builds the start state for the console and front-door tests and records what leaves the game for
 * the platform. The constructor makes the host, puts the fakes in the static Current slots, then
 * loads the edited templates and an empty scene. Create must come after all this, because creating
 * the layer starts the SDK and crosses the Java bridge through those slots. RecordingJavaBridge
 * also serves tests that need no fixture.
 */
using Engine.Application;
using Engine.Hosting;
using Engine.Logging;
using Game.Ads;
using Game.Platform;
using Harness;

namespace Game.Tests.Ads;

/// <summary>
/// A headless run with the game's real advertising templates (switches adjustable), a scripted mobile-ads SDK,
/// an analytics recorder and a Java bridge that records every call. Nothing of the layer exists until a test
/// reads <see cref="QuarnManager.getInstance"/>.
/// </summary>
internal sealed class FrontFixture : IDisposable
{
    /// <summary>
    /// Passing an sdk installs that one instead of the fake, and the Sdk property then sees no
    /// traffic.
    /// </summary>
    public FrontFixture(bool banners = true, bool inters = true, bool reward = true, bool test = true,
        SystemLanguage language = SystemLanguage.English, int width = 1280, int height = 720, IMobileAdsSdk? sdk = null)
    {
        Host = HeadlessGame.NewHost(new HeadlessOptions { WindowWidth = width, WindowHeight = height, Language = language, Seed = 3 });
        // Property initialisers run before the constructor body, so Sdk, Analytics and Java
        // already exist here.
        MobileAds.Current = sdk ?? Sdk;
        AnalyticsSdk.Current = Analytics;
        JavaBridge.Current = Java;
        Host.AddDocument("ads_templates", TemplateText(banners, inters, reward, test));
        // Holds nothing of the advertising layer, so objects that appear later come from the
        // test's own actions.
        Host.AddDocument("empty", """{ "objects": [ { "name": "Thing" } ] }""");
        Host.LoadTemplates("ads_templates");
        Host.LoadScene("empty");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeMobileAds Sdk { get; } = new();

    public AnalyticsRecorder Analytics { get; } = new();

    public RecordingJavaBridge Java { get; } = new();

    /// <summary>
    /// The null-forgiving mark hides a precondition: the value is null until the layer has been
    /// created.
    /// </summary>
    public QuarnSDKOnlyAdmob Manager => QuarnSDKOnlyAdmob.mc_this!;

    public IReadOnlyList<(LogLevel Level, string Text)> Log => Host.Log.Entries;

    public IEnumerable<string> Warnings => Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>The first read: creates the layer.</summary>
    public void Create() => Assert.Null(QuarnManager.getInstance);

    public static string TemplateText(bool banners = true, bool inters = true, bool reward = true, bool test = true)
    {
        // Starts from the repository's own template text, so tests follow changes made there and
        // override just these four switches.
        var text = Repository.ReadScene("ads_templates");
        text = Switch(text, "m_isUseBanners", banners);
        text = Switch(text, "m_isUseInters", inters);
        text = Switch(text, "m_isUseReward", reward);
        return Switch(text, "m_isTest", test);
    }

    public void Dispose() => Host.Dispose();

    private static string Switch(string text, string field, bool on)
    {
        // The match is on exact text, one space after the colon and the value true. With on false,
        // "m_isTest": true becomes "m_isTest": false; with on true the text stays as it was.
        var original = $"\"{field}\": true";
        // Replace does nothing when the text is absent, so without this check a renamed or already
        // false field would leave the switch silently unset.
        Assert.Contains(original, text);
        return text.Replace(original, $"\"{field}\": {(on ? "true" : "false")}", StringComparison.Ordinal);
    }
}

/// <summary>A Java bridge that records every call and answers as the support plug-in would, without drawing.</summary>
internal sealed class RecordingJavaBridge : IJavaBridge
{
    /// <summary>
    /// Entries stand in call order, with Kind being "new", "call", "static" or "field". Each is
    /// added before any exception is thrown, so failed attempts are counted too.
    /// </summary>
    public List<(string Kind, string ClassName, string Member, object?[] Args)> Calls { get; } = [];

    public JavaObject Activity { get; } = new(JavaClasses.PlayerActivity, new object());

    /// <summary>Java methods or constructors ("new CLASS") that raise the bridge's exception.</summary>
    public HashSet<string> Failing { get; } = [];

    /// <summary>
    /// The answer to any instance call that asks for an Int, whatever the method's name.
    /// </summary>
    public int BannerHeight { get; set; } = 50;

    public JavaObject New(string className, params object?[] args)
    {
        Calls.Add(("new", className, "<init>", args));
        // Constructors are looked up as "new " plus the class name, while Call looks up the bare
        // method name. One entry therefore cannot fail both by accident.
        if (Failing.Contains("new " + className))
            throw new JavaException("java.lang.ClassNotFoundException: " + className);
        return new JavaObject(className, new object());
    }

    public object? Call(JavaObject target, string method, JavaResult result, params object?[] args)
    {
        Calls.Add(("call", target.ClassName, method, args));
        if (Failing.Contains(method))
            throw new JavaException("java.lang.NoSuchMethodError: " + method);
        return result switch
        {
            JavaResult.Int => BannerHeight,
            JavaResult.Float => 0f,
            _ => null,
        };
    }

    public object? CallStatic(string className, string method, JavaResult result, params object?[] args)
    {
        // Static methods throw regardless of Failing; the call is merely recorded first.
        Calls.Add(("static", className, method, args));
        throw new JavaException("java.lang.NoSuchMethodError: " + method);
    }

    public object? GetStatic(string className, string field, JavaResult result)
    {
        Calls.Add(("field", className, field, []));
        // The current activity is the one static field with an answer, and repeated reads give the
        // same object.
        return className == JavaClasses.PlayerActivity && field == JavaClasses.CurrentActivityField
            ? Activity
            : throw new JavaException("java.lang.NoSuchFieldError: " + field);
    }

    /// <summary>
    /// Filters lazily by exact member name across all classes and kinds; constructors are found
    /// under "&lt;init&gt;".
    /// </summary>
    public IEnumerable<(string Kind, string ClassName, string Member, object?[] Args)> Named(string member) => Calls.Where(c => c.Member == member);
}
