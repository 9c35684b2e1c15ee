/*
 * Checks the focus ring at three levels: its colours over time, its geometry, and what it puts on
 * the canvas. The colour and geometry tests call the static LightAt and Around with plain numbers,
 * so they need no running game. The drawing tests pass a DrawList to an instance's Add and compare
 * the result with what Around gives for the same control and height. Only the instance carries
 * state between calls: the place it last reported, until Hidden is called.
 */
using Desktop.Focus;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Tests.Focus;

/// <summary>The focus ring's two tones, its thickness at each size of game area and its slow breathing.</summary>
public sealed class FocusRingTests
{
    private static double Luminance(Color c) => Contrast.Luminance(c.R, c.G, c.B);

    [Fact]
    public void Any_colour_behind_or_inside_the_ring_meets_one_of_its_tones_at_three_to_one_at_every_moment_of_its_breath()
    {
        double worst = double.PositiveInfinity;
        // Sixteen even steps cover one whole breath; a step 16 would only repeat step 0.
        for (int step = 0; step < 16; step++)
        {
            var light = FocusRing.LightAt(step * FocusRing.PulseSeconds / 16.0);
            // Steps of 5 and 15 both divide 255, so each channel's two extremes, black and white
            // among them, are tried.
            for (int r = 0; r < 256; r += 5)
            {
                for (int g = 0; g < 256; g += 5)
                {
                    for (int b = 0; b < 256; b += 15)
                    {
                        double l = Contrast.Luminance(r / 255.0, g / 255.0, b / 255.0);
                        // The better of the two tones counts for each colour, since a colour close
                        // to one tone can still stand out against the other; the minimum then
                        // keeps the worst colour found.
                        worst = Math.Min(worst, Math.Max(Contrast.Ratio(l, Luminance(light)), Contrast.Ratio(l, Luminance(FocusRing.Dark))));
                    }
                }
            }
        }
        Assert.True(worst >= 3.0, $"a colour meets the ring at only {worst:F2}:1");
    }

    [Theory]
    [InlineData(360)]
    [InlineData(720)]
    [InlineData(800)]
    [InlineData(1080)]
    [InlineData(2160)]
    public void The_bands_grow_with_the_game_area_and_the_ring_stands_clear_of_the_control_on_whole_pixels(int height)
    {
        // Fractional edges make the rounding matter: the right edge is at 180.7 and the bottom at
        // 260.8.
        var control = new RectF(100.4f, 200.6f, 80.3f, 60.2f);
        var shape = FocusRing.Around(control, height);
        // The band is 0.8% of the height, less half a pixel for rounding: at 720 that is 5.76, so
        // at least 5.26.
        Assert.True(shape.Band >= (height * 0.008) - 0.5, $"band {shape.Band} px at {height}");
        Assert.True(shape.Outline * 2 >= shape.Band, $"outlines of {shape.Outline} px beside a band of {shape.Band}");
        var o = shape.Outer;
        Assert.Equal((MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Width), MathF.Round(o.Height)), (o.X, o.Y, o.Width, o.Height));
        // The inner edge stays the gap off the control on every side.
        int inset = shape.Width + shape.Gap;
        // With a whole outer edge and a whole inset, the inner edge must be at 100 or less on the
        // left and 181 or more on the right, hence inequalities and not an exact gap.
        Assert.True(o.X + inset <= control.X && o.Y + inset <= control.Y);
        Assert.True(o.X + o.Width - inset >= control.X + control.Width && o.Y + o.Height - inset >= control.Y + control.Height);
        Assert.True(shape.Radius >= shape.Width, "the inner corners would be cut square");

