using Desktop.StandIns.Support;
using Engine.Application;
using Engine.Input;
using Game.Ads;
using Game.Ads.Android;
using Game.Platform;

namespace Desktop.Tests.StandIns;

/// <summary>
/// The fixture replaces static state (JavaBridge.Current, MobileAds.Current, AnalyticsSdk.Current),
/// so these tests share a collection: xUnit runs the tests of one collection one after another, and
/// a parallel fixture would swap the bridge under a running test.
/// </summary>
[Collection("process")]
public class SupportPluginTests
{
    [Fact]
    public void The_bridge_reaches_the_plug_in_with_the_Java_types_of_the_call_table()
    {
        using var f = new FrontDesktopFixture();
        var bridge = new SupportAndroid();
        bridge.GetBannerHeight();
        bridge.ToastShow(0, "t");
        bridge.PopupsShow((_, _) => { }, "p", "a", "b", "c");
        bridge.PopupsShow((_, _) => { }, "p", "a", "b", "c", "d");
        bridge.PopupsShow((_, _) => { }, "p", "a", "b", "c", "d", "e");
        bridge.AppTryQuit(10);
        SupportAndroid.Quit();

        // The list must match whole and in order, so one extra bridge call fails it. The first two
        // entries answer to no plug-in method called above: the wrapper fetches the activity and
        // constructs Support for itself. Each PopupsShow passes one string fewer than the test
        // gives it, because the params string "p" does not cross with the title, message and
        // labels.
        Assert.Equal(
            [
                "GetStatic com.puzzlepals.engine.PlayerActivity.currentActivity()",
                "Construct com.quarnplugin.support.Support.<init>(com.puzzlepals.engine.PlayerActivity, com.quarnplugin.support.IOnSupport)",
                "Call com.quarnplugin.support.Support.GetBannerHeight()",
                "Call com.quarnplugin.support.Support.ToastShow(int, String)",
                "Call com.quarnplugin.support.Support.PopupsShow(String, String, String)",
                "Call com.quarnplugin.support.Support.PopupsShow(String, String, String, String)",
                "Call com.quarnplugin.support.Support.PopupsShow(String, String, String, String, String)",
                "Call com.quarnplugin.support.Support.AppTryQuitShow(int)",
                "Construct com.quarnplugin.support.Quit.<init>()",
            ],
            f.Java.Calls.Select(c => c.ToString()));
    }

    /// <summary>
    /// The height follows the window's height in proportion, 50 at 720: 1080 * 50 / 720 = 75, and
    /// 360 gives 25.
    /// </summary>
    [Theory]
    [InlineData(720, 50)]
    [InlineData(1080, 75)]
    [InlineData(360, 25)]
    public void The_banner_height_is_the_test_banner_scaled_to_the_window(int height, int expected)
    {
        using var f = new FrontDesktopFixture(height: height);

        Assert.Equal(expected, new SupportAndroid().GetBannerHeight());
    }

    [Fact]
    public void A_toast_shows_its_message_at_the_bottom_for_a_while_without_taking_input()
    {
        using var f = new FrontDesktopFixture();
        new SupportAndroid().ToastShow(0, "hello there");
        f.Host.Step();

        var toast = f.Top<ToastOverlay>()!;
        Assert.False(toast.IsModal);
        // Single also proves that the message is drawn once. The window is the fixture's default
        // 1280 x 720, so the text must start below y = 360 and be centred on x = 640, to one
        // decimal.
        var text = Assert.Single(f.Host.LastDraw!.Canvas, c => c.Text == "hello there");
        Assert.True(text.Rect.Y > 720 / 2);
        Assert.Equal(640f, text.Rect.X + (text.Rect.Width / 2), 1);

        // Steps just past the short time, which show time 0 selects, so the toast must have closed
        // by itself.
        f.Host.StepSeconds(ToastOverlay.ShortSeconds + 0.1f);
        Assert.True(toast.IsClosed);
    }

    /// <summary>
    /// The code belongs to the button's role and not to its index: ok gives 1, cancel -99 and the
    /// third button 0. The argument count covers title, message and labels, so 5 arguments make 5 -
    /// 2 = 3 buttons.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 1, -99)]
    [InlineData(5, 1, -99)]
    [InlineData(5, 2, 0)]
    public void A_popup_button_answers_with_its_code_on_the_main_thread_after_the_press(int arguments, int button, int code)
    {
        using var f = new FrontDesktopFixture();
        var bridge = new SupportAndroid();
        int main = Environment.CurrentManagedThreadId;
        var heard = new List<(string, int, int)>();
        OnPopupsShow callback = (p, b) => heard.Add((p, b, Environment.CurrentManagedThreadId));
        if (arguments == 3)
            bridge.PopupsShow(callback, "params", "title", "mess", "ok");
        else if (arguments == 4)
            bridge.PopupsShow(callback, "params", "title", "mess", "ok", "cancel");
        else
            bridge.PopupsShow(callback, "params", "title", "mess", "ok", "cancel", "laiter");
        f.Host.Step();
        var dialog = f.Top<DialogOverlay>()!;
        Assert.True(dialog.IsModal);
        Assert.Equal(arguments - 2, dialog.Buttons.Count);
        Assert.Equal(("title", "mess"), (dialog.Title, dialog.Message));

        f.Press(dialog, button);

        // One entry means one answer. It carries back the params string given to PopupsShow, and
        // the thread id shows that the callback ran on the thread that steps the host.
        Assert.Equal([("params", code, main)], heard);
        Assert.True(dialog.IsClosed);
    }

