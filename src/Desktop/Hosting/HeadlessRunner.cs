using Desktop.Assets;
using Desktop.Cli;
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Desktop.Files;

namespace Desktop.Hosting;

/// <summary>The frame loop with no window: no Raylib call at all, a fixed frame time, silent sound, nothing presented.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options, string dataFolder, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions)
    {
        // Watched from before the start, so a stop while the game starts is one too.
        using var stops = ProcessStops.Watch();
        var assets = new HeadlessAssets(paths);
        var context = EngineSession.Start(options, dataFolder, log, paths, assets, new SilentAudioOutput(), options.Width, options.Height, extensions);
        long frames = HostLoop.Run(context, new HeadlessFrameInput(options, stops), new HeadlessPresenter());
        Log.Info($"Ran {frames} frame{(frames == 1 ? "" : "s")} with no window.");
        return 0;
    }
}
