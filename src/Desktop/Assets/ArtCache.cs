using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Desktop.Assets;

/// <summary>
/// Rasterised art kept on disk, so an SVG drawing is parsed and rasterised once, on the first start at a window
/// height, and later starts read its pixels back. An entry is named by the drawing's content, the sprite and the
/// pixel density; a changed drawing gets a new entry. A missing, short or damaged entry is simply rasterised again.
/// </summary>
public sealed class ArtCache
{
    // Part of every entry's name: bump it when rasterising changes, so old pictures are not shown.
    private const int Version = 2;
    private const uint Magic = 0x32545241; // "ART2"
    private const int HeaderBytes = 24;
    private const int OpaqueFlag = 1;

    private readonly Dictionary<string, string> _hashes = [];

    public ArtCache(string? folder) => Folder = folder;

    /// <summary>Null when no cache folder can be used (the art is then always rasterised).</summary>
    public string? Folder { get; }

    /// <summary>The user's cache folder for this game: $XDG_CACHE_HOME or ~/.cache on Linux, local application data elsewhere.</summary>
    public static ArtCache ForUser()
    {
        string? baseFolder = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(baseFolder))
        {
            baseFolder = OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return new ArtCache(string.IsNullOrEmpty(baseFolder) || !Path.IsPathRooted(baseFolder) ? null : Path.Combine(baseFolder, "PuzzlePals", "art"));
    }

    /// <summary>
    /// What a cached picture is, read from its header alone: its pixel size, the drawing's size in SVG units, whether
    /// every pixel is fully opaque, and the entry's file, from which <see cref="TryReadPixels"/> reads the pixels later.
    /// </summary>
    public sealed record Entry(int Width, int Height, float SvgWidth, float SvgHeight, bool Opaque, string File)
    {
        public int PixelBytes => Width * Height * 4;
    }

    /// <summary>The header of a cached picture, or null when there is none or it is damaged; the pixels are not read.</summary>
    public Entry? TryLoad(string svgPath, string sprite, float density)
    {
        if (EntryPath(svgPath, sprite, density) is not string path)
            return null;
        try
        {
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (length < HeaderBytes || length > int.MaxValue || RandomAccess.Read(handle, header, 0) != HeaderBytes)
                return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
                return null;
            int w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            int h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            float sw = BinaryPrimitives.ReadSingleLittleEndian(header[12..]);
            float sh = BinaryPrimitives.ReadSingleLittleEndian(header[16..]);
            int flags = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            if (w <= 0 || h <= 0 || (long)w * h * 4 != length - HeaderBytes)
                return null;
            return new Entry(w, h, sw, sh, (flags & OpaqueFlag) != 0, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads an entry's pixels into <paramref name="into"/> (exactly <see cref="Entry.PixelBytes"/> long); false when
    /// the file has gone or changed since its header was read.
    /// </summary>
    public static bool TryReadPixels(Entry entry, Span<byte> into)
    {
        if (into.Length != entry.PixelBytes)
            return false;
        try
        {
            using var handle = File.OpenHandle(entry.File);
            if (RandomAccess.GetLength(handle) != HeaderBytes + (long)entry.PixelBytes)
                return false;
            long at = HeaderBytes;
            while (!into.IsEmpty)
            {
                int read = RandomAccess.Read(handle, into, at);
                if (read <= 0)
                    return false;
                at += read;
                into = into[read..];
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when every pixel of premultiplied RGBA has full alpha, so the picture can be drawn without blending.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        uint alpha = BitConverter.IsLittleEndian ? 0xff000000u : 0x000000ffu;
        foreach (uint p in pixels)
        {
            if ((p & alpha) != alpha)
                return false;
        }
        return pixels.Length > 0 && rgba.Length == pixels.Length * 4;
    }

    /// <summary>
    /// Stores a picture; written to a temporary file and moved into place, so a reader never sees half of one.
    /// Returns the stored entry, or null when the cache cannot be written.
    /// </summary>
    public Entry? Store(string svgPath, string sprite, float density, int width, int height, float svgWidth, float svgHeight, bool opaque, ReadOnlySpan<byte> pixels)
    {
        if (EntryPath(svgPath, sprite, density) is not string path)
            return null;
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), height);
            BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(12), svgWidth);
            BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(16), svgHeight);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), opaque ? OpaqueFlag : 0);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
            return new Entry(width, height, svgWidth, svgHeight, opaque, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its time.
            TryDelete(temp);
            return null;
        }
    }

    private string? EntryPath(string svgPath, string sprite, float density)
    {
        if (Folder is null)
            return null;
        if (!_hashes.TryGetValue(svgPath, out var hash))
        {
            try
            {
                hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(svgPath)), 0, 12);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            _hashes[svgPath] = hash;
        }
        var key = string.Create(CultureInfo.InvariantCulture, $"{Version}|{sprite}|{density:R}|{hash}");
        var name = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 16);
        return Path.Combine(Folder, name + ".rgba");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
