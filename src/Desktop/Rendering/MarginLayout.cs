namespace Desktop.Rendering;

/// <summary>One quad of the margins: where it goes in the window (pixels), which part of the back picture it shows
/// (texture coordinates, u across and v down; u1 below u0 mirrors it).</summary>
internal readonly record struct MarginQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>
/// The margins beside the game area continue the scene's back picture as if the place went on: sideways, the picture
/// is repeated, every other copy mirrored, so the sky, the hills and the ground run on without a seam; above and
/// below, its top and bottom rows carry on (the back pictures keep their top and bottom edges clear of suns, stars
/// and flowers, so these are the sky's and the ground's own colours).
/// </summary>
internal static class MarginLayout
{
    /// <summary>The quads, back to front, for the picture drawn at (<paramref name="left"/>, <paramref name="top"/>)-(<paramref name="right"/>, <paramref name="bottom"/>) in a window of this size.</summary>
    public static List<MarginQuad> Plan(float left, float top, float right, float bottom, int windowWidth, int windowHeight, int textureHeight)
    {
        var quads = new List<MarginQuad>();
        float width = right - left;
        float height = bottom - top;
        if (!(width >= 1f) || !(height >= 1f) || textureHeight <= 0)
            return quads;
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
        return quads;
    }
}
