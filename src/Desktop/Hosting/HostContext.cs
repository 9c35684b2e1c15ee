using Desktop.Cli;
using Engine;
using Engine.Input;
using Engine.Logging;

namespace Desktop.Hosting;

/// <summary>
/// What an extension sees of a run: its runtime, options, folders and log, and the state the run's pieces share
/// (the input the next frame is stepped with, who drives it, the stand-ins). The frames themselves pass through
/// the extensions' frame inputs (<see cref="IHostExtension.Decorate"/>), not through here.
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

    /// <summary>The input the next frame is stepped with; a frame input may write touches and keys into it.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>When false the window's mouse, touch and keys are not read (a scripted player drives <see cref="Input"/>).</summary>
    public bool ReadDeviceInput { get; set; } = true;

    /// <summary>The scripted keyboard and pads a scripted player plays with (their focus is the one drawn), or null.</summary>
    public Desktop.Input.InputSources? ScriptedInput { get; set; }

    /// <summary>The desktop stand-ins of this run, once installed.</summary>
    public StandIns.DesktopPlatform? StandIns { get; set; }

    /// <summary>The extensions of the run, in the order they were installed (and wrap each frame's input).</summary>
    public IReadOnlyList<IHostExtension> Extensions { get; internal set; } = [];
}
