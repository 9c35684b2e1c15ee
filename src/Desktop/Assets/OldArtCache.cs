namespace Desktop.Assets;

/// <summary>
/// Earlier versions rasterised the art on the player's machine into a cache ($XDG_CACHE_HOME/PuzzlePals/art, or
/// local application data), which could grow to gigabytes. The art now comes rasterised with the game, so that
/// cache's pictures are removed once, in the background; only its own files (*.rgba and their temporary files).
/// </summary>
public static class OldArtCache
{
    public static string? Folder()
    {
        string? baseFolder = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(baseFolder))
        {
            baseFolder = OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return string.IsNullOrEmpty(baseFolder) || !Path.IsPathRooted(baseFolder) ? null : Path.Combine(baseFolder, "PuzzlePals", "art");
    }

    /// <summary>Removes the old cache's files and, when that leaves it empty, the folder; returns how many files went.</summary>
    public static int Remove(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget is not null)
                return 0;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (!file.EndsWith(".rgba", StringComparison.Ordinal) && !file.EndsWith(".tmp", StringComparison.Ordinal))
                    continue;
                File.Delete(file);
                removed++;
            }
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What is left is tried again at the next start.
        }
        return removed;
    }

    /// <summary>Starts <see cref="Remove"/> on the user's old cache without holding up the start.</summary>
    public static void RemoveInBackground()
    {
        if (Folder() is string folder && Directory.Exists(folder))
            _ = Task.Run(() => Remove(folder));
    }
}
