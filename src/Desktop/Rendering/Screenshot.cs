using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Saves what the window shows now as a PNG file, whatever the file's extension: as safely as the settings (a
/// temporary file, then a rename), never through a link, over a file that is no PNG, or over the data folder's files.
/// </summary>
public static class Screenshot
{
    public static unsafe void Save(string path, string dataFolder)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new FatalException($"The screenshot \"{full}\" could not be taken: the window gave no picture.");
            // Raylib reads the screen at the window's size times the monitor's content scale, though the picture drawn
            // is the window's own size: the rest is empty, and the window's pixels are its lower left part.
            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            if (width > 0 && height > 0 && (image.Width > width || image.Height > height))
                Raylib.ImageCrop(ref image, new Rectangle(0, Math.Max(0, image.Height - height), Math.Min(width, image.Width), Math.Min(height, image.Height)));
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            png = Raylib.ExportImageToMemory(image, type, &size);
            if (png == null || size <= 0)
                throw new FatalException($"The screenshot \"{full}\" could not be encoded.");
            Files.OutputFile.Write("--screenshot", full, Files.OutputKind.Png, dataFolder, new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The screenshot \"{full}\" could not be written: {ex.Message}");
        }
        finally
        {
            if (png != null)
                Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }
}
