/*
 * Exercises a complete runtime without a window: scripted input, overlays, GUI buttons, sound,
 * logging, quitting and the reset of class-wide state. Probes in the scene and in overlays write
 * what they saw to the Journal, prefixed or suffixed with the frame number, and the tests compare
 * those lines in order. InputText.Play runs one frame for each token of a script, so the position
 * of a token gives its frame. Frame numbers and the last touch position carry on through a test,
 * also across several scripts.
 */
using System.Numerics;
using Engine.Application;
using Engine.Audio;
using Engine.Core;
using Engine.Gui;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Hosting;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. These tests rely on that, because
/// the Journal, SceneObject.Create and EngineRuntime.Current are reached through static members.
/// </summary>
[Collection("engine")]
public sealed class HeadlessHostTests : EngineTest
{
    private static void Scene() => SceneObject.Create("probe").AddComponent<InputProbe>();

    [Fact]
    public void Scripted_touches_and_keys_reach_the_scene_on_their_frames()
    {
        Scene();
        InputText.Play(Host, "d10,20 m30,40 s u50,60 s e s");

        // A held touch stays H on frames without a token of its own, and the last position remains
        // after the release, which is why frames 5 to 7 still show 50,60.
        Assert.Equal(
            [
                "1 scene DH@10,20",
                "2 scene H@30,40",
                "3 scene H@30,40",
                "4 scene U@50,60",
                "5 scene @50,60",
                "6 scene E@50,60",
                "7 scene @50,60",
            ],
            Journal.Take());
    }

    [Fact]
    public void Tap_and_Drag_are_down_moves_and_up()
    {
        Scene();
        Host.Tap(new Vector2(5, 5));
        Assert.Equal(["1 scene DH@5,5", "2 scene U@5,5"], Journal.Take());

        // The frames argument counts the moves only: two moves at the halfway point and the end,
        // plus one frame for down and one for up, make four.
        Host.Drag(new Vector2(0, 0), new Vector2(40, 80), frames: 2);
        Assert.Equal(["3 scene DH@0,0", "4 scene H@20,40", "5 scene H@40,80", "6 scene U@40,80"], Journal.Take());
    }

