/*
 * Plants something unusual where the game keeps prefs.json or analytics.jsonl, starts the game on
 * that folder through Start, and checks what the run left behind. HostileFiles picks the cases the
 * platform allows and hands them to LinkedPrefs, SpecialPrefs, PlantedTemporaryLink and
 * AnalyticsCase. Each plants before it calls Start, and ends without further checks when Start
 * returns null. Failures collect in the shared _result, while Count and Outcome note the cases.
 */
using System.Diagnostics;
using Desktop.StandIns.Analytics;
using Engine.Storage;
using Game;

namespace Reliability;

/// <summary>Files of the data folder that are not files of ours: links, FIFOs, devices, folders, huge files.</summary>
public sealed partial class Fuzzer
{
    /// <summary>
    /// A well-formed record behind a link, so that the record comparison in LinkedPrefs can show
    /// whether the link was followed.
    /// </summary>
    private const string Progress = "{\"db\": \"0000000:1122222:2222222:2222222\"}";

    private void HostileFiles()
    {
        bool unix = !OperatingSystem.IsWindows();
        if (unix)
        {
            // Reading the first two never reaches an end and the third is empty at once, so
            // following the link would hang or look like an empty file.
            foreach (var device in new[] { "/dev/zero", "/dev/urandom", "/dev/null" })
                LinkedPrefs($"prefs.json a link to {device}", device);
            var dir = NewFolder();
            var target = Path.Combine(dir, "elsewhere.json");
            File.WriteAllText(target, Progress);
            LinkedPrefs("prefs.json a link to a file elsewhere", target, dir);
            // The folder of the target exists and only the file is missing, so a write through the
            // link would succeed and be noticed.
            LinkedPrefs("prefs.json a dangling link", Path.Combine(NewFolder(), "nothing-here.json"));
            SpecialPrefs("prefs.json a FIFO", p => MakeFifo(p));
        }
        SpecialPrefs("prefs.json of 1 GB", p =>
        {
            // Sparse: a gigabyte that takes no room on the disk.
            using var f = new FileStream(p, FileMode.CreateNew);
            f.SetLength(1L << 30);
            return true;
        });
        if (unix)
            PlantedTemporaryLink();
        // CreateDirectory throws on failure; the null test only turns its result into the bool
        // that plant returns.
        AnalyticsCase("analytics.jsonl a folder", p => Directory.CreateDirectory(p) is not null);
        if (unix)
        {
            AnalyticsCase("analytics.jsonl a FIFO", MakeFifo);
            AnalyticsCase("analytics.jsonl a link to a file elsewhere", p =>
            {
                // AnalyticsCase looks for this ".target" name and expects exactly this text after
                // the run.
                File.WriteAllText(p + ".target", "x\n");
                File.CreateSymbolicLink(p, p + ".target");
                return true;
            });
        }
    }

    /// <summary>A link in the place of prefs.json: one warning, default record, and neither the link nor its target changed.</summary>
    private void LinkedPrefs(string kind, string target, string? dir = null)
    {
        Count(kind);
        dir ??= NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(path, target);
        // The temp folder test keeps ReadAllText away from the devices, where /dev/zero would
        // never end. Null therefore means a device or a dangling link.
        string? before = File.Exists(target) && target.StartsWith(Path.GetTempPath(), StringComparison.Ordinal) ? File.ReadAllText(target) : null;
        // Storing a value after the start gives the store something to save, which puts the link
        // and its target at risk.
        var run = Start(kind, dir, new JsonFileSettingsStore(path), afterStart: () => StoredSettings.SetString("fuzz", "saved"));
        if (run is null)
            return;
        if (run.Record != C_Locking.mk_defaultRecord)
            _result.Fail($"{kind}: the game plays from \"{run.Record}\"");
        if (!run.Warned)
            _result.Fail($"{kind}: no warning");
        // LinkTarget is null for an ordinary file, so this catches a file put in the link's place
        // as well as a link pointing elsewhere.
        if (new FileInfo(path).LinkTarget != target)
            _result.Fail($"{kind}: the link was replaced");
        if (before is not null && File.ReadAllText(target) != before)
            _result.Fail($"{kind}: the link's target was written");
        if (before is null && target.StartsWith(Path.GetTempPath(), StringComparison.Ordinal) && File.Exists(target))
            _result.Fail($"{kind}: a file was made where the dangling link points");
        Outcome("link in the place of a file: refused with a warning, played on");
    }

