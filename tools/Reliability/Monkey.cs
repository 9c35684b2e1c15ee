/*
 * Plays the game headlessly with seeded random input and checks its rules after each frame. Run
 * shares the frame budget over the fill plans and calls RunOnce for one session after another. In
 * a session the BeforeFrame hook calls Drive, which advances the current gesture (an iterator that
 * yields once per frame) and now and then asks for a reward; CheckFrame then inspects the log, the
 * screen state, the record and the stars. The table of owed rewards links both sides: the reward
 * callback takes entries out, and the end of a plan's share waits for it to empty. A failure ends
 * the session and the loops around it.
 */
using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.Support;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Threading;
using Game;
using Game.Ads;

namespace Reliability;

public sealed class MonkeyOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Headless frames in all, shared out over the fill plans.</summary>
    public long Frames { get; init; } = 1_000_000;

    /// <summary>
    /// Run divides by the count of this list, so it must hold at least one plan. The order matters
    /// too, because a plan's index goes into RunSeed.
    /// </summary>
    public IReadOnlyList<AdFillPlan> FillPlans { get; init; } = Enum.GetValues<AdFillPlan>();

    /// <summary>Frames between rewarded requests through the front door, at most (a random share of it).</summary>
    public int RewardEveryFrames { get; init; } = 1500;

    /// <summary>A token given to the ads account; it must never reach the log.</summary>
    public string Secret { get; init; } = "tok-MONKEY-7f3a9c";
}

/// <summary>
/// A seeded monkey: random taps, drags, holds and escape presses on every screen and on the ads and dialogs
/// over it, under every fill plan. After every frame: the screen state is one of the four; the record is
/// valid and only moves forward; no exception in the log; at most 54 stars live and each gone 2.1 s after it
/// appeared; every rewarded request answered once. A failure names the seed and the frame to replay it.
/// </summary>
public sealed class Monkey(MonkeyOptions options)
{
    private const int MaxStars = 54;
    private const double StarLife = C_Star.mk_lifeSeconds;

    /// <summary>
    /// Tracked stars with the game time at which CheckStars first saw each. Cleared for each
    /// session, whose objects are its own.
    /// </summary>
    private readonly Dictionary<SceneObject, double> _stars = [];
    /// <summary>
    /// Answers counted by serial. Serials run on across sessions and entries stay, so a second
    /// answer is noticed even after the request has left _rewardAsked.
    /// </summary>
    private readonly Dictionary<int, int> _rewardAnswers = [];
    /// <summary>
    /// Requests still owed an answer, with the game time of asking. This decides when draining may
    /// end and whether a dialog's exit may be chosen.
    /// </summary>
    private readonly Dictionary<int, double> _rewardAsked = [];
    private HarnessResult _result = null!;
    /// <summary>
    /// Renewed from RunSeed for each session. The order and number of draws make up the replay: one
    /// draw added or removed shifts the choices after it.
    /// </summary>
    private Random _random = null!;
    private IEnumerator<object?>? _gesture;
    /// <summary>
    /// Frames over all plans and sessions, never reset; plan ends, reward times and failure
    /// messages are all measured on it.
    /// </summary>
    private long _globalFrame;
    private int _rewardSerial;
    private long _nextReward;
    /// <summary>
    /// The record at the last check. It is null when a session starts, so the first record seen
    /// there is not counted as a finished item.
    /// </summary>
    private string? _lastRecord;
    private AdFillPlan _plan;
    private int _run;

    // Figures.
    private long _taps, _drags, _holds, _escapes, _dialogTaps, _adTaps, _runs, _itemsFinished, _bursts, _starsSeen, _maxLive;
    private long _rewardRequests, _rewardAnswered, _rewarded;
    private readonly Dictionary<C_Enums.Scena, long> _framesIn = [];

