/*
 * Exercises the stored settings file from two sides: real child processes are killed while they
 * save, and a whole in-process run starts on a file that is cut short. Each test has its own data
 * folder, since xUnit makes a new instance of the class per test. The kill test keeps that folder
 * from one child to the next, so each child starts from what the last one left, and the counter
 * read back can be held against the one before.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Assets;
using Desktop.Hosting;
using Desktop.Tests.Support;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests.Hosting;

/// <summary>prefs.json in the data folder: never torn by a killed process; a damaged one is kept aside and reported.</summary>
[Collection("process")]
public sealed class StoredSettingsFileTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 100;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Prefs => _data.File(DataFolder.SettingsFileName);

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        // The seed changes from run to run, so it goes into the failure messages and the output;
        // with it the same delays can be drawn again, though the moment each kill lands still
        // depends on the machine.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        long last = 0;
        int midSave = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = Process.Start(DesktopProcess.StartInfo(["--selftest-save-loop", "--data-dir", _data.Path]))!;
            // Waiting for the ready line keeps the child's start-up time out of the random delay
            // of 0 to 24 ms below, so the kill falls among the saves.
            Assert.Equal(SaveLoopSelfTest.ReadyLine, child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            // Without this wait the child could still be ending while its files are examined.
            child.WaitForExit();
            if (File.Exists(_data.File("." + DataFolder.SettingsFileName + ".tmp")))
                midSave++;

            if (!File.Exists(Prefs))
            {
                // Killed before its first save finished: the old state, no file at all.
                Assert.True(last == 0, $"kill {kill} (seed {seed}): prefs.json vanished after {last} saves");
                continue;
            }
            var text = File.ReadAllText(Prefs);
            Assert.True(JsonFileSettingsStore.TryParse(text, out var values, out var problem),
                $"kill {kill} (seed {seed}) left a damaged file ({problem}): {text[..Math.Min(200, text.Length)]}");
            long n = long.Parse(values[SaveLoopSelfTest.CounterKey], CultureInfo.InvariantCulture);
            // Check and padding are worked out again from the counter, so a file that parses but
            // mixes two saves fails here.
            Assert.Equal(SaveLoopSelfTest.Check(n), values[SaveLoopSelfTest.CheckKey]);
            Assert.Equal(SaveLoopSelfTest.Padding(n), values[SaveLoopSelfTest.PaddingKey]);
            // An equal counter is allowed: a child killed before its first save finished leaves
            // the file of the child before it.
            Assert.True(n >= last, $"kill {kill} (seed {seed}): the counter went back from {last} to {n}");
            last = n;
        }
        // No file was set aside as damaged along the way, which the checks of prefs.json alone
        // would not show.
        Assert.Empty(Directory.EnumerateFiles(_data.Path, "prefs.damaged-*"));
        output.WriteLine($"{Kills} kills (seed {seed}), {last} saves in all, {midSave} kills left an unfinished temporary file.");
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_reported_and_the_game_starts_with_empty_settings()
    {
        // Cut off inside a string value, with neither the closing quote nor the brace.
        const string damaged = "{\"db\": \"1122222:22";
        File.WriteAllText(Prefs, damaged);

        var result = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--scene", "demo", "--frames", "3", "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var kept = Assert.Single(Directory.GetFiles(_data.Path, "prefs.damaged-*.json"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The damaged file was moved, not copied, and this short run writes no new one.
        Assert.False(File.Exists(Prefs));
        var warning = Assert.Single(File.ReadAllLines(_data.File(LogFileSink.FileName)), l => l.StartsWith("warning: Stored settings", StringComparison.Ordinal));
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(kept), warning, StringComparison.Ordinal);
        Assert.Contains(warning, result.StderrLines);
    }
}
