using Desktop.StandIns.Support;
using Raylib_cs;

namespace Desktop.Tests.Focus;

/// <summary>The two ad test consoles' buttons, drawn by the GUI pass, take the focus as every other control does.</summary>
[Collection("process")]
public class ConsoleFocusTests
{
    // (scene, the button pressed with the keys, what shows it was pressed: a dialog up, or a log line)
    public static TheoryData<string, string, string> Buttons => new()
    {
        { "console", "popups_2", "dialog" },
        { "console", "TryQuit", "dialog" },
        { "mediation", "Pause", "ApplicationPause = True" },
        { "mediation", "Height", "BannerGetHeight = " },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_console_button_is_reached_with_Tab_and_pressed_with_Enter(string scene, string label, string shows)
    {
        using var f = new FocusFixture();
        f.Host.LoadScene(scene);
        f.Host.Step(2);
        f.Press(KeyboardKey.Right);
        Assert.Contains(f.Focus.Controls, c => Desktop.Focus.FocusNavigator.Label(c) == label);
        Assert.True(f.TabTo(label));
        int logged = f.Host.Log.Entries.Count;
        Assert.Empty(f.Host.Runtime.Overlays.OfType<DialogOverlay>());

        f.Press(KeyboardKey.Enter);
        f.Host.Step(2);
        if (shows == "dialog")
            Assert.Single(f.Host.Runtime.Overlays.OfType<DialogOverlay>());
        else
            Assert.Contains(f.Host.Log.Entries.Skip(logged), e => e.Text.StartsWith(shows, StringComparison.Ordinal));
    }

    [Fact]
    public void The_arrows_walk_the_console_grid()
    {
        using var f = new FocusFixture();
        f.Host.LoadScene("console");
        f.Host.Step(2);
        f.Press(KeyboardKey.Right);
        Assert.True(f.TabTo("Rate"));
        f.Press(KeyboardKey.Down, 1);
        Assert.Equal("Site", f.FocusedName);
        f.Press(KeyboardKey.Right, 1);
        Assert.Equal("b_Hide", f.FocusedName);
        f.Press(KeyboardKey.Up, 1);
        Assert.Equal("b_Show", f.FocusedName);
    }

    // (the button that opens a full-screen overlay, the key that closes it once it is up)
    public static TheoryData<string, KeyboardKey> Openers => new()
    {
        { "i_Show", KeyboardKey.Enter },
        { "r_Show", KeyboardKey.Enter },
        { "popups_2", KeyboardKey.Escape },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void When_a_full_screen_overlay_closes_the_focus_is_back_on_the_button_that_opened_it(string label, KeyboardKey close)
    {
        using var f = new FocusFixture();
        f.Host.LoadScene("console");
        f.Host.Step(2);
        f.Press(KeyboardKey.Right);
        Assert.True(f.TabTo(label));

        f.Press(KeyboardKey.Enter);
        Assert.True(f.Host.StepUntil(() => f.Host.Runtime.HasModalOverlay && f.Focus.Controls.Count > 0, 10f), "no overlay came up");
        Assert.NotEqual(label, f.FocusedName);
        // Enter closes an ad once its close button shows; the focus stands on it then.
        for (int i = 0; i < 60 && f.Host.Runtime.HasModalOverlay; i++)
        {
            f.Press(close, 10);
        }
        Assert.False(f.Host.Runtime.HasModalOverlay, "the overlay did not close");
        f.Host.Step(2);
        Assert.Equal(label, f.FocusedName);
    }
}
