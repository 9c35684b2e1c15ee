using System.Collections.Concurrent;
using System.Numerics;
using Desktop.Assets;
using Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>The uploads before a frame: other work of the window's thread goes into the wait for the decodes.</summary>
public sealed class LoadingScreenTests
{
    [Fact]
    public void The_work_for_the_wait_runs_once_before_the_first_upload_and_also_when_nothing_is_new()
    {
        var events = new ConcurrentQueue<string>();
        var list = new DrawList();
        for (int i = 0; i < 6; i++)
        {
            int n = i;
            var texture = new SpriteTexture(4, 4, opaque: false, () => { events.Enqueue($"upload {n}"); return default(Texture2D); }, reloadable: false)
            {
                Prefetch = () => events.Enqueue($"decode {n}"),
            };
            list.Sprites.Add(new SpriteDraw(new Sprite($"s{n}", new Vector2(4, 4), texture), Matrix4x4.Identity, Engine.Core.Color.White, 0f, n));
        }
        var screen = new LoadingScreen();

        screen.Prepare(list, () => events.Enqueue("font"));

        var seen = events.ToList();
        Assert.Equal(["font", "upload 0", "upload 1", "upload 2", "upload 3", "upload 4", "upload 5"], seen.Where(e => !e.StartsWith("decode", StringComparison.Ordinal)));
        // Each picture is decoded before its upload.
        for (int n = 0; n < 6; n++)
            Assert.True(seen.IndexOf($"decode {n}") < seen.IndexOf($"upload {n}"), string.Join(", ", seen));
        int ran = 0;
        screen.Prepare(list, () => ran++);
        Assert.Equal(1, ran);
    }
}
