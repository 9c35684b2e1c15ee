/*
 * Find returns the first preferred path that exists; failing that, it gathers the .ttf files under
 * the search roots and takes the one Score rates lowest. It gives null when neither step finds a
 * font, and nothing is cached, so each call reads the disk again.
 */
namespace Desktop.Rendering;

/// <summary>Finds a TrueType font on the machine: a few well-known sans-serif faces first, then any .ttf.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: the first existing file wins.
    /// </summary>
    private static readonly string[] Preferred =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] SearchRoots = ["/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", "/Library/Fonts"];

    public static string? Find()
    {
        foreach (var path in Preferred)
        {
            if (File.Exists(path))
                return path;
        }
        var found = new List<string>();
        foreach (var root in SearchRoots)
        {
            if (!Directory.Exists(root))
                continue;
            try
            {
                // The enumeration is lazy, so an error surfaces here, partway through; paths
                // already added stay, the rest of this root is skipped and the next root is still
                // searched.
                found.AddRange(Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder only narrows the choice.
            }
        }
        // A plain sans-serif face reads best; mono, serif, bold and italic faces come last.
        return found
            .OrderBy(p => Score(Path.GetFileNameWithoutExtension(p)))
            .ThenBy(p => p, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>
    /// Lower is better: "NotoSans-Regular" scores 0, "DejaVuSansMono-Bold" 2 (Mono, Bold), and
    /// "DejaVuSerif" 2 (Serif, and no "Sans"). Equal scores are settled by ordinal path order in
    /// Find, so the choice doesn't depend on enumeration order.
    /// </summary>
    private static int Score(string name)
    {
        int score = 0;
        foreach (var worse in (ReadOnlySpan<string>)["Mono", "Serif", "Bold", "Italic", "Oblique", "Light", "Condensed", "Math", "Emoji", "Symbol"])
        {
            if (name.Contains(worse, StringComparison.OrdinalIgnoreCase))
                score++;
        }
        if (!name.Contains("Sans", StringComparison.OrdinalIgnoreCase))
            score++;
        return score;
    }
}
