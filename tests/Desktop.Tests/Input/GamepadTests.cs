using System.Numerics;
using Desktop.Focus;
using Desktop.Input;
using Desktop.Tests.Focus;
using Game;
using Raylib_cs;

namespace Desktop.Tests.Input;

/// <summary>
/// The gamepad source fed by a scripted pad state: no machine these tests run on has a real pad, so what Raylib
/// would report is played by <see cref="ScriptedGamepads"/>.
/// </summary>
[Collection("process")]
public class GamepadTests
{
    [Fact]
    public void A_pad_plugged_in_and_out_says_so_once_each_and_its_buttons_count_only_while_it_is_in()
    {
        using var f = new FocusFixture();
        var pad = f.Pads[1];
        f.Host.Step();
        Assert.Single(f.Host.Log.Entries, e => e.Text.Contains("Gamepad 1 plugged in: \"Scripted pad\"", StringComparison.Ordinal));

        pad.PluggedIn = false;
        f.Host.Step(2);
        Assert.Single(f.Host.Log.Entries, e => e.Text.Contains("Gamepad 1 unplugged", StringComparison.Ordinal));
        Tap(f, pad, GamepadButton.RightFaceDown);
        Tap(f, pad, GamepadButton.RightFaceDown);
        Assert.False(f.Focus.Shown);

        pad.PluggedIn = true;
        f.Host.Step();
        Assert.Equal(2, f.Host.Log.Entries.Count(e => e.Text.Contains("Gamepad 1 plugged in", StringComparison.Ordinal)));
        Tap(f, pad, GamepadButton.LeftFaceRight);
        Assert.True(f.Focus.Shown);
    }

