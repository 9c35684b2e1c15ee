using System.Numerics;
using Desktop.Focus;
using Desktop.Input;
using Desktop.StandIns.Support;
using Engine.Input;
using Engine.Rendering;
using Game;
using Raylib_cs;

namespace Desktop.Tests.Focus;

[Collection("process")]
public class FocusTests
{
    [Fact]
    public void On_the_menu_the_focus_starts_on_the_open_location_and_a_first_press_only_shows_it()
    {
        using var f = new FocusFixture();
        Assert.False(f.Focus.Shown);
        Assert.Equal("Loc0", f.FocusedName);

        f.Press(KeyboardKey.Right);
        Assert.True(f.Focus.Shown);
        Assert.Equal("Loc0", f.FocusedName);
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
    }

    // The reading order as the layouts give it: on the menu the four locations in a row, then the bottom row (Rate and
    // Site at the left, Quit at the right); on a location Back and Refresh in the top corners, then the two rows of
    // three items; on the assembly screen the pieces by the panel's slots, which stand two to a row (Slot0 Slot1, then
    // Slot2 Slot3, ...), so by the number of the slot each piece was dealt.
    public static TheoryData<string, string> ReadingOrders => new()
    {
        { "menu", "Loc0 Loc1 Loc2 Loc3 Rate Site Quit" },
        { "location", "Back Refresh Item_0 Item_1 Item_2 Item_3 Item_4 Item_5" },
        { "assembly", "by slot" },
    };

    [Theory]
    [MemberData(nameof(ReadingOrders))]
    public void Tab_walks_every_control_in_reading_order_and_comes_back_and_shift_Tab_from_the_first_goes_to_the_last(string screen, string order)
    {
        using var f = new FocusFixture();
        f.Open(screen);
        var expected = order.Split(' ');
        if (screen == "assembly")
        {
            // Piece i is dealt slot i of the shuffled slots.
            var slots = f.Menu.mc_locations.ml_panelPreviewItemsChild;
            var pieces = f.Menu.mc_locations.f_GetItemSelected().ml_extraItemChild;
            expected = [.. Enumerable.Range(0, pieces.Count)
                .OrderBy(i => int.Parse(slots[i].SceneObject.Name.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture))
                .Select(i => pieces[i].mh_transItemChild.SceneObject.Name)];
        }
        Assert.Equal(expected.Length, f.Focus.Controls.Count);
        Assert.True(f.TabTo(expected[0]));
        var names = new List<string?>();
        for (int i = 0; i < expected.Length; i++)
        {
            names.Add(f.FocusedName);
            f.Press(KeyboardKey.Tab, 1);
        }
        Assert.Equal(expected, names);
        Assert.Equal(expected[0], f.FocusedName);

        f.Keys.Hold(KeyboardKey.LeftShift, true);
        f.Press(KeyboardKey.Tab, 1);
        f.Keys.Hold(KeyboardKey.LeftShift, false);
        Assert.Equal(expected[^1], f.FocusedName);
    }

    [Fact]
    public void An_arrow_goes_to_the_nearest_control_that_way_and_the_same_press_always_goes_to_the_same_place()
    {
        using var f = new FocusFixture();
        f.Press(KeyboardKey.Right);
        var seen = new Dictionary<(string, KeyboardKey), string?>();
        var keys = new[] { KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Up };
        // Twice round every control in every direction: each (control, key) pair must give one answer.
        for (int round = 0; round < 2; round++)
        {
            foreach (var start in new[] { "Loc0", "Loc1", "Loc2", "Loc3", "Rate", "Site", "Quit" })
            {
                foreach (var key in keys)
                {
                    Assert.True(f.TabTo(start));
                    var before = f.Focus.Focused!.Value.Centre;
                    f.Press(key, 1);
                    var after = f.Focus.Focused!.Value.Centre;
                    if (after != before)
                    {
                        var d = after - before;
                        Assert.True(key switch
                        {
                            KeyboardKey.Right => d.X > 0,
                            KeyboardKey.Left => d.X < 0,
                            KeyboardKey.Down => d.Y > 0,
                            _ => d.Y < 0,
                        }, $"{key} from {start} went the wrong way");
                    }
                    if (seen.TryGetValue((start, key), out var earlier))
                        Assert.Equal(earlier, f.FocusedName);
                    seen[(start, key)] = f.FocusedName;
                }
            }
        }
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
    }

