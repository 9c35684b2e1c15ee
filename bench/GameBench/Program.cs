/*
 * Measures the real game scene without a window on several screens and prints one line for each.
 * Main calls Measure with a set-up action; Measure starts a new game through StartGame, lets the
 * action tap its way to the screen with Open, and times single steps of the host. An environment
 * variable adds a line first that splits the allocated bytes between stepping and rendering.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Game;

namespace GameBench;

/// <summary>
/// Prints the headless cost of a frame of the real game scene on its screens, and the bytes allocated
/// per frame outside star bursts: <c>dotnet run -c Release --project bench/GameBench</c>.
/// </summary>
internal static class Program
{
    private const int Frames = 3000;

    public static int Main()
    {
        Console.WriteLine($"{"screen",-28} {"median us",10} {"p99 us",10} {"bytes/frame",12}");
        if (Environment.GetEnvironmentVariable("BENCH_SPLIT") == "1")
        {
            // Scoped to this block, so this game is disposed before the first Measure starts its
            // own.
            using var g = StartGame();
            g.Step(120);
            var input = new Engine.Input.InputFrame();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // All steps run before all renders, so each byte difference belongs to one kind of
            // call; dividing by 1000 gives bytes per call.
            for (int i = 0; i < 1000; i++)
                g.Runtime.Step(1f / 60f, input);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
                g.Runtime.Render();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"step {(b1 - b0) / 1000.0} render {(b2 - b1) / 1000.0}");
        }
        Measure("menu", _ => { });
        Measure("location", game => Open(game, location: true, item: false));
        Measure("assembly", game => Open(game, location: true, item: true));
        Measure("assembly during star burst", game =>
        {
            Open(game, location: true, item: true);
            Burst(game);
        }, burst: true);
        return 0;
    }

    private static void Measure(string name, Action<HeadlessHost> setUp, bool burst = false)
    {
        using var game = StartGame();
        setUp(game);
        // Lets the screen settle for 120 frames after the set-up, so the transition is not
        // measured.
        game.Step(120);
        var times = new double[Frames];
        long bytes = 0;
        for (int i = 0; i < Frames; i++)
        {
            // Over 3000 frames this starts 30 bursts. The call comes before the counters are read,
            // so only the frames that follow are charged, not the start itself.
            if (burst && i % 100 == 0)
                Burst(game);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            game.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Sorting in place is fine because frame order is no longer needed. The median is then
        // index 1500 and the 99th percentile index 2970.
        Array.Sort(times);
        // Burst runs show a label in place of the byte figure, though the bytes are still summed.
        string perFrame = burst ? "(burst)" : (bytes / (double)Frames).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"{name,-28} {times[Frames / 2],10:0.0} {times[(int)(Frames * 0.99)],10:0.0} {perFrame,12}");
    }

    private static void Burst(HeadlessHost game) =>
        Find(game, "GameController").GetComponent<C_PushStar>()!.f_Start();

    /// <summary>
    /// The location tap must come before the item tap, as the item belongs to the screen it opens.
    /// Two seconds of game time after each tap let the screen change.
    /// </summary>
    private static void Open(HeadlessHost game, bool location, bool item)
    {
        if (location)
        {
            game.Tap(game.ScreenOf(Find(game, "Menu").Transform.Find("IconLevel/Loc0")!.Position));
            game.StepSeconds(2f);
        }
        if (item)
        {
            game.Tap(game.ScreenOf(Find(game, "Locations").Transform.Find("Loca0/Content/Item_0")!.Position));
            game.StepSeconds(2f);
        }
    }

    /// <summary>
    /// Matches root objects only and throws if the name is missing, so a renamed object stops the
    /// run.
    /// </summary>
    private static Engine.Core.SceneObject Find(HeadlessHost game, string name) =>
        game.Runtime.Objects.First(o => o.Transform.Parent is null && o.Name == name);

    private static HeadlessHost StartGame()
    {
        // Main starts several games in one process, so the reset comes before each new host to
        // keep one measurement from carrying over into the next.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(C_Menu).Assembly);
        ComponentTypes.Register(typeof(C_Menu).Assembly);
        var scenes = Path.Combine(RepoRoot(), "assets", "scenes");
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1, Scenes = new FolderSceneSource(scenes) });
        // Directory.GetFiles promises no order, so the ordinal sort makes templates load alike on
        // each machine. They load before the scene.
        foreach (var file in Directory.GetFiles(scenes, "*_templates.json").Order(StringComparer.Ordinal))
            host.LoadTemplates(Path.GetFileNameWithoutExtension(file));
        host.LoadScene("game");
        host.Step();
        _ = Vector2.Zero;
        return host;
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder, not the working directory, so the benchmark can be
        // started from anywhere. The nearest folder holding the solution file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleGame.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root was not found.");
    }
}
