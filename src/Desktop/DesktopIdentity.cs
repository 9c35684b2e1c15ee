namespace Desktop;

/// <summary>How the desktop build names itself.</summary>
public static class DesktopIdentity
{
    public const string WindowTitle = "Puzzle Pals";

    /// <summary>The application's package identifier as the engine reports it.</summary>
    public const string PackageId = "com.puzzlepals.kids";

    /// <summary>The program's name in a published build (tools/publish.sh); a source build runs as Desktop.</summary>
    public const string PublishedName = "PuzzlePals";

    /// <summary>Whether this process is the published program, which then names itself in its help and messages.</summary>
    public static bool IsPublished { get; } = IsPublishedProgram(Environment.ProcessPath);

    /// <summary>A program file named PuzzlePals (PuzzlePals.exe on Windows) is the published one.</summary>
    public static bool IsPublishedProgram(string? processPath) =>
        processPath is not null
        && string.Equals(Path.GetFileNameWithoutExtension(processPath.Replace('\\', '/').Split('/')[^1]), PublishedName, StringComparison.Ordinal);

    /// <summary>How to start the program from a shell: the published program beside the shell's folder, or the source build.</summary>
    public static string StartCommand(bool published) => published ? "./" + PublishedName : "dotnet run --project src/Desktop";
}