    [Fact]
    public void Enter_on_a_location_opens_it_as_a_tap_does_and_Escape_goes_back()
    {
        using var f = new FocusFixture();
        f.Press(KeyboardKey.Right);
        f.Press(KeyboardKey.Enter);
        f.Settle();
        Assert.Equal(C_Enums.Scena.loca, f.Menu.me_scena);
        Assert.Contains(f.Menu.mc_audio.m_clip_Play.Name, f.Host.Audio.Played);
        // On the location the focus starts on the item the glow marks.
        Assert.Equal("Item_0", f.FocusedName);

        f.Press(KeyboardKey.Escape);
        f.Settle();
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
    }

    [Fact]
    public void A_locked_location_pressed_is_refused_as_a_tap_on_it_is()
    {
        using var f = new FocusFixture();
        f.Press(KeyboardKey.Right);
        Assert.True(f.TabTo("Loc1"));
        int before = f.Host.Audio.Played.Count;
        f.Press(KeyboardKey.Space);
        f.Settle();
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
        Assert.Contains(f.Host.Audio.Played.Skip(before), n => f.Menu.mc_audio.ml_clip_Lock.Any(c => c.Name == n));
    }

    [Fact]
    public void On_the_assembly_screen_the_focus_picks_walks_the_empty_places_and_drops_with_the_drop_test()
    {
        using var f = new FocusFixture();
        OpenFirstItem(f);
        var card = f.Menu.mc_locations.f_GetItemSelected();
        var pieces = card.ml_extraItemChild;
        Assert.All(f.Focus.Controls, c => Assert.Equal(FocusControlKind.Piece, c.Kind));
        Assert.Equal(pieces.Count, f.Focus.Controls.Count);

        // Pick the focused piece: the game holds it, and the focus now walks one place per waiting piece.
        var picked = PickFocused(f);
        var piece = pieces.Single(p => p.mh_transItemChild.SceneObject.Name == picked);
        Assert.All(f.Focus.Controls, c => Assert.Equal(FocusControlKind.Place, c.Kind));
        Assert.Equal(pieces.Count, f.Focus.Controls.Count);

        // A wrong place first: refused with the refusal sound, the piece home on its slot, nothing recorded.
        var wrong = pieces.First(p => p != piece);
        Assert.True(f.TabTo("place of " + wrong.mh_transItemChild.SceneObject.Name));
        // The piece is carried over the place the focus is on.
        var placeWorld = card.mh_trans.Position + wrong.m_oneTwoPos;
        Assert.True(Vector2.Distance(new Vector2(placeWorld.X, placeWorld.Y), new Vector2(piece.mh_transItemChild.Position.X, piece.mh_transItemChild.Position.Y)) < 0.05f);
        int before = f.Host.Audio.Played.Count;
        f.Press(KeyboardKey.Enter);
        f.Settle(0.5f);
        Assert.False(f.Focus.IsHolding);
        Assert.Contains(f.Host.Audio.Played.Skip(before), n => f.Menu.mc_audio.ml_clip_Not.Any(c => c.Name == n));
        AtHome(piece);
        Assert.Equal("1122222:2222222:2222222:2222222", f.Record);
        Assert.Equal(picked, f.FocusedName);

        // Every piece on its own place: the item is finished.
        while (pieces.Any(p => p.mh_boxCollider!.Enabled))
        {
            var name = PickFocused(f);
            Assert.True(f.TabTo("place of " + name));
            f.Press(KeyboardKey.Enter);
            f.Settle(0.5f);
        }
        f.Settle(4f);
        Assert.Equal("1012222:2222222:2222222:2222222", f.Record);
    }