    /// <summary>A FIFO or an oversized file as prefs.json: never opened or read whole, moved aside, one warning.</summary>
    private void SpecialPrefs(string kind, Func<string, bool> plant)
    {
        var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        // Leaving before Count keeps a case that could not be planted, such as a FIFO without
        // mkfifo, out of the figures.
        if (!plant(path))
            return;
        Count(kind);
        var run = Start(kind, dir, new JsonFileSettingsStore(path));
        if (run is null)
            return;
        if (run.Record != C_Locking.mk_defaultRecord || !run.Warned)
            _result.Fail($"{kind}: record \"{run.Record}\", warned {run.Warned}");
        // Entries are matched by name without being opened, since opening a FIFO could block. None
        // means it stayed in place, two that it was moved twice.
        if (Directory.GetFileSystemEntries(dir, "prefs.damaged-*.json").Length != 1)
            _result.Fail($"{kind}: not moved aside");
        Outcome("special or oversized settings file: moved aside unread, warning, default record");
    }

    /// <summary>A link planted at the temporary name of a save: the saves go on, the target is never written.</summary>
    private void PlantedTemporaryLink()
    {
        const string kind = "a link planted at .prefs.json.tmp";
        Count(kind);
        var dir = NewFolder();
        var target = Path.Combine(dir, "precious.txt");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(Path.Combine(dir, ".prefs.json.tmp"), target);
        var path = Path.Combine(dir, "prefs.json");
        var run = Start(kind, dir, new JsonFileSettingsStore(path), afterStart: () => StoredSettings.SetString("fuzz", "saved"));
        if (run is null)
            return;
        if (File.ReadAllText(target) != "precious")
            _result.Fail($"{kind}: the save wrote through the link");
        // Complements the check above: a save that gave up because of the link leaves the target
        // whole but fails here.
        if (!JsonFileSettingsStore.TryParse(File.ReadAllText(path), out var values, out _) || values.GetValueOrDefault("fuzz") != "saved")
            _result.Fail($"{kind}: the save did not reach prefs.json");
        Outcome("planted temporary link: ignored, saved beside it");
    }

    /// <summary>An analytics file that cannot be written: the game starts and plays, nothing thrown, one warning at most.</summary>
    private void AnalyticsCase(string kind, Func<string, bool> plant)
    {
        var dir = NewFolder();
        // The sink comes first because it supplies the path to plant at, so its constructor must
        // leave that path free.
        var sink = new JsonlAnalyticsSink(dir);
        if (!plant(sink.FilePath))
            return;
        Count(kind);
        var run = Start(kind, dir, new MemorySettingsStore(), analytics: sink);
        if (run is null)
            return;
        // Only the link case makes a ".target" file; the folder and FIFO cases pass over this
        // check.
        if (File.Exists(sink.FilePath + ".target") && File.ReadAllText(sink.FilePath + ".target") != "x\n")
            _result.Fail($"{kind}: analytics were written through the link");
        Outcome(sink.DroppedEvents > 0 ? "analytics cannot be written: warning, events dropped, played on" : "analytics file replaced by a new one: played on");
    }

    /// <summary>
    /// True only when mkfifo ran and returned 0. Process.Start throws Win32Exception when the
    /// program cannot be started, which counts as not planted.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false });
            p?.WaitForExit();
            return p is { ExitCode: 0 };
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
