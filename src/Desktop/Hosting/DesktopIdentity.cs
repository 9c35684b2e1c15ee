namespace Desktop.Hosting;

/// <summary>How the desktop build names itself.</summary>
public static class DesktopIdentity
{
    public const string WindowTitle = "Puzzle Pals";

    /// <summary>The application's package identifier as the engine reports it.</summary>
    public const string PackageId = "com.puzzlepals.kids";
}