        var bigger = FocusRing.Around(control, height * 2);
        Assert.True(bigger.Band > shape.Band && bigger.Width > shape.Width);
    }

    [Fact]
    public void The_light_band_breathes_smoothly_on_game_time_at_most_once_a_second()
    {
        Assert.True(FocusRing.PulseSeconds >= 1f);
        // Five whole breaths later the colour must be the same; four decimals leave room for
        // floating-point error.
        Assert.Equal(FocusRing.LightAt(0.3).B, FocusRing.LightAt(0.3 + (5 * FocusRing.PulseSeconds)).B, 4);
        Assert.Equal(FocusRing.Light, FocusRing.LightAt(0));
        Assert.Equal(FocusRing.Warm.G, FocusRing.LightAt(FocusRing.PulseSeconds / 2.0).G, 3);
        // From one frame to the next at 60 frames a second the band hardly changes: a breath, not a flash.
        double most = 0;
        // 200 frames are about 3.3 seconds of game time.
        for (int frame = 0; frame < 200; frame++)
        {
            double a = Luminance(FocusRing.LightAt(frame / 60.0));
            double b = Luminance(FocusRing.LightAt((frame + 1) / 60.0));
            most = Math.Max(most, Math.Abs(a - b));
        }
        Assert.True(most < 0.02, $"the band's luminance jumps by {most:F3} in a frame");
    }

    [Fact]
    public void The_ring_is_two_bands_over_the_control_in_game_area_pixels_and_reported_once_a_place()
    {
        var ring = new FocusRing();
        var draw = new DrawList();
        var lines = new List<string>();
        var area = new Engine.Layout.GameArea(40, 0, 1200, 720);
        var control = new RectF(300f, 200f, 100f, 80f);
        ring.Add(draw, area, control, 0.0, lines.Add);
        ring.Add(draw, area, control, 0.5, lines.Add);
        // Two entries for each Add, the dark one first so that the light one is drawn over it.
        Assert.Equal(4, draw.Canvas.Count);
        var dark = draw.Canvas[0];
        var light = draw.Canvas[1];
        Assert.Equal((CanvasKind.Glow, FocusRing.Dark), (dark.Kind, dark.Color));
        var shape = FocusRing.Around(control, area.Height);
        // Around answers in window pixels while the canvas counts from the game area's corner, so
        // the 40 px left margin comes off.
        Assert.Equal(shape.Outer.X - area.X, dark.Rect.X);
        // For a glow entry FontSize carries the thickness of the stroke.
        Assert.Equal(shape.Width, dark.FontSize);
        Assert.Equal(shape.Band, light.FontSize);
        Assert.Equal(dark.Rect.X + shape.Outline, light.Rect.X);
        // The light band starts one outline further in, so its radius shrinks by as much to keep
        // the corners concentric.
        Assert.Equal(dark.Radius - shape.Outline, light.Radius);
        // Two calls at different times but on one place give a single line, with the position in
        // window pixels.
        Assert.Equal(["Focus ring: " + FormattableString.Invariant($"{shape.Outer.X:0},{shape.Outer.Y:0} {shape.Outer.Width:0}x{shape.Outer.Height:0}, outline {shape.Outline}, band {shape.Band}, gap {shape.Gap}")], lines);
        // Hiding forgets the reported place, so the same control is reported again when the ring
        // returns.
        ring.Hidden();
        ring.Add(draw, area, control, 1.0, lines.Add);
        Assert.Equal(2, lines.Count);
    }

    // Controls of a 1280x720 window that touch or cross its edges, and one that stands clear of them.
    public static TheoryData<float, float, float, float> AtTheEdges => new()
    {
        { 0f, 300f, 160f, 60f },
        { 1120f, 300f, 160f, 60f },
        { 500f, 0f, 160f, 60f },
        { 500f, 660f, 160f, 60f },
        { 0f, 0f, 160f, 60f },
        { 1130f, 665f, 160f, 60f },
        { 0f, 0f, 1280f, 720f },
        { 500f, 300f, 160f, 60f },
    };

    [Theory]
    [MemberData(nameof(AtTheEdges))]
    public void On_a_control_at_the_window_edge_the_ring_stays_inside_the_window_with_its_bands_whole(float x, float y, float width, float height)
    {
        var control = new RectF(x, y, width, height);
        var window = new RectF(0f, 0f, 1280f, 720f);
        var free = FocusRing.Around(control, 720);
        var kept = FocusRing.Around(control, 720, window);
        var o = kept.Outer;
        Assert.True(o.X >= 0f && o.Y >= 0f && o.X + o.Width <= 1280f && o.Y + o.Height <= 720f, $"the ring {o} crosses the window");
        // At an edge the ring moves in over the control; it isn't made thinner.
        Assert.Equal((free.Outline, free.Band, free.Gap), (kept.Outline, kept.Band, kept.Gap));
        // Each side is the free ring's where that fits, else on the window's edge.
        Assert.Equal(Math.Max(free.Outer.X, 0f), o.X);
        Assert.Equal(Math.Max(free.Outer.Y, 0f), o.Y);
        Assert.Equal(Math.Min(free.Outer.X + free.Outer.Width, 1280f), o.X + o.Width);
        Assert.Equal(Math.Min(free.Outer.Y + free.Outer.Height, 720f), o.Y + o.Height);

        // Drawn in a window with margins, the ring keeps inside the game area, where the canvas is cut off.
        var area = new Engine.Layout.GameArea(40, 20, 1200, 680);
        // Scales the window layout into the area so that edges still meet: x 1120 becomes 1090 and
        // width 160 becomes 150, ending at 1240, the area's right edge.
        var inArea = new RectF(40f + (x * 1200f / 1280f), 20f + (y * 680f / 720f), width * 1200f / 1280f, height * 680f / 720f);
        var draw = new DrawList();
        new FocusRing().Add(draw, area, inArea, 0.0);
        var dark = draw.Canvas[0].Rect;
        Assert.True(dark.X >= 0f && dark.Y >= 0f && dark.X + dark.Width <= area.Width && dark.Y + dark.Height <= area.Height, $"the ring {dark} crosses the game area");
        Assert.Equal(FocusRing.Around(inArea, area.Height).Width, draw.Canvas[0].FontSize);
    }
}
