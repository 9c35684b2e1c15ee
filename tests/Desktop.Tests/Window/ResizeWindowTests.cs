using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests.Window;

/// <summary>A test that resizes a real window with xdotool; skipped, naming what to install, where that cannot be had.</summary>
public sealed class ResizeWindowFactAttribute : FactAttribute
{
    public ResizeWindowFactAttribute()
    {
        if (!VirtualScreen.Available)
            Skip = VirtualScreen.InstallHint;
        else if (ResizeWindowTests.Xdotool is null)
            Skip = "No xdotool: install it to run the window resize tests (Debian/Ubuntu: apt-get install xdotool).";
    }
}

/// <summary>
/// The scripted player in a real window while the window is resized in the middle of the first assembly, as a player
/// dragging its corner would: the item is still finished and the last frame fills the window at its last size.
/// </summary>
public sealed class ResizeWindowTests
{
    public static string? Xdotool { get; } = Array.Find(
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries),
        dir => File.Exists(Path.Combine(dir, "xdotool"))) is string found ? Path.Combine(found, "xdotool") : null;

    [ResizeWindowFact]
    public void An_autoplay_window_resized_mid_assembly_still_finishes_the_item()
    {
        using var folder = new TempFolder();
        var png = folder.File("resized.png");
        var data = folder.File("data");
        var script = folder.File("resize.sh");
        // The assembly of the first item runs from about 2 s to 7 s into the run at 60 frames a second.
        File.WriteAllText(script, $$"""
            set -u
            "$1" "$2" --autoplay --items 1 --frames 3600 --size 1280x720 --data-dir '{{data}}' --screenshot '{{png}}' &
            game=$!
            window=$({{Xdotool}} search --sync --name 'Puzzle Pals' | head -n 1)
            for size in '720 1000' '1600 700' '1000 1000'; do
              sleep 1.5
              {{Xdotool}} windowsize "$window" $size
            done
            wait "$game"
            """);
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (VirtualScreen.HasDisplay)
        {
            start.FileName = "bash";
        }
        else
        {
            start.FileName = VirtualScreen.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1200x24", "bash" })
                start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(DesktopProcess.DotnetHost);
        start.ArgumentList.Add(DesktopProcess.ProgramDll);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the resized window run did not end within 180 s");
        }
        var result = new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(result.StderrLines, l => l.Contains("autoplay: 1 items finished", StringComparison.Ordinal));
        Assert.DoesNotContain(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        using var shot = SkiaSharp.SKBitmap.Decode(png);
        Assert.Equal((1000, 1000), (shot.Width, shot.Height));
    }
}