    /// <summary>
    /// The button covers x from 100 to 300 and y from 100 to 200. Its top left corner counts as
    /// inside, x = 300 as outside. Only the points of down and up matter, so sliding off and back
    /// still presses, and the number after @ is the frame of the release: in "d150,150 s s u250,180
    /// s s" that is the fourth token.
    /// </summary>
    public static TheoryData<string, string[]> Presses => new()
    {
        { "d150,150 u150,150", ["pressed@2"] },
        { "d150,150 s s u250,180 s s", ["pressed@4"] },
        { "d150,150 u350,150", [] },
        { "d350,150 m150,150 u150,150", [] },
        { "d150,150 m350,150 m160,160 u160,160", ["pressed@4"] },
        { "d150,150 m160,160 m170,170", [] },
        { "u150,150", [] },
        { "d150,150 u150,150 d150,150 u150,150", ["pressed@2", "pressed@4"] },
        { "d100,100 u100,100", ["pressed@2"] },
        { "d300,150 u300,150", [] },
        { "d150,99 u150,150", [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_reports_a_press_only_for_a_touch_that_went_down_and_up_inside_it(string script, string[] expected)
    {
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        InputText.Play(Host, script);
        Assert.Equal(expected, Journal.Take());
    }

    [Fact]
    public void A_button_is_drawn_each_frame_with_its_label()
    {
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        Host.Step();
        // Single also fails if one step were to put the button into the draw list twice.
        var button = Assert.Single(Host.LastDraw!.Canvas);
        Assert.Equal(CanvasKind.Button, button.Kind);
        Assert.Equal(ButtonProbe.Rect, button.Rect);
        Assert.Equal("OK", button.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_modal_overlay_takes_the_input_and_a_non_modal_one_shares_it(bool modal)
    {
        Scene();
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        Host.Runtime.ShowOverlay(new ProbeOverlay("overlay", modal));

        InputText.Play(Host, "d150,150 u150,150 e");

        // Overlays step before the scene, so their line comes first in each frame. Under a modal
        // overlay the scene still updates and still knows the touch position, but it sees no down,
        // held, up or escape, and the button reports nothing.
        Assert.Equal(
            modal
                ? ["1 overlay DH@150,150", "1 scene @150,150", "2 overlay U@150,150", "2 scene @150,150", "3 overlay E@150,150", "3 scene @150,150"]
                : ["1 overlay DH@150,150", "1 scene DH@150,150", "2 overlay U@150,150", "2 scene U@150,150", "pressed@2", "3 overlay E@150,150", "3 scene E@150,150"],
            Journal.Take());
        Assert.Equal(modal, Host.Runtime.HasModalOverlay);
    }

    [Fact]
    public void Overlays_are_stepped_topmost_first_and_a_modal_one_hides_the_input_from_those_below()
    {
        Scene();
        Host.Runtime.ShowOverlay(new ProbeOverlay("toast", modal: false));
        Host.Runtime.ShowOverlay(new ProbeOverlay("dialog", modal: true));
        Host.Runtime.ShowOverlay(new ProbeOverlay("banner", modal: false));

        InputText.Play(Host, "e");

        // Stepping starts at the overlay shown last. The banner shares the input, the dialog takes
        // it, the toast below gets a null input, and the scene is left with the bare position.
        Assert.Equal(["1 banner E@0,0", "1 dialog E@0,0", "1 toast none", "1 scene @0,0"], Journal.Take());
        // Drawing goes the other way, in the order shown, so the topmost overlay is added last and
        // lies over the others.
        Assert.Equal(["toast", "dialog", "banner"], Host.LastDraw!.Canvas.Select(c => c.Text));
    }

    [Fact]
    public void A_modal_overlay_keeps_the_input_of_the_frame_it_closes_on_and_the_scene_has_it_from_the_next()
    {
        Scene();
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        var dialog = new ProbeOverlay("dialog", modal: true, closeOnInput: true);
        Host.Runtime.ShowOverlay(dialog);

        // The tap that closes the dialog is the dialog's: the button behind it is not pressed, and escape likewise.
        InputText.Play(Host, "d150,150 u150,150 s d150,150 u150,150");
        Assert.True(dialog.IsClosed);
        Assert.Empty(Host.Runtime.Overlays);
        // The dialog closes on the release in frame 2, yet the scene sees no U in that frame.
        // Frame 3 is idle, and the second tap in frames 4 and 5 reaches the button.
        Assert.Equal(
            ["1 dialog DH@150,150", "1 scene @150,150", "2 dialog U@150,150", "2 scene @150,150", "3 scene @150,150", "4 scene DH@150,150", "5 scene U@150,150", "pressed@5"],
            Journal.Take());

        Host.Runtime.ShowOverlay(new ProbeOverlay("quit", modal: true, closeOnInput: true));
        InputText.Play(Host, "e e");
        // The first escape closes the overlay and is used up by it; only the second one, a frame
        // later, reaches the scene.
        Assert.Equal(["6 quit E@150,150", "6 scene @150,150", "7 scene E@150,150"], Journal.Take());
    }

    [Fact]
    public void A_touch_that_went_down_on_a_modal_overlay_presses_no_button_once_the_overlay_is_gone()
    {
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        // The overlay closes in frame 2 while the touch is still held. The release in frame 4 lies
        // on the button but its down belonged to the overlay, so only the fresh tap in frames 5
        // and 6 presses.
        Host.Runtime.ShowOverlay(new ProbeOverlay("ad", modal: true, closeAtFrame: 2));

        InputText.Play(Host, "d150,150 s s u150,150 d150,150 u150,150");

        Assert.Equal(["1 ad DH@150,150", "2 ad H@150,150", "pressed@6"], Journal.Take());
    }

    [Fact]
    public void An_overlay_that_throws_is_logged_and_closed()
    {
        Host.Runtime.ShowOverlay(new FailingOverlay());
        // The second frame shows that the overlay was dropped after its first failure; had it been
        // stepped again, the log would hold two entries.
        Host.Step(2);
        Assert.Empty(Host.Runtime.Overlays);
        Assert.Single(Host.Log.Entries);
    }

    private sealed class FailingOverlay : Overlay
    {
        public override bool IsModal => true;

        public override void Step(float seconds, InputFrame? input) => throw new InvalidOperationException("overlay failed");

        public override void Draw(DrawList draw, int screenWidth, int screenHeight)
        {
        }
    }

    [Fact]
    public void Urls_sounds_log_lines_and_quit_are_recorded()
    {
        var source = SceneObject.Create("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("pop"));
        source.PlayOneShot(new AudioClip("pop"));
        // A muted source does not pass the clip on, so "muted" is missing from the played list
        // below.
        source.Mute = true;
        source.PlayOneShot(new AudioClip("muted"));
        App.OpenUrl("https://example.com/a?b=c&d");
        Log.Info("hello");
        App.SleepTimeout = App.NeverSleep;

        Assert.Equal(["pop", "pop"], Host.Audio.Played);
        Assert.Equal(["https://example.com/a?b=c&d"], Host.Urls.Opened);
        Assert.Equal([(LogLevel.Info, "hello")], Host.Log.Entries);
        Assert.Equal(-1, Host.Runtime.SleepTimeout);
        Assert.Equal("com.example.game", App.PackageId);
        Assert.Equal(10, (int)App.Language);

        Host.Step(2);
        App.Quit();
        Assert.True(Host.Runtime.QuitRequested);
        // Once quit is requested, further steps run no frames and the count stays at 2.
        Host.Step(5);
        Assert.Equal(2, Host.Runtime.FrameCount);
    }

    [Fact]
    public void A_looping_source_that_plays_on_awake_is_the_music_until_its_object_goes()
    {
        var speaker = SceneObject.Create("music");
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = new AudioClip("music/calm");
        source.Loop = true;
        source.PlayOnAwake = true;
        // The clip and flags are set after the component is added, so playing must wait for the
        // first step rather than begin inside AddComponent.
        Assert.Null(Host.Audio.Music);

        Host.Step();
        Assert.Equal("music/calm", Host.Audio.Music);
        // A looping clip goes to the music channel and is not recorded among the one-shot sounds.
        Assert.Empty(Host.Audio.Played);

        Objects.Destroy(speaker);
        Host.Step();
        Assert.Null(Host.Audio.Music);
    }

    [Fact]
    public void StepSeconds_runs_enough_frames_for_that_much_game_time()
    {
        Host.FrameSeconds = 1f / 60f;
        Host.StepSeconds(1f);
        // Adding up 1/60 in floating point must not cost an extra frame: one second is exactly 60.
        Assert.Equal(60, Host.Runtime.FrameCount);
        // Less than a frame of time still takes a whole frame, giving 61.
        Host.StepSeconds(0.001f);
        Assert.Equal(61, Host.Runtime.FrameCount);
        Assert.True(Host.StepUntil(() => Host.Runtime.FrameCount == 70));
        // StepUntil returns false when the time limit runs out before the condition holds.
        Assert.False(Host.StepUntil(() => false, maxSeconds: 0.5f));
    }

    [Fact]
    public void ResetProcessState_clears_the_class_wide_fields_of_the_given_assemblies()
    {
        ResetSubject.Hits = 5;
        ResetSubject.Name = "changed";
        ResetSubject.Where = Vector3.One;
        ResetSubject.Kept.Add(2);
        ResetSubject.Cached = 7;
        ResetSubject.Scale = 2f;
        ResetSubject.Instance = new object();

        // The reset writes type defaults and does not run initialisers again, so Name becomes null
        // and not "start". Auto-properties are cleared as well, while the constant, the readonly
        // list and the field marked KeepAcrossReset keep their values.
        HeadlessHost.ResetProcessState(typeof(ResetSubject).Assembly);

        Assert.Null(EngineRuntime.Current);
        Assert.Equal(0, ResetSubject.Hits);
        Assert.Null(ResetSubject.Name);
        Assert.Equal(Vector3.Zero, ResetSubject.Where);
        Assert.Equal(0f, ResetSubject.Scale);
        Assert.Null(ResetSubject.Instance);
        Assert.Equal([1, 2], ResetSubject.Kept);
        Assert.Equal(7, ResetSubject.Cached);
        Assert.Equal(3, ResetSubject.Constant);
        // The list survives the reset, so the added element has to be taken out by hand or it
        // would stay for later code in this process.
        ResetSubject.Kept.Remove(2);
    }

    [Fact]
    public void After_a_reset_of_the_engine_its_own_class_wide_settings_are_as_at_start()
    {
        ImGui.FontSize = 40f;
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);

        Assert.Null(EngineRuntime.Current);
        // For the engine's own assembly the starting value returns, 22 and not zero.
        Assert.Equal(22f, ImGui.FontSize);
        Assert.NotNull(Log.Fallback);
        // The reset left no current runtime, so a new host is needed before a scene object can be
        // created.
        using var host = new HeadlessHost();
        SceneObject.Create("gui").AddComponent<ButtonProbe>();
        host.Step();
        Assert.Equal(22f, Assert.Single(host.LastDraw!.Canvas).FontSize);
    }
}
