/*
 * Checks the two platform support bridges on their own, without starting the ad manager. Requests
 * to the Android bridge are compared with the Java calls in the recorder, and answers are
 * simulated by calling its On... methods directly or, as Java would, by name through Invoke. A
 * popup's callback and parameter string are held in one slot until an answer takes them, whereas
 * the quit callback stays registered. The iOS bridge follows the same callback rules but makes no
 * Java calls.
 */
using Engine;
using Engine.Application;
using Engine.Hosting;
using Game.Ads;
using Game.Ads.Android;
using Game.Ads.iOS;
using Game.Platform;

namespace Game.Tests.Ads;

[Collection("process")]
public class SupportBridgeTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly RecordingJavaBridge _java = new();

    /// <summary>
    /// The reset comes first so that static state from an earlier test is gone before the host
    /// starts. The recorder is installed afterwards, and must be in place before a test constructs
    /// an Android bridge, whose constructor already calls Java.
    /// </summary>
    public SupportBridgeTests()
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QuarnManager).Assembly);
        _host = new HeadlessHost();
        JavaBridge.Current = _java;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order matters: the activity is read first because the plug-in's constructor needs it.
    /// The bridge passes itself as the second argument, which is how the plug-in can call back with
    /// its answers.
    /// </summary>
    [Fact]
    public void Construction_reads_the_current_activity_and_hands_the_plug_in_the_bridge_itself()
    {
        var bridge = new SupportAndroid();

        Assert.Equal(("field", JavaClasses.PlayerActivity, "currentActivity"), (_java.Calls[0].Kind, _java.Calls[0].ClassName, _java.Calls[0].Member));
        var ctor = _java.Calls[1];
        Assert.Equal(("new", "com.quarnplugin.support.Support"), (ctor.Kind, ctor.ClassName));
        Assert.Equal(2, ctor.Args.Length);
        Assert.Same(_java.Activity, ctor.Args[0]);
        Assert.Same(bridge, ctor.Args[1]);
        Assert.Equal("com.quarnplugin.support.IOnSupport", bridge.JavaInterface);
        Assert.Equal("com.quarnplugin.support.Support", bridge.mc_support.ClassName);
    }

    [Fact]
    public void Requests_call_the_plug_in_by_name_with_their_arguments_in_order_and_never_the_parameter_string()
    {
        var bridge = new SupportAndroid();
        // Drops the two calls made by the constructor, so the list compared below holds only the
        // requests.
        _java.Calls.Clear();
        _java.BannerHeight = 123;

        Assert.Equal(123, bridge.GetBannerHeight());
        bridge.ToastShow(0, "toast");
        bridge.PopupsShow((_, _) => { }, "secret-params", "t", "m", "y");
        bridge.PopupsShow((_, _) => { }, "secret-params", "t", "m", "y", "n");
        bridge.PopupsShow((_, _) => { }, "secret-params", "t", "m", "y", "n", "l");
        bridge.AppTryQuit(10);

        Assert.Equal(
            ["GetBannerHeight()", "ToastShow(0,toast)", "PopupsShow(t,m,y)", "PopupsShow(t,m,y,n)", "PopupsShow(t,m,y,n,l)", "AppTryQuitShow(10)"],
            _java.Calls.Select(c => $"{c.Member}({string.Join(",", c.Args)})"));
        Assert.All(_java.Calls, c => Assert.Equal(("call", SupportAndroid.SupportClass), (c.Kind, c.ClassName)));
        // The joined text above cannot tell an int from another number type, so the argument types
        // are checked separately.
        Assert.IsType<int>(_java.Named("ToastShow").Single().Args[0]);
        Assert.IsType<int>(_java.Named("AppTryQuitShow").Single().Args[0]);
    }

    /// <summary>
    /// The second popup overwrites the first in the single slot, callback and parameter string
    /// together. The answer 1 therefore reaches only "second two", and the following 0 finds the
    /// slot empty.
    /// </summary>
    [Fact]
    public void Only_the_latest_popup_hears_the_answer_with_its_own_parameter_string_and_only_once()
    {
        var bridge = new SupportAndroid();
        var heard = new List<string>();
        bridge.PopupsShow((p, b) => heard.Add($"first {p} {b}"), "one", "t", "m", "y");
        bridge.PopupsShow((p, b) => heard.Add($"second {p} {b}"), "two", "t", "m", "y", "n");

        bridge.OnPopupsShow(1);
        bridge.OnPopupsShow(0);

        Assert.Equal(["second two 1"], heard);
        Assert.Null(bridge.mDel_onPopupsShow);
    }

    [Fact]
    public void A_popup_answer_with_nothing_pending_changes_nothing()
    {
        var bridge = new SupportAndroid();

        bridge.OnPopupsShow(1);

        Assert.Null(bridge.mDel_onPopupsShow);
    }

    /// <summary>
    /// The slot has to be emptied before the callback runs. Emptying it afterwards would erase the
    /// popup opened inside, and the second answer would be lost. Here 1 goes to the first callback
    /// and 0 to the inner one, which records 100 + 0.
    /// </summary>
    [Fact]
    public void A_callback_that_opens_the_next_popup_keeps_that_one_pending()
    {
        var bridge = new SupportAndroid();
        var heard = new List<int>();
        bridge.PopupsShow((_, b) =>
        {
            heard.Add(b);
            bridge.PopupsShow((_, b2) => heard.Add(100 + b2), "next", "t", "m", "y");
        }, "first", "t", "m", "y");

        bridge.OnPopupsShow(1);
        bridge.OnPopupsShow(0);

        Assert.Equal([1, 100], heard);
    }

    /// <summary>
    /// The same order protects against a throwing callback: the slot is already empty when the
    /// exception leaves, so a repeated answer calls nothing.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_not_called_again_by_a_repeated_answer()
    {
        var bridge = new SupportAndroid();
        int calls = 0;
        bridge.PopupsShow((_, _) =>
        {
            calls++;
            throw new InvalidOperationException("caller fault");
        }, "first", "t", "m", "y");

        Assert.Throws<InvalidOperationException>(() => bridge.OnPopupsShow(1));
        bridge.OnPopupsShow(1);

        Assert.Equal(1, calls);
        Assert.Null(bridge.mDel_onPopupsShow);
    }

    [Fact]
    public void Quit_answers_are_passed_on_every_time()
    {
        var bridge = new SupportAndroid();
        var heard = new List<int>();
        // An answer that comes before a callback is set is dropped without an error and is not
        // replayed later, so the list starts with -1.
        bridge.OnAppTryQuit(1);
        bridge.SetCallback(heard.Add);

        bridge.OnAppTryQuit(-1);
        bridge.OnAppTryQuit(0);
        bridge.OnAppTryQuit(1);

        Assert.Equal([-1, 0, 1], heard);
    }

    [Fact]
    public void An_answer_from_another_thread_reaches_the_callback_on_the_main_thread_at_the_next_frame()
    {
        var bridge = new SupportAndroid();
        int mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(int Code, int Thread)>();
        bridge.PopupsShow((_, b) => heard.Add((b, Environment.CurrentManagedThreadId)), "p", "t", "m", "y");

        var java = new Thread(() => bridge.Invoke("OnPopupsShow", -99));
        // The thread has finished before the check, so the empty list means the answer is waiting
        // for a frame.
        java.Start();
        java.Join();
        Assert.Empty(heard);

        _host.Step();

        Assert.Equal([(-99, mainThread)], heard);
    }

    /// <summary>
    /// An unknown name and a known name with the wrong argument type, a string instead of an int,
    /// both throw straight away in the calling code instead of being queued for the next frame.
    /// </summary>
    [Fact]
    public void A_Java_call_of_a_method_the_bridge_lacks_fails_in_the_caller()
    {
        var bridge = new SupportAndroid();

        Assert.Throws<JavaException>(() => bridge.Invoke("OnSomethingElse", 1));
        Assert.Throws<JavaException>(() => bridge.Invoke("OnPopupsShow", "1"));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown)]
    public void The_iOS_placeholder_answers_exit_at_once_whatever_the_language(SystemLanguage language)
    {
        var bridge = new SupportiOS();
        var heard = new List<int>();
        bridge.SetCallback(heard.Add);

        bridge.AppTryQuit((int)language);

        // The answer 1 arrives inside the AppTryQuit call itself, without a frame step, so the
        // callback has to be set beforehand.
        Assert.Equal([1], heard);
        Assert.Equal(1090, bridge.GetBannerHeight());
        Assert.Empty(_java.Calls);
    }

    /// <summary>
    /// The same one-slot rule as on Android: the first answer takes the callback with its parameter
    /// string, the second finds nothing.
    /// </summary>
    [Fact]
    public void The_iOS_placeholder_keeps_the_pending_popup_and_answers_it_once()
    {
        var bridge = new SupportiOS();
        var heard = new List<string>();
        bridge.PopupsShow((p, b) => heard.Add($"{p}:{b}"), "x", "t", "m", "y", "n", "l");
        bridge.ToastShow(0, "ignored");

        bridge.OnPopupsShow(0);
        bridge.OnPopupsShow(0);

        Assert.Equal(["x:0"], heard);
    }
}
