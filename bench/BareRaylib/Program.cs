using BenchShared;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// Bare Raylib programs the benchmark compares the game with:
/// <c>first-frame</c> opens a window and presents one frame;
/// <c>idle N</c> presents N empty frames at 60 a second (paced as the game paces its frames, <see cref="SleepingPacer"/>);
/// <c>quads FILE N [WxH]</c> draws the quads of FILE for N frames as fast as it can (in a window of WxH, 1280x720
/// unless given) and prints the CPU per frame;
/// <c>menu FILE N [moving]</c> draws the game's menu frames of FILE at 60 a second, paced the same, or only the quads
/// that moved since the frame before (<see cref="MenuReplay"/>).
/// Each prints "first frame presented" once its first frame is on the screen.
/// </summary>
public static class Program
{
    private const string FirstFrameLine = "first frame presented";

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // quads FILE N WxH: a window of another size.
        var (width, height) = args.Length > 3 && args[0] == "quads" ? Size(args[3]) : (1280, 720);
        Raylib.InitWindow(width, height, "bare");
        if (!Raylib.IsWindowReady())
            return 1;
        try
        {
            switch (args.Length > 0 ? args[0] : "first-frame")
            {
                case "first-frame":
                    Present();
                    Console.Out.WriteLine(FirstFrameLine);
                    Console.Out.Flush();
                    break;
                case "idle":
                    var pacer = new SleepingPacer(Raylib.PollInputEvents);
                    int frames = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
                    for (int i = 0; i < frames; i++)
                    {
                        Present();
                        if (i == 0)
                        {
                            Console.Out.WriteLine(FirstFrameLine);
                            Console.Out.Flush();
                        }
                        pacer.WaitForNextFrame();
                    }
                    break;
                case "blit":
                    Blit(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "fbo-blit":
                    FboBlit(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "flip");
                    break;
                case "menu":
                    MenuReplay.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "moving");
                    break;
                case "quads":
                    DrawQuads(QuadFile.Load(args[1]), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    return 2;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // One picture the window's size copied to it each frame: no blending, nearest texel, at 60 a second.
    private static void Blit(string png, int frames)
    {
        var texture = Raylib.LoadTexture(png);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        var pacer = new SleepingPacer(Raylib.PollInputEvents);
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndDrawing();
            if (f == 0)
            {
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
            pacer.WaitForNextFrame();
        }
        Raylib.UnloadTexture(texture);
    }

    private static void FboBlit(string png, int frames, bool flip)
    {
        var texture = Raylib.LoadTexture(png);
        var target = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginTextureMode(target);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndTextureMode();
        int w = target.Texture.Width, h = target.Texture.Height;
        var pacer = new SleepingPacer(Raylib.PollInputEvents);
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(0x8CA8, target.Id);
            Rlgl.BindFramebuffer(0x8CA9, 0);
            if (flip)
                Blit9(0, 0, w, h, 0, h, w, -h, 0x4000);
            else
                Blit9(0, 0, w, h, 0, 0, w, h, 0x4000);
            Rlgl.BindFramebuffer(0x8D40, 0);
            Raylib.EndDrawing();
            if (f == 0)
            {
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
            pacer.WaitForNextFrame();
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(texture);
    }

    private static (int Width, int Height) Size(string text)
    {
        var p = text.Split('x');
        return (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 40, 60, 255));
        Raylib.EndDrawing();
    }

    // The same texture sizes, corners and blend as the game's frame, so the renderer does the same work.
    private static void DrawQuads(QuadFile file, int frames)
    {
        Rlgl.DisableBackfaceCulling();
        var textures = new List<Texture2D>();
        foreach (var (w, h, mipmapped) in file.Textures)
        {
            var image = Raylib.GenImageColor(w, h, new Color(200, 120, 60, 255));
            var texture = Raylib.LoadTextureFromImage(image);
            // Sampled as the game samples each of its sprites, which turn and scale: bilinearly, or trilinearly from
            // mipmaps where the game's art is drawn well below its size.
            if (mipmapped)
                Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            textures.Add(texture);
            Raylib.UnloadImage(image);
        }
        var samples = new long[frames];
        for (int f = -30; f < frames; f++)
        {
            long t0 = CpuClock.ProcessNanoseconds();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 40, 60, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var q in file.Quads)
                MenuReplay.DrawQuad(in q, textures[q.Texture].Id);
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            if (f == -30)
            {
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
            if (f >= 0)
                samples[f] = CpuClock.ProcessNanoseconds() - t0;
        }
        Console.Out.WriteLine(FrameStats.Line(samples));
        foreach (var t in textures)
            Raylib.UnloadTexture(t);
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void Blit9(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
