using Desktop.Assets;
using Desktop.Focus;
using Desktop.Hosting;
using Desktop.StandIns.TestAds;
using Desktop.Tests.Replay;
using Desktop.Tests.Support;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.Tests.Focus;

/// <summary>When the assembly screen's hint comes, on game time, from what the screen shows and the input of each frame.</summary>
public sealed class HintClockTests
{
    private const double Step = 0.1;

    // A frame of the script: the assembly screen is up, pieces waiting, one held, the touch went up, any input.
    public readonly record struct Frame(bool Assembly, int Waiting, bool Holding, bool TouchUp, bool Input);

    public static TheoryData<string, Func<double, Frame>, double, string> Scripts => new()
    {
        { "a child sitting still: every 10 s after the last hint ended", t => new(true, 3, false, false, false), 40, "10.0 W, 22.0 W, 34.0 W" },
        { "input at 8 s: 5 s still after it", t => new(true, 3, false, false, Near(t, 8)), 20, "13.0 W" },
        { "a piece placed at 6 s: 10 s after it", t => new(true, t >= 6 ? 2 : 3, false, false, false), 20, "16.0 W" },
        { "refused twice in a row: at once, then the wait from the hint's end", t => Drops(t, [1.5, 2.5]), 20, "2.5 R, 14.5 W" },
        { "refused, placed, refused: no hint for the refusals", t => Drops(t, [1.5, 3.5], placedAt: 2.5), 20, "12.5 W" },
        { "off the assembly screen a while: the wait starts again on return", t => new(t is < 5 or >= 7, 3, false, false, false), 20, "17.0 W" },
        { "nothing left to place: no hint", t => new(true, 0, false, false, false), 30, "" },
        { "never on the assembly screen: no hint", t => new(false, 3, false, false, false), 30, "" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_hint_begins_after_a_wait_without_progress_and_input_or_at_once_after_two_refusals(string script, Func<double, Frame> frames, double seconds, string begins)
    {
        _ = script;
        var clock = new HintClock();
        var seen = new List<string>();
        for (int i = 0; i * Step <= seconds; i++)
        {
            double t = Math.Round(i * Step, 3);
            var f = frames(t);
            if (clock.Update(t, f.Assembly, f.Waiting, f.Holding, f.TouchUp, f.Input))
                seen.Add(FormattableString.Invariant($"{t:F1} {(clock.Showing == HintReason.Refused ? 'R' : 'W')}"));
        }
        Assert.Equal(begins, string.Join(", ", seen));
    }

    [Fact]
    public void A_hint_lasts_two_seconds_swelling_up_and_back_and_a_placed_piece_ends_it_at_once()
    {
        var clock = new HintClock();
        for (int i = 0; i <= 100; i++)
            clock.Update(i * Step, true, 3, false, false, false);
        Assert.Equal(HintReason.Waiting, clock.Showing);
        clock.Update(11.0, true, 3, false, false, false);
        Assert.Equal(0.5f, clock.Progress(11.0), 2);
        clock.Update(11.9, true, 3, false, false, false);
        Assert.Equal(HintReason.Waiting, clock.Showing);
        clock.Update(12.1, true, 3, false, false, false);
        Assert.Equal(HintReason.None, clock.Showing);

        for (int i = 121; i <= 222; i++)
            clock.Update(i * Step, true, 3, false, false, false);
        Assert.Equal(HintReason.Waiting, clock.Showing);
        clock.Update(22.3, true, 2, false, false, true);
        Assert.Equal(HintReason.None, clock.Showing);
        Assert.Equal(0f, clock.Progress(22.3));
    }

    private static bool Near(double t, double at) => Math.Abs(t - at) < Step / 2;

    // A piece is held for half a second before each drop and let go at the drop; a placement takes one off the waiting.
    private static Frame Drops(double t, double[] drops, double placedAt = double.PositiveInfinity)
    {
        bool holding = drops.Any(d => t > d - 0.5 - (Step / 2) && t < d - (Step / 2));
        bool up = drops.Any(d => Near(t, d));
        return new Frame(true, t >= placedAt - (Step / 2) ? 2 : 3, holding, up, holding || up);
    }
}

/// <summary>
/// The hint in whole runs of the program: a slow child (the scripted player, held still for a while on each assembly
/// screen, and its first two drags there ending on the panel, where they are refused) sees hints of both kinds, and
/// whether the hint is drawn or not, the progress, analytics, log and ad requests are the same; the run's replay,
/// played back with the hint drawn, verifies.
/// </summary>
[Collection("process")]
public sealed class HintRunTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Holds the scripted player still for 16 s of game time on each assembly screen, then spoils its first two drags there.</summary>
    private sealed class SlowChild : IHostExtension
    {
        public void Install(HostContext context)
        {
        }

        public IFrameInput Decorate(HostContext context, IFrameInput inner) => new Input(inner);

        public void RunEnded(HostContext context)
        {
        }

        private sealed class Input(IFrameInput inner) : FrameInputDecorator(inner)
        {
            private readonly GameScreen _game = new();
            private bool _onAssembly;
            private double _since;
            private int _spoil;
            private bool _spoiling;
            private System.Numerics.Vector2 _still;

            public override float BeforeStep(EngineRuntime runtime, InputFrame input)
            {
                float seconds = Inner.BeforeStep(runtime, input);
                _game.Look(runtime);
                bool assembly = _game.Kind == GameScreenKind.Assembly;
                if (assembly && !_onAssembly)
                {
                    _since = runtime.GameTime;
                    _spoil = 2;
                    _still = input.TouchPosition;
                }
                _onAssembly = assembly;
                if (!assembly)
                    return seconds;
                if (runtime.GameTime - _since < 16.0)
                {
                    input.Blank();
                    input.TouchPosition = _still;
                    _spoiling = false;
                    return seconds;
                }
                if (input.TouchDown && _spoil > 0)
                {
                    _spoil--;
                    _spoiling = true;
                }
                else if (_spoiling && (input.TouchHeld || input.TouchUp))
                {
                    // Carried back over the panel's corner and let go there.
                    input.TouchPosition = new System.Numerics.Vector2(runtime.GameArea.X + runtime.GameArea.Width - 4, runtime.GameArea.Y + 4);
                    _spoiling = !input.TouchUp;
                }
                return seconds;
            }
        }
    }

    /// <summary>Draws the hint into a canvas of its own each frame (or not at all), and keeps the ad requests.</summary>
    private sealed class Watch(bool hint) : TestExtension
    {
        public List<TestAdRequestRecord> Requests { get; } = [];

        public HashSet<HintReason> Reasons { get; } = [];

        public int Hints { get; private set; }

        public int DrawnFrames { get; private set; }

        public long ShowingBytes { get; private set; }

        public override void Install(HostContext context)
        {
            if (hint)
            {
                var shown = new Hint();
                var draw = new DrawList();
                long frames = 0;
                BeforeEachStep(runtime =>
                {
                    draw.Canvas.Clear();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    shown.AddTo(draw, runtime, moved: false);
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Past the first frames a hint is drawn without allocating.
                    if (++frames > 10 && draw.Canvas.Count > 0)
                    {
                        ShowingBytes += used;
                        DrawnFrames++;
                    }
                    if (shown.Clock.Count > Hints)
                    {
                        Hints = shown.Clock.Count;
                        Reasons.Add(shown.Clock.Showing);
                    }
                });
            }
            AtRunEnd(() => Requests.AddRange(context.StandIns!.Ads.Requests));
        }
    }

    private (Watch Watch, string Folder, ProcessResult Result) Play(string name, bool hint, IReadOnlyList<string> args, bool slowChild = true)
    {
        var watch = new Watch(hint);
        string data = _folder.File(name);
        IHostExtension[] extensions = slowChild ? [.. InstalledExtensions.All, new SlowChild(), watch] : [.. InstalledExtensions.All, watch];
        var result = InProcessRun.Run(AssetPaths.BesideProgram, [.. args, "--headless", "--data-dir", data], extensions);
        return (watch, data, result);
    }

    [Fact]
    public void A_slow_child_sees_both_hints_which_change_nothing_the_game_records_and_the_run_replays_as_recorded()
    {
        string[] run = ["--autoplay", "--items", "2", "--ads", "flaky", "--seed", "4"];
        string replay = _folder.File("hinted.replay");
        var (none, noneData, noneResult) = Play("none", hint: false, run);
        var (shown, shownData, shownResult) = Play("shown", hint: true, [.. run, "--record", replay]);
        Assert.True(noneResult.ExitCode == 0, noneResult.ToString());
        Assert.True(shownResult.ExitCode == 0, shownResult.ToString());

        Assert.True(shown.Hints >= 2, $"{shown.Hints} hints");
        Assert.Equal([HintReason.Waiting, HintReason.Refused], shown.Reasons.Order());
        Assert.True(shown.DrawnFrames > 100, $"{shown.DrawnFrames} frames drawn with a hint");
        Assert.NotEmpty(none.Requests);
        Assert.Equal(none.Requests, shown.Requests);
        RunFiles.AssertSameRun(noneData, shownData);

        var (played, playedData, playedResult) = Play("played", hint: true, ["--replay", replay, "--verify"], slowChild: false);
        Assert.True(playedResult.ExitCode == 0, playedResult.ToString());
        Assert.Equal(shown.Hints, played.Hints);
        RunFiles.AssertSameRun(shownData, playedData);
        Assert.Equal(0, shown.ShowingBytes);
    }
}
