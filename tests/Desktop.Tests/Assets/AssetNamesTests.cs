/*
 * Checks which asset names are accepted and how a sprite name splits into its parts. ParseSprite
 * returns the art path, the variant and the piece index, or throws an AssetLoadException;
 * CheckSound only accepts or throws.
 */
using Desktop.Assets;

namespace Desktop.Tests.Assets;

public class AssetNamesTests
{
    /// <summary>
    /// The part after # picks the variant: #p12 is piece 12 and #silhouette the silhouette. The
    /// index is -1 for everything but a piece.
    /// </summary>
    [Theory]
    [InlineData("ui/card", "ui/card", SpriteVariant.Whole, -1)]
    [InlineData("items/loc0_item2#p3", "items/loc0_item2", SpriteVariant.Piece, 3)]
    [InlineData("items/loc3_item5#p12", "items/loc3_item5", SpriteVariant.Piece, 12)]
    [InlineData("items/loc0_item2#silhouette", "items/loc0_item2", SpriteVariant.Silhouette, -1)]
    [InlineData("menu/bg-2.v1", "menu/bg-2.v1", SpriteVariant.Whole, -1)]
    public void Sprite_names_split_into_art_variant_and_piece(string name, string art, SpriteVariant variant, int piece) =>
        Assert.Equal(new SpriteName(art, variant, piece), AssetNames.ParseSprite(name));

    /// <summary>
    /// The cases cover climbing out of the folder, absolute paths, empty segments, backslashes,
    /// drive letters, spaces, and suffixes that are neither a piece number nor the silhouette.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("items/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("items//x")]
    [InlineData("items\\x")]
    [InlineData("C:x")]
    [InlineData("items/x y")]
    [InlineData("items/x#p")]
    [InlineData("items/x#q1")]
    [InlineData("items/x#p-1")]
    [InlineData("items/x#silhouette#p1")]
    public void Names_that_are_not_plain_relative_paths_are_refused(string name)
    {
        var error = Assert.Throws<AssetLoadException>(() => AssetNames.ParseSprite(name));
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A sound has no variants, so ok_1#p1 is refused although the same suffix is valid on a
    /// sprite.
    /// </summary>
    [Theory]
    [InlineData("../but")]
    [InlineData("/tmp/x")]
    [InlineData("ok_1#p1")]
    public void Sound_names_are_checked_the_same_way(string name) =>
        Assert.Throws<AssetLoadException>(() => AssetNames.CheckSound(name));
}
