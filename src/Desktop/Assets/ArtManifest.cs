using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Storage;

namespace Desktop.Assets;

/// <summary>
/// The list of art the build rasterised (assets/baked/art.manifest, written by tools/ArtBake): for every sprite its
/// size in SVG units, for a piece its centre, and for every pixel density the PNG file with its pixel size, byte
/// length and content hash (<see cref="BakedArt.ContentHash"/>), so a damaged or replaced file is found before it is decoded. A plain text file of
/// tab-separated lines, read without reflection.
/// </summary>
public sealed class ArtManifest
{
    /// <summary>The first line; bump the number when the format or the rasterising changes.</summary>
    public const string Header = "puzzle-pals baked art 2";

    public const string FileName = "art.manifest";

    /// <summary>
    /// Pixel densities the art is rasterised at: 720, 1080 and 2160 lines of game area (a 4K screen). Sizes between
    /// take the next one up, scaled down with mipmaps; a fourth density (1440 lines) would cost 7 MB of the folder.
    /// </summary>
    public static readonly float[] Densities = [1f, 1.5f, 3f];

    private const long MaxBytes = 4 << 20;

    private readonly Dictionary<string, BakedSprite> _sprites;

    public ArtManifest(IReadOnlyDictionary<string, string> sources, IEnumerable<BakedSprite> sprites)
    {
        Sources = sources;
        _sprites = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    /// <summary>The SHA-256 of each drawing the art was rasterised from, by art name ("items/loc0_item0").</summary>
    public IReadOnlyDictionary<string, string> Sources { get; }

    public IEnumerable<BakedSprite> Sprites => _sprites.Values;

    public BakedSprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The pieces "ART#p0", "ART#p1", … of an item drawing, in order (none for a drawing without pieces).</summary>
    public IReadOnlyList<BakedSprite> Pieces(string art)
    {
        var pieces = new List<BakedSprite>();
        while (Find(art + "#p" + pieces.Count.ToString(CultureInfo.InvariantCulture)) is { } piece)
            pieces.Add(piece);
        return pieces;
    }

    public static ArtManifest Load(string path)
    {
        byte[]? bytes;
        try
        {
            // A link is followed (the list is only read); a folder, a pipe or a device is never opened or waited on.
            var target = SafeFile.FollowForReading(path, out var kind);
            if (kind is FileKind.Missing or FileKind.Directory)
                throw new AssetLoadException(path, "the list of baked art does not exist (build the program, or run tools/ArtBake)");
            // A manifest is a few hundred lines; anything much larger, or not a regular file, is not one.
            bytes = SafeFile.ReadBounded(target, MaxBytes, out _, out _);
            if (bytes is null || bytes.Length == 0)
                throw new AssetLoadException(path, "the list of baked art is damaged (not a file of a sane size)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"the list of baked art cannot be read: {ex.Message}");
        }
        return Parse(Lines(bytes), path);
    }

    public static ArtManifest Parse(IReadOnlyList<string> lines, string path)
    {
        if (lines.Count == 0 || lines[0] != Header)
            throw new AssetLoadException(path, $"the list of baked art is from another version or damaged (the first line is not \"{Header}\")");
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        var sprites = new Dictionary<string, BakedSprite>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Count; i++)
        {
            var f = lines[i].Split('\t');
            bool ok = f[0] switch
            {
                "" when f.Length == 1 => true,
                "source" when f.Length == 3 => sources.TryAdd(f[1], f[2]),
                "sprite" when f.Length == 6 && Floats(f, 2, 4) is { } v => sprites.TryAdd(f[1], new BakedSprite(f[1], v[0], v[1], new Vector2(v[2], v[3]), [])),
                "pixels" when f.Length == 9 && sprites.TryGetValue(f[1], out var s) && Pixels(f) is { } p => AddPixels(s, p),
                _ => false,
            };
            if (!ok)
                throw new AssetLoadException(path, $"the list of baked art is damaged at line {i + 1}");
        }
        return new ArtManifest(sources, sprites.Values);
    }

    public void Write(string path)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var (art, hash) in Sources.OrderBy(s => s.Key, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"source\t{art}\t{hash}\n");
        foreach (var s in _sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"sprite\t{s.Name}\t{s.SvgWidth:R}\t{s.SvgHeight:R}\t{s.Center.X:R}\t{s.Center.Y:R}\n");
            foreach (var p in s.Pixels)
                text.Append(CultureInfo.InvariantCulture, $"pixels\t{s.Name}\t{p.Density:R}\t{p.File}\t{p.Width}\t{p.Height}\t{(p.Opaque ? 1 : 0)}\t{p.Length}\t{p.Hash}\n");
        }
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }

    // The lines as File.ReadAllLines gives them: a byte-order mark dropped, "\n", "\r\n" or "\r" between lines.
    private static List<string> Lines(byte[] bytes)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    private static bool AddPixels(BakedSprite sprite, BakedPixels pixels)
    {
        if (sprite.Pixels.Any(p => p.Density == pixels.Density))
            return false;
        sprite.Pixels.Add(pixels);
        sprite.Pixels.Sort((a, b) => a.Density.CompareTo(b.Density));
        return true;
    }

    private static float[]? Floats(string[] fields, int from, int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(fields[from + i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                return null;
        }
        return values;
    }

    private static BakedPixels? Pixels(string[] f)
    {
        if (Floats(f, 2, 1) is not { } density || !(density[0] > 0f))
            return null;
        bool plain = f[3].Length > 0 && f[3].AsSpan().IndexOfAnyExcept(PlainFileChars) < 0 && !f[3].StartsWith('.');
        if (!plain || !int.TryParse(f[4], CultureInfo.InvariantCulture, out int w) || !int.TryParse(f[5], CultureInfo.InvariantCulture, out int h)
            || w <= 0 || h <= 0 || f[6] is not ("0" or "1") || !long.TryParse(f[7], CultureInfo.InvariantCulture, out long length) || length <= 0
            || f[8].Length != 32)
            return null;
        return new BakedPixels(density[0], f[3], w, h, f[6] == "1", length, f[8]);
    }

    // A baked file's name: a plain name in the baked folder, never a path elsewhere.
    private static readonly System.Buffers.SearchValues<char> PlainFileChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_-.");
}

/// <summary>
/// One sprite of the baked art: its size in SVG units, for a piece its centre in world units relative to the
/// drawing's centre (y up; zero for other sprites), and its pictures by density, lowest first.
/// </summary>
public sealed record BakedSprite(string Name, float SvgWidth, float SvgHeight, Vector2 Center, List<BakedPixels> Pixels)
{
    /// <summary>The picture for a game area of <paramref name="density"/> pixels per SVG unit: the smallest one at least that dense, else the densest.</summary>
    public BakedPixels? PixelsFor(float density)
    {
        foreach (var p in Pixels)
        {
            if (p.Density >= density - 0.001f)
                return p;
        }
        return Pixels.Count > 0 ? Pixels[^1] : null;
    }
}

/// <summary>One baked PNG: premultiplied RGBA pixels stored as they are, with its size, byte length and content hash (hex).</summary>
public sealed record BakedPixels(float Density, string File, int Width, int Height, bool Opaque, long Length, string Hash);
