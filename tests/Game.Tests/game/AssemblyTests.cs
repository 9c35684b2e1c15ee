/*
 * Plays the assembly screen on a headless game and checks what a player would notice: where pieces
 * land, which sounds play, how the progress record changes and which stars are drawn. Each test
 * builds its own GameHost, mostly through OnAssemblyScreen, then acts by touch or by a direct call
 * on Browser, and steps frames before it asserts. Expected positions come from the piece itself:
 * m_oneTwoPos is compared with its local position once placed, m_threePos with its world position
 * while it waits in its slot.
 */
using System.Numerics;
using Game.Tests.Fixtures;
using Harness;

namespace Game.Tests.game;

/// <summary>
/// The tests read class-wide state such as Camera.Main and Time.GameTimeExact, so a second game
/// running in parallel would disturb them.
/// </summary>
[Collection("process")]
public class AssemblyTests
{
    /// <summary>
    /// Opens the location before the item, and asserts the screen so that a failed opening shows
    /// here rather than as a puzzling failure later. The caller owns the returned game and must
    /// dispose it.
    /// </summary>
    private static GameHost OnAssemblyScreen(int item = 0)
    {
        var game = new GameHost();
        game.OpenLocation(0);
        game.OpenItem(0, item);
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
        return game;
    }

    [Fact]
    public void Finishing_the_first_item_advances_the_record_bursts_stars_and_returns()
    {
        using var game = OnAssemblyScreen();
        var card = game.Browser.f_GetItemSelected();
        int pieces = card.ml_extraItemChild.Count;
        // Drops the sounds made while opening, so the counts below cover the assembly alone.
        game.Host.Audio.Played.Clear();

        game.AssembleOpenItem();

        // The whole record is compared, so an unwanted change to any other item or group fails
        // too.
        Assert.Equal("1012222:2222222:2222222:2222222", game.Record);
        // One "ok_" fewer than there are pieces, plus a single "open_": five pieces would give
        // four and one.
        Assert.Equal(pieces - 1, game.Host.Audio.Played.Count(s => s.StartsWith("ok_", StringComparison.Ordinal)));
        Assert.Equal(1, game.Host.Audio.Played.Count(s => s.StartsWith("open_", StringComparison.Ordinal)));
        Assert.All(card.ml_extraItemChild, p => Assert.False(p.mh_boxCollider!.Enabled));
        // The assembly screen stays up until 2.134 s after the last piece.
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
        // Just past the 2.134 s delay, so the return has happened.
        game.Host.StepSeconds(2.2f);
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
        Assert.False(game.Find("Locations/Loca0/Content/Item_1/Lock").ActiveSelf);
        var glow = game.Find("Glow").Transform.Position;
        // The glow has moved to the next card; the last argument is the number of decimals
        // compared.
        Assert.Equal(game.Card(0, 1).Transform.Position.X, glow.X, 3);
        Assert.All(card.ml_extraItemChild, p => Assert.True(p.mh_transItemChild.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The rows close in on the limit from both sides: 0.339 still snaps in, 0.34 no longer does.
    /// </summary>
    [Theory]
    [InlineData(0.33f, true)]
    [InlineData(0.339f, true)]
    [InlineData(0.34f, false)]
    [InlineData(0.6f, false)]
    public void A_drop_snaps_in_only_within_the_tolerance(float distance, bool placed)
    {
        using var game = OnAssemblyScreen();
        var card = game.Browser.f_GetItemSelected();
        var piece = card.ml_extraItemChild[0];
        var place = game.PlaceOf(card, piece);
        // Only x and y count: the piece's z does not matter.
        piece.mh_transItemChild.Position = new Vector3(place.X + distance, place.Y, -7f);
        // Called without any touch, so only the position set above decides the result.
        Assert.Equal(placed, game.Browser.f_ItemChild_up(piece.m_id));
        if (placed)
        {
            Near.Equal(piece.m_oneTwoPos, piece.mh_transItemChild.LocalPosition);
        }
        else
        {
            // A refused piece is back in its slot, compared in world space, whereas a placed one
            // is compared in its parent's space.
            Near.Equal(piece.m_threePos, piece.mh_transItemChild.Position);
            Assert.Equal(0, game.Browser.m_itemChildPos_OK);
        }
    }

    [Fact]
    public void A_piece_dropped_far_away_returns_to_its_slot_at_panel_size()
    {
        using var game = OnAssemblyScreen();
        var piece = game.Browser.f_GetItemSelected().ml_extraItemChild[1];
        // Slot and scale are read before the drag, which changes the transform.
        var slot = piece.m_threePos;
        float panelScale = piece.mh_transItemChild.LocalScale.X;
        game.Host.Audio.Played.Clear();
        game.DragPieceTo(piece, new Vector3(-1.5f, -0.8f, 0f), frames: 20);
        Near.Equal(slot, piece.mh_transItemChild.Position);
        Assert.Equal(panelScale, piece.mh_transItemChild.LocalScale.X, 3);
        Assert.Contains(game.Host.Audio.Played, s => s.StartsWith("not_", StringComparison.Ordinal));
        // Nothing is held after the release, so a later finger movement has no piece to carry.
        Assert.Null(game.Menu.mh_transItemChild);
    }

    [Fact]
    public void A_picked_piece_grows_to_full_size_and_follows_the_finger()
    {
        using var game = OnAssemblyScreen();
        var piece = game.Browser.f_GetItemSelected().ml_extraItemChild[0];
        var start = game.Host.ScreenOf(piece.mh_transItemChild.Position);
        game.Host.TouchDown(start);
        game.Host.Step();
        Assert.Same(piece.mh_transItemChild, game.Menu.mh_transItemChild);
        // The flag is set while the piece grows and must be clear again once its scale has reached
        // 1.
        Assert.True(game.Menu.m_isScakeOne);
        game.Host.TouchMove(start + new Vector2(-200, 40));
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, piece.mh_transItemChild.LocalScale.X, 3);
        Assert.False(game.Menu.m_isScakeOne);
        // The expected position is the finger's screen point taken through the same camera; only x
        // and y are compared.
        var finger = Engine.Rendering.Camera.Main!.ScreenToWorldPoint(new Vector3(start + new Vector2(-200, 40), 0));
        Assert.Equal(finger.X, piece.mh_transItemChild.Position.X, 3);
        Assert.Equal(finger.Y, piece.mh_transItemChild.Position.Y, 3);
        game.Host.TouchUp(start + new Vector2(-200, 40));
        game.Host.Step();
    }

    [Fact]
    public void A_placed_piece_is_never_dragged_again_even_when_released_during_its_scale_up()
    {
        using var game = OnAssemblyScreen(item: 0);
        var card = game.Browser.f_GetItemSelected();
        var piece = card.ml_extraItemChild[0];
        // Taken before the touch starts: the place in world space, turned into the screen point
        // where the finger will lift.
        var place = game.Host.ScreenOf(game.PlaceOf(card, piece));
        // Down on the piece, then up on its place in the very next frame: the scale-up still runs.
        game.Host.TouchDown(game.Host.ScreenOf(piece.mh_transItemChild.Position));
        game.Host.Step();
        game.Host.TouchMove(place);
        game.Host.Step();
        game.Host.TouchUp(place);
        game.Host.Step();
        // Proves the quick drop was accepted; otherwise the check after the later drag would say
        // nothing about placed pieces.
        Assert.Equal(1, game.Browser.m_itemChildPos_OK);
        // A later drag on empty screen must not carry the placed piece away.
        game.Host.Drag(new Vector2(600, 650), new Vector2(100, 650));
        Near.Equal(piece.m_oneTwoPos, piece.mh_transItemChild.LocalPosition);
        Assert.Equal(1, game.Browser.m_itemChildPos_OK);
    }

    [Fact]
    public void Two_openings_of_the_same_item_deal_its_pieces_to_different_slots()
    {
        // A fixed seed makes the run repeatable; the two deals can still differ because both draw
        // from one running sequence.
        using var game = new GameHost(seed: 7);
        game.OpenLocation(0);
        var orders = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            game.OpenItem(0, 0);
            var card = game.Browser.f_GetItemSelected();
            // Lists the slot of each piece in piece order, so two equal strings mean the same
            // deal.
            orders.Add(string.Join(";", card.ml_extraItemChild.Select(p => $"{p.m_threePos.X:F2},{p.m_threePos.Y:F2}")));
            game.AssembleOpenItem();
            // Longer than the 2.134 s return delay, so the next round starts from the location
            // screen.
            game.Host.StepSeconds(4f);
        }
        Assert.NotEqual(orders[0], orders[1]);
        Assert.Equal("1002222:2222222:2222222:2222222".Length, game.Record!.Length);
        // Finishing the same item a second time leaves the record as one finish does.
        Assert.Equal("1012222:2222222:2222222:2222222", game.Record);
    }

    [Fact]
    public void Refresh_hides_finished_pictures_and_picking_shows_them_again()
    {
        using var game = OnAssemblyScreen();
        game.AssembleOpenItem();
        game.Host.StepSeconds(2.5f);
        game.TapAndSettle(game.Find("Locations/ButLoca/TopRight/Refresh"));
        var card = game.Card(0, 0);
        // Refresh only hides the pieces; the record checked next still counts the item as
        // finished.
        Assert.All(card.ml_extraItemChild, p => Assert.False(p.mh_transItemChild.SceneObject.ActiveSelf));
        Assert.Equal("1012222:2222222:2222222:2222222", game.Record);
        game.OpenItem(0, 0);
        Assert.All(card.ml_extraItemChild, p => Assert.True(p.mh_transItemChild.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_star_burst_emits_at_most_one_star_a_frame_and_every_star_is_gone_after_its_life()
    {
        using var game = OnAssemblyScreen();
        var burst = game.Find("GameController").GetComponent<C_PushStar>()!;
        var emitter = burst.mh_itemPreviewStar;
        // Started directly, so the burst does not depend on assembling an item first.
        burst.f_Start();
        Assert.InRange(burst.m_count, 34, 54);
        int total = 0;
        int before = emitter.Children.Count;
        // Maps each star to the game time it was first seen. Destroyed stars leave the emitter's
        // children, so their age can only be followed from here.
        var born = new Dictionary<Engine.Core.SceneObject, double>();
        // 400 frames are about 6.7 s at 60 frames a second: room for 54 stars at one a frame (0.9
        // s) and the last one's 2.1 s life.
        for (int frame = 0; frame < 400; frame++)
        {
            game.Host.Step();
            int now = emitter.Children.Count;
            foreach (var child in emitter.Children)
            {
                // TryAdd succeeds only on the first sight of a star, so a star seen over many
                // frames counts once.
                if (born.TryAdd(child.SceneObject, Engine.Timing.Time.GameTimeExact))
                    total++;
            }
            Assert.True(now - before <= 1, "more than one star in a frame");
            before = now;
            foreach (var (star, t) in born)
            {
                // Two frames of slack: a star may be up to about 2.133 s old before it has to be
                // destroyed.
                if (Engine.Timing.Time.GameTimeExact - t > 2.1 + (2.0 / 60.0))
                    Assert.True(star.IsDestroyed, "a star outlived its 2.1 s");
            }
        }
        Assert.InRange(total, 34, 54);
        Assert.Empty(emitter.Children);
    }
    [Fact]
    public void Opening_the_next_item_at_once_after_the_return_shows_no_star_of_the_last_burst()
    {
        using var game = OnAssemblyScreen();
        // Counts sprites in the last drawn frame instead of living objects, because the test is
        // about what appears on screen.
        static int StarsDrawn(GameHost game) => game.Host.LastDraw!.Sprites.Count(s => s.Sprite.Name.StartsWith("ui/star", StringComparison.Ordinal));
        game.AssembleOpenItem();
        int onTheLastFrame = 0;
        Assert.True(game.Host.StepUntil(() =>
        {
            // Overwritten as long as the assembly screen is up, so it ends with the count of that
            // screen's last frame.
            if (game.Menu.me_scena == C_Enums.Scena.equip)
                onTheLastFrame = StarsDrawn(game);
            return game.Menu.me_scena == C_Enums.Scena.loca;
        }));
        // The burst's late stars were still flying on the assembly screen when it was left.
        Assert.True(onTheLastFrame > 10, $"{onTheLastFrame} stars drawn on the last frame of the assembly screen");

        game.Tap(game.Card(0, 1).SceneObject);
        // Longer than any star of that burst lives; the next item's screen comes up under the fader meanwhile.
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            game.Host.Step();
            Assert.True(StarsDrawn(game) == 0, $"{StarsDrawn(game)} stars of the last burst drawn on frame {frame} after the tap, on the {game.Menu.me_scena} screen");
        }
        // Without this the star checks could pass merely because the next assembly screen never
        // opened.
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
        Assert.Empty(game.Find("GameController").GetComponent<C_PushStar>()!.mh_itemPreviewStar.Children);
    }
}
