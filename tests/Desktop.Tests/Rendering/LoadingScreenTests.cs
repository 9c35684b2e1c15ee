/*
 * Checks that LoadingScreen.Prepare decodes a picture before it uploads it, uploads in the order
 * of the draw list, and does nothing for a list it has already prepared.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Desktop.Assets;
using Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>The uploads before a frame: pictures decode on workers and go to the renderer in the order they are drawn.</summary>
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
}
