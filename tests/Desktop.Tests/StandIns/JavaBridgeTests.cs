/*
 * Checks that the desktop Java bridge is as strict as a real one about class names, argument
 * types, argument order and result types. The constructor installs one bridge as
 * JavaBridge.Current and registers a sample interface and a sample plug-in on it. Tests then call
 * through the static JavaBridge or a JavaObject, and the bridge looks up the signature and runs
 * the registered lambda on the PluginPeer behind the object. Calls in the other direction go
 * through CallProxy to ListenerProxy. Anything that does not fit must raise JavaException.
 */
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Support;
using Engine;
using Engine.Hosting;
using Game.Platform;

namespace Desktop.Tests.StandIns;

/// <summary>
/// JavaBridge.Current is shared by the whole process, so these tests must not run beside others
/// that set it.
/// </summary>
[Collection("process")]
public class JavaBridgeTests : IDisposable
{
    private const string Plugin = "com.example.plugin.Plugin";
    private const string Listener = "com.example.plugin.IListener";

    private readonly HeadlessHost _host;
    private readonly DesktopJavaBridge _bridge = new();

    public JavaBridgeTests()
    {
        // Static state of both engine and game is reset before the new bridge is installed, so
        // nothing from an earlier test stays in place.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(Game.Ads.QuarnManager).Assembly);
        _host = new HeadlessHost();
        JavaBridge.Current = _bridge;
        _bridge.Register(JavaClassDefinition.Interface(Listener).InterfaceMethod("OnDone", JavaResult.Void, JavaType.Int, JavaType.String));
        // Each lambda casts its arguments by position, so the casts have to agree with the Java
        // types declared beside them. The two Count overloads differ in argument count, and the
        // fixed 1000 of the second tells which one was chosen.
        _bridge.Register(new JavaClassDefinition(Plugin)
            .Constructor([JavaType.Boolean, JavaType.Int], a => new PluginPeer((bool)a[0]!, (int)a[1]!))
            .Method<PluginPeer>("Height", JavaResult.Float, [], (p, _) => p.Scale * 2.5f)
            .Method<PluginPeer>("Count", JavaResult.Int, [JavaType.String], (p, a) => ((string?)a[0] ?? "").Length + p.Scale)
            .Method<PluginPeer>("Count", JavaResult.Int, [JavaType.String, JavaType.String], (p, a) => 1000)
            .Method<PluginPeer>("Self", JavaResult.Object, [], (p, _) => p.Handle)
            .Method<PluginPeer>("Fail", JavaResult.Void, [], (_, _) => throw new InvalidOperationException("plugin fault"))
            .StaticMethod("Init", JavaResult.Object, [JavaType.Object(JavaClasses.Activity), JavaType.Object(Listener), JavaType.String, JavaType.Boolean],
                a => new JavaObject(Plugin, new PluginPeer(true, 7)))
            .StaticField("VERSION", JavaResult.Int, () => 3));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Objects_are_made_by_class_name_and_called_by_method_name_and_signature()
    {
        // The peer gets scale 4, so Height is 4 * 2.5 = 10 and Count("abc") is 3 + 4 = 7.
        var obj = JavaBridge.New(Plugin, true, 4);

        Assert.Equal(Plugin, obj.ClassName);
        Assert.Equal(10f, obj.CallFloat("Height"));
        Assert.Equal(7, obj.CallInt("Count", "abc"));
        Assert.Equal(1000, obj.CallInt("Count", "a", "b"));
        Assert.Equal(3, JavaBridge.GetStaticInt(Plugin, "VERSION"));
    }

    [Fact]
    public void Static_calls_take_activities_proxies_and_return_objects()
    {
        var listener = new ListenerProxy(Listener);

        var instance = JavaBridge.CallStaticObject(Plugin, "Init", JavaBridge.CurrentActivity(), listener, "id", false);

        Assert.Equal(Plugin, instance!.ClassName);
        Assert.Same(_bridge.CurrentActivity, JavaBridge.CurrentActivity());
        Assert.Equal(JavaClasses.PlayerActivity, _bridge.CurrentActivity.ClassName);
    }

    /// <summary>
    /// Each row is a label and a call whose first word picks the action in the test. xUnit reads
    /// this data without a test instance, before the constructor has installed the bridge, so live
    /// objects are written as words such as "activity" and made later.
    /// </summary>
    public static TheoryData<string, object?[]> WrongCalls => new()
    {
        { "unknown class", ["new", "com.example.Missing"] },
        { "unknown method", ["call", "Missing"] },
        { "int where String", ["call", "Count", 5] },
        { "too many", ["call", "Count", "a", "b", "c"] },
        { "swapped constructor", ["new", Plugin, 4, true] },
        { "string for boolean", ["new", Plugin, "true", 4] },
        { "float for int", ["new", Plugin, true, 4f] },
        { "long for int", ["new", Plugin, true, 4L] },
        { "unknown field", ["field", "MISSING"] },
        { "interface constructed", ["new", Listener] },
        { "string where activity", ["init", "not an activity", "listener"] },
        { "proxy of another interface", ["init", "activity", "other"] },
        { "arguments swapped", ["init", "listener", "activity"] },
        { "plain object where activity", ["init", "plugin", "listener"] },
    };

    [Theory]
    [MemberData(nameof(WrongCalls))]
    public void Wrong_classes_methods_types_or_order_raise_the_bridge_exception(string what, object?[] call)
    {
        // Built with valid arguments outside the Throws block, so a failure here is not mistaken
        // for the expected one.
        var obj = JavaBridge.New(Plugin, true, 1);
        // Turns the words of an "init" row into live objects. "plugin" gives a genuine JavaObject
        // of the wrong class, and unknown words stay strings, as "not an activity" must.
        object? Arg(object? a) => a switch
        {
            "activity" => JavaBridge.CurrentActivity(),
            "listener" => new ListenerProxy(Listener),
            "other" => new ListenerProxy("com.example.Other"),
            "plugin" => obj,
            _ => a,
        };

        var ex = Assert.Throws<JavaException>(() =>
        {
            // The slice call[2..] is handed over as the argument list itself. The row "swapped
            // constructor" thus calls New(Plugin, 4, true), where boolean, int is declared.
            switch ((string)call[0]!)
            {
                case "new":
                    JavaBridge.New((string)call[1]!, call[2..]);
                    break;
                case "call":
                    obj.CallInt((string)call[1]!, call[2..]);
                    break;
                case "field":
                    JavaBridge.GetStaticInt(Plugin, (string)call[1]!);
                    break;
                default:
                    JavaBridge.CallStaticObject(Plugin, "Init", Arg(call[1]), Arg(call[2]), "id", false);
                    break;
            }
        });
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void The_result_type_is_part_of_the_signature()
    {
        // Count takes a String and gives an int. The argument is right in both Count calls below,
        // so only the requested result type, void or float, can make them fail.
        var obj = JavaBridge.New(Plugin, true, 1);

        Assert.Throws<JavaException>(() => obj.Call("Count", "x"));
        Assert.Throws<JavaException>(() => obj.CallFloat("Count", "x"));
        Assert.Throws<JavaException>(() => JavaBridge.GetStaticFloat(Plugin, "VERSION"));
    }

    [Fact]
    public void A_failure_inside_the_Java_code_surfaces_as_the_bridge_exception()
    {
        var obj = JavaBridge.New(Plugin, true, 1);

        var ex = Assert.Throws<JavaException>(() => obj.Call("Fail"));

        // The text of the inner exception has to survive the wrapping, or the cause would be lost
        // to the caller.
        Assert.Contains("plugin fault", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_null_string_argument_fits_a_String_parameter()
    {
        var obj = JavaBridge.New(Plugin, false, 2);

        // The brackets make an array holding one null; a bare null would stand for the argument
        // array itself. The lambda counts null as length 0, so the result is 0 + 2.
        Assert.Equal(2, obj.CallInt("Count", [null]));
    }

    [Fact]
    public void Types_that_Java_does_not_know_cannot_cross()
    {
        // No widening takes place: a boxed short is refused although its value would fit the int
        // parameter.
        Assert.Throws<JavaException>(() => JavaBridge.New(Plugin, true, (short)1));
        Assert.Throws<JavaException>(() => JavaBridge.New(Plugin, true, new object()));
    }

    [Fact]
    public void Proxy_calls_are_checked_against_the_interface_and_dispatched_by_name()
    {
        var listener = new ListenerProxy(Listener);

        // Plays the Java side calling back into C#. The interface definition is checked first,
        // then the method of that name is run on the proxy.
        _bridge.CallProxy(listener, "OnDone", 3, "ok");

        Assert.Equal(["3 ok"], listener.Heard);
        Assert.Throws<JavaException>(() => _bridge.CallProxy(listener, "OnMissing", 3, "ok"));
        Assert.Throws<JavaException>(() => _bridge.CallProxy(listener, "OnDone", "3", "ok"));
        Assert.Throws<JavaException>(() => _bridge.CallProxy(new ListenerProxy("com.example.Unregistered"), "OnDone", 3, "ok"));
        // Still one entry, so the refused calls were stopped before they reached the listener.
        Assert.Single(listener.Heard);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_Java_argument_types()
    {
        // Clearing first lets the comparison below cover the complete record, which holds just the
        // construction and the call made here.
        _bridge.ClearCalls();
        var obj = JavaBridge.New(Plugin, true, 1);
        obj.CallInt("Count", "a");

        Assert.Equal(
            [$"Construct {Plugin}.<init>(boolean, int)", $"Call {Plugin}.Count(String)"],
            _bridge.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void The_support_plug_in_registers_its_exact_signatures()
    {
        // Constructing the plug-in registers its classes on the bridge, so the instance itself is
        // not needed.
        _ = new DesktopSupportPlugin(_host.Runtime, _bridge);
        var support = _bridge.Find("com.quarnplugin.support.Support")!;
        var callbacks = _bridge.Find("com.quarnplugin.support.IOnSupport")!;

        Assert.Equal(["Object <init>(android.app.Activity, com.quarnplugin.support.IOnSupport)"], support.Constructors.Select(c => c.ToString()));
        // The comparison is exact and ordered: changing, adding or reordering a registration in
        // the plug-in means changing this list too. PopupsShow has three overloads, taking three,
        // four and five strings.
        Assert.Equal(
            [
                "int GetBannerHeight()",
                "void ToastShow(int, String)",
                "void PopupsShow(String, String, String)",
                "void PopupsShow(String, String, String, String)",
                "void PopupsShow(String, String, String, String, String)",
                "void AppTryQuitShow(int)",
            ],
            support.Methods.Select(m => m.ToString()));
        Assert.True(callbacks.IsInterface);
        Assert.Equal(["void OnPopupsShow(int)", "void OnAppTryQuit(int)"], callbacks.Methods.Select(m => m.ToString()));
        Assert.Equal(["Object <init>()"], _bridge.Find("com.quarnplugin.support.Quit")!.Constructors.Select(c => c.ToString()));
    }

    /// <summary>
    /// The C# state behind a Java object of the sample class; the registered lambdas receive it as
    /// their first parameter.
    /// </summary>
    private sealed class PluginPeer(bool flag, int scale)
    {
        public bool Flag { get; } = flag;

        public int Scale { get; } = scale;

        /// <summary>
        /// Each read wraps the same peer in a new JavaObject, so the wrappers differ but share
        /// their state.
        /// </summary>
        public JavaObject Handle => new(Plugin, this);
    }

    /// <summary>
    /// OnDone is found by its name at run time, so its name and parameters must stay in step with
    /// the registered interface; the compiler will not notice a mismatch.
    /// </summary>
    internal sealed class ListenerProxy(string javaInterface) : JavaProxy(javaInterface)
    {
        public List<string> Heard { get; } = [];

        public void OnDone(int code, string text) => Heard.Add($"{code} {text}");
    }
}
