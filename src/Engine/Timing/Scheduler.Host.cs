namespace Engine.Timing;

// Timers and frame hooks of code that is not a component, on the same clock and in the same order as the
// delayed calls of components.
public sealed partial class Scheduler
{
    private static readonly Func<HostTimer, bool> Held = static t => t.Owner.IsHeld;

    private readonly List<HostTimers> _hosts = [];
    private readonly List<HostTimer> _hostTimers = [];
    private readonly List<HostTimers> _hostBuffer = [];

    /// <summary>Timers for a host service, and <paramref name="everyFrame"/> run once a frame after them.</summary>
    public HostTimers AddHostTimers(Action? everyFrame = null)
    {
        var timers = new HostTimers(this, everyFrame);
        _hosts.Add(timers);
        return timers;
    }

    internal void AddHostTimer(HostTimers owner, double seconds, Action action)
    {
        owner.PendingCount++;
        _hostTimers.Add(new HostTimer(_runtime.GameTime + seconds, _sequence++, owner, action));
    }

    /// <summary>Runs the host timers that are due, then the frame hooks.</summary>
    internal void RunHostTimers()
    {
        double now = _runtime.GameTime;
        // At most as many as were waiting, so a timer that sets itself again cannot hold up the frame.
        int count = _hostTimers.Count;
        while (count-- > 0 && DueOrder.Next(_hostTimers, now, Held) is int next and >= 0)
        {
            var timer = _hostTimers[next];
            _hostTimers.RemoveAt(next);
            timer.Owner.PendingCount--;
            EngineRuntime.Call(timer.Action, static run => run());
        }
        _hostBuffer.Clear();
        _hostBuffer.AddRange(_hosts);
        foreach (var host in _hostBuffer)
        {
            if (host.EveryFrame is Action hook)
                EngineRuntime.Call(hook, static run => run());
        }
    }

    private readonly record struct HostTimer(double Due, long Sequence, HostTimers Owner, Action Action) : IDue;
}
