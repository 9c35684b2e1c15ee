using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// A sprite turned out of the screen's plane (a spinning star of the burst) is drawn as a thin slab, not a sheet:
/// behind its face, copies of it shaded darker step back along its normal and show a rim of its own outline; and its
/// face never narrows below a share of its size, so seen edge-on it is still a squat star with a rim, not a sliver.
/// An upright sprite is left as it is.
/// </summary>
internal static class SpriteSlab
{
    /// <summary>The slab's depth as a share of the sprite's smaller side.</summary>
    public const float Depth = 0.16f;

    /// <summary>How bright the rim is against the face.</summary>
    public const float RimShade = 0.62f;

    /// <summary>The face stays at least this share of the sprite's smaller side wide (and <see cref="MinPixels"/>).</summary>
    public const float MinFace = 0.3f;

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
