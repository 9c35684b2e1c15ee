using Engine.Core;
using Engine.Layout;
using Engine.Rendering;

namespace Desktop.Focus;

/// <summary>
/// The ring around the focused control, seen from across a room on any picture: a light band between two dark
/// outlines. The two tones lie so far apart that any colour behind the ring or inside it meets one of them at 3:1 or
/// more (a colour too near the dark one is far from the light one, and the other way round). The bands grow with the
/// game area's height, with whole pixels; the light band swells slowly from white to the glow's gold and back, once
/// in <see cref="PulseSeconds"/> of game time, a breathing that never flashes and that the glow's turning rays do not
/// have. It is drawn over everything, in game-area pixels, and changes nothing of the game.
/// </summary>
public sealed class FocusRing
{
    /// <summary>The outlines' deep ink.</summary>
    public static readonly Color Dark = new(0.09f, 0.05f, 0.18f, 1f);

    /// <summary>The light band at the calm of its breath.</summary>
    public static readonly Color Light = Color.White;

    /// <summary>The light band at the top of its breath: the glow's gold, still far from the ink.</summary>
    public static readonly Color Warm = new(1f, 0.83f, 0.35f, 1f);

    /// <summary>One breath of the light band, in seconds of game time.</summary>
    public const float PulseSeconds = 1.6f;

    private RectF _reported = new(float.NaN, 0f, 0f, 0f);

    /// <summary>Where the ring goes around a control, in the same pixels as the control.</summary>
    public readonly record struct Shape(RectF Outer, int Outline, int Band, int Gap)
    {
        /// <summary>From the outer edge to the inner: outline, band, outline.</summary>
        public int Width => Outline + Band + Outline;

        /// <summary>The outer corners' radius; each band inside has it less its inset, so the corners stay concentric.</summary>
        public float Radius => Width + Gap + 6f;
    }

    /// <summary>
    /// The ring's bands for a game area of <paramref name="areaHeight"/> pixels: the light band 0.8 % of the height
    /// (4 px at least), each outline half of that (2 px at least), and a gap of half an outline between the inner
    /// outline and the control; the ring's outer edge on whole pixels. Where the ring would cross an edge of
    /// <paramref name="inside"/> (the game area, whose edges are the window's or its margins', and where the ring is
    /// cut off), its side is moved in onto that edge, over the control's rim: the bands keep their thickness.
    /// </summary>
    public static Shape Around(RectF control, int areaHeight, RectF? inside = null)
    {
        int band = Math.Max(4, (int)MathF.Round(areaHeight * 0.008f));
        int outline = Math.Max(2, (band + 1) / 2);
        int gap = Math.Max(2, (outline + 1) / 2);
        int grow = gap + outline + band + outline;
        int x0 = (int)MathF.Floor(control.X) - grow;
        int y0 = (int)MathF.Floor(control.Y) - grow;
        int x1 = (int)MathF.Ceiling(control.X + control.Width) + grow;
        int y1 = (int)MathF.Ceiling(control.Y + control.Height) + grow;
        if (inside is RectF bounds)
        {
            // Only a side that lies outside is moved, and never so far that the two sides' bands would meet.
            int minSpan = 2 * (outline + band + outline);
            int left = (int)MathF.Ceiling(bounds.X), top = (int)MathF.Ceiling(bounds.Y);
            int right = (int)MathF.Floor(bounds.X + bounds.Width), bottom = (int)MathF.Floor(bounds.Y + bounds.Height);
            if (right - left >= minSpan)
            {
                x0 = Math.Min(Math.Max(x0, left), right - minSpan);
                x1 = Math.Max(Math.Min(x1, right), x0 + minSpan);
            }
            if (bottom - top >= minSpan)
            {
                y0 = Math.Min(Math.Max(y0, top), bottom - minSpan);
                y1 = Math.Max(Math.Min(y1, bottom), y0 + minSpan);
            }
        }
        return new Shape(new RectF(x0, y0, x1 - x0, y1 - y0), outline, band, gap);
    }

    /// <summary>The light band's colour at a moment of game time: a smooth swell from white to gold and back.</summary>
    public static Color LightAt(double gameTime)
    {
        double phase = gameTime / PulseSeconds;
        float swell = (float)(0.5 - (0.5 * Math.Cos(2.0 * Math.PI * (phase - Math.Floor(phase)))));
        return new Color(
            Light.R + ((Warm.R - Light.R) * swell),
            Light.G + ((Warm.G - Light.G) * swell),
            Light.B + ((Warm.B - Light.B) * swell),
            1f);
    }

    /// <summary>The ring is not drawn: the next one drawn is reported wherever it goes.</summary>
    public void Hidden() => _reported = new RectF(float.NaN, 0f, 0f, 0f);

    /// <summary>
    /// Adds the ring around <paramref name="control"/> (window pixels) to the frame's canvas, kept inside the game area:
    /// the dark band the whole width of the ring, the light band over its middle. <paramref name="report"/> hears a line each time the ring
    /// goes around another place (for the window tests, which look at its pixels there).
    /// </summary>
    public void Add(DrawList draw, GameArea area, RectF control, double gameTime, Action<string>? report = null)
    {
        var shape = Around(control, area.Height, new RectF(area.X, area.Y, area.Width, area.Height));
        var o = shape.Outer;
        var outer = new RectF(o.X - area.X, o.Y - area.Y, o.Width, o.Height);
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Glow, outer, Dark, FontSize: shape.Width, Radius: shape.Radius));
        float inset = shape.Outline;
        var light = new RectF(outer.X + inset, outer.Y + inset, outer.Width - (2f * inset), outer.Height - (2f * inset));
        draw.Canvas.Add(new CanvasDraw(CanvasKind.Glow, light, LightAt(gameTime), FontSize: shape.Band, Radius: shape.Radius - inset));
        if (report is not null && o != _reported)
        {
            _reported = o;
            report(FormattableString.Invariant(
                $"Focus ring: {o.X:0},{o.Y:0} {o.Width:0}x{o.Height:0}, outline {shape.Outline}, band {shape.Band}, gap {shape.Gap}"));
        }
    }
}
