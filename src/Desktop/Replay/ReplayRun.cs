using Desktop.Cli;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>
/// The options that shape a recorded run, and the progress file it started from. Kept in the replay as text pairs
/// (the rows of <see cref="OptionTable"/> that have one), so a later version can add one without breaking older
/// files, and read back through the same checks as the command line.
/// </summary>
public sealed record ReplayRun
{
    /// <summary>The recorded options: only the settings a replay keeps, each as its row reads it back.</summary>
    public DesktopOptions Options { get; init; } = new();

    /// <summary>The text of prefs.json when the run started, or null when there was none.</summary>
    public string? StartSettings { get; init; }

    /// <summary>Whether the recorded run had no window (it may be played back either way).</summary>
    public bool Headless => Options.Headless;

    public static ReplayRun From(DesktopOptions options, string? startSettings) => new()
    {
        Options = Kept(options),
        StartSettings = startSettings,
    };

    /// <summary>
    /// The options of a playback: this run's shaping options with what the command line says of the playback
    /// itself (window or not, data folder, verify, screenshot). The frame count and the frame times come from the frames.
    /// </summary>
    public DesktopOptions ToOptions(DesktopOptions commandLine, long frames)
    {
        var options = commandLine;
        foreach (var row in OptionTable.Rows)
        {
            if (row.ShapesRun && row.ReplayText is not null)
                options = Apply(row, options, row.ReplayText(Options));
        }
        return options with { Frames = frames, FixedStep = null };
    }

    internal List<KeyValuePair<string, string>> ToPairs()
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var row in OptionTable.Rows)
        {
            if (row.ReplayKey is null || row.ReplayText is null)
                continue;
            string text = row.ReplayText(Options);
            // A setting newer than the format stays out while it has its default, so such a replay is as it always was.
            if (row.MayBeMissing && text.Length == 0)
                continue;
            pairs.Add(new(row.ReplayKey, text));
        }
        if (StartSettings is not null)
            pairs.Add(new(PrefsKey, StartSettings));
        return pairs;
    }

    /// <summary>
    /// Reads the pairs back, each through its option's checks, then the checks of options together; a missing or
    /// wrong value is a <see cref="ReplayFileException"/> naming the setting.
    /// </summary>
    internal static ReplayRun FromPairs(IReadOnlyDictionary<string, string> pairs, string path)
    {
        var options = new DesktopOptions();
        foreach (var row in OptionTable.Rows)
        {
            if (row.ReplayKey is not string key || row.ReplayText is null)
                continue;
            if (!pairs.TryGetValue(key, out var text))
            {
                if (row.MayBeMissing)
                    continue;
                throw Bad(path, key, "it is missing");
            }
            try
            {
                options = Apply(row, options, text);
            }
            catch (OptionException ex)
            {
                throw Bad(path, key, ex.Message);
            }
        }
        if (OptionTable.Together(options) is string together)
            throw new ReplayFileException($"The replay \"{path}\" is damaged: its settings do not go together ({together}).");
        string? prefs = pairs.TryGetValue(PrefsKey, out var p) ? p : null;
        // The recorded progress file is held to the bound of the real one.
        if (prefs is not null && System.Text.Encoding.UTF8.GetByteCount(prefs) > JsonFileSettingsStore.MaxBytes)
            throw Bad(path, PrefsKey, $"it is larger than the {JsonFileSettingsStore.MaxBytes} bytes a settings file may have");
        return new ReplayRun { Options = options, StartSettings = prefs };
    }

    private const string PrefsKey = "prefs";

    /// <summary>The settings a replay keeps of <paramref name="options"/>, as reading them back gives them.</summary>
    private static DesktopOptions Kept(DesktopOptions options)
    {
        var kept = new DesktopOptions();
        foreach (var row in OptionTable.Rows)
        {
            if (row.ReplayKey is not null && row.ReplayText is not null)
                kept = Apply(row, kept, row.ReplayText(options));
        }
        return kept;
    }

    /// <summary>A replay's text for one row: "" leaves the default, a switch is "1" or "0", any other value goes through the row's checks.</summary>
    private static DesktopOptions Apply(OptionRow row, DesktopOptions options, string text)
    {
        if (row.IsSwitch)
        {
            return text switch
            {
                "1" => row.Read(options, null),
                "0" => options,
                _ => throw new OptionException($"{row.Shown} must be 1 or 0, not \"{text}\""),
            };
        }
        return text.Length == 0 ? options : row.Read(options, text);
    }

    private static ReplayFileException Bad(string path, string key, string why) =>
        new($"The replay \"{path}\" is damaged: its \"{key}\" setting is wrong ({why}).");
}
