namespace Engine.Timing;

/// <summary>
/// Time on the engine clock for code that is not a component (a host service, a stand-in of a phone's SDK):
/// timers and a hook once a frame. Both run on the main thread right after the overlays took the frame's
/// input: first every timer that is due, earliest first, then the hooks. Made by
/// <see cref="Scheduler.AddHostTimers"/>; they belong to that runtime and end with it.
/// </summary>
public sealed class HostTimers
{
    private readonly Scheduler _scheduler;

    internal HostTimers(Scheduler scheduler, Action? everyFrame)
    {
        _scheduler = scheduler;
        EveryFrame = everyFrame;
    }

    /// <summary>While held, due timers wait, in their order, until they are let go (a paused service).</summary>
    public bool IsHeld { get; set; }

    /// <summary>Timers set and not yet run.</summary>
    public int PendingCount { get; internal set; }

    internal Action? EveryFrame { get; }

    /// <summary>Runs <paramref name="action"/> on the first frame at least <paramref name="seconds"/> of game time from now.</summary>
    public void After(double seconds, Action action) => _scheduler.AddHostTimer(this, seconds, action);
}
