using System.Diagnostics;
using System.Globalization;
using BenchShared;
using Harness;

namespace Bench;

/// <summary>
/// The performance table of the game against bare Raylib baselines measured in the same run:
/// <c>dotnet run -c Release --project bench/Bench</c> (on an <c>Xvfb -noreset</c> of its own when there is no display, see <see cref="XServer"/>).
/// Options: <c>--runs N</c> repeats of each child-process figure (default 5), <c>--quick</c> (fewer, shorter runs),
/// <c>published-start [N]</c> alone prints the published build's start-up rows (N runs each, default 9),
/// <c>published-memory [N]</c> alone prints the published build's memory rows (N autoplay runs, default 3),
/// <c>dev-memory [N]</c> alone the built (dev) program's memory rows against the bare window (N runs of each),
/// <c>headless-focus</c> alone prints the bytes a frame with the keyboard focus shown;
/// <c>--no-autoplay</c> (leaves out the memory figures of the 24-item run, which takes about a minute),
/// <c>--game PATH</c> another build of the desktop program to measure. When tools/publish.sh has published
/// publish/linux-x64 (and win-x64), the published build's rows are added (<see cref="Published"/>).
/// </summary>
public static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-burst")
        {
            var (w, h) = args.Length > 3 ? Size(args[3]) : (1280, 720);
            return WindowBurst.Run(Repository.Root, args[1], int.Parse(args[2], Inv), w, h, args.Contains("whole"));
        }
        if (args.Length > 0 && args[0] == "window-idle")
            return WindowIdle.Run(Repository.Root, args[1], int.Parse(args[2], Inv), args.Length > 3 && args[3] == "whole");
        if (args.Length > 0 && args[0] == "menu-capture")
            return MenuCapture.Run(Repository.Root, args[1], int.Parse(args[2], Inv));
        if (args.Length > 0 && args[0] == "engine-scene")
        {
            var f = Headless.EngineScene(int.Parse(args[1], Inv), int.Parse(args[2], Inv), args.Length > 3 ? int.Parse(args[3], Inv) : 1);
            Console.Out.WriteLine(string.Create(Inv, $"median {f.MedianUs:F1} us, p99 {f.P99Us:F1} us"));
            Console.Out.WriteLine(string.Create(Inv, $"{EngineSceneLine} {f.MedianUs:R} {f.P99Us:R} {f.BytesPerFrame:R} {f.Sprites}"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "engine-scenes")
        {
            // The engine-scene rows alone, as in the full table.
            var rows = new Table();
            EngineSceneRows(rows, args.Length > 1 ? int.Parse(args[1], Inv) : 5, 300);
            rows.Print(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "headless-focus")
        {
            // The bytes-per-frame rows with the keyboard's focus shown and moving, alone.
            var rows = new Table();
            foreach (var (screen, name) in new[] { (Headless.Screen.Menu, "menu"), (Headless.Screen.Location, "location"), (Headless.Screen.Assembly, "assembly") })
                rows.AddBytes($"bytes allocated per frame, {name}, keyboard focus shown", Headless.Game(Repository.Root, screen, 3000, focus: true).BytesPerFrame);
            rows.Print(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "headless-burst")
        {
            // For a profiler: the headless burst frame alone, over and over.
            var f = Headless.Game(Repository.Root, Headless.Screen.AssemblyBurst, int.Parse(args[1], Inv));
            Console.Out.WriteLine(string.Create(Inv, $"median {f.MedianUs:F1} us, p99 {f.P99Us:F1} us"));
            return 0;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return XServer.RunUnderOwnServer(args);
        using var held = XServer.Hold(Environment.GetEnvironmentVariable("DISPLAY")!);
        if (args.Length > 0 && args[0] == "published-start")
        {
            // The published build's start-up rows alone, against the bare window in turn.
            var rows = new Table();
            if (Published.BareAot(Repository.Root) is not string bareAot || !Published.StartRows(rows, Repository.Root, bareAot, args.Length > 1 ? int.Parse(args[1], Inv) : 9))
                return 1;
            rows.Print(Console.Out);
            return rows.AllMet ? 0 : 3;
        }

        if (args.Length > 0 && args[0] == "idle-rows")
        {
            // The idle rows alone, N rounds (default 3).
            var rows = new Table();
            string root0 = Repository.Root;
            IdleRows(rows, Path.Combine(root0, "src", "Desktop", "bin", Configuration(), "net10.0", "Desktop"), Path.Combine(root0, "bench", "BareRaylib", "bin", Configuration(), "net10.0", "BareRaylib"),
                args.Length > 1 ? int.Parse(args[1], Inv) : 3, quick: false);
            rows.Print(Console.Out);
            return rows.AllMet ? 0 : 3;
        }

        if (args.Length > 0 && args[0] == "published-memory")
        {
            // The published build's memory rows alone.
            var rows = new Table();
            int n = args.Length > 1 ? int.Parse(args[1], Inv) : 3;
            if (Published.BareAot(Repository.Root) is not string bareAot || Published.GameProgram(Repository.Root) is not string published)
                return 1;
            Published.MemoryRows(rows, bareAot, published, n, n, quick: false);
            rows.Print(Console.Out);
            return rows.AllMet ? 0 : 3;
        }

        if (args.Length > 0 && args[0] == "dev-memory")
        {
            // The built program's memory rows alone: N bare idle runs and N autoplays, in turn.
            int n = args.Length > 1 ? int.Parse(args[1], Inv) : 3;
            string devGame = Path.Combine(Repository.Root, "src", "Desktop", "bin", Configuration(), "net10.0", "Desktop");
            string devBare = Path.Combine(Repository.Root, "bench", "BareRaylib", "bin", Configuration(), "net10.0", "BareRaylib");
            var bareRuns = new List<double>();
            var peakRuns = new List<double>();
            for (int i = 0; i < n; i++)
            {
                bareRuns.Add(IdleCpu(devBare, ["idle", "720"], false).PeakMb);
                peakRuns.Add(AutoplayMemory(devGame).PeakMb);
                Console.Error.WriteLine(string.Create(Inv, $"round {i + 1} of {n}: autoplay peak {peakRuns[^1]:F1} MB, bare idle peak {bareRuns[^1]:F1} MB"));
            }
            var rows = new Table();
            rows.Add("peak resident memory, 24-item autoplay in the window (MB)", Median(peakRuns), Median(bareRuns), "<= 2x", 2.0);
            rows.Print(Console.Out);
            return rows.AllMet ? 0 : 3;
        }

        int runs = 5;
        bool quick = args.Contains("--quick");
        bool autoplay = !args.Contains("--no-autoplay");
        string root = Repository.Root;
        string game = Path.Combine(root, "src", "Desktop", "bin", Configuration(), "net10.0", "Desktop");
        string bare = Path.Combine(root, "bench", "BareRaylib", "bin", Configuration(), "net10.0", "BareRaylib");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs")
                runs = int.Parse(args[i + 1], Inv);
            if (args[i] == "--game")
                game = Path.GetFullPath(args[i + 1]);
        }
        if (quick)
            runs = Math.Min(runs, 3);
        int frames = quick ? 1000 : 3000;
        var table = new Table();
        Console.Error.WriteLine($"Measuring {game} against {bare}, {runs} runs of each child figure ...");

        // Process start to the first frame on the screen.
        var start = StartupMedians(game, bare, runs);
        table.Add("start to first frame presented (ms)", start.FirstMs, start.BareMs, "<= 1.5x", 1.5);
        table.AddPlain("start to the menu's first frame (ms)", start.MenuMs, start.BareMs, "print", null);
        // CPU per frame in the window during a star burst, against bare Raylib drawing the same quads.
        var quadFile = Path.Combine(FreshDir(), "quads.txt");
        var gameFrame = new List<(double Median, double P99)>();
        var bareFrame = new List<(double Median, double P99)>();
        string quadInfo = "";
        int windowFrames = quick ? 300 : 600;
        for (int i = 0; i < runs; i++)
        {
            using (var child = Child.StartSelf("window-burst", quadFile, windowFrames.ToString(Inv)))
            {
                child.WaitExit();
                gameFrame.Add(FrameStats.Parse(child.Line(FrameStats.Prefix) ?? throw new InvalidOperationException("The window child printed no figure."))!.Value);
                quadInfo = child.Line("quads ") ?? "";
            }
            using (var child = Child.Start(bare, "quads", quadFile, windowFrames.ToString(Inv)))
            {
                child.WaitExit();
                bareFrame.Add(FrameStats.Parse(child.Line(FrameStats.Prefix) ?? throw new InvalidOperationException("The bare child printed no figure."))!.Value);
            }
        }
        string[] qi = quadInfo.Split(' ');
        string quadNote = qi.Length >= 4 ? $"{qi[1]} quads (+{qi[3]} canvas)" : "";
        table.Add($"window CPU/frame, assembly + star burst, median (us) [{quadNote}]", Median(gameFrame.Select(f => f.Median)), Median(bareFrame.Select(f => f.Median)), "<= 1.2x", 1.2);
        table.Add("window CPU/frame, assembly + star burst, p99 (us)", Median(gameFrame.Select(f => f.P99)), Median(bareFrame.Select(f => f.P99)), "<= 1.2x", 1.2);

        BigWindowRows(table, bare, runs, quick);

        // Headless figures, in this process.
        var burst = Repeat(runs, () => Headless.Game(root, Headless.Screen.AssemblyBurst, frames));
        var bareList = Repeat(runs, () => Headless.BareSpriteList((int)burst[0].Sprites, frames));
        table.Add($"headless CPU/frame, assembly + star burst, median (us) [vs a bare list of {burst[0].Sprites} sprites]", Median(burst.Select(f => f.MedianUs)), Median(bareList.Select(f => f.MedianUs)), "aim < 50 us", absoluteLimit: 50);
        table.Add("headless CPU/frame, assembly + star burst, p99 (us)", Median(burst.Select(f => f.P99Us)), Median(bareList.Select(f => f.P99Us)), "print", null);
        foreach (var (screen, name) in new[] { (Headless.Screen.Menu, "menu"), (Headless.Screen.Location, "location"), (Headless.Screen.Assembly, "assembly") })
        {
            var f = Headless.Game(root, screen, frames);
            table.AddBytes($"bytes allocated per frame, {name}", f.BytesPerFrame);
            f = Headless.Game(root, screen, frames, focus: true);
            table.AddBytes($"bytes allocated per frame, {name}, keyboard focus shown", f.BytesPerFrame);
        }

        // Idle on the menu at 60 frames a second; the bare window's peak memory is the memory baseline.
        int idleRuns = quick ? 2 : Math.Min(runs, 3);
        var (gameIdle, bareIdle, gameIdleHwm, bareHwm) = IdleRows(table, game, bare, idleRuns, quick);
        var minimised = Repeat(idleRuns, () => MinimisedCpu(game, quick));
        table.Add("CPU while minimised, against idle on the menu (ms of CPU per s)", Median(minimised), Median(gameIdle), "<= 0.05x", 0.05);
        Published.MenuRows(table, bare, gameIdle, idleRuns, quick);

        if (autoplay)
        {
            var (peak, at6, atEnd) = AutoplayMemory(game);
            table.Add("peak resident memory, 24-item autoplay in the window (MB)", peak, Median(bareHwm), "<= 2x", 2.0);
            table.AddPlain("resident memory after item 24 vs after item 6 (MB)", atEnd, at6, "no growth: <= 1.10x", atEnd <= at6 * 1.10);
        }
        table.AddPlain("peak resident memory idle on the menu (MB)", Median(gameIdleHwm), Median(bareHwm), "print", null);

        EngineSceneRows(table, runs, 300);

        Published.Rows(table, root, runs, quick);

        table.Print(Console.Out);
        return table.AllMet ? 0 : 3;
    }

    // The burst in big windows, drawn whole, against bare Raylib drawing the same quads the same way (the same
    // texture sizes and filters) at that size; and whether a window ever costs more than a bigger one.
    private static void BigWindowRows(Table table, string bare, int runs, bool quick)
    {
        (int W, int H)[] sizes = [(1920, 1080), (2560, 1440), (3840, 2160)];
        var game = sizes.ToDictionary(s => s, _ => new List<double>());
        var baseline = sizes.ToDictionary(s => s, _ => new List<double>());
        int frames = quick ? 120 : 240;
        for (int r = 0; r < Math.Min(runs, 3); r++)
        {
            foreach (var size in sizes)
            {
                string text = string.Create(Inv, $"{size.W}x{size.H}");
                Console.Error.WriteLine($"window {text}, round {r + 1} ...");
                var quadFile = Path.Combine(FreshDir(), "quads.txt");
                using (var child = Child.StartSelf("window-burst", quadFile, frames.ToString(Inv), text, "whole"))
                {
                    child.WaitExit();
                    game[size].Add(FrameStats.Parse(child.Line(FrameStats.Prefix) ?? throw new InvalidOperationException("The window child printed no figure."))!.Value.Median);
                }
                using (var child = Child.Start(bare, "quads", quadFile, frames.ToString(Inv), text))
                {
                    child.WaitExit();
                    baseline[size].Add(FrameStats.Parse(child.Line(FrameStats.Prefix) ?? throw new InvalidOperationException("The bare child printed no figure."))!.Value.Median);
                }
            }
        }
        double previous = 0;
        string previousName = "";
        foreach (var size in sizes)
        {
            double us = game[size].Min();
            table.Add(string.Create(Inv, $"window CPU/frame at {size.W}x{size.H}, assembly + star burst drawn whole, least of medians (us)"), us, baseline[size].Min(), "<= 1.0x", 1.0);
            if (previous > 0)
                table.AddPlain(string.Create(Inv, $"window CPU/frame at {size.W}x{size.H} against {previousName} (us)"), us, previous, "more pixels cost more: >= 1.0x", us >= previous);
            previous = us;
            previousName = string.Create(Inv, $"{size.W}x{size.H}");
        }
    }

    private static void EngineSceneRows(Table table, int runs, int samples)
    {
        // Engine frame as the scene grows: the cost per sprite must not grow. The sizes take turns, round after round,
        // so a change in the machine's load falls on all of them alike; each size's figure is the least of its
        // rounds' medians (the round the machine disturbed least). Every size is timed in samples of the same work,
        // 16000 sprite frames (32 frames of x1, one of x32), and as many samples each: a sample of x1 lasts as long
        // as one of x32, so an interruption (another process on the core, which also empties its cache) is as
        // likely to land in either, and the medians are taken over the same number of samples.
        // Each size runs in a process of its own: the code the runtime compiles after watching the first frames
        // (tiered compilation with its profile) is then made for that size's own frames. In one process every size
        // ran the code compiled while x1 ran, laid out for x1's paths (a branch x1 never takes moved out of line).
        int[] scales = [1, 2, 4, 8, 16, 32];
        int most = scales[^1];
        var scene = scales.ToDictionary(s => s, _ => new List<Headless.FrameFigure>());
        double PerSprite(Headless.FrameFigure f) => f.MedianUs * 1000.0 / f.Sprites;
        for (int r = 0; r < runs; r++)
        {
            foreach (int scale in scales)
                scene[scale].Add(EngineSceneChild(scale, samples, most / scale));
            Console.Error.WriteLine(string.Create(Inv, $"engine scenes, round {r + 1} of {runs}, ns a sprite: {string.Join(", ", scales.Select(s => $"x{s} {PerSprite(scene[s][^1]):F1}"))}"));
        }
        double baseNs = scene[1].Min(PerSprite);
        foreach (int scale in scales)
        {
            var f = scene[scale];
            double ns = f.Min(PerSprite);
            string name = $"engine scene x{scale} ({f[0].Sprites} sprites), frame per sprite (ns), least of {runs} medians [{f.Min(x => x.MedianUs):F0} us a frame]";
            // Budgets where caches start to tell: 16 and 32 times the objects.
            double? limit = scale switch { 16 => 1.05, 32 => 1.15, _ => null };
            if (scale == 1)
                table.AddPlain(name, ns, baseNs, "baseline", null);
            else if (limit is double l)
                table.Add(name, ns, baseNs, string.Create(Inv, $"<= {l}x"), l);
            else
                table.Add(name, ns, baseNs, "print", null);
        }
    }

    private const string EngineSceneLine = "engine scene figure";

    private static Headless.FrameFigure EngineSceneChild(int scale, int samples, int framesPerSample)
    {
        using var child = Child.StartSelf("engine-scene", scale.ToString(Inv), samples.ToString(Inv), framesPerSample.ToString(Inv));
        if (child.WaitExit() != 0 || child.Line(EngineSceneLine) is not string line)
            throw new InvalidOperationException($"The engine-scene child (x{scale}) printed no figure.");
        var v = line[EngineSceneLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Headless.FrameFigure(double.Parse(v[0], Inv), double.Parse(v[1], Inv), double.Parse(v[2], Inv), int.Parse(v[3], Inv));
    }

    /// <summary>
    /// Medians of <paramref name="runs"/> starts of <paramref name="game"/> and of the bare window, in turn, after a
    /// first pair that only warms the disk cache: the game to its first frame, to the menu's first frame and to its
    /// exit after that one frame (<c>--frames 1</c>), and the bare window to its first frame and to its exit.
    /// </summary>
    internal static (double FirstMs, double MenuMs, double BareMs, double WholeMs, double BareWholeMs) StartupMedians(string game, string bare, int runs)
    {
        var first = new List<double>();
        var menu = new List<double>();
        var window = new List<double>();
        var whole = new List<double>();
        var bareWhole = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            var b = Startup(bare, ["first-frame"]);
            var g = Startup(game, ["--frames", "1", "--report-first-frame", "--data-dir", FreshDir()]);
            if (i == 0)
                continue;
            window.Add(b.FirstMs);
            bareWhole.Add(b.WholeMs);
            first.Add(g.FirstMs);
            menu.Add(g.GameMs);
            whole.Add(g.WholeMs);
        }
        return (Median(first), Median(menu), Median(window), Median(whole), Median(bareWhole));
    }

    /// <summary>
    /// The idle rows: the menu (the game's own program), the first location and the assembly screen (reached by taps in
    /// a window of the benchmark's, the same renderer and assets) against the bare window that only clears, in
    /// <paramref name="rounds"/> rounds of each in turn. Gives the menu's and the bare window's figures and peaks.
    /// </summary>
    private static (List<double> Game, List<double> Bare, List<double> GameHwm, List<double> BareHwm) IdleRows(Table table, string game, string bare, int rounds, bool quick)
    {
        var gameIdle = new List<double>();
        var bareIdle = new List<double>();
        var bareHwm = new List<double>();
        var gameIdleHwm = new List<double>();
        var locationIdle = new List<double>();
        var assemblyIdle = new List<double>();
        var (self, selfPrefix) = Child.Self();
        // The floor: a window that clears and draws only the menu's quads that moved since the frame before.
        var menuFile = Path.Combine(FreshDir(), "menu.txt");
        using (var capture = Child.StartSelf("menu-capture", menuFile, "240"))
        {
            if (capture.WaitExit() != 0)
                throw new InvalidOperationException("The menu capture failed.");
        }
        var moving = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var (cpu, hwm) = IdleCpu(bare, ["idle", "720"], quick);
            bareIdle.Add(cpu);
            bareHwm.Add(hwm);
            (cpu, hwm) = IdleCpu(game, ["--frames", "720", "--report-first-frame", "--data-dir", FreshDir()], quick);
            gameIdle.Add(cpu);
            gameIdleHwm.Add(hwm);
            locationIdle.Add(IdleCpu(self, [.. selfPrefix, "window-idle", "location", "720"], quick).CpuMsPerSecond);
            assemblyIdle.Add(IdleCpu(self, [.. selfPrefix, "window-idle", "assembly", "720"], quick).CpuMsPerSecond);
            moving.Add(IdleCpu(bare, ["menu", menuFile, "720", "moving"], quick).CpuMsPerSecond);
            Console.Error.WriteLine(string.Create(Inv, $"idle round {i + 1}/{rounds}: bare {bareIdle[^1]:F0}, menu {gameIdle[^1]:F0}, location {locationIdle[^1]:F0}, assembly {assemblyIdle[^1]:F0}, bare drawing the menu's moving quads {moving[^1]:F0} ms of CPU per s"));
        }
        table.Add("CPU idle on the menu at 60 fps vs a window that only clears (ms of CPU per s)", Median(gameIdle), Median(bareIdle), "<= 1.5x", 1.5);
        table.Add("CPU idle on the first location at 60 fps vs a window that only clears (ms of CPU per s)", Median(locationIdle), Median(bareIdle), "<= 1.5x", 1.5);
        table.Add("CPU idle on the assembly screen, pieces waiting, vs a window that only clears (ms of CPU per s)", Median(assemblyIdle), Median(bareIdle), "<= 1.5x", 1.5);
        table.AddPlain("bare Raylib clearing and drawing only the menu's moving quads vs a window that only clears (ms/s)", Median(moving), Median(bareIdle), "print", null);
        return (gameIdle, bareIdle, gameIdleHwm, bareHwm);
    }

    /// <summary>Start to the first frame presented, to the game's own first frame (NaN for a bare program), and to the exit.</summary>
    private static (double FirstMs, double GameMs, double WholeMs) Startup(string program, string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        using var child = Child.Start(program, args);
        double ms = child.WaitFirstFrameMs();
        child.WaitExit();
        return (ms, child.GameFrameMs, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    // CPU per second of wall time in a window after the start is over, and the peak resident memory near the end.
    internal static (double CpuMsPerSecond, double PeakMb) IdleCpu(string program, string[] args, bool quick)
    {
        using var child = Child.Start(program, args);
        child.WaitFirstFrameMs();
        Thread.Sleep(quick ? 2000 : 3000);
        long c0 = ProcFs.CpuNanoseconds(child.Pid);
        long t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(quick ? 4000 : 6000);
        long c1 = ProcFs.CpuNanoseconds(child.Pid);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double hwm = (ProcFs.StatusKilobytes(child.Pid, "VmHWM") ?? 0) / 1024.0;
        child.WaitExit();
        return ((c1 - c0) / 1e6 / seconds, hwm);
    }

    // CPU per second of wall time while the game's window is minimised (the game pauses and only waits for events).
    private static double MinimisedCpu(string program, bool quick)
    {
        using var child = Child.Start(program, "--report-first-frame", "--data-dir", FreshDir());
        child.WaitFirstFrameMs();
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--pid", child.Pid.ToString(Inv)]) { RedirectStandardOutput = true })!;
        ulong window = ulong.Parse(search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], Inv);
        search.WaitForExit();
        X11Iconify.Set(display, window, minimised: true);
        Thread.Sleep(1000);
        long c0 = ProcFs.CpuNanoseconds(child.Pid);
        long t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(quick ? 4000 : 6000);
        long c1 = ProcFs.CpuNanoseconds(child.Pid);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return (c1 - c0) / 1e6 / seconds;
    }

    // The scripted player in the window, game clock at 0.1 s a frame so 24 items take about a minute.
    internal static (double PeakMb, double At6Mb, double AtEndMb) AutoplayMemory(string program)
    {
        string dir = FreshDir();
        using var child = Child.Start(program, "--autoplay", "--seed", "1", "--fixed-step", "0.1", "--data-dir", dir);
        string prefs = Path.Combine(dir, "prefs.json");
        double peak = 0;
        double at6 = 0;
        double last = 0;
        while (!child.HasExited)
        {
            if (ProcFs.StatusKilobytes(child.Pid, "VmHWM") is long hwm)
                peak = Math.Max(peak, hwm / 1024.0);
            if (ProcFs.StatusKilobytes(child.Pid, "VmRSS") is long rss && rss > 0)
                last = rss / 1024.0;
            if (at6 == 0 && FinishedItems(prefs) >= 6)
                at6 = last;
            Thread.Sleep(20);
        }
        if (child.WaitExit() != 0 || FinishedItems(prefs) != 24)
            throw new InvalidOperationException("The 24-item autoplay did not finish.");
        return (peak, at6, last);
    }

    // Finished items in the progress record: a 0 among the six item digits after each location's digit.
    private static int FinishedItems(string prefs)
    {
        try
        {
            var text = File.ReadAllText(prefs);
            int at = text.IndexOf("\"db\"", StringComparison.Ordinal);
            if (at < 0)
                return 0;
            int q = text.IndexOf('"', text.IndexOf(':', at) + 1);
            string record = text.Substring(q + 1, text.IndexOf('"', q + 1) - q - 1);
            return record.Split(':').Sum(g => g.Length == 7 ? g.Skip(1).Count(c => c == '0') : 0);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static List<T> Repeat<T>(int runs, Func<T> measure)
    {
        var list = new List<T>();
        for (int i = 0; i < runs; i++)
            list.Add(measure());
        return list;
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static (int Width, int Height) Size(string text)
    {
        var p = text.Split('x');
        return (int.Parse(p[0], Inv), int.Parse(p[1], Inv));
    }

    internal static string FreshDir() => Directory.CreateTempSubdirectory("bench-").FullName;

    private static string Configuration() =>
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
}
