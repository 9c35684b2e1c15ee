/*
 * Checks that what the game draws, where it accepts drops and where it picks agree at many window
 * sizes, and that a resize during play ends in the same layout as a start at that size. The tests
 * play through GameHost and compare world positions with Near, mostly in X and Y only. For the
 * resize comparison, PlayOneItem plays one item and takes a snapshot of the visible objects with
 * Placements at three points, and AssertSamePlacements compares two such snapshots.
 */
using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Game.Tests.Fixtures;
using Harness;

namespace Game.Tests.game;

/// <summary>
/// Shares the collection of the other tests that boot a game, so that they do not run in parallel
/// on the same class-wide fields.
/// </summary>
[Collection("process")]
public class ScreenFitTests
{
    // Window sizes inside, at the ends of, and outside the range of aspects the scene is laid out for.
    public static TheoryData<int, int> Windows => new()
    {
        { 1024, 768 },
        { 1280, 800 },
        { 1280, 720 },
        { 2160, 1080 },
        { 540, 1200 },
        { 720, 1280 },
        { 1000, 1000 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_glow_stands_on_the_open_location_and_on_the_next_item(int width, int height)
    {
        using var game = new GameHost(width: width, height: height);
        // On a first start location 0 is the open one; once it is entered, the glow must have
        // moved to item 0, the next to play.
        AssertOnTheSamePoint(game.Find("Menu/IconLevel/Loc0"), game.Find("Glow"));

        game.OpenLocation(0);
        AssertOnTheSamePoint(game.Card(0, 0).SceneObject, game.Find("Glow"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_piece_dropped_on_its_drawn_place_is_accepted_and_drawn_where_the_drop_test_puts_it(int width, int height)
    {
        using var game = new GameHost(width: width, height: height);
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected();
        foreach (var piece in card.ml_extraItemChild)
        {
            // Where the piece is drawn once placed: its assembled local position inside the card as it stands.
            var drawn = Vector3.Transform(piece.m_oneTwoPos, card.mh_trans.LocalToWorld);
            // Compares two routes to one point: the card's matrix applied to the piece's local
            // place, and PlaceOf, which the other tests drop at.
            Near.Equal(new Vector2(drawn.X, drawn.Y), new Vector2(game.PlaceOf(card, piece).X, game.PlaceOf(card, piece).Y));

            game.DragPieceTo(piece, drawn);
            game.Host.StepSeconds(0.2f);

            // A piece that is accepted has its box collider switched off, so an enabled one means
            // the drop was refused and the piece can still be picked.
            Assert.False(piece.mh_boxCollider!.Enabled, $"piece {piece.m_id} dropped on its drawn place was refused");
            var now = piece.mh_transItemChild.Position;
            Near.Equal(new Vector2(drawn.X, drawn.Y), new Vector2(now.X, now.Y));
        }
        // The card is not squeezed on the assembly screen.
        var scale = card.mh_trans.LossyScale;
        // Equal X and Y scales, to four decimals, mean that the card keeps its proportions at this
        // window size.
        Assert.Equal(scale.X, scale.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_assembly_screen_the_card_stands_wholly_on_screen_and_clear_of_the_slot_panel(int width, int height)
    {
        using var game = new GameHost(width: width, height: height);
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected().mh_trans;
        // The card reaches 0.72 of its own units to either side of its centre; its world scale
        // turns that into world units.
        float half = 0.72f * card.LossyScale.X;
        // Half the view's width in world units, with half its height as 1: a 1280 by 720 screen
        // gives 1.78, so x runs from -1.78 to 1.78.
        float edge = Screen.Width / (float)Screen.Height;
        float panelArtLeft = game.Find("Equip/Panel").Transform.Position.X - (420f / 360f);
        // The left and the right end of the card must both lie between the screen's left edge and
        // the panel's art. A card too far left fails here, one that reaches under the panel fails
        // in the next check.
        Assert.InRange(card.Position.X - half, -edge, panelArtLeft);
        Assert.InRange(card.Position.X + half, -edge, panelArtLeft);
    }

    [Theory]
    [InlineData(1280, 720, 1024, 768)]
    [InlineData(1024, 768, 2160, 1080)]
    [InlineData(1280, 720, 720, 1280)]
    [InlineData(2560, 1080, 1000, 1000)]
    public void After_a_size_change_every_placement_is_that_of_a_fresh_start_at_the_new_size(int fromWidth, int fromHeight, int width, int height)
    {
        // The reference run is finished and its host disposed before the second starts, so the two
        // games never exist together.
        var fresh = PlayOneItem(width, height, resizeTo: null);
        var resized = PlayOneItem(fromWidth, fromHeight, resizeTo: (width, height));
        foreach (var where in fresh.Keys)
            AssertSamePlacements(fresh[where], resized[where], where);
    }

    // One item played the same way, the window resized (or not) after the first piece; what is shown at three points.
    private static Dictionary<string, Dictionary<string, Matrix4x4>> PlayOneItem(int width, int height, (int Width, int Height)? resizeTo)
    {
        var shown = new Dictionary<string, Dictionary<string, Matrix4x4>>();
        using var game = new GameHost(width: width, height: height);
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected();
        // One piece is placed before the resize, so the new layout has to move both an assembled
        // piece and the waiting ones.
        game.DragPieceTo(card.ml_extraItemChild[0], game.PlaceOf(card, card.ml_extraItemChild[0]));
        // The pattern does not match null, so the reference run skips the resize but still takes
        // the same steps afterwards.
        if (resizeTo is var (w, h))
            game.Host.Resize(w, h);
        game.Host.Step();
        shown["on the assembly screen"] = Placements(game);
        game.AssembleOpenItem();
        game.Host.StepSeconds(3f);
        shown["back on the location"] = Placements(game);
        game.TapAndSettle(game.Find("Locations/ButLoca/TopLeft/Back"));
        shown["on the menu"] = Placements(game);
        return shown;
    }

    [Fact]
    public void A_size_change_mid_assembly_leaves_every_waiting_piece_on_its_slot_and_pickable()
    {
        using var game = new GameHost(width: 1280, height: 720);
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected();
        // The sizes follow one another in a single game, so each layout starts from the one before
        // and an error that adds up would show.
        foreach (var (width, height) in new[] { (1024, 768), (720, 1280), (2560, 1080), (900, 900) })
        {
            game.Host.Resize(width, height);
            game.Host.Step();
            var area = game.Host.Runtime.GameArea;
            // An enabled collider marks a piece that still waits. It must lie inside the game
            // area, measured in window pixels, and exactly on its slot position m_threePos.
            foreach (var piece in card.ml_extraItemChild.Where(p => p.mh_boxCollider!.Enabled))
            {
                var window = game.Host.ScreenOf(piece.mh_transItemChild.Position);
                Assert.InRange(window.X, area.X, area.X + area.Width);
                Assert.InRange(window.Y, area.Y, area.Y + area.Height);
                Near.Equal(new Vector2(piece.m_threePos.X, piece.m_threePos.Y), new Vector2(piece.mh_transItemChild.Position.X, piece.mh_transItemChild.Position.Y));
            }
        }
        game.AssembleOpenItem();
        // Finishing item 0 turns its digit from 1 to 0 and the next item's from 2 to 1: "1122222"
        // becomes "1012222". That needs the pieces to be still placeable after the four resizes.
        Assert.Equal("1012222:2222222:2222222:2222222", game.Record);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_dragged_while_the_window_changes_size_lands_where_it_is_released(bool onItsPlace)
    {
        using var game = new GameHost(width: 1280, height: 720);
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Browser.f_GetItemSelected();
        var piece = card.ml_extraItemChild[1];
        game.Host.TouchDown(game.Host.ScreenOf(piece.mh_transItemChild.Position));
        game.Host.StepSeconds(0.2f);

        // The piece is held at this moment, so the layout changes under a drag in progress.
        game.Host.Resize(720, 1280);
        game.Host.Step();
        // The slot it goes back to is the one on the panel as it stands now.
        var slot = game.Browser.ml_panelPreviewItemsChild[1].Position;
        Near.Equal(new Vector2(slot.X, slot.Y), new Vector2(piece.m_threePos.X, piece.m_threePos.Y));
        // The second target is a point away from the piece's place, so that the drop is refused.
        var target = onItsPlace ? game.PlaceOf(card, piece) : new Vector3(-1.2f, -0.8f, 0f);
        game.Host.TouchMove(game.Host.ScreenOf(target));
        // The move gets a frame of its own, so the piece has followed the finger before the
        // release is handled.
        game.Host.Step();
        game.Host.TouchUp(game.Host.ScreenOf(target));
        game.Host.StepSeconds(0.3f);

        Assert.Equal(onItsPlace, !piece.mh_boxCollider!.Enabled);
        var now = piece.mh_transItemChild.Position;
        // An accepted piece stays at the target; a refused one must be back on its slot in the new
        // layout, not where the slot was when the drag began.
        var expected = onItsPlace ? target : piece.m_threePos;
        Near.Equal(new Vector2(expected.X, expected.Y), new Vector2(now.X, now.Y));
    }

    private static void AssertOnTheSamePoint(SceneObject target, SceneObject glow)
    {
        Assert.True(glow.ActiveSelf);
        var t = target.Transform.Position;
        var g = glow.Transform.Position;
        // Depth is left out, since the glow stands apart from its target in Z.
        Near.Equal(new Vector2(t.X, t.Y), new Vector2(g.X, g.Y));
    }

    private static void AssertSamePlacements(Dictionary<string, Matrix4x4> want, Dictionary<string, Matrix4x4> got, string where)
    {
        // The paths are compared first: an object shown in only one run fails here, and the lookup
        // below cannot miss a key.
        Assert.Equal(want.Keys.Order(StringComparer.Ordinal), got.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, m) in want)
        {
            var a = got[path];
            // M41 and M42 are the X and Y position in System.Numerics matrices, M11 and M22 the X
            // and Y scale of an unrotated object. The largest of the four differences must stay
            // under 0.001.
            float diff = MathF.Max(
                MathF.Max(MathF.Abs(m.M41 - a.M41), MathF.Abs(m.M42 - a.M42)),
                MathF.Max(MathF.Abs(m.M11 - a.M11), MathF.Abs(m.M22 - a.M22)));
            Assert.True(diff < 1e-3f, $"{where}: {path} at ({a.M41:F4}, {a.M42:F4}) scale ({a.M11:F4}, {a.M22:F4}); a fresh start has ({m.M41:F4}, {m.M42:F4}) scale ({m.M11:F4}, {m.M22:F4})");
        }
    }

    private static Dictionary<string, Matrix4x4> Placements(GameHost game)
    {
        var all = new Dictionary<string, Matrix4x4>();
        // Starts at objects without a parent; Collect reaches the others through their parents.
        foreach (var root in game.Host.Runtime.Objects.Where(o => o.Transform.Parent is null && !o.IsDestroyed))
            Collect(root.Transform, root.Name, all);
        return all;
    }

    // What is shown: a hidden mark (the glow on the assembly screen) is placed anew when it is shown.
    private static void Collect(Transform t, string path, Dictionary<string, Matrix4x4> into)
    {
        // A hidden object hides its children too, so the whole branch can be skipped.
        if (!t.SceneObject.ActiveInHierarchy)
            return;
        // Siblings of the same name share a path; TryAdd keeps the first, where Add would throw.
        into.TryAdd(path, t.LocalToWorld);
        foreach (var child in t.Children)
            Collect(child, path + "/" + child.SceneObject.Name, into);
    }
}
