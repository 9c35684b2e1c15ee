using System.Globalization;
using Desktop.StandIns;

namespace Desktop.Cli;

/// <summary>What the command line asked for: options to run with, the usage text, or a mistake to report.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error, bool HelpRequested)
{
    public static ParseResult Ok(DesktopOptions options) => new(options, null, false);

    public static ParseResult Fail(string error) => new(null, error, false);

    public static ParseResult Help() => new(null, null, true);
}

/// <summary>Reads the command line. Options take their value as the next argument or after '=' ("--frames 60", "--frames=60").</summary>
public static class OptionParser
{
    public const string ReportFirstFrameOption = "--report-first-frame";

    public const string ReportFocusOption = "--report-focus";

    public const float MinFixedStep = 1e-4f;

    public const float MaxFixedStep = 1f;

    private static readonly string[] SceneNames = ["game", "console", "mediation", "demo"];

    // What shapes a run comes from the replay itself; given beside --replay it would be silently ignored.
    private static readonly string[] TakenFromReplay = ["--scene", "--size", "--frames", "--fixed-step", "--seed", "--autoplay", "--items", "--input", "--ads", "--platform"];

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
            if (shapesTheRun is null && TakenFromReplay.Contains(name))
                shapesTheRun = name;
            switch (name)
            {
                case "--help" or "-h":
                    return ParseResult.Help();
                case "--headless":
                    o = o with { Headless = NoValue(name, inline) };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = NoValue(name, inline) };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = NoValue(name, inline) };
                    break;
                case ReportFirstFrameOption:
                    o = o with { ReportFirstFrame = NoValue(name, inline) };
                    break;
                case ReportFocusOption:
                    o = o with { ReportFocus = NoValue(name, inline) };
                    break;
                case "--scene":
                    o = o with { Scene = OneOf(name, Value(), SceneNames) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = NonEmpty(name, Value()) };
                    break;
                case "--size":
                    var (w, h) = Size(name, Value());
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    o = o with { Frames = WholeNumber(name, Value(), 1, long.MaxValue) };
                    break;
                case "--fixed-step":
                    o = o with { FixedStep = Seconds(name, Value()) };
                    break;
                case "--seed":
                    o = o with { Seed = (int)WholeNumber(name, Value(), int.MinValue, int.MaxValue) };
                    break;
                case "--items":
                    o = o with { Items = (int)WholeNumber(name, Value(), 1, int.MaxValue) };
                    break;
                case "--input":
                    o = o with { Input = OneOf(name, Value(), ["keys", "pad"]) == "keys" ? Desktop.Autoplay.AutoplayInput.Keys : Desktop.Autoplay.AutoplayInput.Pad };
                    break;
                case "--ads":
                    o = o with { Ads = AdFillPlans.Parse(OneOf(name, Value(), [.. AdFillPlans.Names])) };
                    break;
                case "--platform":
                    o = o with { Platform = OneOf(name, Value(), ["android", "ios"]) == "ios" ? TargetPlatform.IOS : TargetPlatform.Android };
                    break;
                case "--record":
                    o = o with { Record = NonEmpty(name, Value()) };
                    break;
                case "--replay":
                    o = o with { Replay = NonEmpty(name, Value()) };
                    break;
                case "--verify":
                    o = o with { Verify = NoValue(name, inline) };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(name, Value()) };
                    break;
                default:
                    return ParseResult.Fail(arg.StartsWith('-')
                        ? $"unknown option \"{arg}\""
                        : $"unexpected argument \"{arg}\" (options start with --)");
            }

            string Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new OptionException($"{name} needs a value");
                return args[++i];
            }
        }
        if (o.Items is not null && !o.Autoplay)
            return ParseResult.Fail("--items only counts the items that --autoplay finishes; add --autoplay");
        if (o.Verify && o.Replay is null)
            return ParseResult.Fail("--verify checks a replay; add --replay FILE");
        if (o.Record is not null && o.Replay is not null)
            return ParseResult.Fail("--record and --replay cannot be used together");
        if (o.Replay is not null && shapesTheRun is not null)
            return ParseResult.Fail($"{shapesTheRun} is taken from the replay; leave it out with --replay");
        if (o.Input != Desktop.Autoplay.AutoplayInput.Pointer && !o.Autoplay)
            return ParseResult.Fail("--input chooses what --autoplay plays through; add --autoplay");
        if (o.Autoplay && o.Scene is string scene && scene != "game")
            return ParseResult.Fail($"--autoplay plays the game; it cannot be used with --scene {scene}");
        if (o.Headless && o.Screenshot is not null)
            return ParseResult.Fail("--screenshot needs a window; it cannot be used with --headless");
        return ParseResult.Ok(o);
    }

    private static bool NoValue(string name, string? inline) =>
        inline is null ? true : throw new OptionException($"{name} takes no value");

    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new OptionException($"{name} needs a value");

    private static string OneOf(string name, string value, string[] allowed) =>
        Array.IndexOf(allowed, value) >= 0
            ? value
            : throw new OptionException($"{name} must be one of {string.Join(", ", allowed)}, not \"{value}\"");

    private static long WholeNumber(string name, string value, long min, long max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            throw new OptionException($"{name} needs a whole number, not \"{value}\"");
        if (n < min || n > max)
            throw new OptionException(min == int.MinValue
                ? $"{name} needs a whole number from {min} to {max}, not {value}"
                : $"{name} must be at least {min}, not {value}");
        return n;
    }

    private static float Seconds(string name, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s))
            throw new OptionException($"{name} needs a number of seconds, not \"{value}\"");
        // Below a tenth of a millisecond game time hardly moves (and at 1e-45 it never does); above 1 s nothing plays.
        if (s < MinFixedStep || s > MaxFixedStep)
            throw new OptionException($"{name} must be from 0.0001 to 1 second, not {value}");
        return s;
    }

    private static (int Width, int Height) Size(string name, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new OptionException($"{name} needs WIDTHxHEIGHT in pixels, such as 1280x720, not \"{value}\"");
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > 8192 || h > 8192)
            throw new OptionException($"{name} must be between {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight} and 8192x8192, not {value}");
        return (w, h);
    }
}

/// <summary>A bad option or value; its message is the one line shown to the user.</summary>
public sealed class OptionException(string message) : Exception(message);
