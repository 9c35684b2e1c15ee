using Desktop.Focus;
using Raylib_cs;

namespace Desktop.Tests.Focus;

/// <summary>A child who presses nothing but Enter: every refused drop sends the next pick of that piece on to the place after.</summary>
[Collection("process")]
public class EnterAloneTests
{
    private const string Finished = "0000000:0000000:0000000:0000000";

    [Fact]
    public void Enter_alone_once_a_second_finishes_every_item_of_every_location()
    {
        using var f = new FocusFixture();
        int presses = 0;
        // Far above what it takes, so a walk that keeps coming back to a refused place ends the test. A second between
        // presses lets each fade end (a press while the screen is covering starts the fade again, as a tap does).
        while (f.Record != Finished && presses < 3000)
        {
            f.Press(KeyboardKey.Enter, 60);
            presses++;
        }
        Assert.True(f.Record == Finished, $"after {presses} presses of Enter the record is {f.Record}");
    }

    // (the place the piece is let go on first, in reading order, counted from the end when negative; where the focus
    // starts at the next pick of that piece)
    public static TheoryData<int, int> RefusedPlaces => new()
    {
        { 0, 1 },
        { 1, 2 },
        { -1, 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedPlaces))]
    public void After_a_refused_drop_the_next_pick_of_that_piece_starts_on_the_place_after(int refusedAt, int startsAt)
    {
        using var f = new FocusFixture();
        FocusTests.OpenFirstItem(f);
        // A piece whose own place is not the one it is let go on, so that it is refused.
        string picked = FocusTests.PickFocused(f);
        int count = f.Focus.Controls.Count;
        int refused = (refusedAt + count) % count;
        while (Label(f, refused) == "place of " + picked)
        {
            f.Press(KeyboardKey.Escape);
            f.Settle(0.5f);
            f.Press(KeyboardKey.Tab, 1);
            picked = FocusTests.PickFocused(f);
        }
        Assert.True(f.TabTo(Label(f, refused)));
        f.Press(KeyboardKey.Enter);
        f.Settle(0.5f);
        Assert.Equal(picked, f.FocusedName);
        Assert.Equal("1122222:2222222:2222222:2222222", f.Record);

        Assert.Equal(picked, FocusTests.PickFocused(f));
        Assert.Equal(Label(f, (startsAt + count) % count), f.FocusedName);
    }

    private static string Label(FocusFixture f, int index) => FocusNavigator.Label(f.Focus.Controls[index]);
}
