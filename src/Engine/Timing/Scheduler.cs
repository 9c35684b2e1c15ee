using System.Collections;
using Engine.Core;
using Engine.Logging;

namespace Engine.Timing;

/// <summary>
/// Runs timed routines, delayed named-method calls and delayed destroys on the engine clock.
/// Everything here runs on the main thread.
/// </summary>
public sealed partial class Scheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedDestroy> _destroys = [];
    private readonly List<Routine> _routineBuffer = [];
    private long _sequence;

    internal Scheduler(EngineRuntime runtime) => _runtime = runtime;

    public int RoutineCount => _routines.Count;

    public int PendingCallCount => _calls.Count;

    internal void StartRoutine(Component owner, string? name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        _routines.Add(routine);
        Advance(routine);
    }

    internal void StopRoutines(Component owner, string? name)
    {
        // By index: a stopped routine's finally block may start another.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && (name is null || r.Name == name))
                Stop(r);
        }
    }

    /// <summary>
    /// Ends the routines of every object that is no longer active: a deactivated object loses its routines,
    /// as on the phone, so nothing it was waiting to do happens when it comes back.
    /// </summary>
    internal void StopInactive()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.Done && !r.Owner.SceneObject.ActiveInHierarchy)
                Stop(r);
        }
    }

    internal void CallAfter(SceneObject target, string method, float delay, object? argument) =>
        _calls.Add(new DelayedCall(_runtime.GameTime + delay, _sequence++, target, method, argument));

    internal void DestroyAfter(SceneObject target, float delay) =>
        _destroys.Add(new DelayedDestroy(_runtime.GameTime + delay, _sequence++, target));

    // Every routine that is not done waits for a wake time.
    internal bool IsRunning(Component owner, string name) => NextWake(owner, name) is not null;

    /// <summary>When the earliest waiting run of the named routine on <paramref name="owner"/> resumes, in game time; null when none waits.</summary>
    public double? NextWake(Component owner, string name)
    {
        double? next = null;
        foreach (var r in _routines)
        {
            if (!r.Done && r.Owner == owner && r.Name == name && (next is null || r.WakeTime < next))
                next = r.WakeTime;
        }
        return next;
    }

    /// <summary>Resumes the routines that were waiting before this frame and whose wait is over.</summary>
    internal void RunRoutines()
    {
        _routineBuffer.Clear();
        _routineBuffer.AddRange(_routines);
        foreach (var r in _routineBuffer)
        {
            if (r.Done || r.StartedFrame == _runtime.FrameCount)
                continue;
            // A routine started on an object that was already inactive ends as well.
            if (!r.Owner.SceneObject.ActiveInHierarchy)
            {
                Stop(r);
                continue;
            }
            if (r.WakeTime > _runtime.GameTime)
                continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.Done);
    }

    internal void RunDelayedCalls()
    {
        while (DueOrder.Next(_calls, _runtime.GameTime) is int best and >= 0)
        {
            var call = _calls[best];
            _calls.RemoveAt(best);
            if (!call.Target.IsDestroyed)
                NamedCalls.Send(call.Target, call.Method, call.Argument);
        }
    }

    internal void RunDelayedDestroys()
    {
        while (DueOrder.Next(_destroys, _runtime.GameTime) is int best and >= 0)
        {
            var destroy = _destroys[best];
            _destroys.RemoveAt(best);
            _runtime.DestroyNow(destroy.Target);
        }
    }

    internal void Forget(SceneObject destroyed)
    {
        _calls.RemoveAll(c => c.Target == destroyed);
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner.SceneObject == destroyed)
                Stop(r);
        }
    }

    // A routine cut short is disposed, so its finally blocks put right what it was in the middle of;
    // one stopped from inside its own step is disposed when that step returns.
    private static void Stop(Routine routine)
    {
        if (routine.Done)
            return;
        routine.Done = true;
        if (!routine.Running)
            Dispose(routine);
    }

    private static void Dispose(Routine routine)
    {
        try
        {
            (routine.Body as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
        }
    }

    private void Advance(Routine routine)
    {
        routine.StartedFrame = _runtime.FrameCount;
        bool more;
        routine.Running = true;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            routine.Done = true;
            return;
        }
        finally
        {
            routine.Running = false;
        }
        if (routine.Done)
        {
            if (more)
                Dispose(routine);
            return;
        }
        if (!more)
        {
            routine.Done = true;
            return;
        }
        routine.WakeTime = routine.Body.Current is WaitSeconds wait ? _runtime.GameTime + wait.Seconds : double.MinValue;
    }

    private sealed class Routine(Component owner, string? name, IEnumerator body)
    {
        public Component Owner { get; } = owner;

        public string? Name { get; } = name;

        public IEnumerator Body { get; } = body;

        public double WakeTime { get; set; }

        public long StartedFrame { get; set; }

        public bool Done { get; set; }

        public bool Running { get; set; }
    }

    private readonly record struct DelayedCall(double Due, long Sequence, SceneObject Target, string Method, object? Argument) : IDue;

    private readonly record struct DelayedDestroy(double Due, long Sequence, SceneObject Target) : IDue;
}
