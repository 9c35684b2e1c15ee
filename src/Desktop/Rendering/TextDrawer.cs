using System.Numerics;
using System.Text;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws text in a rectangle: wrapped at spaces to the rectangle's width and centred in it, with the font the game
/// ships (Raylib's own font if that one is missing). Layout reuses its buffers, so drawing allocates nothing.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Pixel size the font is rasterised at; smaller text comes from its mipmaps.</summary>
    public const int LoadSize = 64;

    private const float LineHeightFactor = 1.2f;

    private Font _font;
    private readonly bool _ownsFont;
    // The atlas still to upload, when the font was finished without its upload (see Upload).
    private Image? _atlas;
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _fallbackAdvance;
    private readonly List<Line> _lines = new(16);

    private TextDrawer(Font font, bool ownsFont, string? source, Image? atlas = null)
    {
        _font = font;
        _ownsFont = ownsFont;
        _atlas = atlas;
        Source = source;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        _fallbackAdvance = _advances.TryGetValue('?', out var q) ? q : font.BaseSize / 2f;
    }

    /// <summary>The font file in use, or null for Raylib's own font.</summary>
    public string? Source { get; }

    /// <summary>
    /// Loads the font at <paramref name="path"/> with the letters of the scripts we write in and every letter of
    /// <paramref name="texts"/>, or Raylib's own font when the file is missing or does not load.
    /// </summary>
    public static TextDrawer Load(string? path, IEnumerable<string> texts) => Prepare(path, texts).Finish();

    /// <summary>
    /// Starts rasterising the font's glyphs into an atlas with its mipmaps on a worker thread; it needs no window, so
    /// it runs while the window opens. <see cref="PreparedFont.Finish"/> uploads it (on the window's thread).
    /// </summary>
    public static PreparedFont Prepare(string? path, IEnumerable<string> texts)
    {
        if (path is not null && !File.Exists(path))
        {
            Engine.Logging.Log.Warning($"The font \"{path}\" is missing; text uses the built-in font.");
            path = null;
        }
        if (path is null)
            return new(null, Task.FromResult<Atlas?>(null));
        var codepoints = Codepoints(texts);
        return new(path, Task.Run(() => Rasterise(path, codepoints)));
    }

    /// <summary>A font being rasterised by <see cref="Prepare"/>.</summary>
    public sealed class PreparedFont(string? path, Task<Atlas?> work)
    {
        /// <summary>
        /// The font, uploaded (on the window's thread); with <paramref name="uploadLater"/> its atlas goes to the
        /// renderer at <see cref="Upload"/> or the first text drawn, whichever comes first.
        /// </summary>
        public TextDrawer Finish(bool uploadLater = false)
        {
            if (path is not null)
            {
                if (work.Result is { } atlas)
                {
                    var drawer = new TextDrawer(atlas.Font, ownsFont: true, path, atlas.Image);
                    if (!uploadLater)
                        drawer.Upload();
                    return drawer;
                }
                Engine.Logging.Log.Warning($"The font \"{path}\" did not load; text uses the built-in font.");
            }
            return new TextDrawer(Raylib.GetFontDefault(), ownsFont: false, null);
        }
    }

    /// <summary>A font's glyphs and its atlas image (with mipmaps), not yet in the renderer.</summary>
    public sealed record Atlas(Font Font, Image Image);

    // What Raylib's LoadFontEx does, less the upload: glyphs from the TrueType data, packed into one image.
    internal static Atlas? Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        const int Padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        CropToGlyphs(&image, recs, codepoints.Length, Padding);
        Raylib.ImageMipmaps(&image);
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        return new Atlas(font, image);
    }

    /// <summary>
    /// Cuts the empty rows off the bottom of the atlas: the packer fills rows from the top of a square of a power of
    /// two, and the rows left empty were uploaded with every mipmap (a 2048 square with its mipmaps is 11 MB, most of
    /// the upload's time on the window's thread). The height kept is a multiple of <see cref="CropStep"/>, so each
    /// mipmap down to that size is exactly the top of the square's, and the text looks the same at every size.
    /// </summary>
    private static void CropToGlyphs(Image* image, Rectangle* recs, int count, int padding)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++)
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + padding);
        int height = Math.Min(image->Height, ((int)MathF.Ceiling(bottom) + CropStep - 1) / CropStep * CropStep);
        if (height < image->Height)
            Raylib.ImageCrop(image, new Rectangle(0, 0, image->Width, height));
    }

    // Glyphs are drawn no smaller than a few pixels, from mipmaps no smaller than 1/256 of the atlas.
    private const int CropStep = 256;

    /// <summary>
    /// Puts the font's atlas into the renderer if it is not there yet (on the window's thread). The host does it
    /// while the first frame's pictures decode on worker threads, so the upload costs the first frame no time.
    /// </summary>
    public void Upload()
    {
        if (_atlas is not Image atlas)
            return;
        _atlas = null;
        _font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>The width of <paramref name="text"/> as one line, <paramref name="size"/> pixels high.</summary>
    public float Width(string text, float size)
    {
        float scale = size / _font.BaseSize;
        float spacing = _ownsFont ? 0f : size / 10f;
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            width += (Advance(rune.Value) * scale) + spacing;
            i += used;
        }
        return width;
    }

    /// <summary>Draws <paramref name="text"/> centred in <paramref name="rect"/>, <paramref name="size"/> pixels high.</summary>
    public void Draw(string text, RectF rect, float size, RlColor color)
    {
        if (text.Length == 0 || size <= 0f)
            return;
        Upload();
        var (scale, spacing, lineHeight, _, top) = LayOutIn(text, rect, size);
        float y = top;
        foreach (var line in _lines)
        {
            float x = MathF.Round(rect.X + ((rect.Width - line.Width) / 2f));
            int i = line.Start;
            while (i < line.End)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, line.End - i), out var rune, out int used);
                if (rune.Value != ' ')
                    Raylib.DrawTextCodepoint(_font, rune.Value, new Vector2(x, y), size, color);
                x += (Advance(rune.Value) * scale) + spacing;
                i += used;
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Where <see cref="Draw"/> puts <paramref name="text"/> in <paramref name="rect"/>: the lines as laid out, with
    /// a whole font size more each way for what a glyph's picture reaches past its advance.
    /// </summary>
    public RectF Reach(string text, RectF rect, float size)
    {
        if (text.Length == 0 || size <= 0f)
            return new RectF(rect.X, rect.Y, 0f, 0f);
        var (_, _, _, blockHeight, y) = LayOutIn(text, rect, size);
        float left = float.PositiveInfinity;
        float right = float.NegativeInfinity;
        foreach (var line in _lines)
        {
            float x = MathF.Round(rect.X + ((rect.Width - line.Width) / 2f));
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }
        if (!(left <= right))
            (left, right) = (rect.X, rect.X);
        return new RectF(left - size, y - size, right - left + (2f * size), blockHeight + (2f * size));
    }

    // Lays the text out in lines for the rectangle's width: the glyphs' scale and gap, the lines' height, the block's
    // height and the top of its first line, centred in the rectangle.
    private (float Scale, float Spacing, float LineHeight, float BlockHeight, float Top) LayOutIn(string text, RectF rect, float size)
    {
        float scale = size / _font.BaseSize;
        // Raylib's own font needs a gap between glyphs; TrueType advances already include it.
        float spacing = _ownsFont ? 0f : size / 10f;
        Layout(text, rect.Width, scale, spacing);
        float lineHeight = size * LineHeightFactor;
        float blockHeight = (_lines.Count * lineHeight) - (lineHeight - size);
        return (scale, spacing, lineHeight, blockHeight, MathF.Round(rect.Y + ((rect.Height - blockHeight) / 2f)));
    }

    public void Dispose()
    {
        if (_atlas is Image atlas)
        {
            _atlas = null;
            Raylib.UnloadImage(atlas);
        }
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }

    // Greedy wrapping: a line breaks at its last space before it gets too wide, or mid-word when it has no space.
    private void Layout(string text, float maxWidth, float scale, float spacing)
    {
        _lines.Clear();
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        float spaceAdvance = (Advance(' ') * scale) + spacing;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            if (rune.Value == '\n')
            {
                _lines.Add(new Line(start, i, width));
                i += used;
                start = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = (Advance(rune.Value) * scale) + spacing;
            if (rune.Value == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
            }
            else if (width + advance > maxWidth && i > start)
            {
                if (lastSpace > start)
                {
                    _lines.Add(new Line(start, lastSpace, widthBeforeSpace));
                    width -= widthBeforeSpace + spaceAdvance;
                    start = lastSpace + 1;
                }
                else
                {
                    _lines.Add(new Line(start, i, width));
                    width = 0f;
                    start = i;
                }
                lastSpace = -1;
            }
            width += advance;
            i += used;
        }
        _lines.Add(new Line(start, text.Length, width));
    }

    private float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;

    // Latin (with the European letters), Greek, Cyrillic, common punctuation, and whatever else the texts hold.
    internal static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
                set.Add(c);
        }
        Range(32, 126);
        Range(160, 383);
        Range(880, 1023);
        Range(1024, 1279);
        Range(0x2010, 0x2027);
        Range(0x20AC, 0x20AC);
        Range(0x2122, 0x2122);
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32)
                    set.Add(rune.Value);
            }
        }
        return [.. set];
    }

    private readonly record struct Line(int Start, int End, float Width);
}
