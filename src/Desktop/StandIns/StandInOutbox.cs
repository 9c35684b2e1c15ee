using Engine.Threading;

namespace Desktop.StandIns;

/// <summary>
/// What a stand-in has to tell the game, queued on the main thread and handed over once a frame, in order, to
/// a thread of its own: the answers then leave from another thread, as a phone SDK's do, and the next frame
/// waits for them.
/// </summary>
internal sealed class StandInOutbox
{
    private readonly List<Action> _work = [];

    public int Count => _work.Count;

    public void Add(Action work) => _work.Add(work);

    /// <summary>Hands everything queued so far to a new thread, which passes each item to <paramref name="deliver"/> in order.</summary>
    public void HandOver(MainThreadQueue queue, Action<Action> deliver)
    {
        if (_work.Count == 0)
            return;
        var batch = _work.ToArray();
        _work.Clear();
        queue.RunElsewhere(() =>
        {
            foreach (var work in batch)
                deliver(work);
        });
    }
}
