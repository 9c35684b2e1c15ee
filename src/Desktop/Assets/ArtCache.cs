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
    private const int Version = 1;
    private const uint Magic = 0x31545241; // "ART1"
    private const int HeaderBytes = 20;

    private readonly Dictionary<string, string> _hashes = [];

    // One buffer reused for every picture read, so reading the cache does not grow the heap by the size of all the art.
    private byte[] _buffer = [];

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
    /// A cached picture: premultiplied RGBA pixels and the drawing's size in SVG units. <see cref="Pixels"/> is only
    /// valid until the next <see cref="TryLoad"/>.
    /// </summary>
    public sealed record Entry(int Width, int Height, float SvgWidth, float SvgHeight, ArraySegment<byte> Pixels);

    public Entry? TryLoad(string svgPath, string sprite, float density)
    {
        if (EntryPath(svgPath, sprite, density) is not string path)
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length < HeaderBytes || stream.Length > int.MaxValue)
                return null;
            int length = (int)stream.Length;
            if (_buffer.Length < length)
                _buffer = new byte[length];
            stream.ReadExactly(_buffer, 0, length);
            var bytes = _buffer.AsSpan(0, length);
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
                return null;
            int w = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
            int h = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
            float sw = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
            float sh = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
            if (w <= 0 || h <= 0 || (long)w * h * 4 != bytes.Length - HeaderBytes)
                return null;
            return new Entry(w, h, sw, sh, new ArraySegment<byte>(_buffer, HeaderBytes, length - HeaderBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores a picture; written to a temporary file and moved into place, so a reader never sees half of one.</summary>
    public void Store(string svgPath, string sprite, float density, int width, int height, float svgWidth, float svgHeight, ReadOnlySpan<byte> pixels)
    {
        if (EntryPath(svgPath, sprite, density) is not string path)
            return;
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
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its time.
            TryDelete(temp);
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
