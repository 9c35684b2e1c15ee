using System.Globalization;
using static System.FormattableString;
using Desktop.Assets;
using Desktop.StandIns;

namespace Desktop.Cli;

/// <summary>
/// One setting of a run: its command-line name and help, how a value is read and checked, and whether a replay
/// keeps it. The parser, the usage text and the replay's header all read <see cref="OptionTable.Rows"/>, so a value
/// from a replay meets the very checks a value from the command line does.
/// </summary>
public sealed record OptionRow
{
    /// <summary>"--size"; null for a setting only a replay holds (the seed the run took, the device language).</summary>
    public string? Name { get; init; }

    /// <summary>What the value looks like in the usage ("WxH"); null for a switch, which takes no value.</summary>
    public string? Value { get; init; }

    /// <summary>The usage text, lines apart with '\n'; null keeps the option out of --help.</summary>
    public string? Help { get; init; }

    /// <summary>
    /// Reads and checks a value (null for a switch) into the options; a bad one is a <see cref="BadValueException"/>
    /// saying what is wrong with it, which <see cref="Read"/> turns into a message naming the option.
    /// </summary>
    public required Func<DesktopOptions, string?, DesktopOptions> Set { get; init; }

    /// <summary>Shapes a recorded run: a playback takes it from the replay, and it is a bad option beside --replay.</summary>
    public bool ShapesRun { get; init; }

    /// <summary>The name of its pair in a replay's header; null when the replay does not keep it (or its frames do).</summary>
    public string? ReplayKey { get; init; }

    /// <summary>The value as a replay keeps it, "" for none given; a switch keeps "1" or "0".</summary>
    public Func<DesktopOptions, string>? ReplayText { get; init; }

    /// <summary>A replay older than this setting has no pair for it: the default is taken then (a pair of the first version is required).</summary>
    public bool MayBeMissing { get; init; }

    public bool IsSwitch => Value is null;

    /// <summary>The name to quote in a message.</summary>
    public string Shown => Name ?? ReplayKey ?? "?";

    /// <summary>Reads and checks a value (null for a switch) into the options; a bad one is an <see cref="OptionException"/> naming the option.</summary>
    public DesktopOptions Read(DesktopOptions options, string? value)
    {
        try
        {
            return Set(options, value);
        }
        catch (BadValueException ex)
        {
            throw new OptionException($"{Shown} {ex.Message}");
        }
    }
}

/// <summary>What is wrong with an option's value ("must be at least 1, not 0"); the row puts the option's name before it.</summary>
public sealed class BadValueException(string message) : Exception(message);

/// <summary>Every setting of a run, in the order --help lists them.</summary>
public static class OptionTable
{
    public const string ReportFirstFrameOption = "--report-first-frame";

    public const string ReportFocusOption = "--report-focus";

    public const float MinFixedStep = 1e-4f;

    public const float MaxFixedStep = 1f;

    // The bounds as the help and the messages show them.
    private static readonly string MinSize = Invariant($"{DesktopOptions.MinWidth}x{DesktopOptions.MinHeight}");
    private static readonly string MaxSize = Invariant($"{DesktopOptions.MaxSide}x{DesktopOptions.MaxSide}");
    private static readonly string DefaultSize = Invariant($"{DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}");
    private static readonly string FixedStepRange = Invariant($"{MinFixedStep} to {MaxFixedStep}");

    public static readonly OptionRow Help = new()
    {
        Name = "--help",
        Help = "show this text",
        Set = (o, _) => o,
    };

