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
        var program = Path.Combine(root, "publish", "linux-x64", "PuzzlePals");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine("No publish/linux-x64/PuzzlePals (run tools/publish.sh): the published build's rows are left out.");
            return;
        }
        var published = new List<double>();
        var menu = new List<double>();
        var window = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            // The first pair only warms the disk cache.
            double b = Program.StartupMs(bare, ["first-frame"]);
            var g = Program.Startup(program, ["--frames", "1", "--report-first-frame", "--data-dir", Program.FreshDir()]);
            if (i == 0)
                continue;
            window.Add(b);
            published.Add(g.FirstMs);
            menu.Add(g.GameMs);
        }
        table.Add("start to first frame (loading screen), published linux-x64 build vs bare Raylib-cs window (ms)", Program.Median(published), Program.Median(window), "<= 1.0x", 1.0);
        table.AddPlain("start to the menu's first frame, published linux-x64 build (ms)", Program.Median(menu), Program.Median(window), "print", null);
        var idle = Program.IdleCpu(program, ["--frames", "720", "--report-first-frame", "--data-dir", Program.FreshDir()], quick);
        table.AddPlain("peak resident memory idle on the menu, published build (MB)", idle.PeakMb, bareHwmMb, "print", null);
    }
}
