using Desktop.Input;
using Raylib_cs;

namespace Desktop.Tests.Input;

/// <summary>The keyboard hands the window's own keys to the window and every other key to the game and the focus.</summary>
public sealed class HostKeysTests
{
    // Looks at the keyboard, split by ";"; in a look, keys joined by "+" are held while the last one is pressed.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "F11", "Fullscreen", "" },
        { "LeftAlt+Enter", "Fullscreen", "" },
        { "RightAlt+KpEnter", "Fullscreen", "" },
        // A quick Alt+Enter: Alt is down and up again before the look that sees the Enter.
        { "LeftAlt;Enter", "Fullscreen", "" },
        { "Enter", "", "Return" },
        { "KpEnter", "", "Return" },
        { "F2", "Monitor", "" },
        { "M", "Music", "" },
        // A key of the window's counts with Alt down too; the game never hears any of them.
        { "LeftAlt+M", "Music", "" },
        { "F2;M;F11;Space", "Monitor,Music,Fullscreen", "Space" },
        { "Escape;Backspace", "", "Escape,Escape,Backspace" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_keys_go_to_the_window_in_order_and_the_rest_to_the_game(string looks, string window, string game)
    {
        var keyboard = new ScriptedKeyboard();
        var source = new KeyboardSource(keyboard);
        var feed = new InputFeed();
        foreach (var look in looks.Split(';'))
        {
            var keys = look.Split('+').Select(Enum.Parse<KeyboardKey>).ToArray();
            foreach (var held in keys[..^1])
                keyboard.Hold(held, down: true);
            keyboard.Press(keys[^1]);
            source.Collect(feed);
            foreach (var held in keys[..^1])
                keyboard.Hold(held, down: false);
        }

        var taken = new List<HostKey>();
        while (feed.TakeHostKey(out var key))
            taken.Add(key);
        Assert.Equal(window, string.Join(",", taken));
        Assert.Equal(game, string.Join(",", feed.Keys));
    }
}
