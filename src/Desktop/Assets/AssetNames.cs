namespace Desktop.Assets;

public enum SpriteVariant
{
    /// <summary>The whole drawing.</summary>
    Whole,

    /// <summary>One piece of an item ("NAME#p3"), cropped to its opaque bounds.</summary>
    Piece,

    /// <summary>The whole item as a flat soft silhouette ("NAME#silhouette").</summary>
    Silhouette,
}

/// <summary>A sprite name taken apart: the art file's name, the variant and the piece.</summary>
public readonly record struct SpriteName(string Art, SpriteVariant Variant, int Piece);

/// <summary>
/// Checks the names that scene data and game code give for sprites and sounds. A name is a relative path of plain
/// segments (letters, digits, '_', '-', '.'), so no name can reach outside the asset folders.
/// </summary>
public static class AssetNames
{
    public const string White = "white";

    public static SpriteName ParseSprite(string name)
    {
        int hash = name.IndexOf('#', StringComparison.Ordinal);
        var art = hash < 0 ? name : name[..hash];
        CheckPath(name, art);
        if (hash < 0)
            return new SpriteName(art, SpriteVariant.Whole, -1);
        var suffix = name[(hash + 1)..];
        if (suffix == "silhouette")
            return new SpriteName(art, SpriteVariant.Silhouette, -1);
        if (suffix.Length > 1 && suffix[0] == 'p' && suffix.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0 && suffix.Length < 6)
            return new SpriteName(art, SpriteVariant.Piece, int.Parse(suffix.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture));
        throw new AssetLoadException(name, $"unknown sprite variant \"#{suffix}\" (use #pN for piece N or #silhouette)");
    }

    public static string CheckSound(string name)
    {
        CheckPath(name, name);
        return name;
    }

    private static void CheckPath(string fullName, string path)
    {
        if (path.Length == 0)
            throw new AssetLoadException(fullName, "an asset name cannot be empty");
        foreach (var segment in path.Split('/'))
        {
            bool plain = segment.Length > 0 && segment != "." && segment != "..";
            foreach (char c in segment)
                plain &= char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
            if (!plain)
                throw new AssetLoadException(fullName, "an asset name is a relative path of letters, digits, '_', '-' and '.' separated by '/'");
        }
    }
}
