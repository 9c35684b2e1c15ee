using System.Text.RegularExpressions;
using Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Desktop.Tests.Window;

/// <summary>
/// The game in a real window played with the keyboard alone (xdotool key): the focus opens a location and an item,
/// carries every piece to a place (a wrong one first, which is refused), closes the interstitial, and answers the
/// quit dialog with Continue, then Exit. Each step waits for the focus line the program logs (--report-focus).
/// Screenshots go to the folder in PUZZLE_SHOTS when it is set.
/// </summary>
public sealed partial class KeyboardWindowTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly XServer _screen = new();
    private readonly ITestOutputHelper _output;
    private GameWindow? _game;
    private int _seen;

    public KeyboardWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _game?.Dispose();
        _screen.Dispose();
        _folder.Dispose();
    }

    [XServerTheory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void An_item_is_played_and_the_quit_dialog_answered_with_keys_only(int width, int height)
    {
        _game = _screen.StartGame("--data-dir", _folder.File("data"), "--size", $"{width}x{height}", "--seed", "3", "--report-focus");
        string size = $"{width}x{height}";

        // Once the menu is up, the first key shows the focus on the open location; Return opens it, and the focus is on
        // its next item.
        WaitFor(l => l.Screen == "menu" && l.On == "Loc0");
        Key("Right");
        WaitFor(l => l.Screen == "menu" && l.On == "Loc0" && l.Shown);
        Shot($"menu-{size}");
        Key("Return");
        WaitFor(l => l.Screen == "loca" && l.On == "Item_0");
        Shot($"location-{size}");
        Key("Return");
        int pieces = WaitFor(l => l.OnAPiece).Count;

        // Pick, walk to a place that is not the piece's, drop: refused, the piece is waiting again.
        Key("Return");
        var held = WaitFor(OnAPlace).Held!;
        var wrong = TabUntil(l => l.On.StartsWith("place of ", StringComparison.Ordinal) && l.On != "place of " + held);
        Shot($"assembly-holding-{size}");
        _output.WriteLine($"{held} carried to the {wrong.On}");
        Key("Return");
        WaitFor(l => l.OnAPiece && l.Count == pieces);

        // Every piece to its own place, each taken off the waiting ones.
        for (int left = pieces; left > 0; left--)
        {
            Key("Return");
            var carried = WaitFor(OnAPlace);
            held = carried.Held!;
            if (carried.On != "place of " + held)
                TabUntil(l => l.On == "place of " + held);
            Key("Return");
            if (left > 1)
                WaitFor(l => l.OnAPiece && l.Count == left - 1);
        }

        // Back on the location the interstitial comes; its close button takes the focus once it is shown.
        WaitFor(l => l.Screen == "InterstitialOverlay" && l.Count == 1 && l.Shown, seconds: 60);
        Shot($"interstitial-close-{size}");
        Key("Return");
        WaitFor(l => l.Screen == "loca" && l.On == "Item_1");

        // Back to the menu; the quit button opens the dialog, which starts on Continue.
        Key("Escape");
        WaitFor(l => l.Screen == "menu");
        TabUntil(l => l.On == "Quit");
        Key("Return");
        WaitFor(l => l.Screen == "DialogOverlay" && l.On == "DialogOverlay 0");
        Key("Right");
        WaitFor(l => l.Screen == "DialogOverlay" && l.On == "DialogOverlay 1" && l.Shown);
        Shot($"quit-dialog-{size}");
        Key("Left");
        WaitFor(l => l.On == "DialogOverlay 0");
        Key("Return");
        Assert.True(_game.WaitForLog("pressed the button \"Continue\"", 30), _game.Stderr);
        WaitFor(l => l.Screen == "menu");

        TabUntil(l => l.On == "Quit");
        Key("Return");
        WaitFor(l => l.Screen == "DialogOverlay" && l.On == "DialogOverlay 0");
        Key("Right");
        WaitFor(l => l.On == "DialogOverlay 1");
        Key("Return");
        Assert.Equal(0, _game.WaitForExit(60));
        Assert.Contains("pressed the button \"Exit\"", _game.Stderr, StringComparison.Ordinal);
        Assert.Contains("\"db\": \"1012222:2222222:2222222:2222222\"", File.ReadAllText(_folder.File("data/prefs.json")), StringComparison.Ordinal);
    }

    [XServerFact]
    public void Ninety_presses_of_Enter_alone_finish_the_first_two_pictures()
    {
        _game = _screen.StartGame("--data-dir", _folder.File("data"), "--size", "1280x720", "--seed", "3", "--report-focus");
        var last = WaitFor(l => l.Screen == "menu" && l.On == "Loc0");
        int presses = 0, finished = 0;
        // Each press waits for what it brings about: another screen, a piece picked or let go, one fewer piece, the
        // interstitial's close button shown. The lines between (the ring shown, a screen under the fade) are passed over.
        while (finished < 2 && presses < 90)
        {
            Key("Return");
            presses++;
            var before = last;
            last = WaitFor(l => l.Screen is "menu" or "loca" or "equip" or "InterstitialOverlay"
                && (l.Screen != before.Screen || l.Holding != before.Holding || l.Count != before.Count));
            if (last.Screen == "equip" && last.Count == 0)
                finished++;
        }
        _output.WriteLine($"{finished} pictures finished with {presses} presses of Return");
        Assert.True(finished == 2, $"{finished} pictures finished with {presses} presses of Return\n{_game.Stderr}");
        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", _game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            term.WaitForExit();
        Assert.Equal(0, _game.WaitForExit(60));
        Assert.Contains("\"db\": \"1001222:2222222:2222222:2222222\"", File.ReadAllText(_folder.File("data/prefs.json")), StringComparison.Ordinal);
    }

    // The piece is held and the focus stands on one of the places (the line after the pick's own).
    private static bool OnAPlace(FocusLine line) => line.Holding && line.On.StartsWith("place of ", StringComparison.Ordinal);

    private void Key(string key) => _screen.Xdotool("key", "--window", _game!.Id, key);

    // Tab until a focus line satisfies the condition (the focus walks every control in reading order).
    private FocusLine TabUntil(Func<FocusLine, bool> condition)
    {
        for (int i = 0; i < 12; i++)
        {
            Key("Tab");
            var line = WaitFor(_ => true);
            if (condition(line))
                return line;
        }
        throw new Xunit.Sdk.XunitException("Tab never reached the control\n" + _game!.Stderr);
    }

    // The next focus line the program logs that satisfies the condition; earlier ones are passed over.
    private FocusLine WaitFor(Func<FocusLine, bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var lines = FocusLines().ToList();
            while (_seen < lines.Count)
            {
                var line = lines[_seen++];
                if (condition(line))
                    return line;
            }
            Thread.Sleep(30);
        }
        throw new Xunit.Sdk.XunitException("the focus line never came\n" + _game!.Stderr);
    }

    private IEnumerable<FocusLine> FocusLines()
    {
        foreach (Match m in FocusPattern().Matches(_game!.Stderr))
        {
            yield return new FocusLine(m.Groups["screen"].Value, m.Groups["on"].Value,
                int.Parse(m.Groups["at"].Value, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(m.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture),
                m.Groups["held"].Success ? m.Groups["held"].Value : null, !m.Groups["hidden"].Success);
        }
    }

    private void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("PUZZLE_SHOTS") is not { Length: > 0 } folder)
            return;
        // The frame with the ring is presented just after the line that announced it.
        Thread.Sleep(300);
        _screen.Screenshot(Path.Combine(folder, $"keys-{name}.png")).Dispose();
    }

    // At is the focused control's place in reading order (0 on the frame a drop lets go, before the pieces are looked at again).
    private sealed record FocusLine(string Screen, string On, int At, int Count, string? Held, bool Shown)
    {
        public bool Holding => Held is not null;

        public bool OnAPiece => Screen == "equip" && !Holding && At > 0;
    }

    [GeneratedRegex(@"info: Focus: (?<screen>\w+), (?<on>.+?) \((?<at>\d+) of (?<count>\d+)\)(, holding (?<held>\S+?))?(?<hidden>, hidden)?\r?$", RegexOptions.Multiline)]
    private static partial Regex FocusPattern();
}
