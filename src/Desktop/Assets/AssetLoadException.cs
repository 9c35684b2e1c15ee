namespace Desktop.Assets;

/// <summary>
/// An art or sound file that is missing or cannot be read. It is an <see cref="InvalidOperationException"/> so the
/// scene loader reports it with the scene file, the object and the field that asked for it.
/// </summary>
public sealed class AssetLoadException(string file, string problem) : InvalidOperationException($"{file}: {problem}")
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
