/*
 * Runs a stress test in which worker threads raise ad and plug-in events while the calling thread
 * plays the game frame by frame. Run starts a session on a StormAds, steps once so that the
 * support bridge exists, then starts the workers, which call FireOne in short bursts paced by a
 * counter the main loop advances. Step, on the main thread, asks for rewards and pop-ups under
 * growing serial numbers, and Answered tallies the replies by serial. Once the workers have ended,
 * Finish raises late events, steps on and checks that no serial was left unanswered. Failures and
 * figures gather in one HarnessResult.
 */
using System.Numerics;
using Desktop.StandIns.Support;
using Engine.Core;
using Engine.Input;
using Game.Ads;
using Game.Platform;

namespace Reliability;

public sealed class StormOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Ad and plug-in events in all, duplicates included.</summary>
    public int Events { get; init; } = 100_000;

    /// <summary>
    /// Must be at least 1, because Run divides Events by it.
    /// </summary>
    public int Threads { get; init; } = 8;

    /// <summary>Game seconds a frame lasts: long frames let the ad intervals pass while the storm blows.</summary>
    public float FrameSeconds { get; init; } = 0.25f;
}

/// <summary>
/// Ad event storms: the ads SDK and the support plug-in deliver events from many threads at once, in random
/// orders, with duplicates and late events after close. The system's handlers must only ever run on the
/// main thread; every rewarded request and every pop-up is answered exactly once; nothing crashes.
/// </summary>
public sealed class Storm(StormOptions options)
{
    /// <summary>
    /// Answers received per request serial: no entry means none yet, 1 is the wanted count, and
    /// more is a failure.
    /// </summary>
    private readonly Dictionary<int, int> _rewardAnswers = [];
    private readonly Dictionary<int, int> _popupAnswers = [];
    private HarnessResult _result = null!;
    private int _mainThread;
    /// <summary>
    /// This counter and the next two change through Interlocked, since handlers and workers may
    /// touch them from several threads at once; _frames belongs to the main thread alone.
    /// </summary>
    private long _offMain;
    private long _handled;
    private long _fired;
    private long _frames;
    /// <summary>
    /// Serial of the reward request still waiting, or 0 for none; serials start at 1, so 0 is free
    /// to mean that. _pendingPopup follows the same rule.
    /// </summary>
    private int _pendingReward;
    private int _pendingPopup;
    private int _rewardSerial;
    private int _popupSerial;