    [Fact]
    public void The_escape_key_answers_a_popup_with_a_negative_code_other_than_cancel()
    {
        using var f = new FrontDesktopFixture();
        var bridge = new SupportAndroid();
        var heard = new List<int>();
        bridge.PopupsShow((_, b) => heard.Add(b), "p", "t", "m", "ok", "cancel");
        f.Host.Step();

        f.Host.PressKey(KeyCode.Escape);
        f.Host.Step(2);

        var code = Assert.Single(heard);
        // Only the sign and the difference from -99 are fixed, so a caller can tell Escape from
        // the cancel button while the exact code stays free.
        Assert.True(code < 0 && code != -99);
    }

    [Fact]
    public void A_press_outside_the_buttons_answers_nothing_and_the_scene_gets_no_input_meanwhile()
    {
        using var f = new FrontDesktopFixture();
        var bridge = new SupportAndroid();
        var heard = new List<int>();
        bridge.PopupsShow((_, b) => heard.Add(b), "p", "t", "m", "ok");
        f.Host.Step();

        f.Host.TouchDown(new System.Numerics.Vector2(5, 5));
        f.Host.Step();
        // Checked while the touch is still down: the modal dialog keeps it from the scene even
        // though it lies outside the buttons.
        Assert.False(f.Host.Runtime.SceneInput.TouchHeld);
        f.Host.TouchUp(new System.Numerics.Vector2(5, 5));
        // An answer arrives a frame after the release, so the empty list means something only once
        // these frames have run.
        f.Host.Step(2);

        Assert.Empty(heard);
        Assert.NotNull(f.Top<DialogOverlay>());
    }

    /// <summary>
    /// Japanese stands for a language without words of its own, which falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Continue", "Exit")]
    [InlineData(SystemLanguage.German, "Weiter", "Beenden")]
    [InlineData(SystemLanguage.French, "Continuer", "Quitter")]
    [InlineData(SystemLanguage.Japanese, "Continue", "Exit")]
    public void The_quit_dialog_speaks_the_device_language_where_it_can(SystemLanguage language, string stay, string leave)
    {
        using var f = new FrontDesktopFixture(language: language);
        new SupportAndroid().AppTryQuit((int)language);
        f.Host.Step();

        var dialog = f.Top<DialogOverlay>()!;

        Assert.Equal([stay, leave], dialog.Buttons.Select(b => b.Label));
    }

    /// <summary>
    /// Button -1 stands for the Escape key. It is logged as "Esc" and, like Continue, leaves the
    /// program running; only Exit quits.
    /// </summary>
    [Theory]
    [InlineData(0, "pressed the button \"Continue\"", false)]
    [InlineData(1, "pressed the button \"Exit\"", true)]
    [InlineData(-1, "pressed the button \"Esc\"", false)]
    public void The_quit_dialog_answer_reaches_the_front_door(int button, string line, bool quits)
    {
        using var f = new FrontDesktopFixture();
        // This read is more than a check: it returns null but brings the advertising layer up, and
        // the next line relies on the instance being there.
        Assert.Null(QuarnManager.getInstance);
        QuarnManager.getInstance!.AppTryQuit();
        f.Host.Step();
        var dialog = f.Top<DialogOverlay>()!;

        if (button < 0)
        {
            f.Host.PressKey(KeyCode.Escape);
            f.Host.Step(2);
        }
        else
        {
            f.Press(dialog, button);
        }

        Assert.Contains(line, f.Errors);
        Assert.Equal(quits, f.Host.Runtime.QuitRequested);
        // The Java Quit class must be touched exactly when the program quits, so Continue and
        // Escape may not construct it.
        Assert.Equal(quits, f.Java.Calls.Any(c => c.ClassName == DesktopSupportPlugin.QuitClass));
    }

