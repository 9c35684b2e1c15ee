using System.Diagnostics;

namespace BenchShared;

/// <summary>
/// 60 frames a second the way the game's window keeps them: sleeps of at most 2 ms until half a millisecond before
/// the frame is due (reading the window's events after each, through <paramref name="poll"/>), with no spinning.
/// Raylib's own limit spins for the last part of each wait, which costs a bare baseline 40-50 ms of CPU a second
/// that the game does not spend.
/// </summary>
public sealed class SleepingPacer(Action poll)
{
    private const double PollSeconds = 0.002;
    private const double FrameLength = 1.0 / 60.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;

    public void WaitForNextFrame()
    {
        double due = _frameStart + FrameLength;
        while (true)
        {
            double left = due - _clock.Elapsed.TotalSeconds;
            if (left <= 0.0005)
                break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            poll();
        }
        double now = _clock.Elapsed.TotalSeconds;
        _frameStart = now - due > FrameLength ? now : due;
    }
}
