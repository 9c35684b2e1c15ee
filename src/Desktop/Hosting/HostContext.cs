using Desktop.Cli;
using Engine;
using Engine.Input;
using Engine.Logging;

namespace Desktop.Hosting;

/// <summary>
/// What an extension sees of a run. Each frame, in order (the engine's <see cref="Engine.Hosting.FrameDriver"/>): the
/// host reads the window's input into <see cref="Input"/> (unless <see cref="ReadDeviceInput"/> is off or the run is
/// headless), runs <see cref="FrameHooks"/> in order, hands the frame to <see cref="FrameSeam"/>, steps the runtime
/// with <see cref="Input"/>, collects the draw list, shows the stepped frame to <see cref="FrameSeam"/>, presents it,
/// and clears the edges of <see cref="Input"/> for the next frame.
/// </summary>
public sealed class HostContext
{
    internal HostContext(EngineRuntime runtime, DesktopOptions options, string dataFolder, bool headless, ILogSink log, IAssetProvider assets, string assetsFolder, string sceneName)
    {
        Runtime = runtime;
        Options = options;
        DataFolder = dataFolder;
        Headless = headless;
        Log = log;
        Assets = assets;
        AssetsFolder = assetsFolder;
        SceneName = sceneName;
    }

    public EngineRuntime Runtime { get; }

    public DesktopOptions Options { get; }

    /// <summary>The folder of prefs.json, player.log and analytics.jsonl (it exists).</summary>
    public string DataFolder { get; }

    public bool Headless { get; }

    /// <summary>The log of the run (player.log and standard error).</summary>
    public ILogSink Log { get; }

    public IAssetProvider Assets { get; }

    /// <summary>The folder of art/, sounds/ and scenes/.</summary>
    public string AssetsFolder { get; }

    /// <summary>The scene the host loads once every extension is installed; an extension may change it.</summary>
    public string SceneName { get; set; }

    /// <summary>The input the next frame is stepped with; a frame hook may write touches and keys into it.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>When false the window's mouse, touch and keys are not read (a scripted player drives <see cref="Input"/>).</summary>
    public bool ReadDeviceInput { get; set; } = true;

    /// <summary>The scripted keyboard and pads a scripted player plays with (their focus is the one drawn), or null.</summary>
    public Desktop.Input.InputSources? ScriptedInput { get; set; }

    /// <summary>The desktop stand-ins of this run, once installed.</summary>
    public StandIns.DesktopPlatform? StandIns { get; set; }

    /// <summary>Sees (or replaces) each frame's time, screen size and input just before the step; null for none.</summary>
    public IFrameSeam? FrameSeam { get; set; }

    /// <summary>Run in order before each frame's step.</summary>
    public List<Action<EngineRuntime>> FrameHooks { get; } = [];

    /// <summary>Run in order once after the last frame, before the window closes.</summary>
    public List<Action> ExitHooks { get; } = [];

    /// <summary>
    /// The extensions' part of the time before a step: the frame hooks in order, then the frame seam with the frame's
    /// time (the fixed step, or <paramref name="measuredSeconds"/> capped). Returns the seconds the frame lasts.
    /// </summary>
    internal float BeforeStep(float measuredSeconds)
    {
        foreach (var hook in FrameHooks)
            hook(Runtime);
        float seconds = FrameTiming.FrameSeconds(Options, measuredSeconds);
        return FrameSeam is { } seam ? seam.BeforeStep(Runtime, Input, seconds) : seconds;
    }

    internal void AfterFrame() => FrameSeam?.AfterFrame(Runtime);

    internal void RunExitHooks()
    {
        foreach (var hook in ExitHooks)
            hook();
    }
}