    [Fact]
    public void The_quit_class_ends_the_program()
    {
        using var f = new FrontDesktopFixture();

        // Constructing the object is the whole request; no method is called on it and no frame is
        // needed before the flag is set.
        JavaBridge.New(DesktopSupportPlugin.QuitClass);

        Assert.True(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_support_class_wants_an_activity_and_the_callback_interface()
    {
        using var f = new FrontDesktopFixture();

        // Three ways to miss the constructor's signature: no arguments, a string in place of the
        // callback proxy, and a first argument that is not the activity.
        Assert.Throws<JavaException>(() => JavaBridge.New(DesktopSupportPlugin.SupportClass));
        Assert.Throws<JavaException>(() => JavaBridge.New(DesktopSupportPlugin.SupportClass, JavaBridge.CurrentActivity(), "not a proxy"));
        Assert.Throws<JavaException>(() => JavaBridge.New(DesktopSupportPlugin.SupportClass, new SupportAndroid(), JavaBridge.CurrentActivity()));
    }

    /// <summary>
    /// 0 and 1 choose the short and long times, and a larger value counts as milliseconds: 1500
    /// gives 1.5 s, while 60000 is capped at 10 s. A negative value falls back to the short time.
    /// </summary>
    [Theory]
    [InlineData(0, ToastOverlay.ShortSeconds)]
    [InlineData(1, ToastOverlay.LongSeconds)]
    [InlineData(1500, 1.5f)]
    [InlineData(60000, 10f)]
    [InlineData(-3, ToastOverlay.ShortSeconds)]
    public void Toast_show_times(int showTime, float seconds) => Assert.Equal(seconds, ToastOverlay.SecondsFor(showTime));

    [Theory]
    [InlineData(SystemLanguage.Spanish, "Salir")]
    [InlineData(SystemLanguage.Unknown, "Exit")]
    [InlineData((SystemLanguage)999, "Exit")]
    public void Quit_dialog_words(SystemLanguage language, string exit) => Assert.Equal(exit, QuitDialogTexts.For((int)language).Exit);
    /// <summary>
    /// Sizes from small to ultra-wide, and one portrait, so the limits below are ratios of the
    /// panel or of the other button, not pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    [InlineData(3440, 1440)]
    public void The_quit_dialog_shows_a_larger_green_continue_with_a_play_sign_beside_exit_with_a_door_in_a_round_panel(int width, int height)
    {
        using var f = new FrontDesktopFixture(width: width, height: height);
        new SupportAndroid().AppTryQuit((int)SystemLanguage.English);
        f.Host.Step();
        var dialog = f.Top<DialogOverlay>()!;
        // A fresh list drawn by the dialog alone, so the buttons counted below cannot come from
        // another overlay or the scene.
        var draw = new Engine.Rendering.DrawList();
        dialog.Draw(draw, width, height);

        // The focus walks the overlay's controls: Continue, then Exit, where they are drawn.
        Assert.Equal(2, dialog.ControlCount);
        var buttons = draw.Canvas.Where(c => c.Kind == Engine.Rendering.CanvasKind.Button).ToList();
        Assert.Equal(["Continue", "Exit"], buttons.Select(b => b.Text));
        Assert.Equal([dialog.ControlRect(0), dialog.ControlRect(1)], buttons.Select(b => b.Rect));
        var (stay, leave) = (buttons[0], buttons[1]);
        Assert.Equal((Engine.Rendering.CanvasIcon.Play, Engine.Rendering.CanvasIcon.Door), (stay.Icon, leave.Icon));
        Assert.True(stay.Rect.Width > leave.Rect.Width * 1.2f && stay.Rect.Height > leave.Rect.Height * 1.15f, $"Continue {stay.Rect}, Exit {leave.Rect}");
        Assert.True(stay.Color.G > stay.Color.R + 0.2f && stay.Color.G > stay.Color.B + 0.2f, $"Continue is not green: {stay.Color}");
        // The differences of the three channels are summed, so they may be spread: 0.2 in each
        // makes 0.6 and passes.
        float apart = MathF.Abs(stay.Color.R - leave.Color.R) + MathF.Abs(stay.Color.G - leave.Color.G) + MathF.Abs(stay.Color.B - leave.Color.B);
        Assert.True(apart > 0.5f, $"Continue {stay.Color} and Exit {leave.Color} look alike");

        // The panel is rounded; the buttons stand inside it, apart, clear of its edge.
        var panel = dialog.PanelRect(width, height);
        Assert.Contains(draw.Canvas, c => c.Kind == Engine.Rendering.CanvasKind.RoundRect && c.Rect == panel && c.Radius >= panel.Height * 0.05f);
        // One margin serves both axes: a panel 400 high asks for 20 at the left, right and bottom
        // edges, and between the buttons.
        float margin = panel.Height * 0.05f;
        foreach (var b in buttons)
        {
            Assert.True(b.Rect.X >= panel.X + margin && b.Rect.X + b.Rect.Width <= panel.X + panel.Width - margin && b.Rect.Y + b.Rect.Height <= panel.Y + panel.Height - margin, $"{b.Text} {b.Rect} in {panel}");
            // The top has a stricter limit than the margin: buttons start at least 55% down the
            // panel, 220 of 400, leaving the upper part to the words.
            Assert.True(b.Rect.Y >= panel.Y + (panel.Height * 0.55f), $"{b.Text} {b.Rect} over the words of {panel}");
        }
        Assert.True(stay.Rect.X + stay.Rect.Width + margin <= leave.Rect.X, $"Continue {stay.Rect} and Exit {leave.Rect} touch");
    }
}
