namespace Desktop.Assets;

/// <summary>Where the program's data lives: assets/ beside the program, with baked/ (the art's pixels), sounds/, scenes/, fonts/ and the window icon (art/ holds the drawings the pixels are made from).</summary>
public sealed class AssetPaths(string root)
{
    public static AssetPaths BesideProgram { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root { get; } = root;

    public string Art => Path.Combine(Root, "art");

    public string Sounds => Path.Combine(Root, "sounds");

    /// <summary>The art as the build rasterised it: PNG files and their manifest.</summary>
    public string Baked => Path.Combine(Root, "baked");

    public string Scenes => Path.Combine(Root, "scenes");

    /// <summary>The font of every text the game draws (with its licence beside it).</summary>
    public string Font => Path.Combine(Root, "fonts", "Comfortaa-Bold.ttf");

    public string WindowIcon => Path.Combine(Root, "icon", "game-256.png");

    public string SvgFile(string artName) => Path.Combine(Art, artName.Replace('/', Path.DirectorySeparatorChar) + ".svg");

    public string WavFile(string soundName) => Path.Combine(Sounds, soundName.Replace('/', Path.DirectorySeparatorChar) + ".wav");

    /// <summary>The file of a sound: a streamed one (the music) is a QOA file, every other a WAV.</summary>
    public string SoundFile(string soundName) =>
        Audio.StreamedClip.IsStreamed(soundName) ? Path.Combine(Sounds, soundName.Replace('/', Path.DirectorySeparatorChar) + ".qoa") : WavFile(soundName);
}
