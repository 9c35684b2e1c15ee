using System.Diagnostics;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>prefs.json is never torn by a process killed while it saves.</summary>
[Collection("process")]
public sealed class SaveLoopKillTests(ITestOutputHelper output) : IDisposable
{
    // At least this many kills, and at least this many of them in the middle of a save (a temporary file written
    // and not yet renamed), each after a save of that process has landed; a run that cannot get them in
    // MaxKills kills fails rather than passing on kills that never met a save.
    private const int Kills = 100;
    private const int KillsMidSave = 25;
    private const int MaxKills = 1000;
    private const int Seed = 25;

    private readonly ScratchFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        var random = new Random(Seed);
        var prefs = _data.File("prefs.json");
        long last = 0;
        int midSave = 0;
        int kill = 0;
        for (; kill < MaxKills && (kill < Kills || midSave < KillsMidSave); kill++)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(typeof(SaveLoop).Assembly.Location);
            foreach (var a in new[] { SaveLoop.Command, "--data-dir", _data.Path })
                info.ArgumentList.Add(a);
            using var child = Process.Start(info)!;
            Assert.Equal(SaveLoop.ReadyLine, child.StandardOutput.ReadLine());
            // The kill comes once this process has saved at least once, so there is an old file to keep; then a
            // moment later, drawn from the seeded generator.
            Assert.True(SpinWait.SpinUntil(() => SavedPast(prefs, last) || child.HasExited, 60_000), $"kill {kill}: the save loop saved nothing in 60 s");
            if (child.HasExited)
                Assert.Fail($"kill {kill}: the save loop ended by itself: {child.StandardError.ReadToEnd()}");
            var wait = Stopwatch.StartNew();
            double until = random.NextDouble() * 3;
            while (wait.Elapsed.TotalMilliseconds < until)
                Thread.SpinWait(50);
            child.Kill();
            child.WaitForExit();
            // Killed saves leave their own temporary files; the program's next start removes them.
            var temps = Directory.GetFiles(_data.Path, ".prefs.json.*.tmp");
            if (temps.Length > 0)
                midSave++;
            foreach (var t in temps)
                File.Delete(t);
            Assert.True(File.Exists(prefs), $"kill {kill} (seed {Seed}): prefs.json vanished after {last} saves");
            var text = File.ReadAllText(prefs);
            Assert.True(SaveLoop.Problem(text) is null, $"kill {kill} (seed {Seed}): prefs.json is {SaveLoop.Problem(text)}: {text[..Math.Min(200, text.Length)]}");
            long n = SaveLoop.Counter(text);
            Assert.True(n > last, $"kill {kill} (seed {Seed}): the counter went from {last} to {n}");
            last = n;
        }
        output.WriteLine($"{kill} kills (seed {Seed}), {last} saves in all, {midSave} kills landed in the middle of a save.");
        Assert.True(midSave >= KillsMidSave, $"only {midSave} of {kill} kills landed in the middle of a save (seed {Seed})");
        Assert.Empty(Directory.EnumerateFiles(_data.Path, "prefs.damaged-*"));
    }

    // prefs.json holds a whole save with a counter past the given one (a file being replaced reads as the old one
    // or the new one; anything else is left to the check after the kill).
    private static bool SavedPast(string prefs, long last)
    {
        try
        {
            var text = File.ReadAllText(prefs);
            return SaveLoop.Problem(text) is null && SaveLoop.Counter(text) > last;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
