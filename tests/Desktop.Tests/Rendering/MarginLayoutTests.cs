using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>The margins beside the game area carry the scene's back picture on: mirrored copies sideways, its edge rows above and below.</summary>
public class MarginLayoutTests
{
    private const int TextureHeight = 100;

    // A list that held another plan's quads before, as the renderer's does from frame to frame.
    private static List<MarginQuad> Plan(float left, float top, float right, float bottom, int windowWidth, int windowHeight, int textureHeight)
    {
        var quads = new List<MarginQuad> { new(1f, 2f, 3f, 4f, 0f, 0f, 1f, 1f) };
        MarginLayout.Plan(quads, left, top, right, bottom, windowWidth, windowHeight, textureHeight);
        return quads;
    }

    [Fact]
    public void A_wide_window_shows_mirrored_copies_beside_the_picture_that_meet_it_edge_to_edge()
    {
        // A 2:1 picture 2160 pixels wide in the middle of a 2560 x 1080 window.
        var quads = Plan(200f, 0f, 2360f, 1080f, 2560, 1080, TextureHeight);

        Assert.Equal(
            [(-1960f, 200f, 1f, 0f), (200f, 2360f, 0f, 1f), (2360f, 4520f, 1f, 0f)],
            quads.Select(q => (q.X0, q.X1, q.U0, q.U1)));
        Assert.All(quads, q => Assert.Equal((0f, 1080f, 0f, 1f), (q.Y0, q.Y1, q.V0, q.V1)));
    }

    [Fact]
    public void A_tall_window_carries_the_top_row_up_to_the_window_top_and_the_bottom_row_down_to_its_bottom()
    {
        // A 4:3 picture 720 x 540 across the middle of a 720 x 1280 window.
        var quads = Plan(0f, 370f, 720f, 910f, 720, 1280, TextureHeight);

        Assert.Equal(
            [(370f, 910f, 0f, 1f), (0f, 370f, 0.005f, 0.005f), (910f, 1280f, 0.995f, 0.995f)],
            quads.Select(q => (q.Y0, q.Y1, q.V0, q.V1)));
        Assert.All(quads, q => Assert.Equal((0f, 720f, 0f, 1f), (q.X0, q.X1, q.U0, q.U1)));
    }

    [Theory]
    // Window, game area (x, y, width, height): the shades as x0,y0,x1,y1 and their opacity at the area's side and at the far side.
    [InlineData(2560, 1080, 200f, 0f, 2160f, 1080f, "0,0,200,1080,0,0.074 2360,0,2560,1080,0,0.074")]
    [InlineData(720, 1280, 0f, 370f, 720f, 540f, "0,208,720,370,0,0.12 0,0,720,208,0.12,0.12 0,910,720,1072,0,0.12 0,1072,720,1280,0.12,0.12")]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f, "")]
    public void The_margins_darken_from_nothing_at_the_game_area_to_a_little_further_out(int windowWidth, int windowHeight, float x, float y, float width, float height, string expected)
    {
        var shades = MarginLayout.Shades(x, y, width, height, windowWidth, windowHeight);
        static string Text(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, string.Join(' ', shades.Select(s => string.Join(',', Text(s.X0), Text(s.Y0), Text(s.X1), Text(s.Y1), Text(s.Inner), Text(s.Outer)))));
    }

    [Theory]
    [InlineData(0f, 0f, 1280f, 720f)]
    [InlineData(-20f, -11f, 1300f, 731f)]
    public void A_picture_that_fills_the_window_needs_nothing_beside_itself(float left, float top, float right, float bottom)
    {
        var quads = Plan(left, top, right, bottom, 1280, 720, TextureHeight);
        var only = Assert.Single(quads);
        Assert.Equal((left, top, right, bottom), (only.X0, only.Y0, only.X1, only.Y1));
    }

    [Fact]
    public void A_picture_of_no_size_gives_no_margins() =>
        Assert.Empty(Plan(640f, 360f, 640f, 360f, 1280, 720, TextureHeight));

    [Theory]
    // A full-screen ad or a dialog's shade over a 2160 x 1080 game area, exactly or a little past it.
    [InlineData(0f, 0f, 2160f, 1080f, true)]
    [InlineData(-10f, -10f, 2200f, 1100f, true)]
    // A full-width banner strip, a panel a pixel short of the right edge, one starting a pixel in.
    [InlineData(0f, 990f, 2160f, 90f, false)]
    [InlineData(0f, 0f, 2159f, 1080f, false)]
    [InlineData(0f, 1f, 2160f, 1080f, false)]
    public void Only_a_fill_over_the_whole_game_area_reaches_the_margins(float x, float y, float width, float height, bool covers) =>
        Assert.Equal(covers, MarginLayout.CoversArea(new Engine.Core.RectF(x, y, width, height), 2160f, 1080f));
}
