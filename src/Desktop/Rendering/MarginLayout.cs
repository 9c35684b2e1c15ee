using Engine.Core;

namespace Desktop.Rendering;

/// <summary>One quad of the margins: where it goes in the window (pixels), which part of the back picture it shows
/// (texture coordinates, u across and v down; u1 below u0 mirrors it).</summary>
internal readonly record struct MarginQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>A shade over part of a margin: black at <see cref="Inner"/> opacity on the side towards the game area, at
/// <see cref="Outer"/> on the far side, across (<see cref="Across"/>, left to right) or up and down.</summary>
internal readonly record struct MarginShade(float X0, float Y0, float X1, float Y1, float Inner, float Outer, bool Across, bool InnerFirst);

/// <summary>
/// The margins beside the game area continue the scene's back picture as if the place went on: sideways, the picture
/// is repeated, every other copy mirrored, so the sky, the hills and the ground run on without a seam; above and
/// below, its top and bottom rows carry on (the back pictures keep their top and bottom edges clear of suns, stars and
/// flowers, so these are the sky's and the ground's own colours). The margins darken gently away from the game area,
/// from nothing at its edge, so no edge shows where the game area ends, and the sky above and the ground below deepen
/// as they go.
/// </summary>
internal static class MarginLayout
{
    /// <summary>How dark the margins grow away from the game area (black at this opacity).</summary>
    public const float FarShade = 0.12f;

    /// <summary>Over how much of the game area's smaller side the margins darken from nothing to <see cref="FarShade"/>.</summary>
    public const float ShadeReach = 0.3f;

    /// <summary>
    /// Whether a canvas rectangle (game-area pixels) covers the whole game area of this size: such a fill, a full-screen
    /// ad or the shade behind a dialog, is drawn over the margins as well.
    /// </summary>
    public static bool CoversArea(RectF rect, float areaWidth, float areaHeight) =>
        rect.X <= 0.5f && rect.Y <= 0.5f && rect.X + rect.Width >= areaWidth - 0.5f && rect.Y + rect.Height >= areaHeight - 0.5f;

    /// <summary>
    /// The quads, back to front, for the picture drawn at (<paramref name="left"/>, <paramref name="top"/>)-(<paramref name="right"/>, <paramref name="bottom"/>)
    /// in a window of this size, written into <paramref name="quads"/> (emptied first): the renderer plans them every
    /// frame into one list it keeps, so a frame allocates nothing for them.
    /// </summary>
    public static void Plan(List<MarginQuad> quads, float left, float top, float right, float bottom, int windowWidth, int windowHeight, int textureHeight)
    {
        quads.Clear();
        float width = right - left;
        float height = bottom - top;
        if (!(width >= 1f) || !(height >= 1f) || textureHeight <= 0)
            return;
        // A row of texels sampled at its centre: the colour of the picture's top and bottom edges.
        float halfTexel = 0.5f / textureHeight;
        int first = (int)MathF.Floor(-left / width);
        int last = (int)MathF.Ceiling((windowWidth - left) / width) - 1;
        for (int k = first; k <= last; k++)
        {
            float x0 = left + (k * width);
            float x1 = x0 + width;
            bool mirrored = (k & 1) != 0;
            float u0 = mirrored ? 1f : 0f;
            float u1 = mirrored ? 0f : 1f;
            quads.Add(new MarginQuad(x0, top, x1, bottom, u0, 0f, u1, 1f));
            if (top > 0f)
                quads.Add(new MarginQuad(x0, 0f, x1, top, u0, halfTexel, u1, halfTexel));
            if (bottom < windowHeight)
                quads.Add(new MarginQuad(x0, bottom, x1, windowHeight, u0, 1f - halfTexel, u1, 1f - halfTexel));
        }
    }

    /// <summary>
    /// The shades over the margins around the game area (<paramref name="areaX"/>, <paramref name="areaY"/>, its
    /// size) in a window of this size: from nothing at the area's edge to <see cref="FarShade"/> at
    /// <see cref="ShadeReach"/> of the area's smaller side, then that on to the window's edge.
    /// </summary>
    public static List<MarginShade> Shades(float areaX, float areaY, float areaWidth, float areaHeight, int windowWidth, int windowHeight)
    {
        var shades = new List<MarginShade>();
        if (!(areaWidth >= 1f) || !(areaHeight >= 1f))
            return shades;
        float reach = ShadeReach * MathF.Min(areaWidth, areaHeight);
        // Each margin: its width away from the area, and how to place a band of it (from, to: distances from the area).
        Band(areaX, (from, to) => new MarginShade(areaX - to, 0f, areaX - from, windowHeight, Shade(from), Shade(to), Across: true, InnerFirst: false));
        Band(windowWidth - (areaX + areaWidth), (from, to) => new MarginShade(areaX + areaWidth + from, 0f, areaX + areaWidth + to, windowHeight, Shade(from), Shade(to), Across: true, InnerFirst: true));
        Band(areaY, (from, to) => new MarginShade(areaX, areaY - to, areaX + areaWidth, areaY - from, Shade(from), Shade(to), Across: false, InnerFirst: false));
        Band(windowHeight - (areaY + areaHeight), (from, to) => new MarginShade(areaX, areaY + areaHeight + from, areaX + areaWidth, areaY + areaHeight + to, Shade(from), Shade(to), Across: false, InnerFirst: true));
        return shades;

        float Shade(float distance) => FarShade * MathF.Min(1f, distance / reach);

        void Band(float margin, Func<float, float, MarginShade> make)
        {
            if (!(margin > 0f))
                return;
            shades.Add(make(0f, MathF.Min(margin, reach)));
            if (margin > reach)
                shades.Add(make(reach, margin));
        }
    }
}
