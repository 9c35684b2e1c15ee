using System.Diagnostics;
using Desktop.Hosting;
using Desktop.Input;

namespace Desktop.Window;

/// <summary>
/// Keeps frames at 60 a second and reads the window's events every couple of milliseconds while it waits for the
/// next one, so the press and the release of a quick click (both within one frame) are each seen. Raylib's own
/// wait would read them once a frame, when they cancel each other out.
/// </summary>
public sealed class FramePacer
{
    private const double PollSeconds = 0.002;
    private const double FrameLength = 1.0 / FrameTiming.TargetFps;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;

    /// <summary>How long the last frame took, waiting included; 0 before the first.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Waits out the rest of the frame, reading events into <paramref name="device"/> meanwhile.</summary>
    public void WaitForNextFrame(DeviceInput device)
    {
        device.Collect();
        double due = _frameStart + FrameLength;
        while (true)
        {
            double left = due - _clock.Elapsed.TotalSeconds;
            if (left <= 0.0005)
                break;
            Rest(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            device.Poll();
        }
        double now = _clock.Elapsed.TotalSeconds;
        LastFrameSeconds = (float)(now - _frameStart);
        // A frame that ran long starts the next one now rather than rushing to catch up.
        _frameStart = now - due > FrameLength ? now : due;
    }

    /// <summary>Gives the processor back for a while of wall-clock time, between two reads of the window's events.</summary>
    public static void Rest(TimeSpan time)
    {
#pragma warning disable RS0030 // the host paces the window's frames and waits for its events in wall-clock time; the game's own waits stay on the engine's clock
        Thread.Sleep(time);
#pragma warning restore RS0030
    }

    /// <summary>Starts counting afresh (after a pause), so the time away is not one long frame.</summary>
    public void Restart()
    {
        _frameStart = _clock.Elapsed.TotalSeconds;
        LastFrameSeconds = 0f;
    }
}
