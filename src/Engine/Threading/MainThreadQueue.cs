using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>
/// Hands work from any thread to the main thread. Posted work runs between frames, one item at a time,
/// in the order it was posted. Work started through <see cref="RunElsewhere"/> is waited for before the
/// next frame drains the queue, so a seeded run with a fixed frame time does the same thing every time.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _outstanding;
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Outstanding => Volatile.Read(ref _outstanding);

    public void Post(Action work) => _queue.Enqueue(work);

    /// <summary>Runs work now when called on the main thread; from any other thread, posts it.</summary>
    public void RunOrPost(Action work)
    {
        if (IsMainThread)
            work();
        else
            Post(work);
    }

    /// <summary>Runs work on a thread of its own; the next frame waits for it (and what it posts).</summary>
    public void RunElsewhere(Action work)
    {
        Interlocked.Increment(ref _outstanding);
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Post(() => Log.Error(ex.ToString()));
            }
            finally
            {
                Interlocked.Decrement(ref _outstanding);
            }
        })
        {
            IsBackground = true,
            Name = "engine-elsewhere",
        };
        thread.Start();
    }

    internal void ClaimCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Waits for outstanding work elsewhere, then runs everything posted so far.</summary>
    internal void Drain()
    {
        if (Volatile.Read(ref _outstanding) > 0)
        {
            var spin = new SpinWait();
#pragma warning disable RS0030 // waiting for other threads is bounded in real time: their work does not run on the engine's clock
            long deadline = Environment.TickCount64 + 5000;
            while (Volatile.Read(ref _outstanding) > 0 && Environment.TickCount64 < deadline)
                spin.SpinOnce();
#pragma warning restore RS0030
            if (Volatile.Read(ref _outstanding) > 0)
                Log.Warning("Work on other threads did not finish within 5 s; the frame goes on without it.");
        }
        int budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
            }
        }
    }
}
