using BenchShared;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// Bare Raylib programs the benchmark compares the game with:
/// <c>first-frame</c> opens a window and presents one frame;
/// <c>idle N</c> presents N empty frames at 60 a second (paced as the game paces its frames, <see cref="SleepingPacer"/>);
/// <c>quads FILE N</c> draws the quads of FILE for N frames as fast as it can and prints the CPU per frame;
/// <c>menu FILE N</c> draws the game's menu frames of FILE at 60 a second, paced the same (<see cref="MenuReplay"/>).
/// Each prints "first frame presented" once its first frame is on the screen.
/// </summary>
public static class Program
{
    private const string FirstFrameLine = "first frame presented";

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare");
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
                case "menu":
                    MenuReplay.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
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
        foreach (var (w, h) in file.Textures)
        {
            var image = Raylib.GenImageColor(w, h, new Color(200, 120, 60, 255));
            var texture = Raylib.LoadTextureFromImage(image);
            // Sampled as the game samples its sprites, which turn and scale.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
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
}
