using Desktop.StandIns.AdOverlays;
using Engine.Logging;
using Game.Platform;

namespace Desktop.StandIns.Mediation;

// Calls to the game's proxies: queued on the main thread, handed over once a frame to a thread of their own.
public sealed partial class DesktopMediationPlugin
{
    private readonly StandInOutbox _outbox = new();

    /// <summary>An event to every notifier proxy registered for the kind.</summary>
    private void Notify(TestAdKind kind, string method, params object?[] args)
    {
        foreach (var proxy in _notifiers[kind])
            Send(proxy, method, args);
    }

    /// <summary>Queues a call on a game-side proxy; it leaves from a thread of its own once the frame's timers have run.</summary>
    private void Send(JavaProxy proxy, string method, params object?[] args) =>
        _outbox.Add(() => _bridge.CallProxy(proxy, method, args));

    private void After(double seconds, Action action) => _timers.After(seconds, action);

    /// <summary>Once a frame on the main thread, after what was due ran: hands the queued calls to another thread.</summary>
    private void HandOver()
    {
        var queue = _runtime.MainThread;
        _outbox.HandOver(queue, call =>
        {
            try
            {
                call();
            }
            catch (JavaException ex)
            {
                // A proxy that does not take the call fails alone; the other calls still go out.
                queue.Post(() => Log.Error(ex.Message));
            }
        });
    }
}
