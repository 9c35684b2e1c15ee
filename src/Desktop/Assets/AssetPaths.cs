namespace Desktop.Assets;

/// <summary>Where the program's data lives: assets/ beside the program, with baked/ (the art's pixels), sounds/ and scenes/ (art/ holds the drawings they are made from).</summary>
public sealed class AssetPaths(string root)
{
    public static AssetPaths BesideProgram { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root { get; } = root;

    public string Art => Path.Combine(Root, "art");

    public string Sounds => Path.Combine(Root, "sounds");

    /// <summary>The art as the build rasterised it: PNG files and their manifest.</summary>
    public string Baked => Path.Combine(Root, "baked");

    public string Scenes => Path.Combine(Root, "scenes");

    public string SvgFile(string artName) => Path.Combine(Art, artName.Replace('/', Path.DirectorySeparatorChar) + ".svg");

    public string WavFile(string soundName) => Path.Combine(Sounds, soundName.Replace('/', Path.DirectorySeparatorChar) + ".wav");
}
