/*
 * Checks the queue that brings work from other threads onto the thread that runs the frames. Post
 * queues an action for the start of a coming frame, before components update; RunElsewhere runs an
 * action on another thread, and the next frame waits for it and for what it posts. The tests post
 * or start work, call Host.Step, then read the Journal, whose entries often carry the frame
 * number. An exception in either kind of work ends up in the host log and does not stop the frame.
 */
using Engine.Core;
using Engine.Tests.Fixtures;
using Engine.Threading;

namespace Engine.Tests.Threading;

[Collection("engine")]
public sealed class MainThreadTests : EngineTest
{
    /// <summary>
    /// Records who posted an action, its place in that thread's sequence and the thread it ran on.
    /// </summary>
    private sealed record Item(int Poster, int Index, int Thread);

    [Fact]
    public void Work_posted_from_many_threads_runs_on_the_main_thread_in_order_one_at_a_time_between_frames()
    {
        const int posters = 6;
        const int perPoster = 200;
        var queue = Host.Runtime.MainThread;
        var ran = new List<Item>();
        int running = 0;
        int mostAtOnce = 0;
        // The barrier holds the posting threads until all six are ready, so that their posts
        // really compete.
        var start = new Barrier(posters);
        var threads = Enumerable.Range(0, posters).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perPoster; i++)
            {
                // The loop variable is shared by all closures of the loop, so each action needs
                // its own copy; otherwise it would record whatever value i has when it runs.
                int index = i;
                queue.Post(() =>
                {
                    int now = Interlocked.Increment(ref running);
                    // This maximum and the list are changed without a lock, which is right only
                    // while the actions run one at a time on one thread, the very thing being
                    // checked.
                    mostAtOnce = Math.Max(mostAtOnce, now);
                    ran.Add(new Item(p, index, Environment.CurrentManagedThreadId));
                    Interlocked.Decrement(ref running);
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first makes sure that all 6 * 200 = 1200 actions are queued before the frame
        // starts.
        threads.ForEach(t => t.Join());
        // The watcher notes how many actions had run by its first update. Seeing 1200 there shows
        // that the whole queue was emptied before components were updated.
        SceneObject.Create("watcher").AddComponent<OnFirstUpdate>().Action = _ => Journal.Add($"update after {ran.Count}");

        Assert.Empty(ran);
        Host.Step();

        Assert.Equal(posters * perPoster, ran.Count);
        Assert.Equal([$"update after {posters * perPoster}"], Journal.Take());
        Assert.All(ran, item => Assert.Equal(Environment.CurrentManagedThreadId, item.Thread));
        Assert.Equal(1, mostAtOnce);
        // Order is promised per posting thread only; how the threads interleave is left open.
        for (int p = 0; p < posters; p++)
            Assert.Equal(Enumerable.Range(0, perPoster), ran.Where(i => i.Poster == p).Select(i => i.Index));
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_next_frame()
    {
        Host.Runtime.MainThread.Post(() =>
        {
            Journal.Add($"first@{Engine.Timing.Time.FrameCount}");
            // Posted from inside a posted action on the main thread, this has to wait for frame 2,
            // so actions that keep posting cannot hold up a frame forever.
            MainThread.Post(() => Journal.Add($"second@{Engine.Timing.Time.FrameCount}"));
        });

        Host.Step();
        Assert.Equal(["first@1"], Journal.Take());
        Host.Step();
        Assert.Equal(["second@2"], Journal.Take());
    }

    [Fact]
    public void Work_posted_during_a_frame_runs_before_the_next_frames_updates()
    {
        SceneObject.Create("poster").AddComponent<OnFirstUpdate>().Action = _ =>
            MainThread.Post(() => Journal.Add($"posted@{Engine.Timing.Time.FrameCount}"));
        SceneObject.Create("recorder").AddComponent<Recorder>();
        Host.Step();
        // Drops the recorder's entries from frame 1, so that the journal below holds frame 2
        // alone.
        Journal.Clear();

        Host.Step();

        Assert.Equal(["posted@2", "recorder.Update"], Journal.Take());
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run()
    {
        MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        MainThread.Post(() => Journal.Add("after"));
        Host.Step();
        Assert.Equal(["after"], Journal.Take());
        Assert.Contains("posted failure", Assert.Single(Host.Log.Entries).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_next_frame_waits_for_work_elsewhere_and_for_what_it_posts()
    {
        int worker = 0;
        MainThread.RunElsewhere(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            // Long enough that a frame that did not wait would miss it.
            Thread.Sleep(50);
            MainThread.Post(() => Journal.Add($"answer@{Engine.Timing.Time.FrameCount}"));
            // The worker starts further work before it ends, and the frame has to wait for that
            // too. Both answers are therefore expected in frame 1, unlike work posted by a posted
            // action.
            Host.Runtime.MainThread.RunElsewhere(() =>
            {
                Thread.Sleep(50);
                MainThread.Post(() => Journal.Add($"nested answer@{Engine.Timing.Time.FrameCount}"));
            });
        });
        Assert.False(MainThread.IsMainThread && worker == Environment.CurrentManagedThreadId);

        Host.Step();

        Assert.Equal(["answer@1", "nested answer@1"], Journal.Take());
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        // The count of outstanding work is back at zero once the frame has collected everything.
        Assert.Equal(0, Host.Runtime.MainThread.Outstanding);
    }

    [Fact]
    public void Work_elsewhere_that_throws_is_logged_on_the_next_frame()
    {
        MainThread.RunElsewhere(() => throw new InvalidOperationException("elsewhere failure"));
        Host.Step();
        Assert.Contains("elsewhere failure", Assert.Single(Host.Log.Entries).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_thread_that_runs_the_frames_is_the_main_thread()
    {
        Assert.True(MainThread.IsMainThread);
        // Starts as true, so the test also fails if the thread never writes its answer.
        bool elsewhere = true;
        var t = new Thread(() => elsewhere = MainThread.IsMainThread);
        t.Start();
        t.Join();
        Assert.False(elsewhere);
    }
}
