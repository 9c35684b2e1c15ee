using System.Numerics;
using Desktop.StandIns.AdOverlays;
using Engine.Logging;
using Engine.Physics;
using Game;

namespace Desktop.Tests.Layout;

[Collection("process")]
public class WindowShapeTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(800, 1000)]
    [InlineData(1000, 1000)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    [InlineData(2560, 1080)]
    public void The_scripted_player_finishes_six_items_in_every_window_shape(int width, int height)
    {
        using var run = new LayoutRun(width, height);
        var player = run.Autoplay(items: 6, maxSeconds: 600f);
        Assert.True(player.IsDone, $"the player got stuck after {player.FinishedItems} items");
        Assert.Equal(6, player.FinishedItems);
        Assert.Equal("0000000:1122222:2222222:2222222", run.Settings.Values["db"]);
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_player_finishes_items_while_the_window_is_resized_in_the_middle_of_each_assembly()
    {
        var sizes = new[] { (720, 1280), (2560, 1080), (1000, 1000), (1680, 720), (640, 360), (1280, 720) };
        using var run = new LayoutRun(1280, 720);
        int resizes = 0;
        int placedAtLastResize = -1;
        var unreachable = new List<string>();
        (int W, int H)? lookNow = null;
        var player = run.Autoplay(items: 6, maxSeconds: 900f, eachFrame: () =>
        {
            if (run.Menu.me_scena != C_Enums.Scena.equip)
            {
                placedAtLastResize = -1;
                return;
            }
            var card = run.Browser.f_GetItemSelected();
            // The frame after a resize has refitted the layout: every waiting piece is picked where it is drawn.
            if (lookNow is var (lw, lh))
            {
                lookNow = null;
                foreach (var piece in card.ml_extraItemChild.Where(p => p.mh_boxCollider is { Enabled: true }))
                {
                    var at = piece.mh_transItemChild;
                    var window = run.Host.ScreenOf(at.Position);
                    var area = run.Host.Runtime.GameArea;
                    bool shown = window.X > area.X && window.X < area.X + area.Width && window.Y > area.Y && window.Y < area.Y + area.Height;
                    if (!shown || run.PickAt(at.Position) != at.SceneObject)
                        unreachable.Add($"piece {piece.m_id} at {lw}x{lh} ({window.X:F0}, {window.Y:F0}), area {area}");
                }
            }
            int placed = run.Browser.m_itemChildPos_OK;
            // Once per placed piece, while others still wait, the window takes a new size.
            if (placed == placedAtLastResize || placed == 0 || placed >= card.ml_extraItemChild.Count)
                return;
            placedAtLastResize = placed;
            var (w, h) = sizes[resizes++ % sizes.Length];
            run.Host.Resize(w, h);
            lookNow = (w, h);
        });
        Assert.True(resizes >= 6, $"only {resizes} resizes happened mid-assembly");
        Assert.Empty(unreachable);
        Assert.True(player.IsDone, $"the player got stuck after {player.FinishedItems} items");
        Assert.Equal(6, player.FinishedItems);
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(640, 420)]
    [InlineData(700, 470)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    public void Every_control_lies_inside_the_game_area_clear_of_the_banner_and_of_every_other_control(int width, int height)
    {
        using var run = new LayoutRun(width, height);
        Assert.True(run.Host.StepUntil(() => TestAdOverlay.OpenIn(run.Host.Runtime).OfType<BannerOverlay>().Any(), 10f), "no banner was shown");
        var banner = TestAdOverlay.OpenIn(run.Host.Runtime).OfType<BannerOverlay>().First().Bounds;
        AssertControlsClear(run, "Menu", banner);

        run.Host.Tap(run.Host.ScreenOf(run.Find("Menu/IconLevel/Loc0").Transform.Position));
        Assert.True(run.Host.StepUntil(() => run.Menu.me_scena == C_Enums.Scena.loca, 5f));
        run.Host.StepSeconds(1f);
        AssertControlsClear(run, "Locations", banner);
    }

    private static void AssertControlsClear(LayoutRun run, string root, Engine.Core.RectF banner)
    {
        var area = run.Host.Runtime.GameArea;
        var boxes = run.Host.Runtime.Objects
            .Where(o => !o.IsDestroyed && Under(o.Transform, run.Find(root).Transform))
            .Select(o => o.GetComponent<PickBox>())
            .OfType<PickBox>()
            .Where(b => b.Enabled && b.SceneObject.ActiveInHierarchy && b.SceneObject.Tag is "but" or "item")
            .ToList();
        Assert.NotEmpty(boxes);
        var rects = new List<(string Name, Vector2 Min, Vector2 Max)>();
        var bannerMin = new Vector2(area.X + banner.X, area.Y + banner.Y);
        var bannerMax = bannerMin + new Vector2(banner.Width, banner.Height);
        foreach (var box in boxes)
        {
            var (min, max) = run.WindowRectOf(box);
            string name = $"{box.SceneObject.Name} at ({min.X:F0}, {min.Y:F0})-({max.X:F0}, {max.Y:F0})";
            Assert.True(min.X >= area.X && min.Y >= area.Y && max.X <= area.X + area.Width && max.Y <= area.Y + area.Height, $"{name} is cut off by the area {area}");
            Assert.False(Overlap(min, max, bannerMin, bannerMax), $"{name} lies under the banner at ({bannerMin.X:F0}, {bannerMin.Y:F0})-({bannerMax.X:F0}, {bannerMax.Y:F0})");
            foreach (var other in rects)
                Assert.False(Overlap(min, max, other.Min, other.Max), $"{name} overlaps {other.Name}");
            rects.Add((name, min, max));
        }
    }

    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    private static bool Under(Engine.Core.Transform t, Engine.Core.Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }
}
