/*
 * Reads the command line, runs one harness and turns its result into printed figures and an exit
 * status. The two child commands are handed on before the options are read; the others share one
 * option loop and then a switch that builds the harness. Each harness returns a HarnessResult, so
 * printing and status are handled once, at the end.
 */
using System.Globalization;

namespace Reliability;

/// <summary>
/// The long forms of the reliability harnesses:
/// <c>dotnet run -c Release --project tools/Reliability -- monkey|storm|fuzz|kill|soak [--seed N] [--count N]</c>.
/// Each prints its figures and ends with status 0 when everything held, 1 when something failed, 2 for a bad command line.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Reliability monkey|storm|fuzz|kill|soak [--seed N] [--count N] [--program DLL]\n"
        + "  monkey  --count = headless frames (default 1000000)\n"
        + "  storm   --count = ad and plug-in events (default 100000)\n"
        + "  fuzz    --count = damaged inputs of each kind (default 200)\n"
        + "  kill    --count = kills (default 200); --program runs another program in place of the built-in child\n"
        + "  soak    --count = minutes of game time (default 360)";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
            return Bad("no command");
        string command = args[0];
        // The child commands come first because the loop below would refuse their own arguments,
        // such as --data-dir.
        if (command == KillChild.Command)
            return KillChild.Run(args[1..]);
        if (command == SaveLoop.Command)
            return SaveLoop.Run(args[1..]);
        int seed = 1;
        // Null means the option was not given, so each command can fill in its own default.
        long? count = null;
        string? program = null;
        for (int i = 1; i < args.Length; i++)
        {
            string name = args[i];
            // Options come in pairs, so a last name without a value is refused before the name
            // itself is looked at.
            if (i + 1 >= args.Length)
                return Bad($"{name} needs a value");
            string value = args[++i];
            switch (name)
            {
                // A value that fails its guard falls to the default case, so "--seed abc" is
                // reported just like an unknown option.
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                // NumberStyles.None takes digits only, so "-5" and "+5" are refused, and the guard
                // rules out 0; a seed may carry a sign.
                case "--count" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c > 0:
                    count = c;
                    break;
                case "--program":
                    program = value;
                    break;
                default:
                    return Bad($"bad option {name} {value}");
            }
        }
        HarnessResult result;
        switch (command)
        {
            case "monkey":
                result = new Monkey(new MonkeyOptions { Seed = seed, Frames = count ?? 1_000_000 }).Run();
                break;
            case "storm":
                result = new Storm(new StormOptions { Seed = seed, Events = (int)(count ?? 100_000) }).Run();
                break;
            case "fuzz":
                result = new Fuzzer(new FuzzOptions { Seed = seed, PerKind = (int)(count ?? 200) }).Run();
                break;
            case "kill":
                result = new KillHarness(new KillOptions { Seed = seed, Kills = (int)(count ?? 200), Program = program }).Run();
                break;
            case "soak":
                // The count is in minutes: the default 360 becomes 21,600 s.
                result = new Soak(new SoakOptions { Seed = seed, GameSeconds = (count ?? 360) * 60.0 }).Run();
                break;
            default:
                return Bad($"unknown command \"{command}\"");
        }
        Console.Write(result.Describe());
        return result.Passed ? 0 : 1;
    }

    /// <summary>
    /// Returns the status so that Main can report and leave in one statement.
    /// </summary>
    private static int Bad(string problem)
    {
        Console.Error.WriteLine($"Reliability: {problem}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
