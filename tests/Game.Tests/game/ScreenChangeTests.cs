/*
 * Checks that work in progress, such as a button press, a lock wobble, the delayed return or a
 * star's life, ends cleanly or on time when screens change. The tests use real taps and keys where
 * timing matters and call GoLoca or GoMenu directly where the switch must happen at once.
 * StepUntil runs frames up to a time limit and reports whether its condition came true.
 */
using Engine.Input;
using Game.Tests.Fixtures;

namespace Game.Tests.game;

/// <summary>What a screen change does to presses, wobbles and timings that were under way.</summary>
[Collection("process")]
public class ScreenChangeTests
{
    [Fact]
    public void A_press_just_before_the_fade_covers_its_screen_does_not_fire_when_the_screen_returns()
    {
        using var game = new GameHost();
        var loc0 = game.Find("Menu/IconLevel/Loc0");
        var fader = game.Find("Fader").GetComponent<C_Fader>()!;
        game.Tap(loc0);
        // The second tap lands less than a press (0.13 s) before the fade covers the menu.
        Assert.True(game.Host.StepUntil(() => fader.m_isOn && fader.m_step > 1f - (0.1f * C_Fader.mk_speed), 2f));
        game.Tap(loc0);
        Assert.True(fader.m_isOn);
        Assert.True(game.Host.StepUntil(() => game.Menu.me_scena == C_Enums.Scena.loca, 1f));
        // Hiding the menu has to undo the press as well, or the button would come back at its
        // shrunken size of 0.95.
        Assert.Equal(1f, loc0.Transform.LocalScale.X);

        game.Host.PressKey(KeyCode.Escape);
        Assert.True(game.Host.StepUntil(() => game.Menu.me_scena == C_Enums.Scena.menu, 2f));
        // Three seconds are enough for a leftover press to fire and for a whole fade to the
        // location to follow, so the assertions below would catch it.
        game.Host.StepSeconds(3f);

        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.False(game.Find("Fader").ActiveSelf);
        Assert.False(game.Find("Locations").ActiveSelf);
        Assert.Equal(1f, loc0.Transform.LocalScale.X);
    }

    [Fact]
    public void A_wobble_cut_short_by_its_screen_going_leaves_the_icon_upright_and_can_wobble_again()
    {
        using var game = new GameHost();
        var button = game.Find("Menu/IconLevel/Loc1");
        var lockIcon = button.GetComponent<C_Lock>()!;
        game.Tap(button);
        game.Host.StepSeconds(0.2f);
        Assert.True(lockIcon.m_moving);
        // The tilt is compared to one decimal, so a value that merely rounds to zero does not pass
        // as a wobble.
        Assert.NotEqual(0f, lockIcon.mh_Lock.Transform.EulerAngles.Z, 1);

        // The direct call skips the fader. No frame is stepped afterwards, so hiding the screen
        // must itself stop the wobble and straighten the lock.
        game.Menu.GoLoca();
        Assert.False(lockIcon.m_moving);
        Assert.Equal(0f, lockIcon.mh_Lock.Transform.EulerAngles.Z, 3);

        game.Menu.GoMenu();
        game.Tap(button);
        Assert.True(lockIcon.m_moving);
        game.Host.StepSeconds(0.1f);
        Assert.NotEqual(0f, lockIcon.mh_Lock.Transform.EulerAngles.Z, 1);
        // Together with the 0.1 s above this makes 1.2 s, more than the longest wobble, so the new
        // one has to end by itself.
        game.Host.StepSeconds(1.1f);
        Assert.False(lockIcon.m_moving);
    }

    [Fact]
    public void The_last_piece_returns_to_the_location_2134_ms_later()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected();
        var pieces = card.ml_extraItemChild;
        // The last piece is left out because its drop starts the delay to be measured.
        for (int i = 0; i < pieces.Count - 1; i++)
        {
            game.DragPieceTo(pieces[i], game.PlaceOf(card, pieces[i]));
            game.Host.StepSeconds(0.2f);
        }
        var last = pieces[^1];
        game.DragPieceTo(last, game.PlaceOf(card, last));
        // The drag's last frame released the piece: that is when the last piece was placed.
        double placed = game.Host.Runtime.GameTime;
        Assert.Equal("1012222:2222222:2222222:2222222", game.Record);
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);

        Assert.True(game.Host.StepUntil(() => game.Menu.me_scena == C_Enums.Scena.loca, 3f));
        double elapsed = game.Host.Runtime.GameTime - placed;
        // Stated here, not read from the game: a changed delay must fail this test.
        const double returnDelay = 2.134;
        // The small margin below allows for rounding. The screen can change only on a frame, so
        // the return may come up to one frame late, at 60 fps by about 2.151 s.
        Assert.InRange(elapsed, returnDelay - 1e-4, returnDelay + game.Host.FrameSeconds);
    }

    [Fact]
    public void Every_star_lives_126_frames_at_60_fps()
    {
        using var game = new GameHost();
        var emitter = game.Menu.mc_pushStar.mh_itemPreviewStar;
        game.Menu.mc_pushStar.f_Start();
        var born = new Dictionary<Engine.Core.SceneObject, int>();
        var lived = new Dictionary<Engine.Core.SceneObject, int>();
        for (int frame = 0; frame < 300; frame++)
        {
            game.Host.Step();
            foreach (var child in emitter.Children)
                born.TryAdd(child.SceneObject, frame);
            // Destroyed stars stay in born, and TryAdd keeps the first frame in which each was
            // seen destroyed. A star's life is that frame minus its frame of birth.
            foreach (var (star, at) in born)
            {
                if (star.IsDestroyed)
                    lived.TryAdd(star, frame - at);
            }
        }
        Assert.InRange(lived.Count, 34, 54);
        // Equal counts show that the 300 frames were enough for every star to end, so none is
        // missing from the check. The expected life is 2.1 s at 60 fps, which is 126 frames.
        Assert.Equal(born.Count, lived.Count);
        Assert.All(lived.Values, frames => Assert.Equal(126, frames));
    }
}
