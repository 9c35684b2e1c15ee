using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Inspector;
using Desktop.Rendering;
using Desktop.StandIns.Support;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>The frame loop in a Raylib window: input, frame hooks, step, draw, at 60 frames a second.</summary>
public static class DesktopHost
{
    /// <summary>Window height at which one SVG unit is one pixel.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The line --report-first-frame prints once the first frame (the loading screen) is presented.</summary>
    public const string FirstFrameLine = "first frame presented";

    /// <summary>The line --report-first-frame prints once the game's own first frame is presented.</summary>
    public const string GameFrameLine = "first game frame presented";

    // Frames in which first-time work (glyph tables, warnings) may allocate, left out of the drawing figure.
    private const int DrawWarmupFrames = 10;

    // Textures not drawn for this many frames (10 s at 60 fps) are let go, checked once a second.
    private const int UnusedTextureFrames = 600;
    private const int EvictEveryFrames = 60;

    public static int Run(DesktopOptions options, string dataFolder, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions)
    {
        // The host checks what it loads and says so in its own log; Raylib only speaks up for errors.
        NativeMemoryReturn.Apply();
        // The font's glyphs are rasterised while the window opens.
        var font = TextDrawer.Prepare(paths.Font, QuitDialogTexts.AllTexts);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Always-run: Raylib would otherwise block in its event poll while minimised, before the host could pause the game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var placement = WindowShell.PlacementFor(options, dataFolder);
        Raylib.InitWindow(placement.Width, placement.Height, DesktopIdentity.WindowTitle);
        DisplayCheck.LetGo();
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
            var shell = WindowShell.Open(placement, dataFolder, paths);
            // The loading screen is the first thing the window shows, while the rest of the start goes on.
            LoadingScreen.DrawSky();
            if (options.ReportFirstFrame)
                Report(FirstFrameLine);
            // Escape is the game's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Frames are paced by the host, which reads the window's events while it waits.
            Raylib.SetTargetFPS(0);
            // Mirrored sprites turn their quads over; they must still be drawn.
            Rlgl.DisableBackfaceCulling();
            audio = RaylibAudioOutput.Open();
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            assets = new RaylibAssets(paths, height / ReferenceHeight, audio.Ready);
            text = font.Finish();
            var renderer = new RaylibRenderer(text);
            context = EngineSession.Start(options, dataFolder, log, paths, assets, audio, width, height, extensions);
            RunFrames(context, renderer, assets, options, shell);
            context.RunExitHooks();
            shell.Save();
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

    private static void RunFrames(HostContext context, RaylibRenderer renderer, RaylibAssets assets, DesktopOptions options, WindowShell shell)
    {
        var runtime = context.Runtime;
        var input = context.Input;
        using var device = new DeviceInput();
        var pacer = new FramePacer();
        var inspector = new InspectorLayer(context);
        var loading = new LoadingScreen();
        long frames = 0;
        long drawBytes = 0;
        while (true)
        {
            shell.BeforeFrame(runtime, device, pacer, input);
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            runtime.SetWindowSize(width, height);
            if (context.ReadDeviceInput)
                device.Read(input);
            else if (device.SkipFrame())
                input.CloseRequested = true;
            context.RunFrameHooks();
            runtime.Step(context.BeforeStep(FrameTiming.FrameSeconds(options, pacer.LastFrameSeconds)), input);
            var draw = runtime.Render();
            context.AfterFrame();
            inspector.AfterStep(device);
            loading.Prepare(draw);
            frames++;
            bool last = FrameTiming.IsLastFrame(options, frames, runtime.QuitRequested);
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long uploadBefore = assets.UploadAllocatedBytes;
            renderer.Draw(draw, runtime.MainCamera, runtime.GameArea, width, height);
            inspector.Draw(renderer.Text, width, height);
            // A texture's upload on its first draw is first-time work, like the warm-up frames.
            if (frames > DrawWarmupFrames)
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - before - (assets.UploadAllocatedBytes - uploadBefore);
            if (last && options.Screenshot is string screenshot)
            {
                // Read the finished frame from the back buffer before it is swapped away.
                Rlgl.DrawRenderBatchActive();
                Screenshot.Save(screenshot);
            }
            Raylib.EndDrawing();
            if (frames == 1 && options.ReportFirstFrame)
                Report(GameFrameLine);
            input.NextFrame();
            if (last)
                break;
            pacer.WaitForNextFrame(device);
            if (frames % EvictEveryFrames == 0)
                assets.EvictUnused(renderer.Frame - UnusedTextureFrames);
        }
        if (frames > DrawWarmupFrames)
            Engine.Log.Info($"Drew {frames} frames; drawing allocated {drawBytes / (double)(frames - DrawWarmupFrames):F0} bytes a frame after the first {DrawWarmupFrames}.");
    }

    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
