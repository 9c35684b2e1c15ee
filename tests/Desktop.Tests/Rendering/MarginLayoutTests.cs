using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>The margins beside the game area carry the scene's back picture on: mirrored copies sideways, its edge rows above and below.</summary>
public class MarginLayoutTests
{
    private const int TextureHeight = 100;

    [Fact]
    public void A_wide_window_shows_mirrored_copies_beside_the_picture_that_meet_it_edge_to_edge()
    {
        // A 2:1 picture 2160 pixels wide in the middle of a 2560 x 1080 window.
        var quads = MarginLayout.Plan(200f, 0f, 2360f, 1080f, 2560, 1080, TextureHeight);

        Assert.Equal(
            [(-1960f, 200f, 1f, 0f), (200f, 2360f, 0f, 1f), (2360f, 4520f, 1f, 0f)],
            quads.Select(q => (q.X0, q.X1, q.U0, q.U1)));
        Assert.All(quads, q => Assert.Equal((0f, 1080f, 0f, 1f), (q.Y0, q.Y1, q.V0, q.V1)));
    }

    [Fact]
    public void A_tall_window_carries_the_top_row_up_to_the_window_top_and_the_bottom_row_down_to_its_bottom()
    {
        // A 4:3 picture 720 x 540 across the middle of a 720 x 1280 window.
        var quads = MarginLayout.Plan(0f, 370f, 720f, 910f, 720, 1280, TextureHeight);

        Assert.Equal(
            [(370f, 910f, 0f, 1f), (0f, 370f, 0.005f, 0.005f), (910f, 1280f, 0.995f, 0.995f)],
            quads.Select(q => (q.Y0, q.Y1, q.V0, q.V1)));
        Assert.All(quads, q => Assert.Equal((0f, 720f, 0f, 1f), (q.X0, q.X1, q.U0, q.U1)));
    }

    [Theory]
    [InlineData(0f, 0f, 1280f, 720f)]
    [InlineData(-20f, -11f, 1300f, 731f)]
    public void A_picture_that_fills_the_window_needs_nothing_beside_itself(float left, float top, float right, float bottom)
    {
        var quads = MarginLayout.Plan(left, top, right, bottom, 1280, 720, TextureHeight);
        var only = Assert.Single(quads);
        Assert.Equal((left, top, right, bottom), (only.X0, only.Y0, only.X1, only.Y1));
    }

    [Fact]
    public void A_picture_of_no_size_gives_no_margins() =>
        Assert.Empty(MarginLayout.Plan(640f, 360f, 640f, 360f, 1280, 720, TextureHeight));
}