    public static IReadOnlyList<OptionRow> Rows { get; } =
    [
        new()
        {
            Name = "--scene", Value = string.Join("|", SceneNames.All), ShapesRun = true, ReplayKey = "scene",
            Help = "the game (default), the ad test console, the console of the\nmediation path, or the demo scene",
            Set = (o, v) => o with { Scene = OneOf(v!, SceneNames.All) },
            ReplayText = o => o.Scene ?? "",
        },
        new()
        {
            Name = "--data-dir", Value = "DIR",
            Help = "folder of prefs.json, player.log and analytics.jsonl\n(default: the local application-data folder + /PuzzlePals)",
            Set = (o, v) => o with { DataDir = NonEmpty(v!) },
        },
        new()
        {
            Name = "--size", Value = "WxH", ShapesRun = true, ReplayKey = "size",
            Help = $"window size in pixels, {MinSize} to {MaxSize} (default: the\nsize the window had last time, else {DefaultSize} times the\nmonitor's scale, as large as fits)",
            Set = (o, v) =>
            {
                var (w, h) = Size(v!);
                return o with { Width = w, Height = h, SizeGiven = true };
            },
            ReplayText = o => $"{o.Width.ToString(CultureInfo.InvariantCulture)}x{o.Height.ToString(CultureInfo.InvariantCulture)}",
        },
        new()
        {
            Name = "--fullscreen",
            Help = "start in fullscreen (F11 and Alt+Enter toggle it)",
            Set = (o, _) => o with { Fullscreen = true },
        },
        new()
        {
            Name = "--headless", ReplayKey = "headless",
            Help = "run the frame loop with no window and no sound",
            Set = (o, _) => o with { Headless = true },
            ReplayText = o => o.Headless ? "1" : "0",
        },
        new()
        {
            Name = "--frames", Value = "N", ShapesRun = true,
            Help = "stop after N frames",
            Set = (o, v) => o with { Frames = WholeNumber(v!, 1, long.MaxValue) },
        },
        new()
        {
            Name = "--fixed-step", Value = "S", ShapesRun = true,
            Help = $"every frame lasts S seconds, {FixedStepRange} (default with --headless: 1/60)",
            Set = (o, v) => o with { FixedStep = Seconds(v!) },
        },
        new()
        {
            Name = "--seed", Value = "N", ShapesRun = true, ReplayKey = "seed",
            Help = "seed of the engine's random numbers",
            Set = (o, v) => o with { Seed = (int)WholeNumber(v!, int.MinValue, int.MaxValue) },
            ReplayText = o => o.Seed?.ToString(CultureInfo.InvariantCulture) ?? "",
        },
        new()
        {
            // Not an option: the seed the engine and the stand-ins took (the --seed given, or one picked at start).
            ReplayKey = "run-seed", Value = "N", ShapesRun = true,
            Set = (o, v) => o with { RunSeed = (int)WholeNumber(v!, int.MinValue, int.MaxValue) },
            ReplayText = o => (o.Seed ?? o.RunSeed ?? 0).ToString(CultureInfo.InvariantCulture),
        },
        new()
        {
            Name = "--autoplay", ShapesRun = true, ReplayKey = "autoplay",
            Help = "a scripted player plays the game (only with --scene game)",
            Set = (o, _) => o with { Autoplay = true },
            ReplayText = o => o.Autoplay ? "1" : "0",
        },
        new()
        {
            Name = "--items", Value = "N", ShapesRun = true, ReplayKey = "items",
            Help = "with --autoplay: stop after N finished items",
            Set = (o, v) => o with { Items = (int)WholeNumber(v!, 1, int.MaxValue) },
            ReplayText = o => o.Items?.ToString(CultureInfo.InvariantCulture) ?? "",
        },
        new()
        {
            // Older replays have no such pair: they were played by touch.
            Name = "--input", Value = "keys|pad", ShapesRun = true, ReplayKey = "input", MayBeMissing = true,
            Help = "with --autoplay: play only through the keyboard or a gamepad\n(the focus), not by touch",
            Set = (o, v) => o with { Input = OneOf(v!, ["keys", "pad"]) == "keys" ? Desktop.Autoplay.AutoplayInput.Keys : Desktop.Autoplay.AutoplayInput.Pad },
            ReplayText = o => o.Input switch
            {
                Desktop.Autoplay.AutoplayInput.Keys => "keys",
                Desktop.Autoplay.AutoplayInput.Pad => "pad",
                _ => "",
            },
        },
        new()
        {
            Name = "--ads", Value = string.Join("|", AdFillPlans.Names), ShapesRun = true, ReplayKey = "ads",
            Help = "fill plan of the test ads (default fill)",
            Set = (o, v) => o with { Ads = AdFillPlans.Parse(OneOf(v!, [.. AdFillPlans.Names])) },
            ReplayText = o => AdFillPlans.NameOf(o.Ads),
        },
        new()
        {
            Name = "--platform", Value = "android|ios", ShapesRun = true, ReplayKey = "platform",
            Help = "which platform variants the game uses (default android)",
            Set = (o, v) => o with { Platform = OneOf(v!, ["android", "ios"]) == "ios" ? TargetPlatform.IOS : TargetPlatform.Android },
            ReplayText = o => o.Platform == TargetPlatform.IOS ? "ios" : "android",
        },
        new()
        {
            // Not an option: the device language of the recorded run (the quit dialog's texts follow it).
            ReplayKey = "language", Value = "NAME", ShapesRun = true,
            Set = (o, v) => o with { Language = Language(v!) },
            ReplayText = o => (o.Language ?? Engine.Application.SystemLanguage.English).ToString(),
        },
        new()
        {
            Name = "--screenshot", Value = "FILE",
            Help = "save a PNG of the last frame drawn before the program ends",
            Set = (o, v) => o with { Screenshot = NonEmpty(v!) },
        },
        new()
        {
            Name = "--record", Value = "FILE",
            Help = "write a replay of this run",
            Set = (o, v) => o with { Record = NonEmpty(v!) },
        },
        new()
        {
            Name = "--replay", Value = "FILE",
            Help = "play a replay back (headless or in a window)",
            Set = (o, v) => o with { Replay = NonEmpty(v!) },
        },
        new()
        {
            Name = "--verify",
            Help = "with --replay: exit 0 when it ends as recorded, 1 naming\nthe first frame that differs",
            Set = (o, _) => o with { Verify = true },
        },
        new()
        {
            // Hidden: one line on standard output once the first frame is on the screen (for the start-up benchmark).
            Name = ReportFirstFrameOption,
            Set = (o, _) => o with { ReportFirstFrame = true },
        },
        new()
        {
            // Hidden: a log line each time the focus of the keys and pads lands somewhere else (for the window tests).
            Name = ReportFocusOption,
            Set = (o, _) => o with { ReportFocus = true },
        },
        Help,
    ];

