using Desktop.Assets;

namespace Desktop.Art;

/// <summary>
/// Where the pieces of an item drawing lie, as the build measured them (tools/ArtBake): an item drawing holds its
/// pieces as top-level groups "p0" … "pN-1", and the sprites "NAME#pK" are cropped to each piece's bounds.
/// </summary>
public static class ItemArt
{
    /// <summary>The pieces p0, p1, … of the drawing <paramref name="art"/> ("items/loc0_item2"), in order.</summary>
    public static IReadOnlyList<ItemPiece> Measure(ArtManifest manifest, string art)
    {
        var pieces = manifest.Pieces(art);
        var result = new ItemPiece[pieces.Count];
        for (int k = 0; k < result.Length; k++)
        {
            var p = pieces[k];
            result[k] = new ItemPiece(k, p.Center, new System.Numerics.Vector2(p.SvgWidth, p.SvgHeight) / ArtUnits.SvgUnitsPerWorldUnit);
        }
        return result;
    }
}
