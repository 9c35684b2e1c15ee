using System.IO.Hashing;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace Desktop.Assets;

/// <summary>
/// The art the build rasterised (assets/baked/): the manifest, read once per folder, and the PNG files, each read
/// only after it proves to be a regular file of the listed length whose content hash matches, so a damaged, replaced
/// or special file (a pipe, a device) is never decoded or waited on.
/// The hash is XxHash128, not a cryptographic one: it is there to catch a file damaged on disk or in a download, or
/// one left from another version, and a change of any byte changes it. It cannot stop someone who can write to the
/// game's folder, who could replace the program as well; it needs no system crypto library loaded (on Linux about
/// 4 MB of memory for the whole run) and hashes the pictures several times faster.
/// </summary>
public sealed class BakedArt
{
    [KeepAcrossReset]
    private static readonly Dictionary<string, BakedArt> Loaded = [];

    [KeepAcrossReset]
    private static readonly object Gate = new();

    private readonly HashSet<string> _warned = [];

    private BakedArt(string folder, ArtManifest manifest)
    {
        Folder = folder;
        Manifest = manifest;
    }

    public string Folder { get; }

    public ArtManifest Manifest { get; }

    /// <summary>The files refused so far (each warned about once).</summary>
    public IReadOnlyCollection<string> Refused
    {
        get
        {
            lock (_warned)
                return [.. _warned];
        }
    }

    /// <summary>The baked art of an assets folder, read once (again when the manifest changes).</summary>
    public static BakedArt For(AssetPaths paths)
    {
        var path = Path.Combine(paths.Baked, ArtManifest.FileName);
        var key = Path.GetFullPath(path) + "|" + (File.Exists(path) ? File.GetLastWriteTimeUtc(path).Ticks : 0L);
        lock (Gate)
        {
            if (Loaded.TryGetValue(key, out var known))
                return known;
        }
        var art = new BakedArt(paths.Baked, ArtManifest.Load(path));
        lock (Gate)
            Loaded[key] = art;
        return art;
    }

    /// <summary>The content hash the manifest lists for a file's bytes: XxHash128, in lower-case hex (32 digits).</summary>
    public static string ContentHash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(XxHash128.Hash(bytes));

    /// <summary>The sprite <paramref name="name"/>, or an error naming the drawing it would come from.</summary>
    public BakedSprite Require(string name, AssetPaths paths)
    {
        var parsed = AssetNames.ParseSprite(name);
        if (Manifest.Find(name) is { } sprite)
            return sprite;
        var svg = paths.SvgFile(parsed.Art);
        if (!Manifest.Sources.ContainsKey(parsed.Art))
            throw new AssetLoadException(svg, "the art file does not exist (it is not in the baked art)");
        int pieces = Manifest.Pieces(parsed.Art).Count;
        throw new AssetLoadException(svg, parsed.Variant == SpriteVariant.Silhouette || pieces == 0
            ? $"has no pieces (top-level groups \"p0\" …), so there is no sprite \"{name}\""
            : $"has pieces p0 to p{pieces - 1}, so there is no sprite \"{name}\"");
    }

    /// <summary>
    /// The PNG bytes of <paramref name="pixels"/>, checked; null, with one warning per file, when the file is missing,
    /// not a regular file, of another length or content.
    /// </summary>
    public byte[]? ReadChecked(BakedPixels pixels)
    {
        var path = Path.Combine(Folder, pixels.File);
        string? problem;
        try
        {
            problem = Read(path, pixels, out var bytes);
            if (problem is null)
                return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + ex.Message;
        }
        bool first;
        lock (_warned)
            first = _warned.Add(path);
        if (first)
            Log.Warning($"The art file \"{path}\" {problem}; it is drawn from another size or left out. Reinstall the game to repair it.");
        return null;
    }

    private static string? Read(string path, BakedPixels pixels, out byte[] bytes)
    {
        bytes = [];
        // A link is followed (the file is only read); a pipe or a device reads as empty and is never opened.
        var target = SafeFile.FollowForReading(path, out var kind);
        if (kind == FileKind.Missing)
            return "is missing";
        var read = SafeFile.ReadBounded(target, pixels.Length, out _, out _);
        if (read is null || read.Length != pixels.Length)
            return "is damaged (not a file of the size the game was built with)";
        // Before anything decodes it: a picture larger than the manifest says would take its width times height in memory.
        if (PngSize(read) is not (int width, int height))
            return "is damaged (it is not a PNG picture)";
        if (width != pixels.Width || height != pixels.Height)
            return $"is damaged (its header says {width}x{height} pixels where the game was built with {pixels.Width}x{pixels.Height})";
        if (!ContentHash(read).Equals(pixels.Hash, StringComparison.Ordinal))
            return "is damaged (its content check fails)";
        bytes = read;
        return null;
    }

    /// <summary>The width and height a PNG file's header declares, or null when it has no PNG header.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The signature, then the first chunk, IHDR: its length (13), its type, the width and the height.
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            return null;
        uint width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        return width is 0 or > int.MaxValue || height is 0 or > int.MaxValue ? null : ((int)width, (int)height);
    }

    /// <summary>True when every pixel of premultiplied RGBA has full alpha, so the picture can be drawn without blending.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        uint alpha = BitConverter.IsLittleEndian ? 0xff000000u : 0x000000ffu;
        foreach (uint p in pixels)
        {
            if ((p & alpha) != alpha)
                return false;
        }
        return pixels.Length > 0 && rgba.Length == pixels.Length * 4;
    }
}
