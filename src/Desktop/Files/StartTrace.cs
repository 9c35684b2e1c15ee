using System.Diagnostics;

namespace Desktop.Files;

/// <summary>
/// With PUZZLEPALS_START_TRACE=1, each step of the start and the exit writes a line "start-trace NS STEP" to
/// standard error, NS on the monotonic clock in nanoseconds (the clock a parent process can read too, so the
/// steps line up with the process's own start and end). Off, a step costs one test.
/// </summary>
public static class StartTrace
{
    public const string Variable = "PUZZLEPALS_START_TRACE";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    public static void Mark(string step)
    {
        if (On)
            Console.Error.WriteLine($"start-trace {Stopwatch.GetTimestamp()} {Environment.CurrentManagedThreadId} {step}");
    }
}
