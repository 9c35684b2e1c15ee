/*
 * Starts the built program as a separate process and checks its exit status and output: 2 for a
 * bad option, 1 for a window run without a display, 0 for success. Runs that get as far as using a
 * data folder are pointed at a temporary one, which is disposed after the test. The last test
 * calls the identity, usage and display classes directly, since it needs program paths that the
 * test machine does not have.
 */
using Desktop.Cli;
using Desktop.Window;
using Desktop.Tests.Support;

namespace Desktop.Tests.Cli;

/// <summary>The built program as a user starts it: exit status and what it prints.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The rows fail for different reasons: an unknown name, a missing value, a malformed size, a
    /// well-formed size that is refused, a value given to a switch, an unknown word, and two
    /// options that do not go together.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames")]
    [InlineData("--size", "10x")]
    [InlineData("--size", "639x720")]
    [InlineData("--fullscreen=yes")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    public void A_bad_option_exits_2_with_one_line(params string[] args)
    {
        var result = DesktopProcess.Run(args);
        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith("Bad option: ", line, StringComparison.Ordinal);
        Assert.Equal("", result.Stdout);
    }

    /// <summary>
    /// The row without arguments is the plain start, which opens a window. Both rows must end in a
    /// single line of advice instead of a stack trace.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--scene", "demo", "--frames", "5")]
    public void Without_a_display_a_window_run_exits_1_naming_headless_and_xvfb_run(params string[] args)
    {
        var result = DesktopProcess.Run([.. args, "--data-dir", _data.Path], withoutDisplay: true);
        Assert.True(result.ExitCode == 1, result.ToString());
        var line = Assert.Single(result.StderrLines);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_of_600_frames_needs_no_display_and_exits_0()
    {
        var result = DesktopProcess.Run(["--headless", "--frames", "600", "--data-dir", _data.Path], withoutDisplay: true);
        Assert.True(result.ExitCode == 0, result.ToString());
        // The exit status alone could hide errors that were logged while the run went on, so the
        // output is searched for them too.
        Assert.DoesNotContain(result.StderrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.True(File.Exists(_data.File("player.log")));
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var result = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        // The cast gives the collection expression a type, which foreach cannot infer.
        foreach (var option in (string[])["--scene", "--data-dir", "--size", "--headless", "--frames", "--fixed-step", "--seed", "--autoplay", "--items", "--ads", "--platform", "--screenshot", "--fullscreen"])
            Assert.Contains(option, result.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path of the running process decides which command the texts show: the program's own
    /// name, or dotnet run for a build from source. An unknown path, null, counts as a source
    /// build.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Games/PuzzlePals/PuzzlePals", true)]
    [InlineData("C:\\Games\\PuzzlePals\\PuzzlePals.exe", true)]
    [InlineData("/Applications/PuzzlePals.app/Contents/MacOS/PuzzlePals", true)]
    [InlineData("/work/src/Desktop/bin/Debug/net10.0/Desktop", false)]
    [InlineData("/usr/share/dotnet/dotnet", false)]
    [InlineData(null, false)]
    public void The_published_program_names_itself_and_the_source_build_says_how_to_run_it(string? processPath, bool published)
    {
        Assert.Equal(published, DesktopIdentity.IsPublishedProgram(processPath));
        string help = Usage.For(published);
        string remedy = DisplayCheck.RemedyFor(published);
        if (published)
        {
            Assert.StartsWith("Usage: PuzzlePals [options]\n", help, StringComparison.Ordinal);
            Assert.EndsWith("xvfb-run -a ./PuzzlePals", remedy, StringComparison.Ordinal);
        }
        else
        {
            Assert.StartsWith("Usage: dotnet run --project src/Desktop -- [options]\n", help, StringComparison.Ordinal);
            Assert.EndsWith("xvfb-run -a dotnet run --project src/Desktop", remedy, StringComparison.Ordinal);
        }
        // Neither text may mention the other way of starting, which a user of this build could not
        // follow.
        Assert.DoesNotContain(published ? "dotnet run" : "./PuzzlePals", help + remedy, StringComparison.Ordinal);
        // The blank line and indent pin --scene as the start of the option list, below the usage
        // text.
        Assert.Contains("\n\n  --scene game|console|mediation|demo", help, StringComparison.Ordinal);
    }
}
