using System.Diagnostics;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>prefs.json is never torn by a process killed while it saves.</summary>
[Collection("process")]
public sealed class SaveLoopKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 100;

    private readonly ScratchFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var prefs = _data.File("prefs.json");
        long last = 0;
        int midSave = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(typeof(SaveLoop).Assembly.Location);
            foreach (var a in new[] { SaveLoop.Command, "--data-dir", _data.Path })
                info.ArgumentList.Add(a);
            using var child = Process.Start(info)!;
            Assert.Equal(SaveLoop.ReadyLine, child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            child.WaitForExit();
            // Killed saves leave their own temporary files; the program's next start removes them.
            var temps = Directory.GetFiles(_data.Path, ".prefs.json.*.tmp");
            midSave += temps.Length;
            foreach (var t in temps)
                File.Delete(t);
            if (!File.Exists(prefs))
            {
                Assert.True(last == 0, $"kill {kill} (seed {seed}): prefs.json vanished after {last} saves");
                continue;
            }
            var text = File.ReadAllText(prefs);
            Assert.True(SaveLoop.Problem(text) is null, $"kill {kill} (seed {seed}): prefs.json is {SaveLoop.Problem(text)}: {text[..Math.Min(200, text.Length)]}");
            long n = SaveLoop.Counter(text);
            Assert.True(n >= last, $"kill {kill} (seed {seed}): the counter went back from {last} to {n}");
            last = n;
        }
        Assert.Empty(Directory.EnumerateFiles(_data.Path, "prefs.damaged-*"));
        output.WriteLine($"{Kills} kills (seed {seed}), {last} saves in all, {midSave} kills left an unfinished temporary file.");
    }
}
