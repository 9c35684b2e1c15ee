using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Inspector;
using Desktop.Rendering;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>Runs the game in a Raylib window at 60 frames a second: the engine's frame driver with the window's input and presenter.</summary>
public static class DesktopHost
{
    /// <summary>Window height at which one SVG unit is one pixel.</summary>
    public const float ReferenceHeight = 720f;

    public static int Run(DesktopOptions options, string dataFolder, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions)
    {
        // The host checks what it loads and says so in its own log; Raylib only speaks up for errors.
        NativeMemoryReturn.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, DesktopIdentity.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            throw new FatalException(
                $"The window could not be opened on the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\". " + DisplayCheck.Remedy);
        }
        RaylibAudioOutput? audio = null;
        RaylibAssets? assets = null;
        TextDrawer? text = null;
        HostContext? context = null;
        try
        {
            // Escape is the game's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(FrameTiming.TargetFps);
            // Mirrored sprites turn their quads over; they must still be drawn.
            Rlgl.DisableBackfaceCulling();
            audio = RaylibAudioOutput.Open();
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            assets = new RaylibAssets(paths, height / ReferenceHeight, audio.Ready, ArtCache.ForUser());
            text = TextDrawer.Load(FontLocator.Find());
            var renderer = new RaylibRenderer(text);
            context = EngineSession.Start(options, dataFolder, log, paths, assets, audio, width, height, extensions);
            RunFrames(context, renderer, assets, options);
            context.RunExitHooks();
            return 0;
        }
        finally
        {
            context?.Runtime.Detach();
            text?.Dispose();
            assets?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void RunFrames(HostContext context, RaylibRenderer renderer, RaylibAssets assets, DesktopOptions options)
    {
        var runtime = context.Runtime;
        var inspector = new InspectorLayer(context);
        var presenter = new WindowPresenter(renderer, assets, inspector, options);
        var driver = new FrameDriver(runtime, context.Input, new WindowFrameInput(context, new DeviceInput(), inspector), presenter)
        {
            IsLastFrame = frames => FrameTiming.IsLastFrame(options, frames, runtime.QuitRequested),
        };
        driver.Run();
        presenter.LogDrawAllocations();
    }
}
