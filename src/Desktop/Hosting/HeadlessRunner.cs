using Desktop.Assets;
using Desktop.Cli;
using Engine.Audio;

namespace Desktop.Hosting;

/// <summary>The frame loop with no window: no Raylib call at all, a fixed frame time, silent sound.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options, string dataFolder, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions)
    {
        var assets = new HeadlessAssets(paths);
        var context = EngineSession.Start(options, dataFolder, log, paths, assets, new SilentAudioOutput(), options.Width, options.Height, extensions);
        var runtime = context.Runtime;
        try
        {
            float seconds = FrameTiming.FrameSeconds(options, 0f);
            long frames = 0;
            while (true)
            {
                context.RunFrameHooks();
                runtime.Step(context.BeforeStep(seconds), context.Input);
                runtime.Render();
                context.AfterFrame();
                context.Input.NextFrame();
                frames++;
                if (FrameTiming.IsLastFrame(options, frames, runtime.QuitRequested))
                    break;
            }
            context.RunExitHooks();
            return 0;
        }
        finally
        {
            runtime.Detach();
        }
    }
}
