namespace Desktop.Audio;

/// <summary>The handle of a clip that is streamed from its file while it plays (the music), not loaded whole.</summary>
public sealed record StreamedClip(string Path)
{
    /// <summary>Clips under this folder of the sounds are streamed.</summary>
    public const string Folder = "music/";

    public static bool IsStreamed(string clipName) => clipName.StartsWith(Folder, StringComparison.Ordinal);
}