    [Theory]
    [InlineData(KeyboardKey.Escape)]
    [InlineData(KeyboardKey.Backspace)]
    public void Escape_or_Backspace_while_a_piece_is_held_lets_it_go_home_and_the_game_does_not_hear_it(KeyboardKey back)
    {
        using var f = new FocusFixture();
        OpenFirstItem(f);
        var picked = PickFocused(f);
        var piece = f.Menu.mc_locations.f_GetItemSelected().ml_extraItemChild.Single(p => p.mh_transItemChild.SceneObject.Name == picked);
        // Over the piece's own place, where a release would place it: the back key must not.
        Assert.True(f.TabTo("place of " + picked));
        int sounds = f.Host.Audio.Played.Count;
        var heard = new List<KeyCode>();
        var previous = f.Host.BeforeFrame!;
        f.Host.BeforeFrame = (runtime, input) =>
        {
            previous(runtime, input);
            heard.AddRange(input.KeysPressed);
        };
        f.Press(back);
        f.Settle(0.5f);
        Assert.DoesNotContain(KeyCode.Escape, heard);
        Assert.DoesNotContain(KeyCode.Backspace, heard);
        Assert.False(f.Focus.IsHolding);
        AtHome(piece);
        Assert.True(piece.mh_boxCollider!.Enabled, "the piece was placed, not sent home");
        Assert.Equal(0, f.Menu.mc_locations.m_itemChildPos_OK);
        // Let go on its slot, the piece is refused as a drag back to the panel is (the game's refusal sound), never
        // taken (the ok sound).
        Assert.DoesNotContain(f.Host.Audio.Played.Skip(sounds), n => f.Menu.mc_audio.ml_clip_Ok.Any(c => c.Name == n));
        Assert.Equal("1122222:2222222:2222222:2222222", f.Record);
        Assert.Equal(C_Enums.Scena.equip, f.Menu.me_scena);

        // Not holding, the key is the back key again (Backspace is heard as itself too), which does nothing on the
        // assembly screen.
        f.Press(back);
        f.Settle(0.5f);
        Assert.Contains(KeyCode.Escape, heard);
        Assert.Equal(back == KeyboardKey.Backspace, heard.Contains(KeyCode.Backspace));
        Assert.Equal(C_Enums.Scena.equip, f.Menu.me_scena);
        Assert.True(piece.mh_boxCollider!.Enabled);
    }

