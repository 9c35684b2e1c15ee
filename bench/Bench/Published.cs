using System.Globalization;

namespace Bench;

/// <summary>
/// The rows of the published build (tools/publish.sh into publish/RID) and of the menu against bare Raylib drawing
/// the same menu frames.
/// </summary>
public static class Published
{
    private const double FolderBudgetMb = 40;

    /// <summary>Idle menu CPU of the game (already measured) against bare Raylib drawing the game's own menu frames.</summary>
    public static void MenuRows(Table table, string bench, string bare, List<double> gameIdle, int runs, bool quick)
    {
        var file = Path.Combine(Program.FreshDir(), "menu.txt");
        using (var child = Child.Start(bench, "menu-capture", file, "240"))
        {
            if (child.WaitExit() != 0)
                throw new InvalidOperationException("The menu capture failed.");
        }
        var bareMenu = new List<double>();
        for (int i = 0; i < runs; i++)
            bareMenu.Add(Program.IdleCpu(bare, ["menu", file, "720"], quick).CpuMsPerSecond);
        table.Add("CPU idle on the menu at 60 fps vs bare Raylib drawing the same menu frames (ms/s)", Program.Median(gameIdle), Program.Median(bareMenu), "<= 1.1x", 1.1);
    }

    /// <summary>Folder sizes, start to first frame against the bare (JIT) window, and peak memory of the published build.</summary>
    public static void Rows(Table table, string root, string bare, int runs, double bareHwmMb, bool quick)
    {
        foreach (var rid in new[] { "linux-x64", "win-x64" })
        {
            var folder = Path.Combine(root, "publish", rid);
            if (!Directory.Exists(folder))
                continue;
            double mb = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1e6;
            table.AddPlain($"published {rid} folder (MB)", mb, FolderBudgetMb, string.Create(CultureInfo.InvariantCulture, $"<= {FolderBudgetMb} MB"), mb <= FolderBudgetMb);
        }
        if (!StartRows(table, root, bare, runs))
            return;
        var program = Path.Combine(root, "publish", "linux-x64", "PuzzlePals");
        var idle = Program.IdleCpu(program, ["--frames", "720", "--report-first-frame", "--data-dir", Program.FreshDir()], quick);
        table.AddPlain("peak resident memory idle on the menu, published build (MB)", idle.PeakMb, bareHwmMb, "print", null);
    }

    /// <summary>The published build's start against the bare window, in turn; false (and a line why) without a published build.</summary>
    public static bool StartRows(Table table, string root, string bare, int runs)
    {
        var program = Path.Combine(root, "publish", "linux-x64", "PuzzlePals");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine("No publish/linux-x64/PuzzlePals (run tools/publish.sh): the published build's rows are left out.");
            return false;
        }
        var start = Program.StartupMedians(program, bare, runs);
        table.Add("start to first frame (loading screen), published linux-x64 build vs bare Raylib-cs window (ms)", start.FirstMs, start.BareMs, "<= 1.0x", 1.0);
        table.Add("start to the menu's first frame, published linux-x64 build vs bare Raylib-cs window's first frame (ms)", start.MenuMs, start.BareMs, "<= 1.0x", 1.0);
        table.Add("whole --frames 1 run (start to exit), published linux-x64 build vs bare Raylib-cs window (ms)", start.WholeMs, start.BareWholeMs, "<= 1.0x", 1.0);
        return true;
    }
}
