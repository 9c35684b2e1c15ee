using System.Numerics;

namespace Desktop.Art;

/// <summary>
/// How big a waiting piece is drawn in its slot on the assembly screen's panel, and how big the slots are: the scene's
/// layout (tools/SceneGen) sets the panel and every piece's panel scale by this rule, and the piece check
/// (tools/ArtBake) draws the pieces as they wait by it. World units throughout (the screen is two high).
/// </summary>
public static class SlotRule
{
    /// <summary>
    /// The lowest top edge of the test banner (centred on the bottom edge, 50 of 480 points of the screen's height but
    /// never under 50 pixels, so highest on the lowest screens, 360 pixels).
    /// </summary>
    public const float HighestBannerTop = -1f + (2f * 50f / 360f);

    /// <summary>What stands over the banner's edge keeps at least this clear of it (about 5 pixels on the lowest screens).</summary>
    public const float BannerClearance = 0.03f;

    /// <summary>The panel reaches from the screen's top edge down to just above the highest banner.</summary>
    public const float PanelTop = 1f;

    public const float PanelBottom = HighestBannerTop + BannerClearance;

    /// <summary>The panel art (420 x 720 SVG units) is scaled to the panel's height, and to 1/0.9 of that in width.</summary>
    public const float PanelArtHeightScale = (PanelTop - PanelBottom) / 2f;

    public const float PanelArtWidthScale = PanelArtHeightScale / 0.9f;

    /// <summary>The slot circles of the panel art have a radius of 75 of its SVG units.</summary>
    public const float SlotArtRadius = 75f;

    /// <summary>Half the slot's smaller side: the slot circle squeezed with the panel art's height.</summary>
    public const float SlotRadius = SlotArtRadius / 360f * PanelArtHeightScale;

    /// <summary>The slot's smaller side.</summary>
    public const float SlotSide = 2f * SlotRadius;

    /// <summary>Half the slot's width: the slot circle stretched with the panel art's width.</summary>
    public const float SlotHalfWidth = SlotArtRadius / 360f * PanelArtWidthScale;

    /// <summary>
    /// A waiting piece can be picked over at least this much each way (44 pixels at 720 lines, where a world unit is 360),
    /// however thin it is drawn.
    /// </summary>
    public const float LeastTarget = 44f / 360f;

    /// <summary>A piece's larger side fills at most this share of the slot's smaller side, so it stays inside the circle.</summary>
    public const float MostFill = 0.95f;

    /// <summary>A piece's larger side fills at least this share of the slot's smaller side, so a small piece is not a small target.</summary>
    public const float LeastFill = 0.6f;

    /// <summary>Between those two a piece waits at this share of its size on the picture, and never larger than it is there.</summary>
    public const float NaturalScale = 0.9f;

    /// <summary>
    /// The panel scale of a piece whose larger side is <paramref name="largestSide"/> world units on the picture: its
    /// own size a little reduced, shrunk to fit the slot, grown to fill at least <see cref="LeastFill"/> of it, and
    /// never larger than on the picture. Pieces keep the order of their sizes.
    /// </summary>
    public static float Scale(float largestSide)
    {
        if (!(largestSide > 0f))
            throw new ArgumentOutOfRangeException(nameof(largestSide), largestSide, "a piece has a positive size");
        float most = MostFill * SlotSide / largestSide;
        float least = LeastFill * SlotSide / largestSide;
        return MathF.Min(1f, MathF.Min(most, MathF.Max(NaturalScale, least)));
    }

    /// <summary>
    /// The pick margin of a piece drawn <paramref name="drawnWidth"/> by <paramref name="drawnHeight"/> world units on the
    /// picture that waits at <paramref name="panelScale"/>, in its own units on each side: none where it is drawn at least
    /// <see cref="LeastTarget"/> wide as it waits, else enough to be picked over that much (which is well inside its slot).
    /// The box stays centred on the piece, so where the piece is dropped and where it snaps home do not change.
    /// </summary>
    public static Vector2 PickMargin(float drawnWidth, float drawnHeight, float panelScale)
    {
        if (!(drawnWidth > 0f) || !(drawnHeight > 0f))
            throw new ArgumentOutOfRangeException(nameof(drawnWidth), (drawnWidth, drawnHeight), "a piece has a positive size");
        if (!(panelScale > 0f))
            throw new ArgumentOutOfRangeException(nameof(panelScale), panelScale, "a piece waits at a positive scale");
        float wanted = LeastTarget / panelScale;
        return new Vector2(MathF.Max(0f, (wanted - drawnWidth) / 2f), MathF.Max(0f, (wanted - drawnHeight) / 2f));
    }
}
