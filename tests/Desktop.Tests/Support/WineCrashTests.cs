/*
 * Checks WineCrash.RetryOnce against canned results, so neither Wine nor a window is needed. Each
 * case names its planned runs, separated by '|', and the callback hands them out by attempt number
 * while recording the calls. The asserts then compare the attempts made, the final exit code and
 * the messages said.
 */
namespace Desktop.Tests.Support;

/// <summary>How the Windows build's test tells Wine's crash from a fault of the build, and retries only the former.</summary>
public sealed class WineCrashTests
{
    /// <summary>
    /// The two crash entries cover both markers of an access violation, the code and the exception
    /// name; "a crash elsewhere" has the code but no InitWindow, so it must not be retried.
    /// </summary>
    private static readonly Dictionary<string, ProcessResult> Runs = new()
    {
        ["passed"] = new(0, "", "info: Drew 90 frames."),
        ["wine's crash"] = new(5, "", "Fatal error. 0xC0000005\n   at Raylib_cs.Raylib.InitWindow(Int32, Int32, SByte*)\n   at Desktop.Window.DesktopHost.Run()"),
        ["wine's crash, unhandled"] = new(255, "", "Unhandled exception. System.AccessViolationException: Attempted to read or write protected memory.\n   at Raylib_cs.Raylib.InitWindow(Int32, Int32, SByte*)"),
        ["a fault"] = new(1, "", "error: the scene \"game\" could not be read"),
        ["a crash elsewhere"] = new(5, "", "Fatal error. 0xC0000005\n   at Desktop.Rendering.RaylibRenderer.Draw()"),
    };

    [Theory]
    [InlineData("passed", 1, true)]
    [InlineData("a fault", 1, false)]
    [InlineData("a crash elsewhere", 1, false)]
    [InlineData("wine's crash|passed", 2, true)]
    [InlineData("wine's crash, unhandled|passed", 2, true)]
    [InlineData("wine's crash|wine's crash", 2, false)]
    [InlineData("wine's crash|a fault", 2, false)]
    public void Only_wines_crash_in_InitWindow_is_run_once_more_and_it_is_said_to_be_wines(string runs, int attempts, bool passes)
    {
        var planned = runs.Split('|');
        var made = new List<int>();
        var said = new List<string>();

        var result = WineCrash.RetryOnce("the window run", n =>
        {
            made.Add(n);
            // An attempt beyond the plan gets the last planned run again.
            return Runs[planned[Math.Min(n, planned.Length) - 1]];
        }, said.Add);

        // Compares the numbers as well as their count: two attempts must be recorded as 1, 2.
        Assert.Equal(Enumerable.Range(1, attempts), made);
        Assert.Equal(passes, result.ExitCode == 0);
        // A repeated crash adds a second message, so this looks for one match, not a single entry.
        if (attempts == 2)
            Assert.Contains(said, s => s.StartsWith("the window run: Wine crashed (an access violation (", StringComparison.Ordinal) && s.Contains(") in InitWindow, status ", StringComparison.Ordinal));
        else
            Assert.Empty(said);
    }
}
