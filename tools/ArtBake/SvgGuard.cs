using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Desktop.Assets;

namespace ArtBake;

/// <summary>
/// Checks a drawing before it is rasterised: art never reaches outside its own file (no links to other files or
/// addresses, no imported styles), and it is no larger than the game can show.
/// </summary>
public static partial class SvgGuard
{
    /// <summary>The largest side, in pixels at the highest density, that any screen needs.</summary>
    public const int MaxPixels = 8192;

    public static void Check(XDocument document, string path)
    {
        foreach (var element in document.Descendants())
        {
            foreach (var attribute in element.Attributes())
            {
                if (attribute.Name.LocalName == "href" && !IsInside(attribute.Value))
                    throw Outside(path, element, $"{attribute.Name.LocalName}=\"{Short(attribute.Value)}\"");
                if (ExternalUrl(attribute.Value) is string url)
                    throw Outside(path, element, $"url({Short(url)})");
            }
            if (element.Name.LocalName == "style")
            {
                if (ExternalUrl(element.Value) is string url)
                    throw Outside(path, element, $"url({Short(url)})");
                if (element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                    throw Outside(path, element, "@import");
            }
        }
    }

    /// <summary>Refuses a drawing whose pixels at <paramref name="density"/> would exceed <see cref="MaxPixels"/> on a side.</summary>
    public static void CheckSize(float width, float height, float density, string path)
    {
        if (width * density > MaxPixels || height * density > MaxPixels)
        {
            throw new AssetLoadException(path, string.Create(CultureInfo.InvariantCulture,
                $"the drawing is {width:0.#}x{height:0.#} units, larger than any screen shows ({MaxPixels} pixels a side at {density:0.##} pixels a unit)"));
        }
    }

    // A reference to something in the same file ("#id") or data carried inside it ("data:").
    private static bool IsInside(string value)
    {
        var v = value.Trim();
        return v.StartsWith('#') || v.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static string? ExternalUrl(string text)
    {
        foreach (Match m in UrlPattern().Matches(text))
        {
            var target = m.Groups[1].Value.Trim().Trim('"', '\'');
            if (!IsInside(target))
                return target;
        }
        return null;
    }

    private static AssetLoadException Outside(string path, XElement element, string what) =>
        new(path, $"<{element.Name.LocalName}> refers outside the drawing ({what}); art never fetches or reads anything else");

    private static string Short(string text) => text.Length <= 60 ? text : text[..57] + "...";

    [GeneratedRegex(@"url\s*\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}