    /// <summary>The row of a command-line name, or null.</summary>
    public static OptionRow? Find(string name)
    {
        foreach (var row in Rows)
        {
            if (row.Name == name)
                return row;
        }
        return null;
    }

    /// <summary>What options that are each fine do not allow together; null when they go together.</summary>
    public static string? Together(DesktopOptions o)
    {
        if (o.Items is not null && !o.Autoplay)
            return "--items only counts the items that --autoplay finishes; add --autoplay";
        // Beside --replay the playback's own complaint comes first: --input is the replay's to give.
        if (o.Input != Desktop.Autoplay.AutoplayInput.Pointer && !o.Autoplay && o.Replay is null)
            return "--input chooses what --autoplay plays through; add --autoplay";
        if (o.Autoplay && o.Scene is string scene && scene != SceneNames.Game)
            return $"--autoplay plays the game; it cannot be used with --scene {scene}";
        return null;
    }

    private static string NonEmpty(string value) =>
        value.Length > 0 ? value : throw new BadValueException("needs a value");

    private static string OneOf(string value, IReadOnlyList<string> allowed) =>
        allowed.Contains(value)
            ? value
            : throw new BadValueException($"must be one of {string.Join(", ", allowed)}, not \"{value}\"");

    private static long WholeNumber(string value, long min, long max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            throw new BadValueException($"needs a whole number, not \"{value}\"");
        if (n < min || n > max)
            throw new BadValueException(min == int.MinValue
                ? $"needs a whole number from {min} to {max}, not {value}"
                : $"must be at least {min}, not {value}");
        return n;
    }

    private static float Seconds(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s))
            throw new BadValueException($"needs a number of seconds, not \"{value}\"");
        // Below a tenth of a millisecond game time hardly moves (and at 1e-45 it never does); above 1 s nothing plays.
        if (s < MinFixedStep || s > MaxFixedStep)
            throw new BadValueException($"must be from {FixedStepRange} second, not {value}");
        return s;
    }

    private static (int Width, int Height) Size(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new BadValueException($"needs WIDTHxHEIGHT in pixels, such as {DefaultSize}, not \"{value}\"");
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide)
            throw new BadValueException($"must be between {MinSize} and {MaxSize}, not {value}");
        return (w, h);
    }

    private static Engine.Application.SystemLanguage Language(string value) =>
        Enum.TryParse<Engine.Application.SystemLanguage>(value, out var language) && Enum.IsDefined(language) && !int.TryParse(value, out _)
            ? language
            : throw new BadValueException($"must be the name of a language, not \"{value}\"");
}
