using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// A sprite turned out of the screen's plane (a spinning star of the burst) is drawn as a thin slab, not a sheet:
/// behind its face, its silhouette in its own body colour, a little darker, steps back along its normal as a rim, with
/// its outline once at the back; and its face never narrows below a third of its size, so seen edge-on it is still a
/// squat coloured star with a rim, not a dark sliver. An upright sprite is left as it is.
/// </summary>
internal static class SpriteSlab
{
    /// <summary>The slab's depth as a share of the sprite's smaller side.</summary>
    public const float Depth = 0.16f;

    /// <summary>How bright the rim's back edge (the sprite itself, outline and all) is against the face.</summary>
    public const float RimShade = 0.62f;

    /// <summary>How bright the rim's band (the sprite's body colour) is against the face.</summary>
    public const float BandShade = 0.8f;

    /// <summary>The face stays at least this share of the sprite's smaller side wide (and <see cref="MinPixels"/>).</summary>
    public const float MinFace = 1f / 3f;

    public const float MinPixels = 2f;

    // One copy per this many pixels of rim, at most this many; below a rim of this width none is drawn.
    private const float LayerPixels = 1.25f;
    private const int MaxLayers = 24;
    private const float MinRimPixels = 0.75f;

    /// <summary>
    /// For a sprite of this world matrix drawn at <paramref name="ppu"/> pixels per world unit with these corners (window
    /// pixels, y down): false when it is upright. Otherwise the corners widened where the face is too thin, the step in
    /// pixels from the face to the back of the rim (away from the camera, which looks along +z), and the number of copies.
    /// </summary>
    public static bool Shape(in Matrix4x4 world, float ppu, ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr, out Vector2 step, out int layers)
    {
        step = Vector2.Zero;
        layers = 0;
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var normal = Vector3.Cross(x, y);
        float length = normal.Length();
        if (!(length > 0f))
            return false;
        normal /= length;
        var back = normal.Z < 0f ? -normal : normal;
        float side = MathF.Min(x.Length(), y.Length()) * ppu;
        step = new Vector2(back.X, -back.Y) * (Depth * side);
        float band = step.Length();
        if (band < MinRimPixels)
        {
            step = Vector2.Zero;
            return false;
        }
        layers = Math.Clamp((int)MathF.Ceiling(band / LayerPixels), 1, MaxLayers);
        var across = tr - tl;
        var down = bl - tl;
        Thicken(ref across, ref down, MathF.Max(MinPixels, MinFace * side), step);
        var centre = (tl + br) / 2f;
        tl = centre - (across / 2f) - (down / 2f);
        bl = centre - (across / 2f) + (down / 2f);
        br = centre + (across / 2f) + (down / 2f);
        tr = centre + (across / 2f) - (down / 2f);
        return true;
    }

    /// <summary>
    /// The colour of a sprite's body, from its pixels (straight RGBA bytes): the mean of its opaque, coloured pixels,
    /// leaving out a dark outline and white highlights; of all its opaque pixels when none is coloured; null when none
    /// is opaque.
    /// </summary>
    public static Vector3? BodyColour(ReadOnlySpan<byte> rgba)
    {
        var coloured = Vector3.Zero;
        var opaque = Vector3.Zero;
        int colouredCount = 0;
        int opaqueCount = 0;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i + 3] < 250)
                continue;
            var c = new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
            opaque += c;
            opaqueCount++;
            float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
            float min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
            if (max - min >= 0.3f && max >= 0.45f)
            {
                coloured += c;
                colouredCount++;
            }
        }
        if (colouredCount > 0)
            return coloured / colouredCount;
        return opaqueCount > 0 ? opaque / opaqueCount : null;
    }

    // Widens a quad with sides a and b, if it is thinner than the minimum across its longer side, by pushing its shorter
    // side out (towards the rim's step when it has no width at all).
    private static void Thicken(ref Vector2 a, ref Vector2 b, float minimum, Vector2 step)
    {
        bool aLonger = a.LengthSquared() >= b.LengthSquared();
        var longer = aLonger ? a : b;
        var shorter = aLonger ? b : a;
        float length = longer.Length();
        if (!(length > 0f))
            return;
        var perpendicular = new Vector2(-longer.Y, longer.X) / length;
        float thickness = Vector2.Dot(shorter, perpendicular);
        if (MathF.Abs(thickness) >= minimum)
            return;
        float direction = thickness != 0f ? MathF.Sign(thickness) : (Vector2.Dot(step, perpendicular) >= 0f ? 1f : -1f);
        shorter += perpendicular * ((direction * minimum) - thickness);
        if (aLonger)
            b = shorter;
        else
            a = shorter;
    }
}
