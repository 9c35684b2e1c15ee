using Desktop.Assets;

namespace Desktop.Art;

/// <summary>
/// Where the pieces of an item drawing lie, as the build measured them (tools/ArtBake): an item drawing holds its
/// pieces as top-level groups "p0" … "pN-1", and the sprites "NAME#pK" are cropped to each piece's bounds.
/// </summary>
public static class ItemArt
{
    /// <summary>SVG units per world unit: 1 SVG unit is 1 pixel at 720 pixels of window height.</summary>
    public const float SvgUnitsPerWorldUnit = 360f;

    /// <summary>The pieces p0, p1, … of the drawing <paramref name="art"/> ("items/loc0_item2"), in order.</summary>
    public static IReadOnlyList<ItemPiece> Measure(ArtManifest manifest, string art)
    {
        var pieces = manifest.Pieces(art);
        var result = new ItemPiece[pieces.Count];
        for (int k = 0; k < result.Length; k++)
        {
            var p = pieces[k];
            result[k] = new ItemPiece(k, p.Center, new System.Numerics.Vector2(p.SvgWidth, p.SvgHeight) / SvgUnitsPerWorldUnit);
        }
        return result;
    }
}
