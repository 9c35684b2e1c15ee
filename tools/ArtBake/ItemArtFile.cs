/*
 * Parses an SVG drawing once and hands out its numbered pieces as separate SVG documents. Load
 * reads and checks the file, collects the top-level piece groups by number and refuses duplicates
 * and gaps, so the private constructor only receives a complete set. PieceText then cuts down a
 * fresh copy of the parsed document on each call, leaving the shared one whole.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Desktop.Assets;

namespace ArtBake;

/// <summary>
/// An item drawing's SVG text with its pieces: the top-level groups "p0" … "pN-1". A piece alone is the document
/// with every other top-level drawing element removed (definitions and styles stay).
/// </summary>
public sealed class ItemArtFile
{
    private readonly XDocument _document;
    /// <summary>
    /// The index is the number in the group's id: _pieces[2] is the group "p2".
    /// </summary>
    private readonly XElement[] _pieces;

    private ItemArtFile(string path, string text, XDocument document, XElement[] pieces)
    {
        Path = path;
        Text = text;
        _document = document;
        _pieces = pieces;
    }

    public string Path { get; }

    /// <summary>The whole drawing's SVG text.</summary>
    public string Text { get; }

    public int PieceCount => _pieces.Length;

    public static ItemArtFile Load(string path)
    {
        if (!File.Exists(path))
            throw new AssetLoadException(path, "the art file does not exist");
        string text;
        XDocument document;
        // Read and parse failures become AssetLoadException, the one type Baker.Bake catches in
        // its parallel loop.
        try
        {
            text = File.ReadAllText(path);
            document = XDocument.Parse(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"the art file cannot be read: {ex.Message}");
        }
        catch (XmlException ex)
        {
            throw new AssetLoadException(path, $"not a readable SVG drawing: {ex.Message}");
        }
        var root = document.Root;
        if (root is null || root.Name.LocalName != "svg")
            throw new AssetLoadException(path, "not an SVG drawing (the root element is not <svg>)");
        SvgGuard.Check(document, path);
        var found = new SortedDictionary<int, XElement>();
        foreach (var child in root.Elements())
        {
            if (child.Name.LocalName != "g" || child.Attribute("id")?.Value is not string id || !IsPieceId(id, out int k))
                continue;
            // The key is the parsed number, so "p1" and "p01" clash as well.
            if (!found.TryAdd(k, child))
                throw new AssetLoadException(path, $"two top-level groups are called \"{id}\"");
        }
        var pieces = new XElement[found.Count];
        foreach (var (k, element) in found)
        {
            // The numbers are distinct and not negative, so a gap pushes the highest to the count
            // or beyond: p0, p1, p3 give three slots, and 3 does not fit, with p2 reported
            // missing.
            if (k >= pieces.Length)
                throw new AssetLoadException(path, $"pieces are numbered p0 to p{pieces.Length - 1}, but there is p{k} and no p{MissingIndex(found)}");
            pieces[k] = element;
        }
        return new ItemArtFile(path, text, document, pieces);
    }

    /// <summary>The SVG text of piece <paramref name="index"/> alone.</summary>
    public string PieceText(int index)
    {
        if (index < 0 || index >= _pieces.Length)
            throw new AssetLoadException(Path, _pieces.Length == 0
                ? $"has no pieces (top-level groups \"p0\" …), so there is no piece p{index}"
                : $"has pieces p0 to p{_pieces.Length - 1}, not p{index}");
        var copy = new XDocument(_document);
        var root = copy.Root!;
        var keep = _pieces[index].Attribute("id")!.Value;
        // The list is taken first because removing children while Elements() is being walked would
        // break the walk.
        foreach (var child in root.Elements().ToList())
        {
            // The copy holds new elements, so the piece is found by its id and not by reference.
            bool isKept = child.Name.LocalName == "g" && child.Attribute("id")?.Value == keep;
            bool isSupport = child.Name.LocalName is "defs" or "style" or "title" or "desc" or "metadata";
            if (!isKept && !isSupport)
                child.Remove();
        }
        return copy.ToString(SaveOptions.DisableFormatting);
    }

    private static bool IsPieceId(string id, out int index)
    {
        index = -1;
        // One to four digits may follow the "p", so the number stays at or below 9999; "p", "p-1"
        // and "p12345" are no pieces.
        return id.Length > 1 && id.Length < 6 && id[0] == 'p' && id.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0
            && int.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private static int MissingIndex(SortedDictionary<int, XElement> found)
    {
        // This ends because Load calls it only when a number reaches the count, which leaves a
        // lower one unused.
        for (int i = 0; ; i++)
        {
            if (!found.ContainsKey(i))
                return i;
        }
    }
}
