using System.Numerics;
using Desktop.Focus;
using Game;
using Raylib_cs;

namespace Desktop.Tests.Focus;

/// <summary>Two pads at once, and a mouse and a pad in the same second.</summary>
[Collection("process")]
public class MixedInputTests
{
    // (looks of the two pads, '|' between looks: "0N" pad 0 holds the right shoulder (the next control), "1S" pad 1
    // pushes its left stick right, "-" nothing held; how many controls on the focus goes in reading order)
    public static TheoryData<string, int> PadScripts => new()
    {
        { "0N|-", 1 },
        { "1N|-", 1 },
        { "0N 1N|-", 1 },
        { "0N|-|1N|-", 2 },
        { "0N|0N 1N|1N|-", 1 },
        { "0S 1S|-", 1 },
        { "0S|0S 1S|1S|-|1S|-", 2 },
        { "0N 1S|-", 2 },
    };

    [Theory]
    [MemberData(nameof(PadScripts))]
    public void Either_of_two_pads_moves_the_focus_and_presses_at_once_count_once(string script, int steps)
    {
        using var f = new FocusFixture();
        _ = f.Pads[1];
        // The first press only shows the ring.
        f.Tap(f.Pads[0], GamepadButton.LeftFaceRight);
        Assert.Equal("Loc0", f.FocusedName);
        int before = IndexOfFocus(f);
        foreach (var look in script.Split('|'))
        {
            for (int pad = 0; pad < 2; pad++)
            {
                f.Pads[pad].Hold(GamepadButton.RightTrigger1, look.Contains($"{pad}N", StringComparison.Ordinal));
                f.Pads[pad].Axes[GamepadAxis.LeftX] = look.Contains($"{pad}S", StringComparison.Ordinal) ? 0.9f : 0f;
            }
            f.Host.Step();
        }
        f.Host.Step(2);
        // Loc0 to Loc1 is one step both in reading order and to the right.
        Assert.Equal(steps, IndexOfFocus(f) - before);
    }

    [Fact]
    public void A_mouse_drag_and_pad_moves_in_the_same_second_both_work()
    {
        var mouse = new FocusTests.MovingPointer();
        using var f = new FocusFixture(1280, 720, mouse);
        var pad = f.Pads[0];
        FocusTests.OpenFirstItem(f);
        var card = f.Menu.mc_locations.f_GetItemSelected();
        var piece = card.ml_extraItemChild[0];
        var from = f.Focus.Controls.Single(c => FocusNavigator.Label(c) == piece.mh_transItemChild.SceneObject.Name).Centre;
        var placeWorld = card.mh_trans.Position + piece.m_oneTwoPos;
        var area = f.Host.Runtime.GameArea;
        var to = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(placeWorld.X, placeWorld.Y, 0f)) + new Vector2(area.X, area.Y);
        double start = Engine.Timing.Time.GameTimeExact;

        // A pad move, then the mouse drags the piece to its place over a third of a second.
        f.Tap(pad, GamepadButton.RightTrigger1);
        string? padFocus = f.FocusedName;
        mouse.At = from;
        mouse.Down = true;
        f.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            mouse.At = Vector2.Lerp(from, to, i / 20f);
            f.Host.Step();
        }
        mouse.Down = false;
        f.Host.Step(2);
        Assert.False(piece.mh_boxCollider!.Enabled);
        Assert.False(f.Focus.Shown);

        // The pad again: the first press shows the ring where it was, the next moves it.
        f.Tap(pad, GamepadButton.RightTrigger1);
        Assert.True(f.Focus.Shown);
        var shownOn = f.FocusedName;
        f.Tap(pad, GamepadButton.RightTrigger1);
        Assert.NotEqual(shownOn, f.FocusedName);
        Assert.True(Engine.Timing.Time.GameTimeExact - start < 1.0, "the moves and the drag took more than a second");
        Assert.NotNull(padFocus);
        Assert.Equal("1122222:2222222:2222222:2222222", f.Record);
        Assert.Equal(C_Enums.Scena.equip, f.Menu.me_scena);
    }

    private static int IndexOfFocus(FocusFixture f)
    {
        var focused = f.Focus.Focused!.Value;
        for (int i = 0; i < f.Focus.Controls.Count; i++)
        {
            if (f.Focus.Controls[i].IsSame(focused))
                return i;
        }
        return -1;
    }
}
