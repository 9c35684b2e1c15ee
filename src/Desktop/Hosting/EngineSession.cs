/*
 * Brings a run from parsed options to a loaded scene: it builds the engine's services and runtime,
 * wraps them in a HostContext, and lets the extensions act on that context before the scene loads.
 * No frame is stepped here. HeadlessRunner passes the returned context to HostLoop.Run, which
 * steps the frames and detaches the runtime at the end.
 */
using Desktop.Assets;
using Desktop.Cli;
using Desktop.StandIns.Urls;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using Desktop.Files;

namespace Desktop.Hosting;

/// <summary>Starts the engine for a run: services, component types, templates, extensions, then the scene.</summary>
public static class EngineSession
{
    public static HostContext Start(
        DesktopOptions options,
        string dataFolder,
        LogFileSink log,
        AssetPaths paths,
        IAssetProvider assets,
        IAudioOutput audio,
        int windowWidth,
        int windowHeight,
        IReadOnlyList<IHostExtension> extensions)
    {
        // Given options win: the language is detected from the environment only when none is set,
        // and RunSeed serves only when Seed is null.
        var services = new EngineServices
        {
            Log = log,
            Audio = audio,
            Settings = new JsonFileSettingsStore(Path.Combine(dataFolder, DataFolder.SettingsFileName)),
            Urls = new DesktopUrlOpener(options.Headless, playback: options.Replay is not null),
            Assets = assets,
            Scenes = new FolderSceneSource(paths.Scenes),
            Language = options.Language ?? DeviceLanguage.Detect(Environment.GetEnvironmentVariable),
            PackageId = DesktopIdentity.PackageId,
            WindowWidth = windowWidth,
            WindowHeight = windowHeight,
            Seed = options.Seed ?? options.RunSeed,
        };
        var runtime = new EngineRuntime(services);
        ComponentTypes.Register(typeof(EngineRuntime).Assembly);
        ComponentTypes.Register(typeof(Game.C_Enums).Assembly);
        ComponentTypes.Register(typeof(EngineSession).Assembly);
        var context = new HostContext(runtime, options, dataFolder, options.Headless, log, assets, paths.Root, SceneChoice.SceneName(options, paths));
        // Templates follow the scene name chosen so far; a name set later by an extension does not
        // reload them.
        foreach (var templates in SceneChoice.TemplateDocuments(paths, context.SceneName))
            runtime.LoadTemplates(templates);
        // Set before the installs, so an Install can already see the whole list, including
        // extensions whose turn is still to come.
        context.Extensions = extensions;
        foreach (var extension in extensions)
            extension.Install(context);
        StartTrace.Mark("extensions");
        Log.Info($"Scene \"{context.SceneName}\", {(options.Headless ? "no window" : $"window {windowWidth}x{windowHeight}")}, data folder \"{dataFolder}\"");
        // A window's first frame does not wait for the collection after the scene's build: the host runs it once
        // the frame is shown.
        runtime.DefersHeapCompaction = !options.Headless;
        // Reads the name again, so a SceneName changed during Install is the one loaded.
        runtime.LoadScene(context.SceneName);
        return context;
    }
}
