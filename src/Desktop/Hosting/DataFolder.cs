namespace Desktop.Hosting;

/// <summary>The folder of prefs.json, player.log and analytics.jsonl.</summary>
public static class DataFolder
{
    public const string AppFolderName = "PuzzlePals";
    public const string SettingsFileName = "prefs.json";

    /// <summary>The user's local application-data folder + "/PuzzlePals".</summary>
    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            throw new FatalException("There is no local application-data folder for this user; give a data folder with --data-dir DIR.");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>The full path of the given or default folder, created if missing.</summary>
    public static string Prepare(string? given)
    {
        var path = Path.GetFullPath(given ?? DefaultPath());
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FatalException($"The data folder \"{path}\" cannot be created: {ex.Message}");
        }
        return path;
    }
}
