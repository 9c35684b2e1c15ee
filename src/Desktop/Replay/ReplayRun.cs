using System.Globalization;
using Desktop.Cli;
using Desktop.StandIns;

namespace Desktop.Replay;

/// <summary>
/// The options that shape a recorded run, and the progress file it started from. Kept in the replay as text
/// pairs, so a later version can add one without breaking older files.
/// </summary>
public sealed record ReplayRun
{
    public string? Scene { get; init; }

    public int Width { get; init; } = DesktopOptions.DefaultWidth;

    public int Height { get; init; } = DesktopOptions.DefaultHeight;

    public TargetPlatform Platform { get; init; }

    public AdFillPlan Ads { get; init; }

    /// <summary>The --seed given, or null (the scripted player then keeps its own default).</summary>
    public int? Seed { get; init; }

    /// <summary>The seed the engine and the stand-ins took.</summary>
    public int RunSeed { get; init; }

    public bool Autoplay { get; init; }

    public int? Items { get; init; }

    /// <summary>What the scripted player played through (older replays have no such setting: touch).</summary>
    public Desktop.Autoplay.AutoplayInput Input { get; init; }

    /// <summary>The device language of the recorded run (the quit dialog's texts follow it).</summary>
    public Engine.Application.SystemLanguage Language { get; init; } = Engine.Application.SystemLanguage.English;

    /// <summary>Whether the recorded run had no window (it may be played back either way).</summary>
    public bool Headless { get; init; }

    /// <summary>The text of prefs.json when the run started, or null when there was none.</summary>
    public string? StartSettings { get; init; }

    public static ReplayRun From(DesktopOptions options, string? startSettings) => new()
    {
        Scene = options.Scene,
        Width = options.Width,
        Height = options.Height,
        Platform = options.Platform,
        Ads = options.Ads,
        Seed = options.Seed,
        RunSeed = options.Seed ?? options.RunSeed ?? 0,
        Autoplay = options.Autoplay,
        Items = options.Items,
        Input = options.Input,
        Headless = options.Headless,
        Language = options.Language ?? Engine.Application.SystemLanguage.English,
        StartSettings = startSettings,
    };

    /// <summary>
    /// The options of a playback: this run's shaping options with what the command line says of the playback
    /// itself (window or not, data folder, verify, screenshot). The frame count comes from the replay.
    /// </summary>
    public DesktopOptions ToOptions(DesktopOptions commandLine, long frames) => commandLine with
    {
        Scene = Scene,
        Width = Width,
        Height = Height,
        Platform = Platform,
        Ads = Ads,
        Seed = Seed,
        RunSeed = RunSeed,
        Autoplay = Autoplay,
        Items = Items,
        Input = Input,
        Language = Language,
        Frames = frames,
        FixedStep = null,
    };

    internal List<KeyValuePair<string, string>> ToPairs()
    {
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("scene", Scene ?? ""),
            new("size", $"{Width.ToString(CultureInfo.InvariantCulture)}x{Height.ToString(CultureInfo.InvariantCulture)}"),
            new("platform", Platform == TargetPlatform.IOS ? "ios" : "android"),
            new("ads", AdFillPlans.NameOf(Ads)),
            new("seed", Seed?.ToString(CultureInfo.InvariantCulture) ?? ""),
            new("run-seed", RunSeed.ToString(CultureInfo.InvariantCulture)),
            new("autoplay", Autoplay ? "1" : "0"),
            new("items", Items?.ToString(CultureInfo.InvariantCulture) ?? ""),
            new("headless", Headless ? "1" : "0"),
            new("language", Language.ToString()),
        };
        // Only a run played through the keyboard or a pad says so: a touch run's replay stays as it always was.
        if (Input != Desktop.Autoplay.AutoplayInput.Pointer)
            pairs.Add(new("input", Input == Desktop.Autoplay.AutoplayInput.Keys ? "keys" : "pad"));
        if (StartSettings is not null)
            pairs.Add(new("prefs", StartSettings));
        return pairs;
    }

    /// <summary>Reads the pairs back; a missing or unreadable value is a <see cref="ReplayFileException"/>.</summary>
    internal static ReplayRun FromPairs(IReadOnlyDictionary<string, string> pairs, string path)
    {
        string Get(string key) => pairs.TryGetValue(key, out var v) ? v : throw Bad(key);
        ReplayFileException Bad(string key) => new($"The replay \"{path}\" is damaged: its \"{key}\" setting is missing or wrong.");
        int Number(string key, string text) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Bad(key);
        int? Optional(string key) => Get(key) is { Length: > 0 } text ? Number(key, text) : null;

        var size = Get("size").Split('x');
        if (size.Length != 2)
            throw Bad("size");
        string scene = Get("scene");
        return new ReplayRun
        {
            Scene = scene.Length == 0 ? null : scene,
            Width = Number("size", size[0]),
            Height = Number("size", size[1]),
            Platform = Get("platform") switch
            {
                "android" => TargetPlatform.Android,
                "ios" => TargetPlatform.IOS,
                _ => throw Bad("platform"),
            },
            Ads = AdFillPlans.TryParse(Get("ads"), out var plan) ? plan : throw Bad("ads"),
            Seed = Optional("seed"),
            RunSeed = Number("run-seed", Get("run-seed")),
            Autoplay = Get("autoplay") == "1",
            Items = Optional("items"),
            Input = !pairs.TryGetValue("input", out var input) ? Desktop.Autoplay.AutoplayInput.Pointer : input switch
            {
                "pointer" => Desktop.Autoplay.AutoplayInput.Pointer,
                "keys" => Desktop.Autoplay.AutoplayInput.Keys,
                "pad" => Desktop.Autoplay.AutoplayInput.Pad,
                _ => throw Bad("input"),
            },
            Headless = Get("headless") == "1",
            Language = Enum.TryParse<Engine.Application.SystemLanguage>(Get("language"), out var language) && Enum.IsDefined(language) && !int.TryParse(Get("language"), out _)
                ? language
                : throw Bad("language"),
            StartSettings = pairs.TryGetValue("prefs", out var prefs) ? prefs : null,
        };
    }
}
