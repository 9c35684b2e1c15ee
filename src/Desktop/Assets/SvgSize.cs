using System.Globalization;
using System.Xml;

namespace Desktop.Assets;

/// <summary>The size of an SVG drawing in SVG units, read from its root element (no rendering).</summary>
public static class SvgSize
{
    public static (float Width, float Height) Read(string path)
    {
        if (!File.Exists(path))
            throw new AssetLoadException(path, "the art file does not exist");
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
                throw new AssetLoadException(path, "not an SVG drawing (the root element is not <svg>)");
            var width = Length(reader.GetAttribute("width"));
            var height = Length(reader.GetAttribute("height"));
            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            // Reading on to the end finds a damaged file as a window run would, at the cost of a parse, not a render.
            while (reader.Read())
            {
            }
            if (width is float w && height is float h)
                return (w, h);
            if (box is { Length: 4 } && Length(box[2]) is float vw && Length(box[3]) is float vh)
                return (vw, vh);
        }
        catch (XmlException ex)
        {
            throw new AssetLoadException(path, $"not a readable SVG drawing: {ex.Message}");
        }
        catch (IOException ex)
        {
            throw new AssetLoadException(path, $"the art file cannot be read: {ex.Message}");
        }
        // Sizes in other units (mm, %, …) need the full reader.
        using var drawing = SvgDrawing.FromFile(path);
        return (drawing.Width, drawing.Height);
    }

    private static float? Length(string? text)
    {
        if (text is null)
            return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal))
            t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f && float.IsFinite(v) ? v : null;
    }
}
