/*
 * Checks the parts around the puzzle: the fader, button presses, sound effects, the glow, the
 * rocking icon and the layout at several aspect ratios. Tests find a component by its scene path,
 * call it directly and step the host by a known time, then read its fields or transform. Where a
 * component calls back by method name, a Receiver on a new scene object records the calls.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Fixtures;
using Harness;

namespace Game.Tests.game;

/// <summary>
/// Joins the collection that never runs in parallel, since each new game shares class-wide state
/// with the others.
/// </summary>
[Collection("process")]
public class PresentationTests
{
    /// <summary>Counts the named-method calls it receives.</summary>
    internal sealed class Receiver : Component
    {
        /// <summary>
        /// Kept in order of arrival, so one comparison checks names, order and number of calls.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Reached by the string "Target" that the tests pass, so renaming the method means
        /// changing those strings too.
        /// </summary>
        public void Target() => Calls.Add("Target");

        public void Other() => Calls.Add("Other");

        public void OnClick(C_Enums.Button button) => Calls.Add($"OnClick {button}");
    }

    [Fact]
    public void With_tenth_second_frames_the_fader_calls_on_the_ninth_frame_and_then_uncovers()
    {
        using var game = new GameHost();
        game.Host.FrameSeconds = 0.1f;
        var receiver = SceneObject.Create("receiver").AddComponent<Receiver>();
        var fader = game.Find("Fader").GetComponent<C_Fader>()!;
        fader.f_Start(receiver.SceneObject, "Target");
        // The call must not come early: eight frames pass with nothing received.
        for (int frame = 1; frame <= 8; frame++)
        {
            game.Host.Step();
            Assert.Empty(receiver.Calls);
        }
        game.Host.Step();
        Assert.Equal(["Target"], receiver.Calls);
        // Matches nine equal steps of 0.121 from zero; eight would give only 0.968.
        Assert.Equal(1.089f, fader.m_step, 3);
        Assert.False(fader.m_isOn);
        game.Host.Step();
        // The step now runs back down, which uncovers the screen.
        Assert.True(fader.m_step < 1.089f);
        game.Host.StepSeconds(1.5f);
        Assert.False(fader.SceneObject.ActiveSelf);
        // Uncovering must not call the target a second time.
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void A_second_fader_start_while_covering_calls_only_the_second_name()
    {
        using var game = new GameHost();
        var receiver = SceneObject.Create("receiver").AddComponent<Receiver>();
        var fader = game.Find("Fader").GetComponent<C_Fader>()!;
        fader.f_Start(receiver.SceneObject, "Target");
        // Half a second is still within the covering phase, so "Target" has not been called yet.
        game.Host.StepSeconds(0.5f);
        fader.f_Start(receiver.SceneObject, "Other");
        // The second start begins again from zero at once, before any frame runs.
        Assert.Equal(0f, fader.m_step);
        game.Host.StepSeconds(3f);
        Assert.Equal(["Other"], receiver.Calls);
    }

    [Fact]
    public void Two_quick_taps_run_the_button_action_twice_each_after_its_press()
    {
        using var game = new GameHost();
        var receiver = SceneObject.Create("receiver").AddComponent<Receiver>();
        var button = game.Find("Menu/BottomLeft/Rate").GetComponent<C_Button>()!;
        button.f_Click(receiver.SceneObject, "OnClick");
        // The press shows inside f_Click itself; no frame has been stepped.
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 4);
        game.Host.StepSeconds(0.05f);
        button.f_Click(receiver.SceneObject, "OnClick");
        game.Host.StepSeconds(0.1f);
        // At 0.15 s the first press has acted, but the second, only 0.1 s old, has not.
        Assert.Single(receiver.Calls);
        game.Host.StepSeconds(0.1f);
        // f_Click is given only a method name, so the goGoogle argument comes from the button.
        Assert.Equal(["OnClick goGoogle", "OnClick goGoogle"], receiver.Calls);
        Assert.Equal(1f, button.Transform.LocalScale.X);
    }

    [Fact]
    public void Silenced_effects_play_nothing_and_draw_no_random_number()
    {
        int afterSilentCalls;
        // The block disposes this game before the control game starts, because the two would share
        // class-wide state.
        using (var game = new GameHost(seed: 5))
        {
            var audio = game.Find("Audio").GetComponent<C_Audio>()!;
            audio.m_isSound = false;
            game.Host.Audio.Played.Clear();
            audio.f_Play_Take();
            audio.f_Play_Ok();
            audio.f_Play_Not();
            audio.f_Play_Open();
            audio.f_Play_Lock();
            audio.f_Play_But();
            Assert.Empty(game.Host.Audio.Played);
            // The next number serves as a probe: had a silenced effect drawn one, the sequence
            // would be shifted and differ from the control's.
            afterSilentCalls = game.Host.Runtime.Random.Next();
        }
        using var control = new GameHost(seed: 5);
        Assert.Equal(control.Host.Runtime.Random.Next(), afterSilentCalls);
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound()
    {
        using var game = new GameHost();
        var audio = game.Find("Audio").GetComponent<C_Audio>()!;
        game.Host.Audio.Played.Clear();
        audio.f_Play_Ok();
        audio.f_Play_Open();
        // The second effect neither replaces nor suppresses the first.
        Assert.Equal(2, game.Host.Audio.Played.Count);
    }

    [Fact]
    public void The_glow_sits_behind_the_lock_it_marks()
    {
        using var game = new GameHost();
        var sun = game.Find("Glow").GetComponent<C_Sun>()!;
        var at = new Vector3(0.5f, -0.25f, 1f);
        sun.f_DisplayShow(at);
        // Only z is shifted: a mark at z 1 puts the glow at 1.3, with x and y unchanged.
        Near.Equal(at + new Vector3(0, 0, 0.3f), sun.Transform.Position);
        Assert.True(sun.SceneObject.ActiveSelf);
        sun.f_DisplayHide();
        Assert.False(sun.SceneObject.ActiveSelf);
    }

    [Theory]
    // The scene rocks the title gently; with the component's construction values it swings to 18.7 degrees.
    [InlineData(false, -5.5f)]
    [InlineData(true, -18.7f)]
    public void The_bobbing_icon_swings_between_upright_and_its_amplitude(bool constructionValues, float amplitude)
    {
        using var game = new GameHost();
        var icon = game.Find("Menu/IconLevel/Icon");
        var rock = icon.GetComponent<C_GameIconPinPong>()!;
        if (constructionValues)
        {
            // This instance is never attached to an object; it only supplies the values a new
            // component has, which are copied to the one in the scene.
            var made = new C_GameIconPinPong();
            (rock.m_dist, rock.moveSpeed, rock.rot) = (made.m_dist, made.moveSpeed, made.rot);
        }
        // Start beyond any expected angle, so the first sample replaces both.
        float min = 360f, max = -360f;
        for (int i = 0; i < 360; i++)
        {
            game.Host.Step();
            float z = rock.m_rot.Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        // Angles are negative, so the amplitude is the lower bound: for -5.5 the minimum must lie
        // between -5.51 and -5.28, reaching nearly the full swing without overshooting.
        Assert.InRange(min, amplitude - 0.01f, amplitude * 0.96f);
        // The icon comes back to within half a degree of upright and never tilts to the other
        // side.
        Assert.InRange(max, -0.5f, 0f);
    }

    /// <summary>
    /// The last column is the aspect ratio relative to 16:9, for example (1024 / 768) / (16 / 9) =
    /// 0.75. The location content takes s2 across and s1 down, while the icons take s1 both ways.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.999716f, 0.999542f, 0.999999f)]
    [InlineData(1024, 768, 0.87f, 0.79f, 0.749999f)]
    [InlineData(1280, 800, 0.947830f, 0.915725f, 0.899999f)]
    [InlineData(2160, 1080, 1.064574f, 1.104312f, 1.124999f)]
    public void The_layout_follows_the_aspect_ratio(int width, int height, float s1, float s2, float widthScale)
    {
        using var game = new GameHost(width: width, height: height);
        var icons = game.Find("Menu/IconLevel").Transform.LocalScale;
        Assert.Equal(s1, icons.X, 4);
        Assert.Equal(s1, icons.Y, 4);
        var loca = game.Find("Locations/Loca0/Content").Transform.LocalScale;
        Assert.Equal(s2, loca.X, 4);
        Assert.Equal(s1, loca.Y, 4);
        Assert.Equal(widthScale, game.Find("Menu/Bg").Transform.LocalScale.X, 4);
        // The left edge in world units is minus the aspect ratio, about -1.778 at 1920 by 1080.
        // The cast keeps the division from being done in integers.
        float x0 = -width / (float)height;
        Assert.Equal(x0, game.Find("Menu/BottomLeft").Transform.Position.X, 3);
        Assert.Equal(-x0, game.Find("Menu/BottomRight").Transform.Position.X, 3);
        // The slot panel stands at the right edge.
        Assert.Equal(-x0, game.Find("Equip/Panel").Transform.Position.X, 3);
    }
}
