using System.Globalization;

namespace Bench;

/// <summary>
/// The rows of the published build (tools/publish.sh into publish/RID) against the bare window published the same
/// way, and of the menu against bare Raylib drawing the same menu frames.
/// </summary>
public static class Published
{
    private const double FolderBudgetMb = 40;

    /// <summary>Idle menu CPU of the game (already measured) against bare Raylib drawing the game's own menu frames.</summary>
    public static void MenuRows(Table table, string bare, List<double> gameIdle, int runs, bool quick)
    {
        var file = Path.Combine(Program.FreshDir(), "menu.txt");
        using (var child = Child.StartSelf("menu-capture", file, "240"))
        {
            if (child.WaitExit() != 0)
                throw new InvalidOperationException("The menu capture failed.");
        }
        var bareMenu = new List<double>();
        for (int i = 0; i < runs; i++)
            bareMenu.Add(Program.IdleCpu(bare, ["menu", file, "720"], quick).CpuMsPerSecond);
        table.Add("CPU idle on the menu at 60 fps vs bare Raylib drawing the same menu frames (ms/s)", Program.Median(gameIdle), Program.Median(bareMenu), "<= 1.1x", 1.1);
    }

    /// <summary>
    /// Folder sizes, the start against the bare window published the same way (Native AOT, the game's publish flags),
    /// and peak memory of the published build against that bare window's.
    /// </summary>
    public static void Rows(Table table, string root, int runs, bool quick)
    {
        foreach (var rid in new[] { "linux-x64", "win-x64" })
        {
            var folder = Path.Combine(root, "publish", rid);
            if (!Directory.Exists(folder))
                continue;
            double mb = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1e6;
            table.AddPlain($"published {rid} folder (MB)", mb, FolderBudgetMb, string.Create(CultureInfo.InvariantCulture, $"<= {FolderBudgetMb} MB"), mb <= FolderBudgetMb);
        }
        if (BareAot(root) is not string bare || GameProgram(root) is not string program || !StartRows(table, root, bare, runs))
            return;
        MemoryRows(table, bare, program, quick ? 1 : 3, 1, quick);
    }

    /// <summary>
    /// Peak memory of the published build against the bare AOT window: the idle menu over <paramref name="idleRuns"/>
    /// runs, and the 24-item autoplay over <paramref name="autoplayRuns"/> (the median, each run's figure on stderr).
    /// </summary>
    public static void MemoryRows(Table table, string bare, string program, int idleRuns, int autoplayRuns, bool quick)
    {
        var gameHwm = new List<double>();
        var bareHwm = new List<double>();
        for (int i = 0; i < idleRuns; i++)
        {
            bareHwm.Add(Program.IdleCpu(bare, ["idle", "720"], quick).PeakMb);
            gameHwm.Add(Program.IdleCpu(program, ["--frames", "720", "--report-first-frame", "--data-dir", Program.FreshDir()], quick).PeakMb);
        }
        var peaks = new List<double>();
        for (int i = 0; i < autoplayRuns; i++)
        {
            peaks.Add(Program.AutoplayMemory(program).PeakMb);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {i + 1} of {autoplayRuns}: peak {peaks[^1]:F1} MB; bare idle peaks {string.Join(", ", bareHwm.Select(b => b.ToString("F1", CultureInfo.InvariantCulture)))} MB; game idle peaks {string.Join(", ", gameHwm.Select(b => b.ToString("F1", CultureInfo.InvariantCulture)))} MB"));
        }
        table.Add("peak resident memory, 24-item autoplay in the window, published build vs bare AOT window (MB)", Program.Median(peaks), Program.Median(bareHwm), "<= 2x", 2.0);
        table.AddPlain("peak resident memory idle on the menu, published build vs bare AOT window (MB)", Program.Median(gameHwm), Program.Median(bareHwm), "print", null);
    }

    /// <summary>The published game, or null (and a line why) when tools/publish.sh has not made it.</summary>
    public static string? GameProgram(string root)
    {
        var program = Path.Combine(root, "publish", "linux-x64", "PuzzlePals");
        if (File.Exists(program))
            return program;
        Console.Error.WriteLine("No publish/linux-x64/PuzzlePals (run tools/publish.sh): the published build's rows are left out.");
        return null;
    }

    /// <summary>
    /// The bare window published with Native AOT and the game's own publish flags (src/Desktop/Publish.props),
    /// published here when it is missing or older than its sources; null (and a line why) when that fails.
    /// </summary>
    public static string? BareAot(string root)
    {
        string project = Path.Combine(root, "bench", "BareRaylib");
        string output = Path.Combine(project, "bin", "aot-linux-x64");
        string program = Path.Combine(output, "BareRaylib");
        var sources = Directory.EnumerateFiles(project, "*.cs*", SearchOption.TopDirectoryOnly)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "bench", "Shared"), "*.cs"))
            .Append(Path.Combine(root, "src", "Desktop", "Publish.props"));
        if (File.Exists(program) && sources.All(f => File.GetLastWriteTimeUtc(f) <= File.GetLastWriteTimeUtc(program)))
            return program;
        Console.Error.WriteLine($"Publishing the bare window with Native AOT into {output} ...");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(project, "BareRaylib.csproj"), "-c", "Release", "-r", "linux-x64", "-p:GameAot=true", "-o", output, "-nologo", "-v:q" })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit();
        if (p.ExitCode == 0 && File.Exists(program))
            return program;
        Console.Error.WriteLine("The bare window did not publish: the published build's start-up and memory rows are left out.");
        return null;
    }

    /// <summary>The published build's start against the bare AOT window, in turn; false (and a line why) without a published build.</summary>
    public static bool StartRows(Table table, string root, string bare, int runs)
    {
        if (GameProgram(root) is not string program)
            return false;
        var start = Program.StartupMedians(program, bare, runs);
        table.Add("start to first frame (loading screen), published linux-x64 build vs bare AOT window (ms)", start.FirstMs, start.BareMs, "<= 1.0x", 1.0);
        table.Add("start to the menu's first frame, published linux-x64 build vs bare AOT window's first frame (ms)", start.MenuMs, start.BareMs, "<= 1.0x", 1.0);
        table.Add("whole --frames 1 run (start to exit), published linux-x64 build vs bare AOT window (ms)", start.WholeMs, start.BareWholeMs, "<= 1.0x", 1.0);
        return true;
    }
}
