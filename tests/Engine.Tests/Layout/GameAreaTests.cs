/*
 * Checks how a window of arbitrary shape is cut down to the area the game plays in, and who is
 * told when its size changes. GameArea.Fit is tested as plain arithmetic; the other tests go
 * through a Camera's aspect bounds and Host.Resize. Fitted records the refit calls with the screen
 * size it saw at that moment, which shows their order and timing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Layout;

[Collection("engine")]
public sealed class GameAreaTests : EngineTest
{
    private const float FourThirds = 4f / 3f;

    /// <summary>
    /// A window that is too wide loses width: 2560x1080 allows 1080 * 2 = 2160, leaving 200 on the
    /// left. One that is too tall loses height: 720 / (4/3) = 540, with (1280 - 540) / 2 = 370
    /// above. Odd remainders round down, so 641 - 2 = 639 gives 319.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1024, 768, 0, 0, 1024, 768)]
    [InlineData(2160, 1080, 0, 0, 2160, 1080)]
    [InlineData(2560, 1080, 200, 0, 2160, 1080)]
    [InlineData(720, 1280, 0, 370, 720, 540)]
    [InlineData(1000, 1000, 0, 125, 1000, 750)]
    [InlineData(800, 1000, 0, 200, 800, 600)]
    [InlineData(641, 1, 319, 0, 2, 1)]
    public void The_game_area_is_the_window_clamped_to_the_aspect_range_and_centred(int width, int height, int x, int y, int w, int h) =>
        Assert.Equal(new GameArea(x, y, w, h), GameArea.Fit(width, height, FourThirds, 2f));

    [Fact]
    public void Without_bounds_the_game_area_is_the_whole_window() =>
        Assert.Equal(new GameArea(0, 0, 720, 1280), GameArea.Fit(720, 1280));

    [Fact]
    public void The_scene_sees_the_game_area_as_its_screen_and_touches_inside_it()
    {
        var camera = SceneObject.Create("Main Camera").AddComponent<Camera>();
        camera.MinAspect = FourThirds;
        camera.MaxAspect = 2f;
        Host.Resize(2560, 1080);
        Assert.Equal((2160, 1080), (Screen.Width, Screen.Height));

        // The left edge of the game area is 200 window pixels in: a touch there is at the game's x = 0.
        Host.TouchDown(new Vector2(200f, 540f));
        Host.Step();
        Assert.Equal(new Vector2(0f, 540f), Engine.Input.Input.TouchPosition);
        // The way back adds the offset again: game x = 0 projects to window x = 200.
        Assert.Equal(new Vector2(200f, 540f), Host.ScreenOf(camera.ScreenToWorldPoint(new Vector3(0f, 540f, 10f))));
    }

    internal sealed class Fitted : Component, IScreenFit, IScreenFitDependent
    {
        public List<string> Calls { get; } = [];

        protected internal override void Start() => Calls.Add($"start {Screen.Width}x{Screen.Height}");

        public void Refit() => Calls.Add($"refit {Screen.Width}x{Screen.Height}");

        public void AfterScreenFit() => Calls.Add("after");
    }

    [Fact]
    public void A_size_change_refits_once_on_the_next_frame_and_hidden_components_too()
    {
        var shown = SceneObject.Create("Shown").AddComponent<Fitted>();
        var hidden = SceneObject.Create("Hidden").AddComponent<Fitted>();
        Host.Step();
        hidden.SceneObject.SetActive(false);

        Host.Resize(1000, 700);
        // Resize alone calls nothing; the refit waits for the next step. AfterScreenFit also
        // follows the first Start.
        Assert.Equal(["start 1280x720", "after"], shown.Calls);
        Host.Step();
        // A second step without another resize must not refit again.
        Host.Step();
        Assert.Equal(["start 1280x720", "after", "refit 1000x700", "after"], shown.Calls);
        Assert.Equal(["start 1280x720", "after", "refit 1000x700", "after"], hidden.Calls);

        // The same size again is no change.
        Host.Resize(1000, 700);
        Host.Step();
        Assert.Equal(4, shown.Calls.Count);
    }
}
