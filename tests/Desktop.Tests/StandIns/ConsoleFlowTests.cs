/*
 * Loads the real ad console scene into a headless host, drives it with taps and keys, and checks
 * the log, the overlays, the quit request and the recorded Java calls. Each test takes a fresh
 * fixture from Console and presses grid cells through Tap. Where a dialog or toast is expected,
 * one more frame is stepped before Top looks for it, and dialogs are answered with the fixture's
 * Press. The answers come back as error-level log lines, so f.Errors is the list to compare.
 */
using System.Numerics;
using Desktop.StandIns.Support;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Game.Ads;

namespace Desktop.Tests.StandIns;

/// <summary>The ad test console of the real scene file, pressed through input, against the desktop stand-ins.</summary>
[Collection("process")]
public class ConsoleFlowTests
{
    /// <summary>
    /// Passing false for reward makes the fixture switch m_isUseReward off in the template text
    /// before it is loaded. The scene has run one frame before a test gets the fixture, which the
    /// caller must dispose.
    /// </summary>
    private static FrontDesktopFixture Console(bool reward = true)
    {
        var f = new FrontDesktopFixture(reward: reward);
        f.Host.LoadScene("console");
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// The rectangle is asked of the live GuiExample, so a scene without the Console object fails
    /// here. The column comes first: a cell at X 100 that is 40 wide is tapped at X 120.
    /// </summary>
    private static void Tap(FrontDesktopFixture f, int column, int row)
    {
        var gui = Objects.Find("Console")!.GetComponent<GuiExample>()!;
        var r = gui.ButtonRect(column, row);
        f.Host.Tap(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
    }

    [Fact]
    public void The_console_scene_has_a_camera_and_the_console_and_creates_the_layer()
    {
        using var f = Console();

        Assert.NotNull(f.Host.Runtime.MainCamera);
        Assert.Equal(-10f, f.Host.Runtime.MainCamera!.Transform.Position.Z);
        Assert.NotNull(QuarnManager.getInstance);
        Assert.Contains(f.Log, e => e == (LogLevel.Warning, "Create _QuarnSDKOnlyAdmob ..."));
    }

    /// <summary>
    /// Button is a zero-based index into the dialog's buttons. Row 4 appears twice, to cover both
    /// the first and the last of its three answers.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "OnPopupsShow pressed the button \"Yes\"")]
    [InlineData(3, 1, "OnPopupsShow pressed the button \"Cancel\"")]
    [InlineData(4, 2, "OnPopupsShow pressed the button \"Latter\"")]
    [InlineData(4, 0, "OnPopupsShow pressed the button \"Yes\"")]
    public void Each_popup_answer_logs_its_console_line(int row, int button, string line)
    {
        using var f = Console();
        Tap(f, 4, row);
        f.Host.Step();
        var dialog = f.Top<DialogOverlay>()!;
        Assert.Equal(("title", "mess"), (dialog.Title, dialog.Message));

        f.Press(dialog, button);

        // Comparing the whole list also fails on a second answer or an unrelated error.
        Assert.Equal([line], f.Errors);
    }

    [Fact]
    public void Escape_on_a_popup_logs_the_esc_line()
    {
        using var f = Console();
        Tap(f, 4, 3);
        f.Host.Step();

        f.Host.PressKey(KeyCode.Escape);
        f.Host.Step(2);

        Assert.Equal(["OnPopupsShow pressed the button \"Esc\""], f.Errors);
    }

    [Fact]
    public void While_a_popup_is_up_the_console_buttons_do_not_answer()
    {
        using var f = Console();
        Tap(f, 4, 2);
        f.Host.Step();

        // Cell 5,5 is the one that quits at once in the Quit test, so a tap leaking past the
        // pop-up would set QuitRequested.
        Tap(f, 5, 5);

        Assert.False(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_toast_button_shows_the_test_toast()
    {
        using var f = Console();

        Tap(f, 4, 1);
        f.Host.Step();

        Assert.Equal("test toats", f.Top<ToastOverlay>()!.Message);
    }

    [Fact]
    public void r_Show_with_rewarded_video_off_logs_the_not_shown_line()
    {
        using var f = Console(reward: false);

        Tap(f, 3, 1);

        Assert.Contains((LogLevel.Info, "NOT SHOW REWARDED -> key=keyTest value=valueTest"), f.Log);
    }

    [Fact]
    public void r_Show_with_no_video_loaded_answers_not_shown()
    {
        // The fixture's default fill plan is NoFill, so rewards are on here but no video is there
        // to show.
        using var f = Console();

        Tap(f, 3, 2);

        Assert.Contains((LogLevel.Info, "NOT SHOW REWARDED -> key=keyTest value=valueTest"), f.Log);
    }

    [Fact]
    public void TryQuit_then_continue_stays_and_then_exit_quits()
    {
        using var f = Console();
        Tap(f, 5, 4);
        f.Host.Step();
        f.Press(f.Top<DialogOverlay>()!, 0);
        Assert.False(f.Host.Runtime.QuitRequested);

        // This tap reaches the grid only if Continue closed the first dialog, and Top skips closed
        // overlays, so button 1 belongs to the new one.
        Tap(f, 5, 4);
        f.Host.Step();
        f.Press(f.Top<DialogOverlay>()!, 1);

        Assert.Equal(["pressed the button \"Continue\"", "pressed the button \"Exit\""], f.Errors);
        Assert.True(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Quit_ends_the_program_through_the_plug_ins_quit_step()
    {
        using var f = Console();

        Tap(f, 5, 5);

        Assert.True(f.Host.Runtime.QuitRequested);
        // QuitRequested alone would not show which way the quit went; the recorded call to the
        // quit class does.
        Assert.Contains(f.Java.Calls, c => c.ClassName == DesktopSupportPlugin.QuitClass);
    }
}
