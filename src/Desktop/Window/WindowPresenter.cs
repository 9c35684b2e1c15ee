using Desktop.Assets;
using Desktop.Cli;
using Desktop.AdMonitor;
using Desktop.Input;
using Desktop.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using Desktop.Files;

namespace Desktop.Window;

/// <summary>
/// Presents a frame in the Raylib window: first the upload of what it draws for the first time (behind the loading
/// screen when that takes a while), then the draw list (with the focus ring over it) and the monitor over it, a screenshot of the last frame,
/// the game's first-frame line; between frames, the wait for the next one (reading the window's events meanwhile)
/// and the textures not drawn for a while let go; on a new screen, at once those it does not show. Counts what drawing allocates.
/// </summary>
public sealed class WindowPresenter(RaylibRenderer renderer, RaylibAssets assets, MonitorLayer monitor, DesktopOptions options, DeviceInput device, FramePacer pacer, InputSources shownInput)
    : IFramePresenter
{
    // Frames in which first-time work (glyph tables, warnings) may allocate, left out of the drawing figure.
    private const int DrawWarmupFrames = 10;

    // Textures not drawn for this many frames (10 s at 60 fps) are let go, checked once a second.
    private const int UnusedTextureFrames = 600;
    private const int EvictEveryFrames = 60;

    private readonly LoadingScreen _loading = new();
    private long _frames;
    private long _drawBytes;

    public bool CollectsDrawList => true;

    /// <summary>Work that waits until the first frame is on the screen, done before the second (not after a last frame).</summary>
    public Action? AfterFirstFrame { get; init; }

    public void Present(EngineRuntime runtime, DrawList? draw, long frame, bool last)
    {
        _frames = frame;
        if (frame == 1)
            StartTrace.Mark("first frame present");
        // The hint, the focus ring and the pad's pointer go over everything the frame draws.
        shownInput.AddToCanvas(draw!, runtime);
        // What the frame draws for the first time is uploaded first, behind a loading screen when it takes a while.
        // New pictures of at least a window's worth of pixels are a new screen: the textures of the screen left, which
        // this frame does not show, are let go before the new ones are decoded, so the two are not held at once.
        // (The size is the one the frame input read before the step.)
        int width = runtime.WindowWidth;
        int height = runtime.WindowHeight;
        if (_loading.Collect(draw!, renderer.Frame + 1) >= (long)width * height * 4 && assets.EvictUnused(renderer.Frame + 1) > 0)
            NativeMemoryReturn.Trim();
        // The loading screen swaps the window's buffers, so the frame kept in the back buffer is gone.
        if (_loading.Upload())
            renderer.Overdrawn();
        if (frame == 1)
            StartTrace.Mark("first frame uploaded");
        // The first screen's pictures that were decoded ahead and not drawn now are let go.
        if (frame == 1)
            assets.StartPictures.Release();
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long uploadBefore = assets.UploadAllocatedBytes;
        renderer.Draw(draw!, runtime.MainCamera, runtime.GameArea, width, height);
        monitor.Draw(renderer.Text, width, height);
        if (monitor.Visible)
            renderer.Overdrawn();
        if (frame == 1)
            StartTrace.Mark("first frame drawn");
        // A texture's upload on its first draw is first-time work, like the warm-up frames.
        if (frame > DrawWarmupFrames)
            _drawBytes += GC.GetAllocatedBytesForCurrentThread() - before - (assets.UploadAllocatedBytes - uploadBefore);
        if (last && options.Screenshot is string screenshot)
        {
            // Read the finished frame from the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            Screenshot.Save(screenshot, options.DataDir!);
        }
        renderer.EndFrame();
        if (frame == 1)
            StartTrace.Mark("first frame presented");
        if (frame == 1 && options.ReportFirstFrame)
            DesktopHost.Report(DesktopHost.GameFrameLine);
        if (last)
            return;
        // The font goes to the renderer once the first frame is on the screen, in the time before the next one
        // (text drawn in the first frame has uploaded it already).
        if (frame == 1)
        {
            renderer.Text.Upload();
            AfterFirstFrame?.Invoke();
        }
        pacer.WaitForNextFrame(device);
        if (frame % EvictEveryFrames == 0 && assets.EvictUnused(renderer.Frame - UnusedTextureFrames) > 0)
            NativeMemoryReturn.Trim();
    }

    /// <summary>Once the last frame is presented: what drawing allocated a frame, after the warm-up.</summary>
    public void LogDrawAllocations()
    {
        // The run's closing line, however short the run.
        if (_frames > DrawWarmupFrames)
            Log.Info($"Drew {_frames} frames; drawing allocated {_drawBytes / (double)(_frames - DrawWarmupFrames):F0} bytes a frame after the first {DrawWarmupFrames}.");
        else
            Log.Info($"Drew {_frames} frame{(_frames == 1 ? "" : "s")}.");
    }
}
