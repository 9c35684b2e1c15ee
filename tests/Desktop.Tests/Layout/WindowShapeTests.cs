/*
 * Checks that the game stays playable and its screens stay readable in windows of many shapes and
 * sizes. Two tests let the scripted player finish six items, one in a fixed window and one resized
 * during each assembly. The others open the menu, a location and an assembly in turn and measure
 * rectangles there. Each test builds its own LayoutRun, waits for the banner where it measures
 * against it, and opens a location before an assembly, since each tap needs the screen before it.
 * All rectangle checks end in AssertClear, which works in window pixels.
 */
using System.Numerics;
using Desktop.StandIns.AdOverlays;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Game;

namespace Desktop.Tests.Layout;

/// <summary>
/// Test classes in one xUnit collection run one after another, so these runs never overlap with
/// another class marked "process".
/// </summary>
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
        // Autoplay returns both when the player stops by itself and when the time runs out, so
        // IsDone has to tell a finished run from a stuck one.
        Assert.True(player.IsDone, $"the player got stuck after {player.FinishedItems} items");
        Assert.Equal(6, player.FinishedItems);
        Assert.Equal("0000000:1122222:2222222:2222222", run.Settings.Values["db"]);
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The callback runs before the player's move in each frame. A resize is made on one frame and
    /// looked at on the next, before the player acts again. On a card of four pieces the window
    /// changes after the first, second and third piece, but not at zero or four.
    /// </summary>
    [Fact]
    public void The_player_finishes_items_while_the_window_is_resized_in_the_middle_of_each_assembly()
    {
        var sizes = new[] { (720, 1280), (2560, 1080), (1000, 1000), (1680, 720), (640, 360), (1280, 720) };
        using var run = new LayoutRun(1280, 720);
        int resizes = 0;
        int placedAtLastResize = -1;
        // Pieces that cannot be reached are collected rather than asserted at once, so one run
        // reports every size and piece that failed.
        var unreachable = new List<string>();
        (int W, int H)? lookNow = null;
        var player = run.Autoplay(items: 6, maxSeconds: 900f, eachFrame: () =>
        {
            if (run.Menu.me_scena != C_Enums.Scena.equip)
            {
                // Forgets the count between items. After a two-piece card the last resize was at
                // 1; without the reset, the next card's first piece would also give 1 and be
                // passed over.
                placedAtLastResize = -1;
                return;
            }
            var card = run.Browser.f_GetItemSelected();
            // The frame after a resize has refitted the layout: every waiting piece is picked where it is drawn.
            if (lookNow is var (lw, lh))
            {
                // Cleared at once so that each resize is looked at on one frame only. The pattern
                // above matches only when a size is waiting, as a null does not deconstruct.
                lookNow = null;
                foreach (var piece in card.ml_extraItemChild.Where(p => p.mh_boxCollider is { Enabled: true }))
                {
                    var at = piece.mh_transItemChild;
                    var window = run.Host.ScreenOf(at.Position);
                    var area = run.Host.Runtime.GameArea;
                    // A piece must be strictly inside the game area, not merely inside the window,
                    // and a tap at its position must pick that very object rather than something
                    // lying in front of it.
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
            // The sizes are taken in turn and wrap round: the seventh resize uses the first size
            // again.
            var (w, h) = sizes[resizes++ % sizes.Length];
            run.Host.Resize(w, h);
            lookNow = (w, h);
        });
        // With six sizes taken in order, six resizes mean that each size was tried at least once.
        // It also keeps the test from passing without any resize.
        Assert.True(resizes >= 6, $"only {resizes} resizes happened mid-assembly");
        Assert.Empty(unreachable);
        Assert.True(player.IsDone, $"the player got stuck after {player.FinishedItems} items");
        Assert.Equal(6, player.FinishedItems);
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(720, 360)]
    [InlineData(760, 380)]
    [InlineData(640, 420)]
    [InlineData(700, 470)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    public void Every_control_lies_inside_the_game_area_clear_of_the_banner_and_of_every_other_control(int width, int height)
    {
        using var run = new LayoutRun(width, height, trueSizes: true);
        var banner = WaitForBanner(run);
        AssertControlsClear(run, "Menu", banner());

        OpenLocation(run);
        AssertControlsClear(run, "Locations", banner());

        OpenAssembly(run);
        AssertAssemblyClear(run, banner());
    }

    // Window sizes from the smallest allowed up to 4K, in steps that cross every aspect the scene is laid out for
    // (and beyond it, where the game area stops growing sideways or upwards).
    private static readonly int[] SweepWidths = [640, 660, 700, 720, 760, 800, 854, 960, 1024, 1152, 1280, 1440, 1600, 1920, 2560, 3840];
    /// <summary>
    /// Crossed with the 16 widths this gives 256 windows a screen, from the very tall 640x2160 to
    /// the very wide 3840x360.
    /// </summary>
    private static readonly int[] SweepHeights = [360, 370, 380, 400, 420, 450, 480, 500, 540, 600, 720, 800, 900, 1080, 1440, 2160];

    [Theory]
    [InlineData("Menu")]
    [InlineData("Locations")]
    [InlineData("Assembly")]
    public void Nothing_lies_under_the_banner_or_outside_the_game_area_at_any_window_size(string screen)
    {
        using var run = new LayoutRun(1280, 720, trueSizes: true);
        var banner = WaitForBanner(run);
        // The screen is opened once, at 1280x720, and stays open through the whole sweep; only the
        // window changes. The assembly is reached through the location.
        if (screen != "Menu")
            OpenLocation(run);
        if (screen == "Assembly")
            OpenAssembly(run);
        var problems = new List<string>();
        foreach (int h in SweepHeights)
        {
            foreach (int w in SweepWidths)
            {
                run.Host.Resize(w, h);
                // The layout is refitted during a frame, so measuring straight after the resize
                // would see the old places.
                run.Host.Step();
                try
                {
                    if (screen == "Assembly")
                        AssertAssemblyClear(run, banner());
                    else
                        AssertControlsClear(run, screen, banner());
                }
                catch (Xunit.Sdk.XunitException ex)
                {
                    // Only a failed assertion is noted and the sweep goes on; any other exception
                    // ends the test. An assertion stops at its first failure, so each size adds at
                    // most one line.
                    problems.Add($"{w}x{h}: {ex.Message}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The banner's rectangle in the game area, read anew for every look (it follows the window's size).
    private static Func<Engine.Core.RectF> WaitForBanner(LayoutRun run)
    {
        Assert.True(run.Host.StepUntil(() => TestAdOverlay.OpenIn(run.Host.Runtime).OfType<BannerOverlay>().Any(), 10f), "no banner was shown");
        var overlay = TestAdOverlay.OpenIn(run.Host.Runtime).OfType<BannerOverlay>().First();
        // Bounds is read at each call, not captured here, so the rectangle must be asked for again
        // after every resize.
        return () => overlay.Bounds;
    }

    /// <summary>
    /// Needs the menu on screen. The scene value changing is not taken as the end of the opening:
    /// another second is played before anything is measured or tapped.
    /// </summary>
    private static void OpenLocation(LayoutRun run)
    {
        run.Host.Tap(run.Host.ScreenOf(run.Find("Menu/IconLevel/Loc0").Transform.Position));
        Assert.True(run.Host.StepUntil(() => run.Menu.me_scena == C_Enums.Scena.loca, 5f));
        run.Host.StepSeconds(1f);
    }

    // The first item's assembly, once its pieces have flown into their slots.
    private static void OpenAssembly(LayoutRun run)
    {
        run.Host.Tap(run.Host.ScreenOf(run.Find("Locations/Loca0/Content/Item_0").Transform.Position));
        Assert.True(run.Host.StepUntil(() => run.Menu.me_scena == C_Enums.Scena.equip, 5f));
        run.Host.StepSeconds(3f);
    }

    /// <summary>
    /// Compares the areas where taps count, not the drawn pictures. Inactive objects and disabled
    /// boxes are left out, as they take no taps, and both tags are accepted since "or" joins the
    /// two patterns.
    /// </summary>
    private static void AssertControlsClear(LayoutRun run, string root, Engine.Core.RectF banner)
    {
        var boxes = run.Host.Runtime.Objects
            .Where(o => !o.IsDestroyed && Under(o.Transform, run.Find(root).Transform))
            .Select(o => o.GetComponent<PickBox>())
            .OfType<PickBox>()
            .Where(b => b.Enabled && b.SceneObject.ActiveInHierarchy && b.SceneObject.Tag is "but" or "item")
            .ToList();
        // Without this, a screen on which no control was found would pass with nothing checked.
        Assert.NotEmpty(boxes);
        AssertClear(run, banner, boxes.Select(b => (b.SceneObject.Name, run.WindowRectOf(b))), eachOther: true, rounding: 0f);
        if (root == "Menu")
            AssertLogoInside(run);
    }

    // The title's drawn part lies wholly inside the game area however far it rocks either way.
    private static void AssertLogoInside(LayoutRun run)
    {
        var icon = run.Find("Menu/IconLevel/Icon");
        var rock = icon.GetComponent<C_GameIconPinPong>()!;
        var size = icon.GetComponent<SpriteRenderer>()!.Sprite!.Size * new Vector2(icon.Transform.LossyScale.X, icon.Transform.LossyScale.Y);
        var drawn = DrawnPart("menu/icon");
        var centre = icon.Transform.Position;
        var area = run.Host.Runtime.GameArea;
        // The largest turn in degrees, worked out from the rocking component's own fields, so the
        // check follows a change to either of them.
        float most = rock.m_dist * rock.rot;
        foreach (float degrees in new[] { -most, -most / 2f, 0f, most / 2f, most })
        {
            float a = degrees * MathF.PI / 180f;
            foreach (var (u, v) in new[] { (drawn.Left, drawn.Top), (drawn.Right, drawn.Top), (drawn.Left, drawn.Bottom), (drawn.Right, drawn.Bottom) })
            {
                // From the picture's corner (u, v down) to the world, y up, turned about the icon's centre.
                float x = (u - 0.5f) * size.X;
                float y = (0.5f - v) * size.Y;
                var p = run.Host.ScreenOf(centre + new Vector3((x * MathF.Cos(a)) - (y * MathF.Sin(a)), (x * MathF.Sin(a)) + (y * MathF.Cos(a)), 0f));
                Assert.True(p.X >= area.X && p.Y >= area.Y && p.X <= area.X + area.Width && p.Y <= area.Y + area.Height,
                    $"the title turned {degrees:0.#} degrees reaches ({p.X:F0}, {p.Y:F0}), outside the area {area}");
            }
        }
    }

    private static readonly Dictionary<string, (float Left, float Top, float Right, float Bottom)> DrawnParts = [];

    // Where a baked picture draws anything (alpha above zero), as shares of its width from its left edge and of its
    // height from its top edge.
    private static (float Left, float Top, float Right, float Bottom) DrawnPart(string sprite)
    {
        // The lock is held through the decoding, so a second caller waits and then finds the
        // result. Caching matters because the sweep asks for the same pictures at every window
        // size.
        lock (DrawnParts)
        {
            if (DrawnParts.TryGetValue(sprite, out var known))
                return known;
            var baked = Path.Combine(Harness.Repository.Root, "assets", "baked");
            var pixels = Desktop.Assets.ArtManifest.Load(Path.Combine(baked, Desktop.Assets.ArtManifest.FileName)).Find(sprite)!.PixelsFor(1f)!;
            using var bitmap = SkiaSharp.SKBitmap.Decode(Path.Combine(baked, pixels.File));
            // The bounds start inside out, so the first drawn pixel sets all four.
            int minX = bitmap.Width, minY = bitmap.Height, maxX = -1, maxY = -1;
            for (int y = 0; y < bitmap.Height; y++)
            {
                for (int x = 0; x < bitmap.Width; x++)
                {
                    if (bitmap.GetPixel(x, y).Alpha == 0)
                        continue;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    // Rows are read from the top down, so the latest row with a drawn pixel is the
                    // lowest and needs no Max.
                    maxY = y;
                }
            }
            // One is added to reach the far edge of the last pixel: in a picture 100 wide drawn on
            // columns 10 to 89, the shares are 0.10 and 0.90.
            var part = (minX / (float)bitmap.Width, minY / (float)bitmap.Height, (maxX + 1) / (float)bitmap.Width, (maxY + 1) / (float)bitmap.Height);
            DrawnParts[sprite] = part;
            return part;
        }
    }

    // The assembly screen: the card, the slot panel and the pieces waiting in it are inside the game area and clear
    // of the banner, and the card is clear of the panel.
    private static void AssertAssemblyClear(LayoutRun run, Engine.Core.RectF banner)
    {
        // Makes sure that resizing has not left the assembly, where the measurements below would
        // mean nothing.
        Assert.Equal(C_Enums.Scena.equip, run.Menu.me_scena);
        var card = run.Browser.f_GetItemSelected();
        var panel = run.Find("Equip/Panel/Art").GetComponent<SpriteRenderer>()!;
        var tile = card.Transform.Find("Tile")!.SceneObject.GetComponent<SpriteRenderer>()!;
        AssertClear(run, banner, [("the card", run.WindowRectOf(tile)), ("the slot panel", run.WindowRectOf(panel))], eachOther: true, rounding: 0.5f);
        // The panel's frame shows whole: its picture does not cut it, and what the picture draws lies inside the area.
        var frame = DrawnPart("ui/panel");
        // The strict comparisons demand at least one empty row or column of pixels on each side.
        Assert.True(frame.Left > 0f && frame.Top > 0f && frame.Right < 1f && frame.Bottom < 1f, $"the panel's frame reaches the edge of its picture ({frame}), which cuts it off");
        var (panelMin, panelMax) = run.WindowRectOf(panel);
        var panelSize = panelMax - panelMin;
        // Turns shares of the picture into window pixels: a panel from x = 100 to 500 with Left at
        // 0.1 has its frame start at 140. The whole picture may pass the area by half a pixel, the
        // frame by nothing.
        AssertClear(run, banner, [("the panel's frame", (panelMin + (panelSize * new Vector2(frame.Left, frame.Top)), panelMin + (panelSize * new Vector2(frame.Right, frame.Bottom))))], eachOther: false, rounding: 0f);
        var waiting = card.ml_extraItemChild.Where(p => p.mh_boxCollider is { Enabled: true }).ToList();
        Assert.NotEmpty(waiting);
        // Checked apart from the panel, which the pieces lie on and would overlap.
        AssertClear(run, banner, waiting.Select(p => ($"piece {p.m_id}", run.WindowRectOf(p.mh_boxCollider!))), eachOther: false, rounding: 0f);
    }

    // Rectangles in window pixels; a drawn edge may sit on the game area's edge to within the rounding given.
    private static void AssertClear(LayoutRun run, Engine.Core.RectF banner, IEnumerable<(string Name, (Vector2 Min, Vector2 Max) Rect)> things, bool eachOther, float rounding)
    {
        var area = run.Host.Runtime.GameArea;
        // The banner's rectangle is relative to the game area, so the area's corner is added to
        // bring it into window pixels like the others.
        var bannerMin = new Vector2(area.X + banner.X, area.Y + banner.Y);
        var bannerMax = bannerMin + new Vector2(banner.Width, banner.Height);
        var seen = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var (thing, (min, max)) in things)
        {
            string name = $"{thing} at ({min.X:F0}, {min.Y:F0})-({max.X:F0}, {max.Y:F0})";
            Assert.True(
                min.X >= area.X - rounding && min.Y >= area.Y - rounding && max.X <= area.X + area.Width + rounding && max.Y <= area.Y + area.Height + rounding,
                $"{name} is cut off by the area {area}");
            Assert.False(Overlap(min, max, bannerMin, bannerMax), $"{name} lies under the banner at ({bannerMin.X:F0}, {bannerMin.Y:F0})-({bannerMax.X:F0}, {bannerMax.Y:F0})");
            if (eachOther)
            {
                // Each thing is compared with those before it, which covers every pair once. The
                // rounding loosens only the area check, not this one.
                foreach (var other in seen)
                    Assert.False(Overlap(min, max, other.Min, other.Max), $"{name} overlaps {other.Name}");
            }
            seen.Add((name, min, max));
        }
    }

    /// <summary>
    /// Rectangles that only touch do not overlap: 0 to 10 and 10 to 20 are clear of each other, 0
    /// to 10 and 9 to 20 are not.
    /// </summary>
    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    private static bool Under(Engine.Core.Transform t, Engine.Core.Transform root)
    {
        // Starts at the transform itself, so the root counts as under itself.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }
}
