namespace Desktop.Cli;

/// <summary>What the command line asked for: options to run with, the usage text, or a mistake to report.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error, bool HelpRequested)
{
    public static ParseResult Ok(DesktopOptions options) => new(options, null, false);

    public static ParseResult Fail(string error) => new(null, error, false);

    public static ParseResult Help() => new(null, null, true);
}

/// <summary>
/// Reads the command line by the rows of <see cref="OptionTable"/>. Options take their value as the next argument or
/// after '=' ("--frames 60", "--frames=60").
/// </summary>
public static class OptionParser
{
    /// <summary>Parses the arguments; a bad option or value gives a failed result with one line saying why.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        try
        {
            return ParseOrThrow(args);
        }
        catch (OptionException ex)
        {
            return ParseResult.Fail(ex.Message);
        }
    }

    private static ParseResult ParseOrThrow(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        string? shapesTheRun = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h")
                name = OptionTable.Help.Name!;
            if (OptionTable.Find(name) is not OptionRow row)
            {
                return ParseResult.Fail(arg.StartsWith('-')
                    ? $"unknown option \"{arg}\""
                    : $"unexpected argument \"{arg}\" (options start with --)");
            }
            if (ReferenceEquals(row, OptionTable.Help))
                return ParseResult.Help();
            if (shapesTheRun is null && row.ShapesRun)
                shapesTheRun = name;
            if (row.IsSwitch)
            {
                if (inline is not null)
                    throw new OptionException($"{name} takes no value");
                o = row.Read(o, null);
                continue;
            }
            if (inline is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new OptionException($"{name} needs a value");
                inline = args[++i];
            }
            o = row.Read(o, inline);
        }
        if (OptionTable.Together(o) is string together)
            return ParseResult.Fail(together);
        if (o.Verify && o.Replay is null)
            return ParseResult.Fail("--verify checks a replay; add --replay FILE");
        if (o.Record is not null && o.Replay is not null)
            return ParseResult.Fail("--record and --replay cannot be used together");
        if (o.Replay is not null && shapesTheRun is not null)
            return ParseResult.Fail($"{shapesTheRun} is taken from the replay; leave it out with --replay");
        if (o.Headless && o.Screenshot is not null)
            return ParseResult.Fail("--screenshot needs a window; it cannot be used with --headless");
        return ParseResult.Ok(o);
    }
}

/// <summary>A bad option or value; its message is the one line shown to the user.</summary>
public sealed class OptionException(string message) : Exception(message);
