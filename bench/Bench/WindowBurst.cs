using System.Numerics;
using BenchShared;
using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Files;
using Desktop.Hosting;
using Desktop.Rendering;
using Desktop.Window;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Desktop.StandIns.Support;
using Game;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Child process: the game in a Raylib window as the desktop program runs it (stand-ins installed, same assets and
/// renderer), driven by taps to the assembly screen of the first item, with a star burst started every 100 frames.
/// Frames run as fast as they can (no 60 a second cap) with the game clock at 1/60 s a frame; it prints the process
/// CPU time per frame and writes the busiest frame's textured quads to a file for the bare baseline.
/// </summary>
public static class WindowBurst
{
    private const int WarmupFrames = 120;

    // The window's size: 1280x720 unless a child is asked for another.
    private static int Width { get; set; } = 1280;

    private static int Height { get; set; } = 720;

    // For finding where the time goes: BENCH_NO_CANVAS=1 leaves out what is drawn over the scene.
    private static readonly bool NoCanvas = Environment.GetEnvironmentVariable("BENCH_NO_CANVAS") == "1";

    /// <summary>
    /// The burst in a window of <paramref name="width"/> x <paramref name="height"/>; with <paramref name="whole"/> every
    /// frame is drawn whole (no still picture), as the bare baseline draws it.
    /// </summary>
    public static int Run(string repoRoot, string quadFile, int frames, int width = 1280, int height = 720, bool whole = false)
    {
        Width = width;
        Height = height;
        return WithGame(repoRoot, (context, renderer, _) => Burst(context, renderer, quadFile, frames, whole));
    }

    private static int Burst(HostContext context, RaylibRenderer renderer, string quadFile, int frames, bool whole)
    {
        renderer.KeepsStillPicture = !whole;
        var runtime = context.Runtime;
        for (int i = 0; i < 30; i++)
            Frame(context, renderer);
        Tap(context, renderer, Find(runtime, "Menu").Transform.Find("IconLevel/Loc0")!.Position);
        for (int i = 0; i < 120; i++)
            Frame(context, renderer);
        Tap(context, renderer, Find(runtime, "Locations").Transform.Find("Loca0/Content/Item_0")!.Position);
        for (int i = 0; i < 120; i++)
            Frame(context, renderer);
        var pushStar = Find(runtime, "GameController").GetComponent<C_PushStar>()!;
        var samples = new long[frames];
        int busiest = -1;
        var quads = new QuadFile();
        for (int f = -WarmupFrames; f < frames; f++)
        {
            if ((f + WarmupFrames) % 100 == 0)
                pushStar.f_Start();
            long t0 = CpuClock.ProcessNanoseconds();
            var draw = Frame(context, renderer);
            long t1 = CpuClock.ProcessNanoseconds();
            if (f < 0)
                continue;
            samples[f] = t1 - t0;
            if (draw.Sprites.Count > busiest)
            {
                busiest = draw.Sprites.Count;
                Keep(quads, draw, runtime.MainCamera!);
            }
        }
        quads.Save(quadFile);
        Console.Out.WriteLine(FrameStats.Line(samples));
        Console.Out.WriteLine($"quads {busiest} canvas {runtime.Draw.Canvas.Count}");
        return 0;
    }

    private static void Keep(QuadFile quads, DrawList draw, Camera camera)
    {
        quads.Textures.Clear();
        quads.Quads.Clear();
        var textures = new Dictionary<uint, int>();
        Capture(draw, camera, quads.Quads, texture =>
        {
            if (!textures.TryGetValue(texture.Id, out int index))
            {
                index = quads.Textures.Count;
                textures[texture.Id] = index;
                quads.Textures.Add((texture.Texture.Width, texture.Texture.Height, texture.Texture.Mipmaps > 1));
            }
            return index;
        });
    }

    /// <summary>Runs <paramref name="body"/> on the game in a window (1280x720 unless asked) as the desktop program sets it up.</summary>
    public static int WithGame(string repoRoot, Func<HostContext, RaylibRenderer, AssetPaths, int> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "bench");
        // Without a window the body is not run and 1 is returned as the result.
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        var dataDir = Directory.CreateTempSubdirectory("bench-window-").FullName;
        var paths = new AssetPaths(Path.Combine(repoRoot, "assets"));
        using var log = LogFileSink.Open(dataDir, null);
        var audio = RaylibAudioOutput.OpenInBackground().Finish();
        // Assets and text load after InitWindow because Raylib needs the window's graphics context
        // for textures, and the asset scale reads the screen height.
        var assets = new RaylibAssets(paths, Raylib.GetScreenHeight() / DesktopHost.ReferenceHeight, audio.Ready);
        var text = TextDrawer.Load(paths.Font, QuitDialogTexts.AllTexts);
        var renderer = new RaylibRenderer(text);
        // A fixed step and seed keep the simulated time and random sequence from depending on how
        // fast frames run.
        var options = new DesktopOptions { FixedStep = 1f / 60f, Seed = 1, DataDir = dataDir };
        var context = EngineSession.Start(options, dataDir, log, paths, assets, audio, Width, Height, InstalledExtensions.All);
        try
        {
            return body(context, renderer, paths);
        }
        finally
        {
            // The runtime is detached before the resources it was started with are released.
            // Textures and fonts must go before CloseWindow, which destroys their graphics
            // context.
            context.Runtime.Detach();
            text.Dispose();
            assets.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    public static DrawList Frame(HostContext context, RaylibRenderer renderer)
    {
        var runtime = context.Runtime;
        runtime.Step(1f / 60f, context.Input);
        var draw = runtime.Render();
        if (NoCanvas)
            draw.Canvas.Clear();
        Raylib.BeginDrawing();
        renderer.Draw(draw, runtime.MainCamera, Width, Height);
        renderer.EndFrame();
        context.Input.NextFrame();
        return draw;
    }

    public static void Tap(HostContext context, RaylibRenderer renderer, Vector3 world)
    {
        var screen = context.Runtime.MainCamera!.WorldToScreenPoint(world);
        var input = context.Input;
        input.TouchPosition = screen;
        input.TouchDown = true;
        input.TouchHeld = true;
        Frame(context, renderer);
        input.TouchPosition = screen;
        input.TouchHeld = false;
        input.TouchUp = true;
        Frame(context, renderer);
    }

    // The corners the renderer computes for each sprite; textureIndex numbers the sprite's texture for the file.
    public static void Capture(DrawList draw, Camera camera, List<QuadFile.Quad> into, Func<SpriteTexture, int> textureIndex) =>
        Capture(draw, camera, into, (_, texture) => textureIndex(texture));

    /// <summary>
    /// Appends to the list without clearing it. The callback runs once for each sprite captured, in
    /// draw order.
    /// </summary>
    public static void Capture(DrawList draw, Camera camera, List<QuadFile.Quad> into, Func<Sprite, SpriteTexture, int> textureIndex)
    {
        var eye = camera.Transform.Position;
        // Pixels per world unit: a half height of 5 gives 720 / 10 = 72. With the camera at (0, 0)
        // the centre is (640, 360), and world point (1, 1) lands at (712, 288), since screen y
        // grows downwards.
        float ppu = Height / (2f * camera.HalfHeight);
        float cx = (Width / 2f) - (eye.X * ppu);
        float cy = (Height / 2f) + (eye.Y * ppu);
        foreach (var sprite in draw.Sprites)
        {
            // Sprites with another kind of handle, or none, are skipped, so fewer quads than
            // sprites may be added.
            if (sprite.Sprite.Handle is not SpriteTexture texture)
                continue;
            int index = textureIndex(sprite.Sprite, texture);
            var m = sprite.World;
            // Transforms a point of the unit square centred on the origin by the world matrix,
            // with the translation in M41 and M42, then maps it to pixels.
            Vector2 Corner(float u, float v) =>
                new(cx + (((u * m.M11) + (v * m.M21) + m.M41) * ppu), cy - (((u * m.M12) + (v * m.M22) + m.M42) * ppu));
            var c = RaylibRenderer.Premultiplied(sprite.Color);
            // For an unrotated, unmirrored sprite the corners run top left, bottom left, bottom
            // right, top right.
            into.Add(new QuadFile.Quad(index, c.R, c.G, c.B, c.A, Corner(-0.5f, 0.5f), Corner(-0.5f, -0.5f), Corner(0.5f, -0.5f), Corner(0.5f, 0.5f)));
        }
    }

    public static SceneObject Find(EngineRuntime runtime, string name) =>
        runtime.Objects.First(o => o.Transform.Parent is null && o.Name == name);
}
