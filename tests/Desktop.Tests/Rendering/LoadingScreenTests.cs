using System.Collections.Concurrent;
using System.Numerics;
using Desktop.Assets;
using Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The uploads before a frame: pictures decode on workers and go to the renderer in the order they are drawn; every
/// texture the frame names counts as in use, and the new ones' size tells a new screen.
/// </summary>
public sealed class LoadingScreenTests
{
    [Fact]
    public void Each_picture_is_decoded_before_its_upload_and_a_frame_with_nothing_new_uploads_nothing()
    {
        // Decodes arrive from worker threads, so the log of events must take entries from several
        // threads at once.
        var events = new ConcurrentQueue<string>();
        var list = new DrawList();
        for (int i = 0; i < 6; i++)
        {
            // A copy per round: the lambdas run after the loop and would otherwise all read i as
            // 6.
            int n = i;
            var texture = new SpriteTexture(4, 4, opaque: false, () => { events.Enqueue($"upload {n}"); return default(Texture2D); }, reloadable: false)
            {
                Prefetch = () => events.Enqueue($"decode {n}"),
            };
            list.Sprites.Add(new SpriteDraw(new Sprite($"s{n}", new Vector2(4, 4), texture), Matrix4x4.Identity, Engine.Core.Color.White, 0f, n));
        }
        var screen = new LoadingScreen();

        Assert.False(screen.Prepare(list));

        var seen = events.ToList();
        // The decode entries are left out because workers may finish them in any order.
        Assert.Equal(["upload 0", "upload 1", "upload 2", "upload 3", "upload 4", "upload 5"], seen.Where(e => !e.StartsWith("decode", StringComparison.Ordinal)));
        // Each picture is decoded before its upload.
        for (int n = 0; n < 6; n++)
            Assert.True(seen.IndexOf($"decode {n}") < seen.IndexOf($"upload {n}"), string.Join(", ", seen));
        int before = events.Count;
        screen.Prepare(list);
        Assert.Equal(before, events.Count);
    }

    [Fact]
    public void Every_texture_the_frame_names_is_in_use_and_only_the_new_ones_count_as_new_pixels()
    {
        int uploads = 0;
        SpriteTexture Texture(int width, int height) => new(width, height, opaque: false, () => { uploads++; return default(Texture2D); }, reloadable: false);
        var shown = Texture(4, 4);
        _ = shown.Texture;
        // A sprite under a cover (a fade, a full-screen ad) is in the list though the renderer draws nothing of it.
        var covered = Texture(8, 2);
        _ = covered.Texture;
        var fresh = Texture(10, 3);
        var icon = Texture(2, 2);
        var list = new DrawList();
        foreach (var (texture, n) in new[] { (covered, 0), (shown, 1), (fresh, 2) })
            list.Sprites.Add(new SpriteDraw(new Sprite($"s{n}", Vector2.One, texture), Matrix4x4.Identity, Engine.Core.Color.White, 0f, n));
        list.Canvas.Add(new CanvasDraw(CanvasKind.Image, new Engine.Core.RectF(0f, 0f, 2f, 2f), Engine.Core.Color.White, Image: new Sprite("icon", Vector2.One, icon)));
        var screen = new LoadingScreen();

        long newBytes = screen.Collect(list, 7);

        Assert.Equal((10 * 3 * 4) + (2 * 2 * 4), newBytes);
        Assert.Equal([7L, 7L, 7L, 7L], new[] { covered.DrawnAt, shown.DrawnAt, fresh.DrawnAt, icon.DrawnAt });
        screen.Upload();
        Assert.Equal(4, uploads);
        Assert.Equal(0, screen.Collect(list, 8));
    }
}
