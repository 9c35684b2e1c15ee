using Desktop.Cli;
using Desktop.Hosting;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;
using Game.Platform;
using Desktop.Files;

namespace Desktop.Replay;

/// <summary>
/// Records a run, or plays a replay back, as the outermost frame input (the last extension installed). Every run records (for a crash replay);
/// with --record the replay is written at the end. A playback puts each recorded frame's time, size and input
/// in place of the live ones, and compares what the run shows after every frame with the recorded checks.
/// What a run shows: the log lines written while frames run, the analytics events and the progress record.
/// </summary>
public sealed class ReplaySession : IHostExtension
{
    /// <summary>A run without --record keeps at most this much for a crash replay (many hours of play).</summary>
    public const int CrashReplayMaxBytes = 8 * 1024 * 1024;

    private readonly ReplayEncoder? _encoder;
    private readonly ReplayRun _run;
    private readonly string? _recordPath;
    private readonly ReplayFile? _playing;
    private bool _framesStarted;
    private bool _overCap;
    private long _logLines;
    private ulong _logSum = Fnv.Start;
    private long _analyticsEvents;
    private ulong _analyticsSum = Fnv.Start;
    private ulong _recordSum = Fnv.Start;
    private string? _lastRecord;
    private ReplayState _lastChecked = ReplayState.Empty;
    private int _nextCheck;
    private long _pausesSeen;
    private int _nextPause;
    private ReplayState _expected = ReplayState.Empty;

    private ReplaySession(ReplayRun run, string? recordPath, ReplayFile? playing)
    {
        _run = run;
        _recordPath = recordPath;
        _playing = playing;
        if (playing is null)
            _encoder = new ReplayEncoder();
    }

    /// <summary>A session that records the run (to the --record file at the end, or only for a crash replay).</summary>
    public static ReplaySession Recording(DesktopOptions options, string? startSettings) =>
        new(ReplayRun.From(options, startSettings), options.Record, null);

    public static ReplaySession Playing(ReplayFile replay) => new(replay.Run, null, replay);

    public bool IsPlaying => _playing is not null;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>During a playback: the first frame that did not show what was recorded, and how; null while all agree.</summary>
    public (long Frame, string What)? FirstDifference { get; private set; }

    public ReplayState State => new(_logLines, _logSum, _analyticsEvents, _analyticsSum, _recordSum);

    public void Install(HostContext context)
    {
        if (context.Log is LogFileSink sink)
            sink.LineWritten += OnLogLine;
        if (AnalyticsSdk.Current is IAnalyticsSdk analytics)
            AnalyticsSdk.Current = new ObservedAnalytics(analytics, OnAnalytics);
    }

    public IFrameInput Decorate(HostContext context, IFrameInput inner) => new Seam(inner, this);

    /// <summary>Where the replay sees each frame: after every other input wrote it, and first once it is stepped.</summary>
    private sealed class Seam(IFrameInput inner, ReplaySession session) : FrameInputDecorator(inner)
    {
        public override float BeforeStep(EngineRuntime runtime, InputFrame input) => session.TakeFrame(runtime, input, Inner.BeforeStep(runtime, input));

        public override void AfterStep(EngineRuntime runtime)
        {
            session.CheckFrame();
            Inner.AfterStep(runtime);
        }
    }

    private float TakeFrame(EngineRuntime runtime, InputFrame input, float seconds)
    {
        _framesStarted = true;
        Frames++;
        if (_playing is not null)
            return PlayFrame(runtime, input, seconds);
        if (_encoder is not null && !_overCap)
        {
            if (_recordPath is null && _encoder.Length > CrashReplayMaxBytes)
            {
                _overCap = true;
                Log.Info($"This run has passed {CrashReplayMaxBytes / (1024 * 1024)} MB of replay; no crash replay is kept from here on.");
            }
            else if (Frames > ReplayFormat.MaxFrames)
            {
                _overCap = true;
                Log.Warning($"This run has passed {ReplayFormat.MaxFrames} frames, the most a replay holds; it is not recorded from here on.");
            }
            else
            {
                // Going to the background reaches the components (the ad layer hears it), so it is part of the run.
                if (runtime.Pauses != _pausesSeen)
                {
                    _pausesSeen = runtime.Pauses;
                    _encoder.AddPause(resumed: !runtime.IsPaused);
                }
                _encoder.Add(seconds, runtime.WindowWidth, runtime.WindowHeight, input);
            }
        }
        return seconds;
    }

