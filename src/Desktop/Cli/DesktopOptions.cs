using Desktop.StandIns;

namespace Desktop.Cli;

/// <summary>Which platform variants the system uses.</summary>
public enum TargetPlatform
{
    Android,
    IOS,
}

/// <summary>The parsed command line. Every value has a default; the program without options opens the game in a window.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window the game is laid out for.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The longest side a window may have (given, remembered or recorded).</summary>
    public const int MaxSide = 8192;

    /// <summary>"game", "console", "mediation" or "demo"; null when not given (the game, or the demo while the game scene is missing).</summary>
    public string? Scene { get; init; }

    /// <summary>Folder of prefs.json, player.log and analytics.jsonl; null for the default folder.</summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --size was given: it wins over the size the window had last time.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Start in fullscreen (F11 and Alt+Enter toggle it in the window).</summary>
    public bool Fullscreen { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Every frame lasts this many seconds; null uses the real frame time (1/60 with <see cref="Headless"/>).</summary>
    public float? FixedStep { get; init; }

    public int? Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: stop after this many finished items.</summary>
    public int? Items { get; init; }

    /// <summary>With <see cref="Autoplay"/>: what the scripted player plays through (touch, the keyboard or a pad).</summary>
    public Desktop.Autoplay.AutoplayInput Input { get; init; }

    public AdFillPlan Ads { get; init; } = AdFillPlan.Fill;

    public TargetPlatform Platform { get; init; } = TargetPlatform.Android;

    /// <summary>Where to save a PNG of the last frame drawn.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Write a replay of this run to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay back instead of reading input.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: exit 0 when it ends as recorded, 1 naming the first frame that differs.</summary>
    public bool Verify { get; init; }

    /// <summary>
    /// The seed the engine and the stand-ins take when no --seed is given: picked at start so that the run can be
    /// replayed (the scripted player keeps its own default).
    /// </summary>
    public int? RunSeed { get; init; }

    /// <summary>The device language the engine reports; null detects it from the environment (a playback sets the recorded one).</summary>
    public Engine.Application.SystemLanguage? Language { get; init; }

    /// <summary>Hidden: prints one line to standard output once the first frame is on the screen (for the start-up benchmark).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Hidden: logs a line each time the focus of the keys and pads lands somewhere else (for the window tests).</summary>
    public bool ReportFocus { get; init; }

    /// <summary>The frame time of every frame, or null for the real frame time.</summary>
    public float? EffectiveFixedStep => FixedStep ?? (Headless ? 1f / 60f : null);
}