    public HarnessResult Run()
    {
        _result = new HarnessResult("storm");
        var started = DateTime.UtcNow;
        var ads = new StormAds(Observe);
        using var session = GameSession.Start(new SessionOptions
        {
            Seed = options.Seed,
            Ads = ads,
            FrameSeconds = options.FrameSeconds,
        });
        var host = session.Host;
        var watch = new LogWatch(host.Log);
        // Taken before the first step, because Observe and Answered compare every caller's thread
        // with it.
        _mainThread = Environment.CurrentManagedThreadId;
        host.Step();
        // Looked up only after one step. Without the bridge the plug-in events have no target, so
        // the run ends here before any worker starts.
        if (Platforms.mi_platformSupport is not JavaProxy support)
        {
            _result.Fail("the support bridge was not created at the start");
            return _result;
        }
        var java = session.Platform.Java;
        var random = new Random(options.Seed);
        // With the defaults, 100,000 / 8 gives each worker 12,500 loop turns.
        int perThread = options.Events / options.Threads;
        long frameTicker = 0;
        var workers = new Thread[options.Threads];
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (int t = 0; t < workers.Length; t++)
        {
            // Each worker gets its own seed, since a Random must not be shared between threads:
            // seed 1 gives 7919, 7920 and so on. A large seed wraps around instead of throwing.
            int threadSeed = unchecked((options.Seed * 7919) + t);
            workers[t] = new Thread(() =>
            {
                var r = new Random(threadSeed);
                // The ticker starts at 0, so -1 lets the first burst begin without waiting for a
                // frame.
                long seenFrame = -1;
                int burst = 0;
                for (int i = 0; i < perThread; i++)
                {
                    // A few events a frame, so the storm lasts while the game plays on.
                    if (burst <= 0)
                    {
                        // Waits until the main loop has finished another frame. This ends only
                        // because that loop keeps stepping and counting while any worker is alive.
                        while (Volatile.Read(ref frameTicker) == seenFrame)
                            Thread.Yield();
                        seenFrame = Volatile.Read(ref frameTicker);
                        burst = 1 + r.Next(40);
                    }
                    burst--;
                    // Caught here because an exception that escapes a thread would end the whole
                    // process; queued, it becomes a failure in the result and the worker carries
                    // on.
                    try
                    {
                        FireOne(r, ads, java, support);
                        if (r.NextDouble() < 0.15)
                            FireOne(r, ads, java, support);
                    }
                    catch (Exception ex)
                    {
                        errors.Enqueue($"an event raised on thread {Environment.CurrentManagedThreadId} threw: {ex.GetType().Name}: {ex.Message}");
                    }
                    if (r.Next(8) == 0)
                        Thread.SpinWait(r.Next(2000));
                }
            })
            { IsBackground = true, Name = "storm-" + t };
        }
        foreach (var w in workers)
            w.Start();
        // The main thread has to keep playing frames while the workers live: each waits for the
        // ticker between its bursts.
        while (workers.Any(w => w.IsAlive))
        {
            Step(host, session, random, watch);
            Interlocked.Increment(ref frameTicker);
        }
        // The storm is over: late answers, one each, then the queue drains.
        Finish(host, session, watch, ads, java, support);
        // Read only after the workers have ended, so one pass empties the queue.
        while (errors.TryDequeue(out var e))
            _result.Fail(e);
        _result.Figure("seed", options.Seed);
        _result.Figure("threads", options.Threads);
        _result.Figure("events raised (duplicates included)", Interlocked.Read(ref _fired));
        _result.Figure("handler runs observed", Interlocked.Read(ref _handled));
        _result.Figure("handler runs off the main thread", Interlocked.Read(ref _offMain));
        _result.Figure("frames", _frames);
        _result.Figure("banners / interstitials made by the system", $"{ads.Banners.Length} / {ads.Interstitials.Length}");
        _result.Figure("rewarded requests / shown / answered once", $"{_rewardSerial} / {ads.Video.Shows} / {_rewardAnswers.Count(p => p.Value == 1)}");
        _result.Figure("pop-ups / answered once", $"{_popupSerial} / {_popupAnswers.Count(p => p.Value == 1)}");
        _result.Figure("log entries / errors", $"{watch.Entries} / {watch.Errors}");
        _result.Figure("seconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 1));
        return _result;
    }

    /// <summary>
    /// Called by the observers that StormAds subscribes to its events, on whatever thread raises
    /// them. Every off-thread run is counted, but only the one that brings the count to 1 is
    /// reported, so that a storm of them doesn't flood the result.
    /// </summary>
    private void Observe(string what)
    {
        Interlocked.Increment(ref _handled);
        if (Environment.CurrentManagedThreadId != _mainThread && Interlocked.Increment(ref _offMain) == 1)
            _result.Fail($"the handlers of \"{what}\" ran on thread {Environment.CurrentManagedThreadId}, not the main thread");
    }

    /// <summary>
    /// Raises one random event on the calling thread: three in ten go to a banner, two to an
    /// interstitial, three to the video, one to a pop-up answer and one to a quit answer. The
    /// target's Fire reduces kind to one of its own events.
    /// </summary>
    private void FireOne(Random r, StormAds ads, Desktop.StandIns.JavaBridge.DesktopJavaBridge java, JavaProxy support)
    {
        Interlocked.Increment(ref _fired);
        int kind = r.Next(1000);
        switch (r.Next(10))
        {
            case 0:
            case 1:
            case 2:
            {
                // A copy of the list, so the length tested is the length indexed even if the game
                // makes a banner meanwhile. With no banner yet, this turn raises nothing.
                var banners = ads.Banners;
                if (banners.Length > 0)
                    banners[r.Next(banners.Length)].Fire(kind);
                break;
            }
            case 3:
            case 4:
            {
                var inters = ads.Interstitials;
                if (inters.Length > 0)
                    inters[r.Next(inters.Length)].Fire(kind);
                break;
            }
            case 5:
            case 6:
            case 7:
                ads.Video.Fire(kind);
                break;
            case 8:
                java.CallProxy(support, "OnPopupsShow", r.Next(3) switch { 0 => 1, 1 => DesktopSupportPlugin.CancelCode, _ => 0 });
                break;
            default:
                // Back key or "continue": the quit dialog's answers that keep the game running.
                java.CallProxy(support, "OnAppTryQuit", r.Next(2) - 1);
                break;
        }
    }

    /// <summary>
    /// Plays one turn on the main thread: maybe asks for something, maybe answers a dialog, then
    /// steps the host and scans the log. Requests come before the step so that the frame can act on
    /// them.
    /// </summary>
    private void Step(Engine.Hosting.HeadlessHost host, GameSession session, Random random, LogWatch watch)
    {
        // The manager may be missing or destroyed at this point, and then no request is made in
        // this turn.
        var front = QuarnManager.mc_this;
        if (front is not null && Objects.IsAlive(front))
        {
            // One request of each kind at a time: a new request replaces the one that waits.
            if (Volatile.Read(ref _pendingReward) == 0 && random.Next(4) == 0)
                AskReward(front);
            if (Volatile.Read(ref _pendingPopup) == 0 && random.Next(6) == 0)
                AskPopup(front);
        }
        // Now and then the player answers the dialog on the screen: its answer leaves from a thread of its own.
        if (session.Runtime.Overlays.LastOrDefault(o => o.IsModal && !o.IsClosed) is DialogOverlay dialog && random.Next(3) == 0)
        {
            if (random.Next(2) == 0)
                host.PressKey(KeyCode.Escape);
            else
            {
                var r = dialog.ButtonRect(random.Next(dialog.Buttons.Count));
                // Taps the button's centre: a rectangle at (100, 40) sized 80 by 20 is tapped at
                // (140, 50). The tap counts as two frames.
                host.Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
                _frames += 2;
            }
        }
        host.Step();
        _frames++;
        if (watch.Scan() is string problem)
            _result.Fail(problem);
    }

    private void AskReward(QuarnManager front)
    {
        int serial = ++_rewardSerial;
        // Set before the call, so that an answer given within RewardShow itself still finds its
        // serial here and frees the slot. AskPopup keeps the same order.
        _pendingReward = serial;
        // Key and value both carry the serial, so request 7 must come back with "k7" and "v7"; an
        // answer meant for another request shows up as a mismatch.
        front.RewardShow((rewarded, key, value) => Answered(_rewardAnswers, serial, "rewarded request", key == "k" + serial && value == "v" + serial, ref _pendingReward), "k" + serial, "v" + serial);
    }

    private void AskPopup(QuarnManager front)
    {
        int serial = ++_popupSerial;
        _pendingPopup = serial;
        front.PopupsShow((param, code) => Answered(_popupAnswers, serial, "pop-up", param == "p" + serial, ref _pendingPopup), "p" + serial, "Storm", "A pop-up in the storm", "Yes", "No");
    }

    /// <summary>
    /// Tallies one answer and reports a wrong thread, foreign parameters or a repeat. These checks
    /// are independent, so one answer can fail several of them.
    /// </summary>
    private void Answered(Dictionary<int, int> answers, int serial, string what, bool echoes, ref int pending)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            _result.Fail($"{what} {serial} was answered off the main thread");
        if (!echoes)
            _result.Fail($"{what} {serial} was answered with another request's parameters");
        int n = answers.GetValueOrDefault(serial) + 1;
        answers[serial] = n;
        if (n > 1)
            _result.Fail($"{what} {serial} was answered {n} times");
        // Only the request that is waiting frees the slot: a repeated answer to request 3 while
        // request 4 waits leaves 4 pending.
        if (pending == serial)
            pending = 0;
    }

