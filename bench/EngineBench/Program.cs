/*
 * Times an engine scene held in memory, without a window, and prints medians, 99th percentiles and
 * allocated bytes. Main loads the scene, warms it up through Frame, then repeats the same sequence
 * inline so that step and render can be measured apart. Script supplies the touch input for both
 * phases from a running frame number. Once the frame figures are printed, MeasureNamedCalls times
 * SendMessage on the same runtime, so its calls cannot affect them.
 */
using System.Diagnostics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;

namespace EngineBench;

/// <summary>
/// The cost of one headless frame (step and render) of a scene with 500 sprites and 100 pick boxes, and the bytes
/// the engine allocates per frame once warmed up. Run it in Release: dotnet run -c Release --project bench/EngineBench
/// </summary>
public static class Program
{
    /// <summary>
    /// At 60 frames a second this is 10 seconds of game time, or five full rounds of the touch
    /// script.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 2000;
    private const float FrameSeconds = 1f / 60f;

    public static int Main()
    {
        // Registered before LoadScene, so the component types of this assembly are known when the
        // scene is built.
        ComponentTypes.Register(typeof(Program).Assembly);
        var scenes = new MemorySceneSource();
        scenes.Documents["bench"] = BenchScene.Document();
        var log = new RecordingLogSink();
        var runtime = new EngineRuntime(new EngineServices { Scenes = scenes, Log = log, Seed = 1 });
        runtime.LoadScene("bench");
        var input = new InputFrame();

        DrawList? draw = null;
        for (int i = 0; i < WarmupFrames; i++)
            draw = Frame(runtime, input, i);
        // Taken from the last warm-up frame, so the printed counts describe one frame, not an
        // average.
        int sprites = draw!.Sprites.Count;
        int canvas = draw.Canvas.Count;

        var stepTicks = new long[MeasuredFrames];
        var renderTicks = new long[MeasuredFrames];
        long stepBytes = 0;
        long renderBytes = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Continues the warm-up's numbering: frame 600 is phase 0, so the touch cycle goes on
            // without a jump.
            Script(input, WarmupFrames + i);
            // The counter covers this thread only, so allocations on other threads are not
            // counted. Script and NextFrame lie outside both measured spans.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(FrameSeconds, input);
            // Ends the step and starts the render, so the byte read on the next line falls within
            // the render's time.
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            runtime.Render();
            long t2 = Stopwatch.GetTimestamp();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            input.NextFrame();
            stepTicks[i] = t1 - t0;
            renderTicks[i] = t2 - t1;
            stepBytes += b1 - b0;
            renderBytes += b2 - b1;
        }

        var frameTicks = new long[MeasuredFrames];
        // Summed frame by frame because percentiles do not add up: the slowest steps and the
        // slowest renders may fall in different frames.
        for (int i = 0; i < MeasuredFrames; i++)
            frameTicks[i] = stepTicks[i] + renderTicks[i];

        Console.WriteLine($"Scene: {sprites} sprites drawn, {runtime.Physics.BoxCount} pick boxes, {runtime.LiveObjectCount} objects, {canvas} canvas commands per frame");
        Console.WriteLine($"Frames: {WarmupFrames} warm-up, {MeasuredFrames} measured, {FrameSeconds * 1000f:F2} ms of game time each");
        Console.WriteLine($"Frame (step + render): median {Micro(Percentile(frameTicks, 0.5))} us, p99 {Micro(Percentile(frameTicks, 0.99))} us");
        Console.WriteLine($"  step:   median {Micro(Percentile(stepTicks, 0.5))} us, p99 {Micro(Percentile(stepTicks, 0.99))} us");
        Console.WriteLine($"  render: median {Micro(Percentile(renderTicks, 0.5))} us, p99 {Micro(Percentile(renderTicks, 0.99))} us");
        Console.WriteLine($"Allocated per frame: {(stepBytes + renderBytes) / (double)MeasuredFrames:F1} bytes (step {stepBytes / (double)MeasuredFrames:F1}, render {renderBytes / (double)MeasuredFrames:F1})");
        MeasureNamedCalls(runtime);
        if (log.Count > 0)
            Console.WriteLine($"Log entries during the run: {log.Count} (first: {log.Entries[0].Text})");
        runtime.Detach();
        return 0;
    }

    // Not part of the frame: what one named-method call costs, for code that sends them often.
    private static void MeasureNamedCalls(EngineRuntime runtime)
    {
        const int calls = 20000;
        var player = runtime.Objects.First(o => o.Name == "Player");
        // Boxed once up front, so the byte count shows what the call allocates and not the boxing
        // of its argument.
        object boxed = 1;
        // Both forms are called beforehand, so first-call costs such as JIT compilation stay out
        // of the timed loops.
        for (int i = 0; i < 2000; i++)
        {
            player.SendMessage("Ping");
            player.SendMessage("Ping", boxed);
        }
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++)
            player.SendMessage("Ping");
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
            player.SendMessage("Ping", boxed);
        long t2 = Stopwatch.GetTimestamp();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"Named-method call on an object of {player.Components.Count} components: no argument {Nanos(t1 - t0, calls)} ns and {(b1 - b0) / (double)calls:F0} bytes; one argument {Nanos(t2 - t1, calls)} ns and {(b2 - b1) / (double)calls:F0} bytes");
    }

    /// <summary>
    /// With 10,000,000 ticks a second, 40,000 ticks over 20,000 calls give 200 ns. The double
    /// constant avoids integer division.
    /// </summary>
    private static string Nanos(long ticks, int count) => (ticks * 1e9 / Stopwatch.Frequency / count).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Mirrors the order in the measured loop; a change to one has to be made in the other, or the
    /// warm-up no longer prepares the same work.
    /// </summary>
    private static DrawList Frame(EngineRuntime runtime, InputFrame input, int frame)
    {
        Script(input, frame);
        runtime.Step(FrameSeconds, input);
        var draw = runtime.Render();
        input.NextFrame();
        return draw;
    }

    // A touch held for half a second every two seconds, so buttons go hot and input is routed.
    private static void Script(InputFrame input, int frame)
    {
        // Phase 0 is down and held, 1 to 29 held, 30 up, and 31 to 119 idle.
        int phase = frame % 120;
        input.TouchPosition = new System.Numerics.Vector2(90f, 670f);
        input.TouchDown = phase == 0;
        input.TouchHeld = phase < 30;
        input.TouchUp = phase == 30;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its frame order. For 2000 values, 0.5 picks index
    /// 1000 and 0.99 index 1980. The cap keeps a q of 1 inside the array; an empty array would
    /// throw.
    /// </summary>
    private static long Percentile(long[] values, double q)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    private static string Micro(long ticks) => (ticks * 1_000_000.0 / Stopwatch.Frequency).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
}
