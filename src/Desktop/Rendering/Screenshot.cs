using Raylib_cs;
using SkiaSharp;

namespace Desktop.Rendering;

/// <summary>Saves what the window shows now as a PNG file, whatever the file's extension.</summary>
public static class Screenshot
{
    public static unsafe void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new FatalException($"The screenshot \"{full}\" could not be taken: the window gave no picture.");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixels = SKImage.FromPixels(info, (nint)image.Data, image.Width * 4);
            using var png = pixels.Encode(SKEncodedImageFormat.Png, 100);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var file = File.Create(full);
            png.SaveTo(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The screenshot \"{full}\" could not be written: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
