using System.Numerics;

namespace ArtBake;

/// <summary>
/// A way of seeing colour: how a colour (plain sRGB, 0..1) looks to an eye with normal colour vision or with one of the
/// three dichromacies. About one boy in twelve sees red and green much alike, so two pieces a child must tell apart by
/// colour are compared as each of these eyes sees them.
/// </summary>
public sealed class ColourVision
{
    private readonly Func<Vector3, Vector3> _seeLinear;

    private ColourVision(string name, Func<Vector3, Vector3> seeLinear)
    {
        Name = name;
        _seeLinear = seeLinear;
    }

    public string Name { get; }

    /// <summary>Normal colour vision: a colour as it is.</summary>
    public static readonly ColourVision Normal = new("normal vision", c => c);

    /// <summary>No long-wave cones: the full-severity matrix of Machado, Oliveira and Fernandes (2009) on linear sRGB.</summary>
    public static readonly ColourVision Protanopia = new("protanopia", c => Apply(ProtanMatrix, c));

    /// <summary>No middle-wave cones: the full-severity matrix of Machado, Oliveira and Fernandes (2009) on linear sRGB.</summary>
    public static readonly ColourVision Deuteranopia = new("deuteranopia", c => Apply(DeutanMatrix, c));

    /// <summary>No short-wave cones: the two half-planes of Brettel, Viénot and Mollon (1997) in LMS space.</summary>
    public static readonly ColourVision Tritanopia = new("tritanopia", Tritan);

    /// <summary>The three colour visions the piece check looks with besides the normal one.</summary>
    public static readonly ColourVision[] Dichromacies = [Protanopia, Deuteranopia, Tritanopia];

    /// <summary>Normal vision first, then the three dichromacies.</summary>
    public static readonly ColourVision[] All = [Normal, Protanopia, Deuteranopia, Tritanopia];

    /// <summary>How this eye sees a plain sRGB colour (components 0..1), as the sRGB colour that looks the same to a normal eye.</summary>
    public Vector3 See(Vector3 srgb) =>
        ReferenceEquals(this, Normal) ? srgb : ToSrgb(Vector3.Clamp(_seeLinear(ToLinear(srgb)), Vector3.Zero, Vector3.One));

    public override string ToString() => Name;

    // Rows of the simulation matrices for severity 1.0 (Machado et al. 2009, table of the paper's supplement).
    private static readonly Matrix3 ProtanMatrix = new(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    private static readonly Matrix3 DeutanMatrix = new(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    // Linear sRGB (D65) to CIE XYZ, and XYZ to the cone responses of Smith and Pokorny (1975), which Brettel et al. used.
    private static readonly Matrix3 RgbToXyz = new(
        0.4124f, 0.3576f, 0.1805f,
        0.2126f, 0.7152f, 0.0722f,
        0.0193f, 0.1192f, 0.9505f);

    private static readonly Matrix3 XyzToLms = new(
        0.15514f, 0.54312f, -0.03286f,
        -0.15514f, 0.45684f, 0.03286f,
        0f, 0f, 0.00801f);

    private static readonly Matrix3 RgbToLms = XyzToLms * RgbToXyz;
    private static readonly Matrix3 LmsToRgb = RgbToLms.Inverse();

    // A tritanope sees every colour as one on two half-planes through the neutral axis: the one through the white point
    // and monochromatic light of 485 nm, or the one through white and 660 nm (CIE 1931 colour matching functions).
    private static readonly Vector3 White = RgbToLms * Vector3.One;
    private static readonly Vector3 BlueGreenPlane = Vector3.Cross(White, XyzToLms * new Vector3(0.05795f, 0.16930f, 0.61620f));
    private static readonly Vector3 RedPlane = Vector3.Cross(White, XyzToLms * new Vector3(0.16490f, 0.06100f, 0.00001f));

    private static Vector3 Tritan(Vector3 linear)
    {
        var q = RgbToLms * linear;
        // The side of the plane through white and the short-wave axis: more middle-wave than white has, for its
        // long-wave response, lies towards 485 nm.
        var n = q.Y * White.X >= White.Y * q.X ? BlueGreenPlane : RedPlane;
        // The short-wave response that puts the colour on that half-plane; the other two cones see it as before.
        float s = -((n.X * q.X) + (n.Y * q.Y)) / n.Z;
        return LmsToRgb * new Vector3(q.X, q.Y, s);
    }

    private static Vector3 Apply(Matrix3 m, Vector3 c) => m * c;

    /// <summary>The sRGB transfer function undone: a plain sRGB component (0..1) as linear light.</summary>
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;

    public static Vector3 ToLinear(Vector3 c) => new(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z));

    public static Vector3 ToSrgb(Vector3 c) => new(ToSrgb(c.X), ToSrgb(c.Y), ToSrgb(c.Z));

    /// <summary>A plain sRGB colour (0..1) in CIELAB (D65 white): L* 0..100, a*, b*.</summary>
    public static Vector3 Lab(Vector3 srgb)
    {
        var xyz = RgbToXyz * ToLinear(Vector3.Clamp(srgb, Vector3.Zero, Vector3.One));
        float fx = LabF(xyz.X / 0.95047f);
        float fy = LabF(xyz.Y);
        float fz = LabF(xyz.Z / 1.08883f);
        return new Vector3((116f * fy) - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>The CIE 1976 colour difference of two plain sRGB colours.</summary>
    public static float DeltaE(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    private static float LabF(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : ((24389f / 27f * t) + 16f) / 116f;

    /// <summary>A 3 x 3 matrix by rows, enough for colour conversions.</summary>
    private readonly record struct Matrix3(float M11, float M12, float M13, float M21, float M22, float M23, float M31, float M32, float M33)
    {
        public static Vector3 operator *(Matrix3 m, Vector3 v) => new(
            (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
            (m.M21 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
            (m.M31 * v.X) + (m.M32 * v.Y) + (m.M33 * v.Z));

        public static Matrix3 operator *(Matrix3 a, Matrix3 b) => new(
            (a.M11 * b.M11) + (a.M12 * b.M21) + (a.M13 * b.M31), (a.M11 * b.M12) + (a.M12 * b.M22) + (a.M13 * b.M32), (a.M11 * b.M13) + (a.M12 * b.M23) + (a.M13 * b.M33),
            (a.M21 * b.M11) + (a.M22 * b.M21) + (a.M23 * b.M31), (a.M21 * b.M12) + (a.M22 * b.M22) + (a.M23 * b.M32), (a.M21 * b.M13) + (a.M22 * b.M23) + (a.M23 * b.M33),
            (a.M31 * b.M11) + (a.M32 * b.M21) + (a.M33 * b.M31), (a.M31 * b.M12) + (a.M32 * b.M22) + (a.M33 * b.M32), (a.M31 * b.M13) + (a.M32 * b.M23) + (a.M33 * b.M33));

        public Matrix3 Inverse()
        {
            float det = (M11 * ((M22 * M33) - (M23 * M32))) - (M12 * ((M21 * M33) - (M23 * M31))) + (M13 * ((M21 * M32) - (M22 * M31)));
            float k = 1f / det;
            return new Matrix3(
                k * ((M22 * M33) - (M23 * M32)), k * ((M13 * M32) - (M12 * M33)), k * ((M12 * M23) - (M13 * M22)),
                k * ((M23 * M31) - (M21 * M33)), k * ((M11 * M33) - (M13 * M31)), k * ((M13 * M21) - (M11 * M23)),
                k * ((M21 * M32) - (M22 * M31)), k * ((M12 * M31) - (M11 * M32)), k * ((M11 * M22) - (M12 * M21)));
        }
    }
}
