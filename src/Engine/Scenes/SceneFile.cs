using System.Text;
using Engine.Storage;

namespace Engine.Scenes;

/// <summary>
/// Reads a scene file with bounds: only a regular file (through links), at most <see cref="MaxBytes"/>. A pipe
/// with no writer, a device or an endless file would otherwise hang the start or fill the memory with no message.
/// </summary>
internal static class SceneFile
{
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The text of the file; a <see cref="SceneLoadException"/> in one line naming it otherwise.</summary>
    public static string Read(string path)
    {
        // Scene files are only read, so a link may lead to one; what it leads to is held to the same rules.
        var target = SafeFile.FollowForReading(path, out var kind);
        var problem = kind switch
        {
            FileKind.Missing => "the file does not exist",
            FileKind.Directory => "not a regular file (a folder); refused",
            FileKind.EmptyOrSpecial => "empty, or not a regular file (a pipe, a device or a socket); refused",
            FileKind.Link => "a link that leads to no file; refused",
            _ => null,
        };
        if (problem is not null)
            throw new SceneLoadException(path, null, null, problem);
        var bytes = SafeFile.ReadBounded(target, MaxBytes, out _, out var refusal)
            ?? throw new SceneLoadException(path, null, null, refusal is null ? "the file does not exist" : $"{refusal}; refused");
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