    /// <summary>
    /// Must run after the workers have ended. It raises the last events, gives the game frames to
    /// deal with them and only then looks for unanswered serials.
    /// </summary>
    private void Finish(Engine.Hosting.HeadlessHost host, GameSession session, LogWatch watch, StormAds ads, Desktop.StandIns.JavaBridge.DesktopJavaBridge java, JavaProxy support)
    {
        // Raised from a separate thread, as in the storm, so these events too must find their way
        // to the main thread.
        var late = new Thread(() =>
        {
            // For the video, 4 is the reward and 5 the close; the second close is a deliberate
            // duplicate.
            ads.Video.Fire(4);
            ads.Video.Fire(5);
            ads.Video.Fire(5);
            java.CallProxy(support, "OnPopupsShow", 0);
            java.CallProxy(support, "OnPopupsShow", 1);
            foreach (var i in ads.Interstitials)
                i.Fire(3);
            foreach (var b in ads.Banners)
                b.Fire(3);
        });
        late.Start();
        // Waiting here means that all late events have been raised before the first draining
        // frame.
        late.Join();
        // At the default frame length, 40 frames are 10 game seconds.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            _frames++;
            if (watch.Scan() is string problem)
                _result.Fail(problem);
        }
        // Looks only for missing answers, since Answered has already reported any repeats.
        for (int s = 1; s <= _rewardSerial; s++)
        {
            if (_rewardAnswers.GetValueOrDefault(s) == 0)
                _result.Fail($"rewarded request {s} was never answered");
        }
        for (int s = 1; s <= _popupSerial; s++)
        {
            if (_popupAnswers.GetValueOrDefault(s) == 0)
                _result.Fail($"pop-up {s} was never answered");
        }
        if (session.Runtime.MainThread.Outstanding != 0)
            _result.Fail("work handed to other threads never finished");
    }
}
