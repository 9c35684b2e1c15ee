using System.Globalization;
using Desktop.Focus;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Tests.Focus;

[Collection("process")]
public class FocusMovesTests
{
    // (layout: controls as "name x y" with their middles there, 40 px squares unless "name x y w h"; the arrow; where
    // it goes from S, or "-" for nowhere)
    public static TheoryData<string, FocusIntent, string> Layouts => new()
    {
        // Straight ahead wins over a nearer control off to the side.
        { "S 0 0; A 300 0; B 100 70", FocusIntent.Right, "A" },
        { "S 0 0; A 0 300; B 70 100", FocusIntent.Down, "A" },
        { "S 0 0; A -300 5; B -100 -70", FocusIntent.Left, "A" },
        { "S 0 0; A 5 -300; B -70 -100", FocusIntent.Up, "A" },
        // Off the row, the nearer in the cone wins, a step across counting twice a step along.
        { "S 0 0; A 300 30; B 100 70", FocusIntent.Right, "B" },
        { "S 0 0; A 130 30; B 100 70", FocusIntent.Right, "A" },
        // A nearer control outside the cone (here 60° off, all of it beyond 45°) loses to one inside it.
        { "S 0 0; A 173 100 10 10; B 200 400", FocusIntent.Down, "B" },
        { "S 0 0; A 100 173 10 10; B 400 200", FocusIntent.Right, "B" },
        // Only when the cone is empty does it look wider: a middle within 60°, never beyond.
        { "S 0 0; A 100 150 10 10", FocusIntent.Right, "A" },
        { "S 0 0; A 100 180 10 10", FocusIntent.Right, "-" },
        { "S 0 0; A 180 100 10 10", FocusIntent.Down, "-" },
        // A large control reaching into the cone is in it, though its middle is not.
        { "S 0 0; A 100 150 10 10; B 100 400 600 20", FocusIntent.Right, "B" },
        // Nothing ahead (behind, or level with the middle) is nowhere; equal measures go to the first in the list.
        { "S 0 0; A -100 0; B 0 100", FocusIntent.Right, "-" },
        { "S 0 0; A 100 -10; B 100 10", FocusIntent.Right, "A" },
        { "S 0 0; B 100 10; A 100 -10", FocusIntent.Right, "B" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_arrow_goes_to_the_control_the_rule_names_in_a_layout(string layout, FocusIntent arrow, string expected)
    {
        var controls = Parse(layout);
        int from = controls.FindIndex(c => (string)c.Owner == "S");
        int to = FocusMoves.Target(controls, from, arrow);
        Assert.Equal(expected, to < 0 ? "-" : (string)controls[to].Owner);
    }

    // Every control of the screen, and where Right, Down, Left and Up take the focus from it ("-": it stays), at
    // 1280x720. Worked out from where they stand: the menu's four locations in a row above its bottom row (Rate and
    // Site at the left, Quit at the right); the location's Back and Refresh in the top corners above two rows of three
    // items; the quit dialog's two buttons side by side.
    public static TheoryData<string, string> Screens => new()
    {
        { "menu", "Loc0: Loc1 Site Rate -" },
        { "menu", "Loc1: Loc2 Site Loc0 -" },
        { "menu", "Loc2: Loc3 - Loc1 -" },
        { "menu", "Loc3: Quit Quit Loc2 -" },
        { "menu", "Rate: Site - - Loc0" },
        { "menu", "Site: Quit - Rate Loc0" },
        { "menu", "Quit: - - Site Loc3" },
        { "location", "Back: Refresh Item_0 - -" },
        { "location", "Refresh: - Item_2 Back -" },
        { "location", "Item_0: Item_1 Item_3 Back Back" },
        { "location", "Item_1: Item_2 Item_4 Item_0 -" },
        { "location", "Item_2: Refresh Item_5 Item_1 Refresh" },
        { "location", "Item_3: Item_4 - - Item_0" },
        { "location", "Item_4: Item_5 - Item_3 Item_1" },
        { "location", "Item_5: - - Item_4 Item_2" },
        { "quit dialog", "DialogOverlay 0: DialogOverlay 1 - - -" },
        { "quit dialog", "DialogOverlay 1: - - DialogOverlay 0 -" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_arrow_from_each_control_of_the_screens_lands_where_the_table_says(string screen, string row)
    {
        using var f = new FocusFixture();
        f.Open(screen);
        var (start, ends) = SplitRow(row);
        var keys = new[] { KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Up };
        for (int k = 0; k < keys.Length; k++)
        {
            Assert.True(f.TabTo(start), $"{start} is not a control of the {screen}");
            f.Press(keys[k], 1);
            Assert.True((ends[k] == "-" ? start : ends[k]) == f.FocusedName, $"{keys[k]} from {start} went to {f.FocusedName}, not {ends[k]}");
        }
    }

    // "Name: right down left up", where a name may hold a space ("DialogOverlay 1").
    private static (string Start, string[] Ends) SplitRow(string row)
    {
        int colon = row.IndexOf(':', StringComparison.Ordinal);
        var words = row[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ends = new List<string>();
        for (int i = 0; i < words.Length; i++)
        {
            if (i + 1 < words.Length && int.TryParse(words[i + 1], out _))
            {
                ends.Add(words[i] + " " + words[i + 1]);
                i++;
            }
            else
            {
                ends.Add(words[i]);
            }
        }
        Assert.Equal(4, ends.Count);
        return (row[..colon], [.. ends]);
    }

    private static List<FocusControl> Parse(string layout)
    {
        var controls = new List<FocusControl>();
        foreach (var part in layout.Split(';', StringSplitOptions.TrimEntries))
        {
            var p = part.Split(' ');
            float F(int i, float otherwise) => i < p.Length ? float.Parse(p[i], CultureInfo.InvariantCulture) : otherwise;
            float x = F(1, 0f), y = F(2, 0f), w = F(3, 40f), h = F(4, 40f);
            controls.Add(new FocusControl(new RectF(x - (w / 2f), y - (h / 2f), w, h), string.Intern(p[0]), 0, FocusControlKind.Button));
        }
        return controls;
    }
}