    private void CheckFrame()
    {
        if (StoredSettings.HasKey(Game.C_Locking.mk_db))
        {
            string record = StoredSettings.GetString(Game.C_Locking.mk_db);
            if (!ReferenceEquals(record, _lastRecord))
            {
                _lastRecord = record;
                _recordSum = Fnv.AddLine(Fnv.Start, record);
            }
        }
        var state = State;
        if (_playing is not null)
        {
            Compare(state);
            return;
        }
        if (state != _lastChecked && !_overCap)
        {
            _lastChecked = state;
            _encoder!.AddCheck(state);
        }
    }

    /// <summary>The replay of the run so far, or null when it was not kept (playing back, or past the crash limit).</summary>
    public byte[]? ReplayBytes() => _encoder is not null && !_overCap ? _encoder.ToFile(_run) : null;

    /// <summary>At the end of a recorded run: writes the --record file (as safely as the settings); returns a problem in one line, or null.</summary>
    public string? SaveRecording(string dataFolder)
    {
        if (_recordPath is null)
            return null;
        if (ReplayBytes() is not byte[] bytes)
            return $"The run was longer than a replay holds ({ReplayFormat.MaxFrames} frames); \"{_recordPath}\" was not written.";
        try
        {
            OutputFile.Write("--record", _recordPath, OutputKind.Replay, dataFolder, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The replay \"{_recordPath}\" cannot be written: {ex.Message}";
        }
    }

    /// <summary>After a playback: the differences the frames did not show (a run that ended early).</summary>
    public void FinishPlayback()
    {
        if (_playing is null || FirstDifference is not null)
            return;
        if (Frames < _playing.Frames.Count)
            FirstDifference = (Frames + 1, $"the run ended after {Frames} frames where the recording has {_playing.Frames.Count}");
    }

    private float PlayFrame(EngineRuntime runtime, InputFrame input, float seconds)
    {
        var frames = _playing!.Frames;
        if (Frames > frames.Count)
            return seconds;
        bool closing = input.CloseRequested;
        var pauses = _playing.Pauses;
        while (_nextPause < pauses.Count && pauses[_nextPause].Frame == Frames - 1)
        {
            runtime.SetPaused(true);
            if (pauses[_nextPause++].Resumed)
                runtime.SetPaused(false);
        }
        var frame = frames[(int)(Frames - 1)];
        frame.ApplyTo(input);
        // Closing the window ends a playback in a window early.
        input.CloseRequested |= closing;
        runtime.SetWindowSize(frame.Width, frame.Height);
        return frame.Seconds;
    }

    private void Compare(ReplayState state)
    {
        var checks = _playing!.Checks;
        while (_nextCheck < checks.Count && checks[_nextCheck].Frame <= Frames)
            _expected = checks[_nextCheck++].State;
        if (FirstDifference is null && state != _expected)
            FirstDifference = (Frames, state.DescribeDifference(_expected));
    }

    private void OnLogLine(string line)
    {
        // The window's own lines (minimised, fullscreen) are not the run's: a headless playback has no window.
        if (!_framesStarted || HostLog.IsWriting)
            return;
        _logLines++;
        _logSum = Fnv.AddLine(_logSum, line);
    }

    private void OnAnalytics(string line)
    {
        _analyticsEvents++;
        _analyticsSum = Fnv.AddLine(_analyticsSum, line);
    }
}
