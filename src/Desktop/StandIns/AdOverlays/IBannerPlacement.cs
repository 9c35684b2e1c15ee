using Engine.Core;

namespace Desktop.StandIns.AdOverlays;

/// <summary>Where a test banner is on the current screen, and the strip of colour behind it, if any.</summary>
public interface IBannerPlacement
{
    RectF BannerRect { get; }

    /// <summary>The strip along the banner's edge and its colour, or null when there is none.</summary>
    (RectF Rect, Color Color)? Strip { get; }
}