    [Fact]
    public void A_pointer_moving_during_a_keyboard_carry_leaves_the_carry_alone_and_a_pointer_press_sends_the_piece_home()
    {
        var mouse = new MovingPointer { At = new Vector2(5f, 5f) };
        using var f = new FocusFixture(1280, 720, mouse);
        OpenFirstItem(f);
        var picked = PickFocused(f);
        var piece = f.Menu.mc_locations.f_GetItemSelected().ml_extraItemChild.Single(p => p.mh_transItemChild.SceneObject.Name == picked);
        Assert.True(f.TabTo("place of " + picked));
        // The mouse wanders over the picture without a press: the piece stays carried over the focused place.
        for (int i = 0; i < 10; i++)
        {
            mouse.At = new Vector2(300f + (i * 30f), 300f);
            f.Host.Step();
        }
        Assert.True(f.Focus.IsHolding);
        Assert.True(f.Focus.Shown);
        Assert.Equal("place of " + picked, f.FocusedName);
        var place = f.Focus.Focused!.Value.Centre;
        var at = f.Host.Runtime.GameArea.ToWindow(Engine.Rendering.Camera.Main!.WorldToScreenPoint(piece.mh_transItemChild.Position));
        Assert.True(Vector2.Distance(place, at) < 2f, $"the piece is at {at}, the place at {place}");

        // A press of the mouse takes the touch: the carried piece goes home first.
        mouse.Down = true;
        f.Host.Step(3);
        mouse.Down = false;
        f.Settle(0.5f);
        Assert.False(f.Focus.IsHolding);
        AtHome(piece);
        Assert.True(piece.mh_boxCollider!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_in_the_frame_of_a_move_is_judged_where_the_focus_went(bool ontoItsOwnPlace)
    {
        using var f = new FocusFixture();
        OpenFirstItem(f);
        var picked = PickFocused(f);
        var piece = f.Menu.mc_locations.f_GetItemSelected().ml_extraItemChild.Single(p => p.mh_transItemChild.SceneObject.Name == picked);
        int count = f.Focus.Controls.Count;
        int own = Enumerable.Range(0, count).Single(i => FocusNavigator.Label(f.Focus.Controls[i]) == "place of " + picked);
        // Tab and Enter read in one frame: the focus steps on in reading order, then presses.
        int from = ontoItsOwnPlace ? (own + count - 1) % count : own;
        Assert.True(f.TabTo(FocusNavigator.Label(f.Focus.Controls[from])));
        int before = f.Host.Audio.Played.Count;
        f.Keys.Press(KeyboardKey.Tab);
        f.Keys.Press(KeyboardKey.Enter);
        f.Settle(0.5f);

        Assert.False(f.Focus.IsHolding);
        bool refused = f.Host.Audio.Played.Skip(before).Any(n => f.Menu.mc_audio.ml_clip_Not.Any(c => c.Name == n));
        Assert.Equal(ontoItsOwnPlace, !piece.mh_boxCollider!.Enabled);
        Assert.Equal(!ontoItsOwnPlace, refused);
    }

    [Fact]
    public void The_quit_dialog_starts_on_Continue_and_its_buttons_answer_as_taps_do()
    {
        using var f = new FocusFixture();
        f.Press(KeyboardKey.Right);
        Assert.True(f.TabTo("Quit"));
        f.Press(KeyboardKey.Enter);
        Assert.True(f.Host.StepUntil(() => f.Host.Runtime.Overlays.OfType<DialogOverlay>().Any(), 5f));
        f.Host.Step(2);
        var dialog = f.Host.Runtime.Overlays.OfType<DialogOverlay>().Single();
        Assert.Equal("DialogOverlay 0", f.FocusedName);
        f.Press(KeyboardKey.Right);
        Assert.Equal("DialogOverlay 1", f.FocusedName);
        f.Press(KeyboardKey.Left);
        f.Press(KeyboardKey.Enter);
        f.Host.StepSeconds(0.5f);
        Assert.True(dialog.IsClosed);
        Assert.False(f.Host.Runtime.QuitRequested);
        // Back on the menu the focus starts again on the open location.
        Assert.Equal("Loc0", f.FocusedName);

        Assert.True(f.TabTo("Quit"));
        f.Press(KeyboardKey.Enter);
        Assert.True(f.Host.StepUntil(() => f.Host.Runtime.Overlays.OfType<DialogOverlay>().Any(), 5f));
        f.Host.Step(2);
        f.Press(KeyboardKey.Right);
        f.Press(KeyboardKey.Enter);
        f.Host.StepUntil(() => f.Host.Runtime.QuitRequested, 5f);
        Assert.True(f.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_ring_is_drawn_only_after_a_key_and_a_pointer_move_hides_it()
    {
        var mouse = new MovingPointer();
        using var f = new FocusFixture(1280, 720, mouse);
        var draw = new DrawList();
        f.Sources.AddToCanvas(draw, f.Host.Runtime);
        Assert.Empty(draw.Canvas);

        f.Press(KeyboardKey.Down);
        f.Sources.AddToCanvas(draw, f.Host.Runtime);
        Assert.NotEmpty(draw.Canvas);
        Assert.All(draw.Canvas, band => Assert.Equal(CanvasKind.Glow, band.Kind));
        var ring = draw.Canvas[0];
        var focused = f.Focus.Focused!.Value.Rect;
        Assert.True(ring.Rect.X < focused.X && ring.Rect.Width > focused.Width);

        mouse.At = new Vector2(10f, 10f);
        f.Host.Step(2);
        draw.Clear();
        f.Sources.AddToCanvas(draw, f.Host.Runtime);
        Assert.Empty(draw.Canvas);
        Assert.False(f.Focus.Shown);
    }

    [Fact]
    public void While_the_pointer_is_down_the_keys_do_not_take_the_touch()
    {
        var mouse = new MovingPointer { At = new Vector2(5f, 5f) };
        using var f = new FocusFixture(1280, 720, mouse);
        mouse.Down = true;
        f.Host.Step(2);
        f.Press(KeyboardKey.Enter);
        f.Settle(1f);
        Assert.Equal(C_Enums.Scena.menu, f.Menu.me_scena);
        mouse.Down = false;
        f.Host.Step(2);
        f.Press(KeyboardKey.Enter);
        f.Settle();
        Assert.Equal(C_Enums.Scena.loca, f.Menu.me_scena);
    }

    private static void AtHome(Extra_ItemChild piece) =>
        Assert.True(Vector3.Distance(piece.m_threePos, piece.mh_transItemChild.Position) < 1e-4f, "the piece is not back on its slot");

    internal static void OpenFirstItem(FocusFixture f) => f.Open("assembly");

    // Presses the focused piece and waits until the focus holds it; returns the piece's name.
    internal static string PickFocused(FocusFixture f)
    {
        var name = f.FocusedName!;
        f.Press(KeyboardKey.Enter);
        Assert.True(f.Focus.IsHolding);
        Assert.Equal(name, f.Menu.mh_transItemChild!.SceneObject.Name);
        return name;
    }

    /// <summary>A pointer device of the test's own: one class added to the list of sources.</summary>
    internal sealed class MovingPointer : IInputSource
    {
        private Vector2 _last;

        public Vector2 At { get; set; }

        public bool Down { get; set; }

        public void Collect(InputFeed feed)
        {
            if (At != _last || Down)
                feed.Moved();
            _last = At;
            feed.Point(Down, At);
        }

        public void Read(InputFeed feed, float seconds)
        {
        }
    }
}