    public HarnessResult Run()
    {
        _result = new HarnessResult("monkey");
        var started = DateTime.UtcNow;
        // Integer division drops the remainder: 10 frames over 4 plans give 2 each. With fewer
        // frames than plans the quotient is 0, and Max still gives each plan one frame.
        long perPlan = Math.Max(1, options.Frames / options.FillPlans.Count);
        for (int p = 0; p < options.FillPlans.Count && _result.FailureCount == 0; p++)
        {
            _plan = options.FillPlans[p];
            // One store per plan: a restart within the plan goes on with the saved record, while
            // the next plan begins without one.
            var settings = new MemorySettingsStore();
            // Counted from where the last plan really stopped, so frames spent draining come on
            // top of the total and are not taken from this plan.
            long planEnd = _globalFrame + perPlan;
            _run = 0;
            while (_globalFrame < planEnd && _result.FailureCount == 0)
            {
                RunOnce(settings, planEnd);
                _run++;
            }
        }
        _result.Figure("seed", options.Seed);
        _result.Figure("fill plans", string.Join(", ", options.FillPlans.Select(AdFillPlans.NameOf)));
        _result.Figure("frames", _globalFrame);
        _result.Figure("frames per screen", string.Join(", ", _framesIn.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        _result.Figure("runs (restarts after the quit dialog's exit)", _runs);
        _result.Figure("taps / drags / holds / escapes", $"{_taps} / {_drags} / {_holds} / {_escapes}");
        _result.Figure("taps on dialogs / on ads", $"{_dialogTaps} / {_adTaps}");
        _result.Figure("record advances (items finished for the first time)", _itemsFinished);
        _result.Figure("star bursts / stars / most live at once", $"{_bursts} / {_starsSeen} / {_maxLive}");
        _result.Figure("rewarded requests / answered / rewarded", $"{_rewardRequests} / {_rewardAnswered} / {_rewarded}");
        _result.Figure("seconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 1));
        return _result;
    }

    /// <summary>
    /// Differs by seed, plan and restart; unchecked lets a large seed wrap round. Seed 1 with the
    /// first plan gives 1,000,003, its first restart 1,104,732, and the second plan's first session
    /// 1,007,922.
    /// </summary>
    private int RunSeed => unchecked((options.Seed * 1_000_003) + (Array.IndexOf([.. options.FillPlans], _plan) * 7919) + (_run * 104_729));

    private void RunOnce(MemorySettingsStore settings, long planEnd)
    {
        _runs++;
        // A record finished in an earlier run starts over, so the monkey keeps finding items to play.
        if (settings.Values.GetValueOrDefault(C_Locking.mk_db) == Checks.CompleteRecord)
            settings.Save(new Dictionary<string, string>());
        _lastRecord = null;
        _stars.Clear();
        _gesture = null;
        _random = new Random(RunSeed);
        // Next returns 0 to one less than its argument, so with the default of 1500 the first
        // request falls due 1 to 1500 frames ahead.
        _nextReward = _globalFrame + 1 + _random.Next(options.RewardEveryFrames);
        using var session = GameSession.Start(new SessionOptions
        {
            Seed = RunSeed,
            FillPlan = _plan,
            Settings = settings,
            Scenes = new SecretSceneSource(options.Secret),
        });
        var host = session.Host;
        var watch = new LogWatch(host.Log);
        watch.Secrets.Add(options.Secret);
        host.BeforeFrame = (runtime, input) => Drive(session, input);
        bool draining = false;
        long drainUntil = 0;
        while (!host.Runtime.QuitRequested && _result.FailureCount == 0)
        {
            if (!draining && _globalFrame >= planEnd)
            {
                // The end of the plan's share: stop the random input, close what is up and let every answer come.
                draining = true;
                // A ceiling of 120 s of game time, about 7200 frames at 60 a second. Without it a
                // lost answer would keep the loop running for ever.
                drainUntil = _globalFrame + (long)(120f / host.FrameSeconds);
                _gesture = null;
            }
            // With no answer owed, the session ends in the same pass that began the draining,
            // without another frame.
            if (draining && (_rewardAsked.Count == 0 || _globalFrame >= drainUntil))
                break;
            // Copied into a field because Drive reads it while Step is running.
            _draining = draining;
            host.Step();
            _globalFrame++;
            CheckFrame(session, watch);
        }
        // After another failure the session was cut short and answers had no time to come, so owed
        // requests count as lost only when all else held.
        if (_result.FailureCount == 0)
        {
            foreach (var (serial, asked) in _rewardAsked)
                Fail($"rewarded request {serial} (asked at {asked:0.00} s) was never answered");
        }
        _rewardAsked.Clear();
    }

    private bool _draining;

    /// <summary>
    /// Records the failure without throwing, so the checks of the current frame still finish and
    /// may add more; the loops stop when they next test FailureCount. The replay needs the frame
    /// total as well as the seed, since it sets each plan's share.
    /// </summary>
    private void Fail(string message) =>
        _result.Fail($"seed {options.Seed}, plan {AdFillPlans.NameOf(_plan)}, run {_run}, frame {_globalFrame}: {message} "
            + $"(replay: monkey --seed {options.Seed} --count {options.Frames})");

    /// <summary>
    /// Called once _globalFrame has been raised, so a failure in the very first frame is reported
    /// as frame 1.
    /// </summary>
    private void CheckFrame(GameSession session, LogWatch watch)
    {
        var runtime = session.Runtime;
        if (watch.Scan() is string logProblem)
            Fail(logProblem);
        var controller = session.Controller;
        if (controller is not null)
        {
            var state = controller.me_scena;
            if (!Enum.IsDefined(state))
                Fail($"the screen state is {(int)state}, not one of the four");
            _framesIn[state] = _framesIn.GetValueOrDefault(state) + 1;
        }
        // While the key is missing _lastRecord keeps its value, so a record that comes back is
        // compared with the one before the gap.
        if (StoredSettings.HasKey(C_Locking.mk_db))
        {
            var record = StoredSettings.GetString(C_Locking.mk_db);
            if (record != _lastRecord)
            {
                // RecordStep returns null for an allowed step and otherwise the text of the
                // problem. An allowed step counts as a finished item only when this session has
                // already seen a record.
                if (Checks.RecordStep(_lastRecord, record) is string problem)
                    Fail(problem);
                else if (_lastRecord is not null)
                    _itemsFinished++;
                // Taken over after a bad step too, so one wrong record is not reported again in
                // each later frame.
                _lastRecord = record;
            }
        }
        CheckStars(runtime);
    }

    /// <summary>
    /// Finds new stars by comparing the scene with _stars, then goes through _stars for those
    /// destroyed or overdue.
    /// </summary>
    private void CheckStars(EngineRuntime runtime)
    {
        double now = runtime.GameTime;
        int live = 0;
        foreach (var o in runtime.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<C_Star>() is null)
                continue;
            live++;
            if (!_stars.ContainsKey(o))
            {
                // A star found while none is tracked opens a burst. The others of that frame find
                // the table filled, so 54 new stars make one burst; a burst that begins before the
                // last one has gone is not counted apart.
                if (_stars.Count == 0)
                    _bursts++;
                _stars[o] = now;
                _starsSeen++;
            }
        }
        _maxLive = Math.Max(_maxLive, live);
        if (live > MaxStars)
            Fail($"{live} stars are live at once");
        if (_stars.Count == 0)
            return;
        // Destroyed stars are gathered here and removed after the loop, so the dictionary does not
        // change while it is walked; the list is only made when there is one to remove.
        List<SceneObject>? gone = null;
        foreach (var (star, born) in _stars)
        {
            if (star.IsDestroyed)
                (gone ??= []).Add(star);
            // Seen first the frame after it was made; it starts (and counts its 2.1 s) one frame later.
            else if (now - born > StarLife + (2.5 * runtime.FrameSeconds))
                Fail($"a star made at {born:0.000} s is still there at {now:0.000} s");
        }
        if (gone is not null)
        {
            foreach (var s in gone)
                _stars.Remove(s);
        }
    }

    private void Drive(GameSession session, InputFrame input)
    {
        var runtime = session.Runtime;
        // No new request is made while draining, as it would keep the table of owed answers from
        // emptying.
        if (!_draining && _globalFrame >= _nextReward)
        {
            _nextReward = _globalFrame + 1 + _random.Next(options.RewardEveryFrames);
            AskForReward(runtime);
        }
        // A finished gesture makes MoveNext return false. The next one is then picked and its
        // first step run at once, so its touch goes down in this frame and not one later.
        if (_gesture is null || !_gesture.MoveNext())
        {
            _gesture = (_draining ? CloseWhatIsUp(session, input) : NextGesture(session, input)).GetEnumerator();
            _gesture.MoveNext();
        }
    }

    private void AskForReward(EngineRuntime runtime)
    {
        // Without a live front door this turn is skipped; Drive has already drawn the frame of the
        // next try.
        var front = QuarnManager.mc_this;
        if (front is null || !Objects.IsAlive(front))
            return;
        int serial = ++_rewardSerial;
        string key = "key" + serial;
        string value = "value" + serial;
        _rewardRequests++;
        // Entered before RewardShow is called, so an answer given inside that call still finds its
        // entry to remove.
        _rewardAsked[serial] = runtime.GameTime;
        front.RewardShow((rewarded, k, v) =>
        {
            if (!MainThread.IsMainThread)
                Fail($"rewarded request {serial} was answered off the main thread");
            // The serial is part of both strings, so request 7 must get back "key7" and "value7";
            // an answer meant for another request shows up here.
            if (k != key || v != value)
                Fail($"rewarded request {serial} was answered with \"{k}\"/\"{v}\" instead of \"{key}\"/\"{value}\"");
            int n = _rewardAnswers.GetValueOrDefault(serial) + 1;
            _rewardAnswers[serial] = n;
            // Only the first answer goes into the figures, so the answered count cannot exceed the
            // number of requests.
            if (n > 1)
                Fail($"rewarded request {serial} was answered {n} times");
            else
            {
                _rewardAnswered++;
                if (rewarded)
                    _rewarded++;
            }
            _rewardAsked.Remove(serial);
        }, key, value);
    }

    /// <summary>
    /// The only source of gestures while draining: one tap on the last open modal in the list, then
    /// a fresh look. With no modal, or one that has no close button, it waits a frame and looks
    /// again.
    /// </summary>
    private IEnumerable<object?> CloseWhatIsUp(GameSession session, InputFrame input)
    {
        var modal = session.Runtime.Overlays.LastOrDefault(o => o.IsModal && !o.IsClosed);
        if (modal is DialogOverlay dialog)
        {
            // Continue, never exit, so the run lives until every answer is in.
            int index = Math.Max(0, dialog.Buttons.Select(b => b.Code).ToList().IndexOf(0));
            // If no button has code 0, IndexOf gives -1 and Max turns that into 0, the first
            // button.
            return Tap(input, Centre(dialog.ButtonRect(index)));
        }
        if (modal?.CloseButton is RectF close)
            return Tap(input, Centre(close));
        return Idle(1);
    }

    /// <summary>
    /// One roll serves all the cases, each taking its slice from what is left. With no modal: 5%
    /// escape, 5% idle, 15% tap anywhere, 8% hold; then on the equip screen 52% piece drags and 15%
    /// taps on targets, elsewhere 12% drags and 55% taps on targets.
    /// </summary>
    private IEnumerable<object?> NextGesture(GameSession session, InputFrame input)
    {
        var runtime = session.Runtime;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        var modal = runtime.Overlays.LastOrDefault(o => o.IsModal && !o.IsClosed);
        double roll = _random.NextDouble();
        if (roll < 0.05)
        {
            _escapes++;
            // This method is no iterator, so the key is pressed now, in the current frame; the
            // idle frames only space out what follows.
            input.PressKey(KeyCode.Escape);
            return Idle(1 + _random.Next(3));
        }
        if (roll < 0.1)
            return Idle(1 + _random.Next(60));
        // A second draw sends seven in ten of the remaining gestures to the modal. The others go
        // on to the cases below, so the scene also gets input while it is covered.
        if (modal is not null && _random.NextDouble() < 0.7)
            return OnModal(modal, input, w, h);
        if (roll < 0.25)
        {
            _taps++;
            return Tap(input, RandomPoint(w, h));
        }
        if (roll < 0.33)
        {
            _holds++;
            return Hold(input, RandomTarget(session) ?? RandomPoint(w, h), 10 + _random.Next(110));
        }
        var controller = session.Controller;
        if (controller?.me_scena == C_Enums.Scena.equip && roll < 0.85)
            return DragPiece(controller, input, w, h);
        if (roll < 0.45)
        {
            _drags++;
            return Drag(input, RandomTarget(session) ?? RandomPoint(w, h), RandomPoint(w, h), 2 + _random.Next(30));
        }
        _taps++;
        return Tap(input, RandomTarget(session) ?? RandomPoint(w, h));
    }

    private IEnumerable<object?> OnModal(Engine.Gui.Overlay modal, InputFrame input, int w, int h)
    {
        if (modal is DialogOverlay dialog && dialog.Buttons.Count > 0)
        {
            _dialogTaps++;
            int index = _random.Next(dialog.Buttons.Count);
            // Exit only when no rewarded answer is still owed, so a quit never hides a lost answer.
            if (dialog.Buttons[index].Code > 0 && _rewardAsked.Count > 0)
                index = Math.Max(0, dialog.Buttons.Select(b => b.Code).ToList().IndexOf(0));
            return _random.NextDouble() < 0.8 ? Tap(input, Centre(dialog.ButtonRect(index))) : Tap(input, RandomPoint(w, h));
        }
        // Now and then a video is watched to its end, so rewards are given too.
        if (modal is TestAdOverlay { Kind: TestAdKind.RewardedVideo } && _random.NextDouble() < 0.4)
            return Idle(200 + _random.Next(300));
        // Counts taps at any modal that is not a dialog with buttons, wherever they land.
        _adTaps++;
        // With a close button 60% of these taps go to it; on an ad the remaining 40% split evenly
        // between its bounds and the whole screen.
        if (modal.CloseButton is RectF close && _random.NextDouble() < 0.6)
            return Tap(input, Centre(close));
        if (modal is TestAdOverlay ad && _random.NextDouble() < 0.5)
        {
            var b = ad.Bounds;
            return Tap(input, new Vector2(b.X + (float)(_random.NextDouble() * b.Width), b.Y + (float)(_random.NextDouble() * b.Height)));
        }
        return Tap(input, RandomPoint(w, h));
    }

    private IEnumerable<object?> DragPiece(C_Menu controller, InputFrame input, int w, int h)
    {
        _drags++;
        var card = controller.mc_locations.f_GetItemSelected();
        // Only pieces with an enabled PickBox are candidates; when none is left the gesture
        // becomes a drag between two random points.
        var pieces = card.ml_extraItemChild.Where(p => p.mh_transItemChild.SceneObject.GetComponent<PickBox>() is { Enabled: true }).ToList();
        if (pieces.Count == 0)
            return Drag(input, RandomPoint(w, h), RandomPoint(w, h), 2 + _random.Next(20));
        var piece = pieces[_random.Next(pieces.Count)];
        var from = ScreenOf(piece.mh_transItemChild.Position);
        var place = ScreenOf(card.Transform.Position + piece.m_oneTwoPos);
        // About two drags in three end within 25 units per axis of the piece's place on the card,
        // so items do get finished; the others end anywhere on the screen.
        var to = _random.NextDouble() < 0.65 ? place + RandomOffset(25f) : RandomPoint(w, h);
        return Drag(input, from + RandomOffset(8f), to, 2 + _random.Next(25));
    }

    /// <summary>The centre of something the scene lets the player pick, or null.</summary>
    private Vector2? RandomTarget(GameSession session)
    {
        var picks = new List<Vector3>();
        foreach (var o in session.Runtime.Objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<PickBox>() is { Enabled: true } box)
                picks.Add(box.Transform.Position);
        }
        // With no target or no main camera the result is null, and the callers use RandomPoint
        // instead.
        if (picks.Count == 0 || Camera.Main is null)
            return null;
        return ScreenOf(picks[_random.Next(picks.Count)]) + RandomOffset(10f);
    }

    private Vector2 RandomPoint(int w, int h) => new((float)(_random.NextDouble() * w), (float)(_random.NextDouble() * h));

    /// <summary>
    /// Each axis is drawn by itself, so the offset lies in a square: a radius of 8 gives -8 to 8 on
    /// both.
    /// </summary>
    private Vector2 RandomOffset(float r) => new((float)((_random.NextDouble() * 2) - 1) * r, (float)((_random.NextDouble() * 2) - 1) * r);

    /// <summary>
    /// Gives the screen's origin when there is no main camera.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world) => Camera.Main?.WorldToScreenPoint(world) ?? Vector2.Zero;

    private static Vector2 Centre(RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    private static IEnumerable<object?> Idle(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
    }

    /// <summary>
    /// Lasts two frames, down and up. Being an iterator, it writes nothing to the input until Drive
    /// steps it.
    /// </summary>
    private static IEnumerable<object?> Tap(InputFrame input, Vector2 at)
    {
        input.TouchPosition = at;
        input.TouchDown = true;
        input.TouchHeld = true;
        yield return null;
        input.TouchHeld = false;
        input.TouchUp = true;
        yield return null;
    }

    /// <summary>
    /// Takes two frames more than asked, one for the press and one for the release, all at the same
    /// point.
    /// </summary>
    private static IEnumerable<object?> Hold(InputFrame input, Vector2 at, int frames)
    {
        input.TouchPosition = at;
        input.TouchDown = true;
        input.TouchHeld = true;
        yield return null;
        for (int i = 0; i < frames; i++)
        {
            input.TouchHeld = true;
            yield return null;
        }
        input.TouchHeld = false;
        input.TouchUp = true;
        yield return null;
    }

    /// <summary>
    /// The touch moves in equal steps and is on the target in the last held frame, before the
    /// release. With 4 frames it stands at 0.25, 0.5, 0.75 and 1 of the way; without the float cast
    /// the fraction would be 0 until the last step.
    /// </summary>
    private static IEnumerable<object?> Drag(InputFrame input, Vector2 from, Vector2 to, int frames)
    {
        input.TouchPosition = from;
        input.TouchDown = true;
        input.TouchHeld = true;
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            input.TouchHeld = true;
            input.TouchPosition = Vector2.Lerp(from, to, i / (float)frames);
            yield return null;
        }
        input.TouchHeld = false;
        input.TouchUp = true;
        yield return null;
    }
}