    [Fact]
    public void The_D_pad_shoulders_and_south_button_play_an_item_and_east_is_the_back_key()
    {
        using var f = new FocusFixture();
        var pad = f.Pads[0];
        Tap(f, pad, GamepadButton.LeftFaceRight);
        Assert.Equal("Loc0", f.FocusedName);
        Tap(f, pad, GamepadButton.RightTrigger1);
        Assert.Equal("Loc1", f.FocusedName);
        Tap(f, pad, GamepadButton.LeftTrigger1);
        Tap(f, pad, GamepadButton.RightFaceDown);
        f.Settle();
        Assert.Equal(C_Enums.Scena.loca, f.Menu.me_scena);
        Tap(f, pad, GamepadButton.RightFaceDown);
        f.Settle();
        Assert.Equal(C_Enums.Scena.equip, f.Menu.me_scena);

        var pieces = f.Menu.mc_locations.f_GetItemSelected().ml_extraItemChild;
        while (pieces.Any(p => p.mh_boxCollider!.Enabled))
        {
            var name = f.FocusedName!;
            Tap(f, pad, GamepadButton.RightFaceDown);
            Assert.True(f.Focus.IsHolding);
            for (int i = 0; i < 10 && f.FocusedName != "place of " + name; i++)
                Tap(f, pad, GamepadButton.RightTrigger1);
            Tap(f, pad, GamepadButton.RightFaceDown);
            f.Settle(0.5f);
        }
        f.Settle(4f);
        Assert.Equal("1012222:2222222:2222222:2222222", f.Record);
        Assert.Equal(C_Enums.Scena.loca, f.Menu.me_scena);

        // Once the interstitial after the item is closed (with the pad), east on the location is the back key.
        Assert.True(f.Host.StepUntil(() => f.Focus.Controls.Any(c => c.Owner is Engine.Gui.Overlay), 10f));
        f.Host.Step(2);
        Tap(f, pad, GamepadButton.RightFaceDown);
        f.Settle(1f);
        Tap(f, pad, GamepadButton.RightFaceRight);
        f.Settle();
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_once_per_push()
    {
        using var f = new FocusFixture();
        var pad = f.Pads[0];
        Tap(f, pad, GamepadButton.LeftFaceRight);
        pad.Axes[GamepadAxis.LeftX] = 0.9f;
        f.Host.Step(20);
        Assert.Equal("Loc1", f.FocusedName);
        pad.Axes[GamepadAxis.LeftX] = 0.1f;
        f.Host.Step();
        pad.Axes[GamepadAxis.LeftX] = 0.9f;
        f.Host.Step();
        Assert.Equal("Loc2", f.FocusedName);
    }

    // The left stick's x, frame by frame, just either side of the push mark (0.6) and of the rest mark (0.35).
    [Theory]
    [InlineData("0.59", "")]
    [InlineData("0.61", "Right")]
    [InlineData("-0.61", "Left")]
    // Held out, it moves once; only coming back under the rest mark lets the next push move again.
    [InlineData("0.61 0.61 0.61", "Right")]
    [InlineData("0.9 0.36 0.9", "Right")]
    [InlineData("0.9 0.34 0.9", "Right Right")]
    [InlineData("0.9 0.5 0.59 0.9", "Right")]
    // Back at rest, a push short of the mark still moves nothing.
    [InlineData("0.9 0.34 0.59", "Right")]
    public void The_left_stick_moves_past_the_push_mark_and_again_only_after_coming_back_under_the_rest_mark(string pushes, string moves)
    {
        var pads = new ScriptedGamepads();
        var source = new GamepadSource(pads);
        var feed = new InputFeed();
        var seen = new List<FocusIntent>();
        foreach (var push in pushes.Split(' '))
        {
            pads[0].Axes[GamepadAxis.LeftX] = float.Parse(push, System.Globalization.CultureInfo.InvariantCulture);
            source.Collect(feed);
            seen.AddRange(feed.Intents);
            feed.ClearFrame();
        }
        Assert.Equal(moves, string.Join(' ', seen));
    }

    [Fact]
    public void The_right_stick_moves_a_free_pointer_slowly_then_faster_and_south_is_the_touch_there()
    {
        // A screen wide enough that the pointer never reaches its edge here.
        var pointer = new PadPointer { Screen = new Vector2(100_000f, 720f) };
        pointer.Move(new Vector2(1f, 0f), 1f / 60f);
        Assert.True(pointer.Shown);
        var start = pointer.Position;
        for (int i = 1; i < 6; i++)
            pointer.Move(new Vector2(1f, 0f), 1f / 60f);
        float early = (pointer.Position.X - start.X) / (5f / 60f) / 720f;
        for (int i = 0; i < 60; i++)
            pointer.Move(new Vector2(1f, 0f), 1f / 60f);
        var before = pointer.Position;
        pointer.Move(new Vector2(1f, 0f), 0.1f);
        float late = (pointer.Position.X - before.X) / 0.1f / 720f;
        // Screen heights a second: a slow start for aiming, then the top speed.
        Assert.InRange(early, PadPointer.StartSpeed * 0.9f, PadPointer.StartSpeed + ((PadPointer.TopSpeed - PadPointer.StartSpeed) * 0.2f));
        Assert.Equal(PadPointer.TopSpeed, late, 2);
        // A half push is a fine move: much slower than a full one.
        var at = pointer.Position;
        pointer.Move(new Vector2(-0.5f, 0f), 0.1f);
        Assert.True(at.X - pointer.Position.X < (late * 720f * 0.1f) / 3f);

        // In the game: push the pointer onto the open location and press south there: it opens, as a tap does.
        using var f = new FocusFixture();
        var pad = f.Pads[0];
        var target = f.Focus.Controls.First(c => f.Focus.Focused!.Value.IsSame(c)).Centre;
        for (int i = 0; i < 600 && Vector2.Distance(f.Sources.PadPointer.Position, target) > 8f; i++)
        {
            var d = target - f.Sources.PadPointer.Position;
            var push = d.Length() > 1f ? Vector2.Normalize(d) * MathF.Min(1f, 0.3f + (d.Length() / 200f)) : Vector2.Zero;
            pad.Axes[GamepadAxis.RightX] = push.X;
            pad.Axes[GamepadAxis.RightY] = push.Y;
            f.Host.Step();
        }
        pad.Axes.Clear();
        Assert.True(f.Sources.PadPointer.Shown);
        Assert.True(Vector2.Distance(f.Sources.PadPointer.Position, target) <= 8f);
        var draw = new Engine.Rendering.DrawList();
        f.Sources.AddToCanvas(draw, f.Host.Runtime);
        Assert.Contains(draw.Canvas, c => c.Kind == Engine.Rendering.CanvasKind.Pointer);
        Tap(f, pad, GamepadButton.RightFaceDown);
        f.Settle();
        Assert.Equal(C_Enums.Scena.loca, f.Menu.me_scena);
    }

    private static void Tap(FocusFixture f, ScriptedPad pad, GamepadButton button) => f.Tap(pad, button);
}
