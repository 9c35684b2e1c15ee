using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Game;
using Harness;

namespace Bench;

/// <summary>Figures measured in this process with no window: the game scene on the headless host, and engine scenes.</summary>
public static class Headless
{
    public readonly record struct FrameFigure(double MedianUs, double P99Us, double BytesPerFrame, int Sprites);

    public enum Screen
    {
        Menu,
        Location,
        Assembly,
        AssemblyBurst,
    }

    /// <summary>
    /// Step and render of the whole game on a screen; during a burst a new one starts every 100 frames. With
    /// <paramref name="focus"/> the keyboard's focus is shown and moved every half second (on the assembly screen only at first, then the hint shows; a scripted keyboard read
    /// every frame, the ring added to every frame's canvas).
    /// </summary>
    public static FrameFigure Game(string repoRoot, Screen screen, int frames, bool focus = false)
    {
        using var game = StartGame(repoRoot);
        var keys = new Desktop.Input.ScriptedKeyboard();
        var sources = Desktop.Input.InputSources.Scripted(keys, new Desktop.Input.ScriptedGamepads());
        int frame = 0;
        if (focus)
        {
            game.BeforeFrame = (runtime, input) =>
            {
                // On the assembly screen the keys rest after their first moves, so that the hint for a child who is
                // stuck shows as well (2 s in every 12).
                if (frame++ % 30 == 0 && (screen is not (Screen.Assembly or Screen.AssemblyBurst) || frame < 60))
                    keys.Press(frame % 60 < 30 ? Raylib_cs.KeyboardKey.Right : Raylib_cs.KeyboardKey.Left);
                sources.Read(runtime, input, 1f / 60f);
                if (game.LastDraw is { } draw)
                    sources.AddToCanvas(draw, runtime);
            };
        }
        if (screen != Screen.Menu)
        {
            game.Tap(game.ScreenOf(Find(game, "Menu").Transform.Find("IconLevel/Loc0")!.Position));
            game.StepSeconds(2f);
        }
        if (screen is Screen.Assembly or Screen.AssemblyBurst)
        {
            game.Tap(game.ScreenOf(Find(game, "Locations").Transform.Find("Loca0/Content/Item_0")!.Position));
            game.StepSeconds(2f);
        }
        var pushStar = Find(game, "GameController").GetComponent<C_PushStar>()!;
        bool burst = screen == Screen.AssemblyBurst;
        // Long enough for first-time work (glyph tables, pools, tiered compilation) to be over: at least 600 frames
        // and one second, as the engine scene warms. By count alone a quick run measured the frame before tiered
        // compilation had replaced its first code (1000 frames: several times the figure of 30000).
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (int i = 0; i < 600 || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            if (burst && i % 100 == 0)
                pushStar.f_Start();
            game.Step();
        }
        var times = new long[frames];
        long bytes = 0;
        int sprites = 0;
        for (int i = 0; i < frames; i++)
        {
            if (burst && i % 100 == 0)
                pushStar.f_Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            game.Step();
            times[i] = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sprites = Math.Max(sprites, game.LastDraw!.Sprites.Count);
        }
        return Figure(times, bytes / (double)frames, sprites);
    }

    /// <summary>The least a frame of that many sprites needs: a world matrix each, into a list, sorted far to near.</summary>
    public static FrameFigure BareSpriteList(int sprites, int frames)
    {
        var list = new List<(Matrix4x4 World, float Depth, long Order)>(sprites);
        Comparison<(Matrix4x4 World, float Depth, long Order)> farToNear = static (a, b) =>
        {
            int c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        };
        var times = new long[frames];
        for (int f = -200; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            list.Clear();
            for (int i = 0; i < sprites; i++)
            {
                var m = Matrix4x4.CreateScale(0.1f + (i * 0.001f)) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, f * 0.01f))
                    * Matrix4x4.CreateTranslation(i * 0.01f, 0f, (i % 7) * 0.1f);
                list.Add((m, m.M43, i));
            }
            list.Sort(farToNear);
            if (f >= 0)
                times[f] = Stopwatch.GetTimestamp() - start;
        }
        return Figure(times, 0, sprites);
    }

    /// <summary>
    /// Headless frames (step and render) of the engine scene with <paramref name="scale"/> times the objects:
    /// <paramref name="samples"/> timings of <paramref name="framesPerSample"/> frames each; the figure is per frame.
    /// </summary>
    public static FrameFigure EngineScene(int scale, int samples, int framesPerSample = 1)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(Sway).Assembly);
        ComponentTypes.Register(typeof(Sway).Assembly);
        var scenes = new MemorySceneSource();
        scenes.Documents["bench"] = Bench.EngineScene.Document(scale);
        var runtime = new EngineRuntime(new EngineServices { Scenes = scenes, Log = new RecordingLogSink(), Seed = 1 });
        runtime.LoadScene("bench");
        var input = new InputFrame();
        int phase = 0;
        // At least 600 frames and one second: the small scene runs 600 frames in about 25 ms, before tiered
        // compilation has replaced the first code of the frame, and the figure of 1x then measured half slow code.
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (int f = 0; f < 600 || Stopwatch.GetTimestamp() < warmUntil; f++)
            EngineFrame(runtime, input, ref phase);
        var times = new long[samples];
        long bytes = 0;
        int sprites = 0;
        for (int i = 0; i < samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < framesPerSample; f++)
                sprites = EngineFrame(runtime, input, ref phase).Sprites.Count;
            times[i] = (Stopwatch.GetTimestamp() - start) / framesPerSample;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        runtime.Detach();
        return Figure(times, bytes / (double)(samples * framesPerSample), sprites);
    }

    // A frame with a touch that goes down on the first button every two seconds and is held for half a second.
    private static Engine.Rendering.DrawList EngineFrame(EngineRuntime runtime, InputFrame input, ref int phase)
    {
        input.TouchPosition = new Vector2(90f, 670f);
        input.TouchDown = phase == 0;
        input.TouchHeld = phase < 30;
        input.TouchUp = phase == 30;
        runtime.Step(1f / 60f, input);
        var draw = runtime.Render();
        input.NextFrame();
        phase = (phase + 1) % 120;
        return draw;
    }

    private static FrameFigure Figure(long[] ticks, double bytes, int sprites)
    {
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        return new FrameFigure(Us(ticks[ticks.Length / 2]), Us(ticks[Math.Min(ticks.Length - 1, (int)(ticks.Length * 0.99))]), bytes, sprites);
    }

    private static Engine.Core.SceneObject Find(HeadlessHost game, string name) =>
        game.Runtime.Objects.First(o => o.Transform.Parent is null && o.Name == name);

    private static HeadlessHost StartGame(string repoRoot)
    {
        var host = HeadlessGame.Start(new HeadlessOptions { Seed = 1, Scenes = new FolderSceneSource(Path.Combine(repoRoot, "assets", "scenes")) });
        host.Step();
        return host;
    }
}
