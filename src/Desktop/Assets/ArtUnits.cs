namespace Desktop.Assets;

/// <summary>How the art's drawings measure against the world.</summary>
public static class ArtUnits
{
    /// <summary>SVG units per world unit: 1 SVG unit is 1 pixel at 720 pixels of window height.</summary>
    public const float SvgUnitsPerWorldUnit = 360f;
}
