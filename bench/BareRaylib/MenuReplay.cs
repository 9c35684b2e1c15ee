using BenchShared;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// <c>menu FILE N</c>: draws the game's menu frames of FILE (its own textures, the same quads frame after frame)
/// for N frames at 60 a second, as plainly as Raylib allows: clear, then every quad blended. With <c>moving</c>,
/// only the quads that differ from the frame before (the turning glow, the rocking title): the window that only
/// clears plus what must be drawn anew every frame, the floor of any way of drawing the idle menu.
/// </summary>
public static class MenuReplay
{
    public static void Run(string path, int frames, bool movingOnly = false)
    {
        var file = MenuFrames.Load(path);
        Rlgl.DisableBackfaceCulling();
        var textures = new List<Texture2D>();
        foreach (var png in file.Textures)
        {
            Texture2D texture;
            if (png == MenuFrames.White)
            {
                var image = Raylib.GenImageColor(1, 1, Color.White);
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            else
            {
                texture = Raylib.LoadTexture(png);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            textures.Add(texture);
        }
        var pacer = new SleepingPacer(Raylib.PollInputEvents);
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 40, 60, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            var quads = file.Frames[f % file.Frames.Count];
            var before = file.Frames[(f + file.Frames.Count - 1) % file.Frames.Count];
            for (int i = 0; i < quads.Count; i++)
            {
                if (!movingOnly || i >= before.Count || quads[i] != before[i])
                    DrawQuad(quads[i], textures[quads[i].Texture].Id);
            }
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            if (f == 0)
            {
                Console.Out.WriteLine("first frame presented");
                Console.Out.Flush();
            }
            pacer.WaitForNextFrame();
        }
        foreach (var t in textures)
            Raylib.UnloadTexture(t);
    }

    /// <summary>One textured quad through Rlgl, corners in screen pixels, as the game's renderer sends it.</summary>
    public static void DrawQuad(in QuadFile.Quad q, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.R, q.G, q.B, q.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(q.Tl.X, q.Tl.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(q.Bl.X, q.Bl.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(q.Br.X, q.Br.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(q.Tr.X, q.Tr.Y);
        Rlgl.End();
    }
}
